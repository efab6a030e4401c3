using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvane.Engine;

// Character rigs: the kinematic parts of a living character rest (no sweeping, no joints, no broad-phase work)
// and are tested at their animated poses only by the queries and trigger volumes that come within reach.
public sealed partial class PhysicsWorld
{
    private readonly List<CharacterRig> _rigs = new();
    private readonly List<RigidBody> _rigBodies = new();

    /// <summary>Physics steps a part rests in a row before it leaves the broad phase's pairs (a second at 60 steps a
    /// second): a crowd standing about holds thousands of parts, but a part that wakes soon after (a rider getting out,
    /// a character knocked down as it stood up) should not pay for leaving and coming back.</summary>
    internal const int LongRestSteps = 60;

    // Every start of a rest, in step order, so the long rests are found without walking every resting part each step.
    private readonly Queue<(RigidBody Body, long Since)> _restStarts = new();

    /// <summary>Body parts resting in character rigs right now.</summary>
    public int RestingBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _rigs.Count; i++) n += _rigs[i].Sim.Resting.Count;
            return n;
        }
    }

    internal void Register(CharacterRig rig)
    {
        if (rig.Sim.World is not null) return;
        rig.Sim.World = this;
        _rigs.Add(rig);
        RefreshRigsBelow(rig.OwnerOrNull!);
    }

    internal void Unregister(CharacterRig rig)
    {
        if (!ReferenceEquals(rig.Sim.World, this)) return;
        rig.Sim.World = null;
        _rigs.Remove(rig);
        RefreshRigsBelow(rig.OwnerOrNull!);
        RemoveCapsule(rig.Sim);
    }

    /// <summary>Every body below <paramref name="root"/> finds its rig again, and rests or wakes by it.</summary>
    private void RefreshRigsBelow(SceneObject root)
    {
        root.GetComponentsInChildren(_rigBodies, includeInactive: true);
        for (int i = 0; i < _rigBodies.Count; i++)
        {
            var b = _rigBodies[i];
            if (ReferenceEquals(b.Sim.World, this)) JoinRig(b, FindRig(b.OwnerOrNull!));
        }
        _rigBodies.Clear();
    }

    private CharacterRig? FindRig(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<CharacterRig>() is { } rig && ReferenceEquals(rig.Sim.World, this)) return rig;
        return null;
    }

    private void JoinRig(RigidBody b, CharacterRig? rig)
    {
        if (!ReferenceEquals(b.Sim.Rig, rig))
        {
            if (b.Sim.Resting) EndRest(b);
            b.Sim.Rig = rig;
        }
        UpdateRest(b);
    }

    /// <summary>A body rests while it is kinematic, in a rig, and holds no trigger volume.</summary>
    private void UpdateRest(RigidBody b)
    {
        bool rest = b.Sim.JitterBody is not null && b.IsKinematic && b.Sim.Rig is not null;
        if (rest == b.Sim.Resting) return;
        if (rest) StartRest(b);
        else EndRest(b);
    }

    private void StartRest(RigidBody b)
    {
        if (b.Sim.KinematicQueued) DequeueKinematic(b, _kinematicMoving.IndexOf(b));
        var jb = b.Sim.JitterBody!;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        b.Sim.Resting = true;
        b.Sim.RestSince = _stamp;
        _restStarts.Enqueue((b, _stamp));
        var rig = b.Sim.Rig!.Sim;
        rig.Resting.Add(b);
        rig.ReachDirty = true;
        if (rig.Capsule is null) AddCapsule(b.Sim.Rig);
        UpdateJoints(b);
        jb.SetActivationState(false);
    }

    /// <summary>The body joins the simulation again where its transform is, with its joints live.</summary>
    private void EndRest(RigidBody b)
    {
        // A part let go as the character walks keeps going at the character's pace (the capsule's).
        var carried = b.Sim.Rig!.Sim.Capsule?.Velocity ?? JVector.Zero;
        bool unpaired = b.Sim.Unpaired;
        LeaveRest(b);
        var jb = b.Sim.JitterBody;
        if (jb is null) return;
        if (jb.MotionType == MotionType.Dynamic) jb.Velocity = carried;
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (IsFinite(position, rotation))
        {
            jb.Position = JitterMath.ToJ(position);
            jb.Orientation = JitterMath.ToJ(rotation);
            b.Sim.TargetPosition = position;
            b.Sim.TargetRotation = rotation;
        }
        b.Sim.Link!.Seen = t.ChangeCount;
        b.Sim.MovedStamp = _stamp;
        // The tree finds the part's pairs where it stands now, before the next step looks for contacts.
        if (unpaired) FindPairs(jb);
        jb.SetActivationState(true);
        UpdateJoints(b);
        // Colliders below the part were not followed while it rested.
        var colliders = b.Sim.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
            if (!ReferenceEquals(colliders[i].OwnerOrNull, b.OwnerOrNull)) MarkPending(colliders[i]);
    }

    private void LeaveRest(RigidBody b)
    {
        b.Sim.Resting = false;
        b.Sim.Unpaired = false;
        var rig = b.Sim.Rig!.Sim;
        rig.Resting.Remove(b);
        rig.ReachDirty = true;
        if (rig.Resting.Count == 0) RemoveCapsule(rig);
    }

    // ---- out of the broad phase's pairs -------------------------------------------------------

    /// <summary>Parts resting since <see cref="LongRestSteps"/> steps leave the pairs of Jitter's tree.</summary>
    private void UnpairLongResting()
    {
        while (_restStarts.Count > 0 && _restStarts.Peek().Since + LongRestSteps <= _stamp)
        {
            var (b, since) = _restStarts.Dequeue();
            // A part that woke and rested again since is found again by its later start.
            if (b.Sim.Resting && !b.Sim.Unpaired && b.Sim.RestSince == since) Unpair(b, b.Sim.JitterBody!);
        }
    }

    /// <summary>The part's pairs leave the tree, and its shapes stay in it paired with nothing.</summary>
    private void Unpair(RigidBody b, Jitter2.Dynamics.RigidBody jb)
    {
        LeavePairs(jb);
        b.Sim.Unpaired = true;
        _held = null;
    }

    // ---- the stand-in capsule ------------------------------------------------------------------

    private void AddCapsule(CharacterRig rig)
    {
        float radius = Math.Max(rig.radius, 0.01f);
        float length = Math.Max(rig.height - 2f * radius, 0f);
        var jb = _jitterWorld.CreateRigidBody();
        jb.Tag = rig;
        jb.MotionType = MotionType.Kinematic; // before its shape joins the tree, which pairs by motion
        jb.AddShape(new CapsuleShape(radius, length));
        jb.Position = JitterMath.ToJ(CapsuleTarget(rig));
        rig.Sim.Capsule = jb;
    }

    private void RemoveCapsule(RigSimulation rig)
    {
        if (rig.Capsule is null) return;
        _jitterWorld.Remove(rig.Capsule);
        rig.Capsule = null;
    }

    private static Vector3 CapsuleTarget(CharacterRig rig) => rig.Transform.Position + rig.center;

    /// <summary>Each capsule is moved to its rig through its velocity, so it pushes what it walks into.</summary>
    private void DriveCapsules(float dt)
    {
        for (int i = 0; i < _rigs.Count; i++)
        {
            var rig = _rigs[i];
            var jb = rig.Sim.Capsule;
            if (jb is null) continue;
            var target = CapsuleTarget(rig);
            if (!float.IsFinite(target.X + target.Y + target.Z)) continue;
            var delta = target - JitterMath.ToN(jb.Position);
            if (delta.LengthSquared() < 1e-8f)
            {
                if (jb.Velocity != JVector.Zero) jb.Velocity = JVector.Zero;
                continue;
            }
            if (delta.Length() > KinematicTeleportDistance)
            {
                jb.Velocity = JVector.Zero;
                jb.Position = JitterMath.ToJ(target);
                continue;
            }
            jb.Velocity = JitterMath.ToJ(delta / dt);
        }
    }

    private void UpdateJoints(RigidBody b)
    {
        var joints = b.Sim.Joints!;
        for (int i = 0; i < joints.Count; i++) ApplyJointRest(joints[i]);
    }

    /// <summary>A joint is idle while either of its bodies rests (both follow the animation then).</summary>
    private static void ApplyJointRest(CharacterJoint j)
    {
        if (j.Sim.JitterSocket is null) return;
        bool live = j.Sim.Own is not { Sim.Resting: true } && j.Sim.Other is not { Sim.Resting: true };
        if (j.Sim.JitterSocket.IsEnabled == live) return;
        j.Sim.JitterSocket.IsEnabled = live;
        j.Sim.JitterCone!.IsEnabled = live;
        j.Sim.JitterTwist!.IsEnabled = live;
    }

    /// <summary>A resting part's transform moved: only remembered, as it moves (the pose is read when a query comes
    /// near), rather than queued with the moves the next step mirrors: a crowd's animation moves thousands of parts a
    /// frame. False when the hierarchy changed since the part's depth was looked at: a part that changed parents may
    /// have left its rig, so its move is queued and looked at.</summary>
    internal bool RestingMoved(RigidBody b)
    {
        b.Sim.MovedStamp = _stamp;
        return b.Sim.DepthVersion == _runtime.HierarchyVersion;
    }

    private static bool IsResting(Collider c) => c.Sim.Host is { Sim.Resting: true };

    // ---- reach ---------------------------------------------------------------------------------

    internal static float ReachOf(CharacterRig rig)
    {
        var sim = rig.Sim;
        if (!sim.ReachDirty) return sim.Reach;
        var root = rig.OwnerOrNull!;
        float reach = 0f;
        for (int i = 0; i < sim.Resting.Count; i++)
        {
            var b = sim.Resting[i];
            float chain = 0f;
            for (var x = b.OwnerOrNull; x is not null && !ReferenceEquals(x, root); x = x.Parent) chain += x.Transform.LocalPosition.Length();
            reach = MathF.Max(reach, chain * LargestScale(root.Transform.LocalToWorld) + ShapeRadius(b));
        }
        // Animation may stretch a bone a little as well as turn it.
        sim.Reach = reach * 1.1f + 0.25f;
        sim.ReachDirty = false;
        return sim.Reach;
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>How far the body's shapes reach from its origin (at most).</summary>
    private static float ShapeRadius(RigidBody b)
    {
        float radius = 0f;
        var colliders = b.Sim.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Sim.Shapes;
            if (shapes is null) continue;
            for (int s = 0; s < shapes.Count; s++)
            {
                var extent = JVector.Zero;
                for (int axis = 0; axis < 3; axis++)
                {
                    var d = new JVector(axis == 0 ? 1f : 0f, axis == 1 ? 1f : 0f, axis == 2 ? 1f : 0f);
                    shapes[s].SupportMap(d, out var high);
                    shapes[s].SupportMap(-d, out var low);
                    float far = MathF.Max(MathF.Abs(JVector.Dot(high, d)), MathF.Abs(JVector.Dot(low, d)));
                    extent += d * far;
                }
                radius = MathF.Max(radius, extent.Length());
            }
        }
        return radius;
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>Tests the resting parts of every rig the ray comes within reach of, adding their hits to
    /// <paramref name="hits"/> (all hits) or keeping the nearest in <paramref name="nearest"/>.</summary>
    private void RayThroughRigs(Vector3 origin, Vector3 dir, float maxLambda, List<RaycastHit>? hits, ref RaycastHit nearest, ref bool found)
    {
        for (int r = 0; r < _rigs.Count; r++)
        {
            var rig = _rigs[r];
            var resting = rig.Sim.Resting;
            if (resting.Count == 0) continue;
            float reach = ReachOf(rig);
            var toCentre = rig.Transform.Position - origin;
            float along = Math.Clamp(Vector3.Dot(toCentre, dir), 0f, maxLambda);
            if ((toCentre - dir * along).LengthSquared() > reach * reach) continue;
            for (int i = 0; i < resting.Count; i++)
            {
                var b = resting[i];
                var t = b.Transform;
                var position = t.Position;
                var rotation = t.Rotation;
                // The ray in the part's own frame.
                var inverse = Quaternion.Conjugate(rotation);
                var localOrigin = JitterMath.ToJ(Vector3.Transform(origin - position, inverse));
                var localDir = JitterMath.ToJ(Vector3.Transform(dir, inverse));
                var colliders = b.Sim.Colliders!;
                for (int k = 0; k < colliders.Count; k++)
                {
                    var collider = colliders[k];
                    if (!Accepts(collider)) continue;
                    var shapes = collider.Sim.Shapes!;
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        if (!shapes[s].LocalRayCast(localOrigin, localDir, out var localNormal, out float lambda)) continue;
                        // A ray that starts inside a part does not hit it.
                        if (localNormal == JVector.Zero || lambda > maxLambda) continue;
                        var normal = Vector3.Normalize(Vector3.Transform(JitterMath.ToN(localNormal), rotation));
                        var hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider, b);
                        if (hits is null)
                        {
                            if (!found || lambda < nearest.Distance) nearest = hit;
                            found = true;
                        }
                        else AddHit(hits, collider, hit);
                    }
                }
            }
        }
    }

    /// <summary>Adds the resting parts touching the sphere to <paramref name="results"/> (once each).</summary>
    private void OverlapRigs<TSphere>(JVector centre, float radius, in TSphere sphere, int query, List<Collider> results)
        where TSphere : ISupportMappable
    {
        var c = JitterMath.ToN(centre);
        for (int r = 0; r < _rigs.Count; r++)
        {
            var rig = _rigs[r];
            var resting = rig.Sim.Resting;
            if (resting.Count == 0) continue;
            float reach = ReachOf(rig) + radius;
            if (Vector3.DistanceSquared(rig.Transform.Position, c) > reach * reach) continue;
            for (int i = 0; i < resting.Count; i++)
            {
                var b = resting[i];
                var t = b.Transform;
                var position = JitterMath.ToJ(t.Position);
                var rotation = JitterMath.ToJ(t.Rotation);
                var identity = JQuaternion.Identity;
                var colliders = b.Sim.Colliders!;
                for (int k = 0; k < colliders.Count; k++)
                {
                    var collider = colliders[k];
                    if (collider.Sim.QueryStamp == query || !Accepts(collider)) continue;
                    var shapes = collider.Sim.Shapes!;
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        if (!NarrowPhase.Overlap(sphere, shapes[s], identity, rotation, centre, position)) continue;
                        collider.Sim.QueryStamp = query;
                        results.Add(collider);
                        break;
                    }
                }
            }
        }
    }
}
