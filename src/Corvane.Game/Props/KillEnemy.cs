using Corvane.Engine;
using Corvane.Game.Characters;

namespace Corvane.Game.Props;

/// <summary>
/// A falling load: its trigger volume (<see cref="colliderTrigger"/>) kills the bandits it lands on, and once
/// the load has come down below <see cref="_offColliderDistance"/> it is harmless for good (the trigger is
/// removed). Civilians and everything else are left alone.
/// </summary>
public class KillEnemy : Behaviour, ITriggerEnter
{
    /// <summary>The deadly trigger volume, removed once the load is low.</summary>
    public Collider? colliderTrigger;

    /// <summary>World height below which the load stops being deadly.</summary>
    [SceneField] private float _offColliderDistance = 1.5f;

    private RigidBody? _rb;
    private bool _start;

    /// <summary>True once the load has come down and is harmless.</summary>
    public bool IsHarmless => _start;

    protected override void OnCreate() => _rb = Owner.GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (_start || Transform.Position.Y >= _offColliderDistance) return;
        _start = true;
        if (colliderTrigger is null) return;
        // Out of the world at once: the removal itself waits for the end of the frame, and a contact in this
        // frame's remaining physics steps must not kill.
        colliderTrigger.Enabled = false;
        Runtime.Destroy(colliderTrigger);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_start) return;
        if (other.Tag != Barrel_explosiv.HumanTag || other.Owner.GetComponentInParent<BanditBase>() is not { } bandit) return;
        bandit.addDamageExplosuv(false);
        if (_rb is { IsKinematic: true }) _rb.IsKinematic = false;
    }
}
