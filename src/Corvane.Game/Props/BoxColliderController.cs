using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>Switches every collider of a character (its object and active descendants) between trigger volumes and
/// solid colliders: a rider keeps triggers from set-up until it gets out of its car or dies.</summary>
public class BoxColliderController : Behaviour
{
    private readonly List<Collider> _colliders = new();

    protected override void OnCreate() => Disablebox();

    /// <summary>Every collider of the character solid.</summary>
    public void Enablebox() => SetTrigger(false);

    /// <summary>Every collider of the character a trigger volume.</summary>
    public void Disablebox() => SetTrigger(true);

    private void SetTrigger(bool trigger)
    {
        Owner.GetComponentsInChildren(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].IsTrigger = trigger;
        _colliders.Clear();
    }
}
