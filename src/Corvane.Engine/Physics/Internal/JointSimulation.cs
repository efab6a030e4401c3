using Jitter2.Dynamics.Constraints;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>What the physics world keeps about one <see cref="CharacterJoint"/>, in one object so a copy starts
/// clean by replacing it.</summary>
internal sealed class JointSimulation
{
    public PhysicsWorld? World;

    /// <summary>The body on the joint's object, once connected.</summary>
    public RigidBody? Own;

    /// <summary>The connected body, once connected (null for the world).</summary>
    public RigidBody? Other;

    public BallSocket? JitterSocket;

    public ConeLimit? JitterCone;

    public TwistAngle? JitterTwist;

    /// <summary>True while the joint waits to connect at the next sync.</summary>
    public bool Pending;
}
