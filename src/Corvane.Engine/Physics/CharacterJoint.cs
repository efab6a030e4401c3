using System.Numerics;
using Corvane.Engine.PhysicsInternal;

namespace Corvane.Engine;

/// <summary>
/// A ball-and-cone joint between the rigid body on this object and <see cref="connectedBody"/> (or the
/// world when none), for ragdolls. The joint holds the two at <see cref="anchor"/>, lets the twist axis
/// swing within a cone of <see cref="coneLimit"/> degrees, and limits the turn about that axis to
/// <see cref="lowTwistLimit"/>..<see cref="highTwistLimit"/> degrees, all measured from the pose the two
/// bodies had when the joint joined the world. While neither body is dynamic the joint does nothing, so
/// an animated (kinematic) body is not held back; once a body turns dynamic the parts stay together.
/// Jointed bodies do not collide with each other unless <see cref="enableCollision"/> is set.
/// </summary>
/// <remarks>The object needs a <see cref="RigidBody"/>; until it has one (and the connected body is in the
/// world) the joint waits. Settings are read when the joint joins the world.</remarks>
public sealed class CharacterJoint : Component, IContentCheck
{
    /// <summary>The body this one hangs from (a parent bone's body), or null for a fixed point in the world.</summary>
    public RigidBody? connectedBody;

    /// <summary>The joint's pivot in this object's local space (origin by default).</summary>
    public Vector3 anchor;

    /// <summary>The twist axis in this object's local space ((0, 1, 0) by default, along a limb).</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>How far, in degrees, the twist axis may swing away from its rest direction (45 by default; 0 to 180).</summary>
    public float coneLimit = 45f;

    /// <summary>Lowest turn about the twist axis, in degrees (-20 by default; -180 to 180).</summary>
    public float lowTwistLimit = -20f;

    /// <summary>Highest turn about the twist axis, in degrees (20 by default; -180 to 180).</summary>
    public float highTwistLimit = 20f;

    /// <summary>Whether the two jointed bodies collide with each other (false by default).</summary>
    public bool enableCollision;

    internal JointSimulation Sim = new();

    /// <summary>True while the joint holds its two bodies in the simulation.</summary>
    public bool IsConnected
    {
        get
        {
            if (Sim.Pending) Sim.World?.FlushPending();
            return Sim.JitterSocket is not null;
        }
    }

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(coneLimit >= 0f && coneLimit <= 180f)) report.Error(this, nameof(coneLimit), $"must be 0 to 180 degrees (was {coneLimit})");
        if (!(lowTwistLimit >= -180f && lowTwistLimit <= 180f)) report.Error(this, nameof(lowTwistLimit), $"must be -180 to 180 degrees (was {lowTwistLimit})");
        if (!(highTwistLimit >= -180f && highTwistLimit <= 180f)) report.Error(this, nameof(highTwistLimit), $"must be -180 to 180 degrees (was {highTwistLimit})");
        if (lowTwistLimit > highTwistLimit) report.Error(this, nameof(lowTwistLimit), $"must not be above highTwistLimit ({lowTwistLimit} > {highTwistLimit})");
        if (axis.LengthSquared() < 1e-12f) report.Error(this, nameof(axis), "must not be zero");
        if (connectedBody is not null && OwnerOrNull is not null && ReferenceEquals(connectedBody.OwnerOrNull, OwnerOrNull))
            report.Error(this, nameof(connectedBody), "must be a body on another object");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Sim.World?.Unregister(this);

    internal override void OnCopied() => Sim = new JointSimulation();
}
