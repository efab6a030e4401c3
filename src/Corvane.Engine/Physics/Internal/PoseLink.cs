namespace Corvane.Engine.PhysicsInternal;

/// <summary>
/// The physics world's hold on one scene object's transform: the body and colliders registered on it,
/// and the change count last mirrored. The transform calls <see cref="PoseChanged"/> whenever its pose may
/// have moved, so the world visits only objects that moved instead of polling every collider.
/// </summary>
internal sealed class PoseLink : IPoseWatcher
{
    public PoseLink(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
        Seen = transform.ChangeCount;
    }

    public PhysicsWorld World { get; }

    public Transform Transform { get; }

    /// <summary>The transform's change count when its pose was last mirrored.</summary>
    public uint Seen;

    /// <summary>True while the link waits in the world's moved list.</summary>
    public bool Queued;

    public RigidBody? Body;

    public readonly List<Collider> Colliders = new(1);

    public bool IsEmpty => Body is null && Colliders.Count == 0;

    public void PoseChanged()
    {
        if (Queued || (Body is { Sim.Resting: true } resting && World.RestingMoved(resting))) return;
        Queued = true;
        World.QueueMoved(this);
    }
}
