namespace Corvane.Engine.PhysicsInternal;

/// <summary>What the physics world keeps about one <see cref="CharacterRig"/> while it is in the world.</summary>
internal sealed class RigSimulation
{
    public PhysicsWorld? World;

    /// <summary>The rig's parts resting right now.</summary>
    public readonly List<RigidBody> Resting = new();

    /// <summary>How far from the rig's origin a resting part's shapes can reach, however the animation turns the
    /// bones (the bone chain's length plus the shape's size); found again when <see cref="ReachDirty"/>.</summary>
    public float Reach;

    public bool ReachDirty = true;

    /// <summary>The capsule standing in for the resting parts against dynamic bodies (null while none rests).</summary>
    public Jitter2.Dynamics.RigidBody? Capsule;
}
