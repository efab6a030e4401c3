using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>
/// Switches a character's body between animated (every body part kinematic, moved by the animator) and
/// physical (the animator off, every part dynamic, held together by its joints), for the moment it dies.
/// </summary>
public class RagdollController : Behaviour
{
    private readonly List<RigidBody> _bodies = new();

    protected override void OnCreate() => DisablePhysics();

    /// <summary>Every body of the character follows the animation again.</summary>
    public void DisablePhysics() => SetKinematic(true);

    /// <summary>The animator stops and every body of the character falls and takes pushes.</summary>
    public void EnablePhysics()
    {
        var animator = Owner.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        SetKinematic(false);
    }

    private void SetKinematic(bool kinematic)
    {
        // Read afresh each time: by now a hat or a weapon may have left the body.
        Owner.GetComponentsInChildren(_bodies, includeInactive: true);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].IsKinematic = kinematic;
        _bodies.Clear();
    }
}
