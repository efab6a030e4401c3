using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvane.Engine;

// The physics step: kinematic bodies driven towards their transforms, the simulation, dynamic poses written back.
public sealed partial class PhysicsWorld
{
    private const float MaximumKinematicTurn = MathF.PI / 2f;

    private readonly List<RigidBody> _kinematicMoving = new();
    private static readonly Comparison<RigidBody> ByDepth = static (a, b) => a.Sim.Depth.CompareTo(b.Sim.Depth);
    private bool _orderDirty;

    /// <summary>Advances the simulation by <paramref name="step"/> seconds of game time and delivers the trigger
    /// callbacks. Called by the runtime once per physics step.</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f)) return;
        try
        {
            Sync(forStep: true);
            UnpairLongResting();
            if (step != _dampingStep)
            {
                _dampingStep = step;
                for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
            }
            _jitterWorld.SubstepCount = Math.Max(1, (int)MathF.Ceiling(step / MaximumSubstep - 1e-3f));
            RememberDrawStart();
            DriveKinematic(step);
            DriveCapsules(step);
            _jitterWorld.Step(step, multiThread: false);
            LimitRagdollSpeeds();
            WriteBack();
            RemoveFallen();
            _contacts.Detect(_triggers, _jitterWorld.DynamicTree, _rigs, _stamp);
        }
        finally
        {
            _stamp++;
        }
        _contacts.Deliver();
    }

    /// <summary>Brings the simulation up to date with the scene: pending colliders and joints join, moved
    /// transforms are mirrored, and (for queries) kinematic bodies are shown where their transforms are.</summary>
    internal void Sync(bool forStep, KinematicPoses poses = KinematicPoses.Current)
    {
        if (_moved.Count > 0) ProcessMoved();
        if (_pendingColliders.Count > 0 || _pendingJoints.Count > 0) FlushPending();
        if (_orderDirty && forStep) SortBodies();
        if (!forStep && poses == KinematicPoses.Current && _kinematicMoving.Count > 0) PlaceKinematicForQuery();
    }

    private void DriveKinematic(float dt)
    {
        for (int i = _kinematicMoving.Count - 1; i >= 0; i--)
        {
            var b = _kinematicMoving[i];
            var jb = b.Sim.JitterBody!;
            if (b.Sim.PlacedForQuery)
            {
                jb.Position = b.Sim.SteppedPosition;
                jb.Orientation = b.Sim.SteppedRotation;
                b.Sim.PlacedForQuery = false;
            }
            b.Sim.MovedStamp = _stamp;
            var delta = b.Sim.TargetPosition - JitterMath.ToN(jb.Position);
            var spin = JitterMath.AngularVelocity(JitterMath.ToN(jb.Orientation), b.Sim.TargetRotation, dt, out float angle);
            bool arrived = delta.LengthSquared() < 1e-8f && angle < 1e-3f;
            if (arrived || delta.Length() > KinematicTeleportDistance || angle > MaximumKinematicTurn)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.Position = JitterMath.ToJ(b.Sim.TargetPosition);
                jb.Orientation = JitterMath.ToJ(b.Sim.TargetRotation);
                DequeueKinematic(b, i);
                continue;
            }
            // Moved through its velocity, so the solver pushes what is in the way instead of only separating it.
            jb.Velocity = JitterMath.ToJ(delta / dt);
            jb.AngularVelocity = JitterMath.ToJ(spin);
            RememberKinematicDraw(b.Sim, jb, b.Transform);
        }
    }

    private void PlaceKinematicForQuery()
    {
        for (int i = 0; i < _kinematicMoving.Count; i++)
        {
            var b = _kinematicMoving[i];
            var jb = b.Sim.JitterBody!;
            if (!b.Sim.PlacedForQuery)
            {
                b.Sim.SteppedPosition = jb.Position;
                b.Sim.SteppedRotation = jb.Orientation;
                b.Sim.PlacedForQuery = true;
            }
            var target = JitterMath.ToJ(b.Sim.TargetPosition);
            var turn = JitterMath.ToJ(b.Sim.TargetRotation);
            if (jb.Position != target) jb.Position = target;
            if (jb.Orientation != turn) jb.Orientation = turn;
        }
    }

    private void WriteBack()
    {
        if (_orderDirty) SortBodies();
        CollectAwake();
        // Parents before children, so a child's world pose is set against its parent's final one.
        for (int i = 0; i < _awake.Count; i++)
        {
            var b = _awake[i];
            var jb = b.Sim.JitterBody!;
            var link = b.Sim.Link!;
            var t = link.Transform;
            bool queued = link.Queued;
            link.Queued = true; // our own write is not a move by code
            RememberLateDrawStart(b.Sim, t);
            t.SetPositionAndRotation(JitterMath.ToN(jb.Position), JitterMath.ToN(jb.Orientation));
            link.Seen = t.ChangeCount;
            RememberDrawEnd(b.Sim, t);
            link.Queued = queued;
            b.Sim.MovedStamp = _stamp;
        }
    }

    private readonly List<RigidBody> _awake = new(); // the awake dynamic bodies, parents first

    /// <summary>The awake dynamic bodies, from the library's set of active ones: a street of resting characters holds
    /// thousands of body parts, of which a few ragdolls and loose props move. Sorted by depth below their roots
    /// (parents first) and then by body id, so the order is the same in every run.</summary>
    private void CollectAwake()
    {
        _awake.Clear();
        var active = _jitterWorld.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var jb = active[i];
            if (jb.MotionType == MotionType.Dynamic && jb.Tag is RigidBody b && ReferenceEquals(b.Sim.JitterBody, jb)) _awake.Add(b);
        }
        if (_awake.Count > 1) _awake.Sort(ByDepthThenId);
    }

    private static readonly Comparison<RigidBody> ByDepthThenId = static (a, b) =>
    {
        int byDepth = a.Sim.Depth.CompareTo(b.Sim.Depth);
        return byDepth != 0 ? byDepth : a.Sim.JitterBody!.RigidBodyId.CompareTo(b.Sim.JitterBody!.RigidBodyId);
    };

    private void SortBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Sim.Depth = DepthOf(_bodies[i].OwnerOrNull!);
            _bodies[i].Sim.DepthVersion = _runtime.HierarchyVersion;
        }
        _bodies.Sort(ByDepth);
        _orderDirty = false;
    }

    private static int DepthOf(SceneObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
