using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine;

// Character joints as Jitter2 constraints, and the pairs they keep from colliding.
public sealed partial class PhysicsWorld
{
    private readonly List<CharacterJoint> _joints = new();
    /// <summary>
    /// Number of connected joints that ignore each pair. Two joints between the same bodies give 2,
    /// and the pair may collide again only when both are gone.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _ignoredPairs = new();

    internal void Register(CharacterJoint j)
    {
        if (j.Sim.World is not null) return;
        j.Sim.World = this;
        _joints.Add(j);
        MarkPending(j);
    }

    internal void Unregister(CharacterJoint j)
    {
        if (!ReferenceEquals(j.Sim.World, this)) return;
        Disconnect(j);
        if (j.Sim.Pending)
        {
            _pendingJoints.Remove(j);
            j.Sim.Pending = false;
        }
        _joints.Remove(j);
        j.Sim.World = null;
    }

    private void MarkPending(CharacterJoint j)
    {
        if (j.Sim.Pending) return;
        j.Sim.Pending = true;
        _pendingJoints.Add(j);
    }

    private void Connect(CharacterJoint j)
    {
        // The socket doubles as the "connected" mark, here and in Disconnect, so a repeated call
        // does nothing.
        if (j.Sim.JitterSocket is not null) return;
        var owner = j.OwnerOrNull!;
        var own = owner.Transform.PoseWatcher is PoseLink { Body: { } ob } link && ReferenceEquals(link.World, this) ? ob : null;
        if (own is null) return; // waits for a body on its object
        var other = j.connectedBody;
        // A connected body that is destroyed, in another world or the joint's own body leaves the
        // joint unconnected. Null is allowed and ties the joint to the world through NullBody.
        if (other is not null && (other.IsDestroyed || !ReferenceEquals(other.Sim.World, this) || ReferenceEquals(other, own))) return;
        var jb1 = own.Sim.JitterBody!;
        var jb2 = other?.Sim.JitterBody ?? _jitterWorld.NullBody;
        var t = owner.Transform;
        var anchor = JitterMath.ToJ(t.TransformPoint(j.anchor));
        var axisWorld = t.TransformDirection(j.axis);
        // Normalising a zero axis would give NaN, so a vanishing one becomes straight up.
        axisWorld = axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitY;
        var axis = JitterMath.ToJ(axisWorld);
        float cone = Math.Clamp(j.coneLimit, 0f, 180f);
        // Limits entered in the wrong order are swapped: low 40 and high -20 become -20 to 40.
        float low = Math.Clamp(Math.Min(j.lowTwistLimit, j.highTwistLimit), -180f, 180f);
        float high = Math.Clamp(Math.Max(j.lowTwistLimit, j.highTwistLimit), -180f, 180f);

        j.Sim.JitterSocket = _jitterWorld.CreateConstraint<BallSocket>(jb1, jb2);
        j.Sim.JitterSocket.Initialize(anchor);
        j.Sim.JitterCone = _jitterWorld.CreateConstraint<ConeLimit>(jb1, jb2);
        j.Sim.JitterCone.Initialize(axis, AngularLimit.FromDegree(0f, cone));
        j.Sim.JitterTwist = _jitterWorld.CreateConstraint<TwistAngle>(jb1, jb2);
        j.Sim.JitterTwist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        j.Sim.Own = own;
        j.Sim.Other = other;
        own.Sim.Joints!.Add(j);
        other?.Sim.Joints!.Add(j);
        if (!j.enableCollision && other is not null) IgnorePair(jb1, jb2, +1);
        ApplyJointRest(j);
    }

    private void Disconnect(CharacterJoint j)
    {
        if (j.Sim.JitterSocket is null) return;
        Remove(j.Sim.JitterSocket);
        Remove(j.Sim.JitterCone);
        Remove(j.Sim.JitterTwist);
        var own = j.Sim.Own;
        var other = j.Sim.Other;
        // Needs the recorded bodies, so it runs before Own and Other are cleared below.
        if (!j.enableCollision && own?.Sim.JitterBody is { } jb1 && other?.Sim.JitterBody is { } jb2) IgnorePair(jb1, jb2, -1);
        own?.Sim.Joints?.Remove(j);
        other?.Sim.Joints?.Remove(j);
        j.Sim.JitterSocket = null;
        j.Sim.JitterCone = null;
        j.Sim.JitterTwist = null;
        j.Sim.Own = null;
        j.Sim.Other = null;
    }

    private void Remove(Constraint? constraint)
    {
        if (constraint is { IsValid: true }) _jitterWorld.Remove(constraint);
    }

    /// <summary>
    /// Puts the smaller id first, so bodies 7 and 3 give (3, 7) whichever way round they are
    /// passed.
    /// </summary>
    private static (ulong, ulong) PairKey(JitterBody a, JitterBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>The fastest a part of a ragdoll moves, metres per second: as fast as a blow throws anything (a fall
    /// of some thirty metres). A light part hanging between heavy ones, or a crumpled body whose parts lie deep in one
    /// another, can set the joint solver pushing harder each step until the parts fly off at thousands of metres a
    /// second.</summary>
    public const float MaxRagdollSpeed = RigidBody.MaxThrowSpeed;

    /// <summary>The fastest a part of a ragdoll spins, radians per second (some eight turns a second).</summary>
    public const float MaxRagdollSpin = 50f;

    /// <summary>Holds every jointed body to <see cref="MaxRagdollSpeed"/> and <see cref="MaxRagdollSpin"/> after the step,
    /// so such a feedback dies out instead of growing.</summary>
    private void LimitRagdollSpeeds()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var sim = _joints[i].Sim;
            if (sim.JitterSocket is null) continue;
            Limit(sim.Own);
            Limit(sim.Other);
        }

        static void Limit(RigidBody? b)
        {
            if (b?.Sim.JitterBody is not { } jb || b.IsKinematic) return;
            var v = jb.Velocity;
            float speed = v.Length();
            if (speed > MaxRagdollSpeed) jb.Velocity = v * (MaxRagdollSpeed / speed);
            var w = jb.AngularVelocity;
            float spin = w.Length();
            if (spin > MaxRagdollSpin) jb.AngularVelocity = w * (MaxRagdollSpin / spin);
        }
    }

    /// <summary>
    /// A missing pair counts as 0, so +1 stores 1 and a later -1 removes the entry. Removing spent
    /// entries lets the filter skip its lookup when the dictionary is empty.
    /// </summary>
    private void IgnorePair(JitterBody a, JitterBody b, int change)
    {
        var key = PairKey(a, b);
        _ignoredPairs.TryGetValue(key, out int count);
        count += change;
        if (count > 0) _ignoredPairs[key] = count;
        else _ignoredPairs.Remove(key);
    }

    /// <summary>Keeps resting parts out of contact solving, jointed ragdoll parts from propping each other up, and a
    /// character's stand-in capsule from pushing the body that carries him.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return !Carries(proxyA, proxyB) && !Carries(proxyB, proxyA);
            var ca = a.Collider;
            var cb = b.Collider;
            // Trigger volumes never pair in the tree (see TreePairs); parts that rest briefly do.
            if (IsResting(ca) || IsResting(cb)) return false;
            if (owner._ignoredPairs.Count == 0) return true;
            var ba = ca.Sim.Host;
            var bb = cb.Sim.Host;
            if (ba?.Sim.JitterBody is not { } ja || bb?.Sim.JitterBody is not { } jbb || ba.Sim.Joints!.Count == 0 || bb.Sim.Joints!.Count == 0) return true;
            return !owner._ignoredPairs.ContainsKey(PairKey(ja, jbb));
        }

        // A rider's capsule sits inside his car: once the car is loose (a crash), it would shove it about from within.
        private static bool Carries(IDynamicTreeProxy body, IDynamicTreeProxy capsule) =>
            capsule is RigidBodyShape { RigidBody.Tag: CharacterRig { OwnerOrNull: { } character } }
            && body is IColliderShape { Collider.Sim.Host.OwnerOrNull: { } carrier }
            && character.IsDescendantOf(carrier);
    }
}
