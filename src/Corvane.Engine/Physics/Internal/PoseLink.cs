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

    /// <summary>The physics step, and the runtime's hierarchy version, at which a move of the resting body was last
    /// remembered: an animated part hears of every move of the bones above it, and needs nothing more until either
    /// changes.</summary>
    public long RestingMoveStamp, RestingMoveVersion = -1;

    public void PoseChanged()
    {
        if (Queued || World.RestingMoveNoted(this)) return;
        Queued = true;
        World.QueueMoved(this);
    }
}
