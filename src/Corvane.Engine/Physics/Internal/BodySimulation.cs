using System.Numerics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>
/// What the physics world keeps about one <see cref="RigidBody"/> while it is in the world. Held in one
/// object so a copied component starts clean in one call, and so nothing here is mistaken for a setting.
/// </summary>
internal sealed partial class BodySimulation
{
    public PhysicsWorld? World;

    /// <summary>The Jitter2 body simulating ours (null while out of the world).</summary>
    public JitterBody? JitterBody;

    public PoseLink? Link;

    /// <summary>Our colliders whose shapes hang on <see cref="JitterBody"/>.</summary>
    public List<Collider>? Colliders;

    /// <summary>Our joints holding this body (on either end).</summary>
    public List<CharacterJoint>? Joints;

    /// <summary>The character rig above the body, if any.</summary>
    public CharacterRig? Rig;

    /// <summary>True while the body rests as a part of <see cref="Rig"/>: its Jitter2 body sleeps where it last was
    /// and queries test its shapes at its transform instead.</summary>
    public bool Resting;

    /// <summary>The physics step at which the body last began to rest.</summary>
    public long RestSince;

    /// <summary>True while a long-resting body is kept out of the broad phase's pairs (its shapes stay in the tree,
    /// paired with nothing).</summary>
    public bool Unpaired;

    /// <summary>Depth of the object in its tree, so poses are written back parents first.</summary>
    public int Depth;

    /// <summary>The runtime's hierarchy version when <see cref="Depth"/> was last looked at.</summary>
    public long DepthVersion = -1;

    /// <summary>The physics step at which the body last moved (trigger contacts of still bodies are kept without a test).</summary>
    public long MovedStamp;

    /// <summary>True while a kinematic body travels towards <see cref="TargetPosition"/> over the coming steps.</summary>
    public bool KinematicQueued;

    public Vector3 TargetPosition;

    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>True while a moving kinematic body is shown at its target for a query; the stepped pose is kept
    /// in <see cref="SteppedPosition"/> and <see cref="SteppedRotation"/> and restored before the next step.</summary>
    public bool PlacedForQuery;

    public JVector SteppedPosition;

    public JQuaternion SteppedRotation;

    /// <summary>True while a dynamic body is drawn between <see cref="DrawFromPosition"/> (its pose before the last
    /// step) and the pose that step wrote to its transform.</summary>
    public bool Interpolating;

    public Vector3 DrawFromPosition;

    /// <summary>The physics step whose starting pose <see cref="DrawFromPosition"/> holds: a part that was not awake then
    /// (a resting part let fall) is drawn from its transform's pose before the step instead.</summary>
    public long DrawFromStamp;

    public Quaternion DrawFromRotation;

    public Vector3 DrawToPosition;

    public Quaternion DrawToRotation;

    /// <summary>The transform's change count after the step wrote it: a move by code since then ends the interpolation.</summary>
    public uint DrawChange;
}
