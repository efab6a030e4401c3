using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Dynamics;

namespace Corvane.Engine;

// Transforms moved by code or animation, mirrored into the simulation before the next query or step.
public sealed partial class PhysicsWorld
{
    private readonly List<PoseLink> _moved = new();

    internal void QueueMoved(PoseLink link) => _moved.Add(link);

    private void ProcessMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var link = _moved[i];
            link.Queued = false;
            var t = link.Transform;
            if (link.IsEmpty || !ReferenceEquals(t.PoseWatcher, link) || t.ChangeCount == link.Seen) continue;
            if (link.Body is { Sim.Resting: true } resting)
            {
                // Its colliders are on the part itself and move with it; the pose is read when a query comes near.
                link.Seen = t.ChangeCount;
                resting.Sim.MovedStamp = _stamp;
                NoteDepth(resting);
                continue;
            }
            var position = t.Position;
            var rotation = t.Rotation;
            link.Seen = t.ChangeCount;
            if (!IsFinite(position, rotation))
            {
                // Keep the last good pose rather than poison the simulation.
                _runtime.ReportError(link.Body ?? (EngineObject)link.Colliders[0], "physics",
                    new InvalidOperationException($"'{t.Owner.Path}' was moved to a pose that is not finite ({position}, {rotation})"));
                continue;
            }
            if (link.Body is { } body) BodyMoved(body, position, rotation);
            var colliders = link.Colliders;
            for (int k = 0; k < colliders.Count; k++) ColliderMoved(colliders[k]);
        }
        _moved.Clear();
    }

    /// <summary>Notes a moved body's depth below the root (bodies are driven parents first); a body that changed
    /// parents may have left its character's rig (a hat knocked off, a weapon dropped).</summary>
    private void NoteDepth(RigidBody b)
    {
        // Animation moves every part of every character each frame, but parents change seldom.
        if (b.Sim.DepthVersion == _runtime.HierarchyVersion) return;
        b.Sim.DepthVersion = _runtime.HierarchyVersion;
        int depth = DepthOf(b.OwnerOrNull!);
        if (depth == b.Sim.Depth) return;
        b.Sim.Depth = depth;
        _orderDirty = true;
        if (b.Sim.Rig is not null) JoinRig(b, FindRig(b.OwnerOrNull!));
    }

    private static bool IsFinite(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void BodyMoved(RigidBody b, Vector3 position, Quaternion rotation)
    {
        NoteDepth(b);
        var jb = b.Sim.JitterBody!;
        if (jb.MotionType == MotionType.Kinematic)
        {
            b.Sim.TargetPosition = position;
            b.Sim.TargetRotation = rotation;
            if (!b.Sim.KinematicQueued)
            {
                b.Sim.KinematicQueued = true;
                _kinematicMoving.Add(b);
            }
            return;
        }
        // Code moved a dynamic body: it is placed there, keeping its velocity.
        jb.Position = JitterMath.ToJ(position);
        jb.Orientation = JitterMath.ToJ(rotation);
        b.Sim.MovedStamp = _stamp;
    }

    private void ColliderMoved(Collider c)
    {
        var host = FindHost(c.OwnerOrNull!);
        if (!ReferenceEquals(host, c.Sim.Host) || c.Sim.BuiltTrigger != c.IsTrigger)
        {
            Attach(c, host);
            return;
        }
        // On its body's own object, under even scales none of which changed, nor any parent: it moves as the body.
        if (c.Sim.EvenScaleVersion == _runtime.ScaleVersion && c.Sim.EvenHierarchyVersion == _runtime.HierarchyVersion) return;
        var t = c.Transform;
        var toHost = ToHost(t, host, out var position, out var rotation);
        if (!JitterMath.NearlyEqual(toHost, c.Sim.BuiltRelative))
        {
            Attach(c, host);
            return;
        }
        if (c.Sim.StaticJitterBody is { } sb)
        {
            sb.Position = JitterMath.ToJ(position);
            sb.Orientation = JitterMath.ToJ(rotation);
            c.Sim.MovedStamp = _stamp;
        }
    }

    private void DequeueKinematic(RigidBody b, int index)
    {
        int last = _kinematicMoving.Count - 1;
        _kinematicMoving[index] = _kinematicMoving[last];
        _kinematicMoving.RemoveAt(last);
        b.Sim.KinematicQueued = false;
        b.Sim.PlacedForQuery = false;
    }
}
