using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine;

// Bodies and colliders that come and go all the time (pooled bullet trails, impact effects) leave behind what they
// were built with: a Jitter2 body waits, bare and still, for the next body or static collider to join, and a
// collider's shapes and pose link wait on the collider itself. Joining again then allocates nothing.
public sealed partial class PhysicsWorld
{
    // Bare Jitter2 bodies kept in the world for reuse; more than this many leaving at once are removed outright.
    private const int SpareBodyLimit = 64;

    private readonly Stack<JitterBody> _spareJitterBodies = new();

    /// <summary>Bare Jitter2 bodies waiting to be reused (for tests).</summary>
    internal int SpareJitterBodyCount => _spareJitterBodies.Count;

    /// <summary>A Jitter2 body for a body or static collider joining the world: a spare one if there is one.</summary>
    private JitterBody TakeJitterBody() =>
        _spareJitterBodies.Count > 0 ? _spareJitterBodies.Pop() : _jitterWorld.CreateRigidBody();

    /// <summary>Takes a Jitter2 body out of play: stripped of its shapes and motion and kept static for reuse,
    /// or removed once enough are kept.</summary>
    private void ReturnJitterBody(JitterBody jb)
    {
        if (_spareJitterBodies.Count >= SpareBodyLimit)
        {
            _jitterWorld.Remove(jb);
            return;
        }
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        jb.Force = JVector.Zero;
        jb.Torque = JVector.Zero;
        jb.EnableCcd = false;
        jb.Tag = null;
        _spareJitterBodies.Push(jb);
    }

    /// <summary>The pose link of <paramref name="o"/>: its own, or <paramref name="spare"/> (a component's link from
    /// its last time in the world) put back, or a new one.</summary>
    private PoseLink LinkFor(SceneObject o, PoseLink? spare)
    {
        var t = o.Transform;
        if (t.PoseWatcher is null && spare is { IsEmpty: true } && ReferenceEquals(spare.Transform, t) && ReferenceEquals(spare.World, this))
        {
            spare.Seen = t.ChangeCount;
            t.PoseWatcher = spare;
            return spare;
        }
        return LinkFor(o);
    }

    /// <summary>Puts a collider's spare shapes back on <paramref name="jb"/> when they were built for this place and
    /// kind of host from the settings the collider still has. True when they were.</summary>
    private static bool TryReuseShapes(Collider c, JitterBody jb, in Matrix4x4 toHost, bool forDynamic)
    {
        var sim = c.Sim;
        if (sim.SettingsChanged || sim.SpareShapes is not { Count: > 0 } spare || sim.SpareForDynamic != forDynamic
            || !SamePlace(sim.SpareRelative, toHost))
            return false;
        var shapes = sim.Shapes!;
        for (int i = 0; i < spare.Count; i++)
        {
            jb.AddShape(spare[i], MassInertiaUpdateMode.Preserve);
            shapes.Add(spare[i]);
        }
        spare.Clear();
        sim.ShapesPristine = true;
        sim.BuiltForDynamic = forDynamic;
        return true;
    }

    // The frame to the host comes out of a product with the host's pose, so the same place can differ by rounding.
    private const float PlaceTolerance = 1e-5f;

    private static bool SamePlace(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) <= PlaceTolerance && MathF.Abs(d.M12) <= PlaceTolerance && MathF.Abs(d.M13) <= PlaceTolerance
            && MathF.Abs(d.M21) <= PlaceTolerance && MathF.Abs(d.M22) <= PlaceTolerance && MathF.Abs(d.M23) <= PlaceTolerance
            && MathF.Abs(d.M31) <= PlaceTolerance && MathF.Abs(d.M32) <= PlaceTolerance && MathF.Abs(d.M33) <= PlaceTolerance
            && MathF.Abs(d.M41) <= PlaceTolerance && MathF.Abs(d.M42) <= PlaceTolerance && MathF.Abs(d.M43) <= PlaceTolerance;
    }

    /// <summary>Notes how a collider's new shapes were built, so they can be kept when they come off.</summary>
    private static void ShapesBuilt(Collider c, bool forDynamic)
    {
        var sim = c.Sim;
        sim.ShapesPristine = !sim.SettingsChanged;
        sim.BuiltForDynamic = forDynamic;
    }

    /// <summary>A collider's shapes, already off their Jitter2 body, leave it: kept as its spares when they were
    /// built from unchanged settings, dropped otherwise.</summary>
    private static void DropShapes(Collider c)
    {
        var sim = c.Sim;
        if (sim.Shapes is not { Count: > 0 } shapes) return;
        if (sim.ShapesPristine && !sim.SettingsChanged)
        {
            var spare = sim.SpareShapes ?? new List<RigidBodyShape>(shapes.Count);
            spare.Clear();
            sim.SpareShapes = shapes;
            sim.Shapes = spare;
            sim.SpareRelative = sim.BuiltRelative;
            sim.SpareForDynamic = sim.BuiltForDynamic;
        }
        sim.Shapes.Clear();
        sim.ShapesPristine = false;
    }

    /// <summary>Takes a collider's shapes off the Jitter2 body they hang on (one that is leaving the world).</summary>
    private static void StripShapes(Collider c, JitterBody jb)
    {
        if (c.Sim.Shapes is not { } shapes) return;
        for (int i = 0; i < shapes.Count; i++)
            if (ReferenceEquals(shapes[i].RigidBody, jb)) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }
}
