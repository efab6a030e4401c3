using System.Numerics;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>What the physics world keeps about one <see cref="Collider"/> while it is in the world, in one
/// object so a copy starts clean in one call.</summary>
internal sealed partial class ColliderSimulation
{
    public PhysicsWorld? World;

    public PoseLink? Link;

    /// <summary>Our rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? Host;

    /// <summary>The Jitter2 body of a static collider (null when it moves with <see cref="Host"/>).</summary>
    public JitterBody? StaticJitterBody;

    /// <summary>The Jitter2 shapes built for the collider, on the host's or the static Jitter2 body.</summary>
    public List<RigidBodyShape>? Shapes;

    /// <summary>Whether the shapes were built as a trigger volume (compared with the setting to see a change).</summary>
    public bool BuiltTrigger;

    /// <summary>Collider space to the host's frame when the shapes were built.</summary>
    public Matrix4x4 BuiltRelative;

    /// <summary>The scale and hierarchy versions at which the shapes were built on the host's own object with every
    /// scale above even: until either changes, the shapes keep their place on the body however it moves. -1 when
    /// the collider is elsewhere (its place on the body is compared at each move).</summary>
    public long EvenScaleVersion = -1;

    public long EvenHierarchyVersion = -1;

    /// <summary>True while the collider waits to be (re)built at the next sync.</summary>
    public bool Pending;

    public bool InTriggers;

    /// <summary>Number given on joining the world, for stable contact pair keys.</summary>
    public int Id;

    public long MovedStamp;

    /// <summary>The physics step at which this trigger volume last looked for what touches it.</summary>
    public long LookedStamp;

    /// <summary>The trigger group the collider belongs to, as found at <see cref="GroupVersion"/> of the hierarchy.</summary>
    public TriggerGroup? Group;

    public long GroupVersion = -1;

    /// <summary>The query that last met this collider, so one query reports it once.</summary>
    public int QueryStamp;

    /// <summary>Where the running ray query put this collider's hit in its results.</summary>
    public int QueryIndex;
}
