using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Dynamics;

namespace Corvane.Engine;

// Smooth drawing between physics steps: steps come at 50 Hz and frames at 60, so a dynamic body, and a kinematic
// one moved in physics steps, is drawn between its last two step poses instead of where the last step left it;
// drawn at its transform, a car moved each step would stand still on ten frames a second, and a camera riding it
// would judder. Transforms (what game code reads) keep the step's pose.
public sealed partial class PhysicsWorld
{
    private readonly List<BodySimulation> _drawnBetween = new(); // bodies whose last step set Interpolating

    private void RememberDrawStart()
    {
        // Only the bodies the last step set to be drawn between poses are reset, not every resting body part.
        for (int i = 0; i < _drawnBetween.Count; i++) _drawnBetween[i].Interpolating = false;
        _drawnBetween.Clear();
        CollectAwake();
        for (int i = 0; i < _awake.Count; i++)
        {
            var sim = _awake[i].Sim;
            var jb = sim.JitterBody!;
            sim.DrawFromPosition = JitterMath.ToN(jb.Position);
            sim.DrawFromRotation = JitterMath.ToN(jb.Orientation);
            sim.DrawFromStamp = _stamp;
        }
    }

    /// <summary>A body awake after the step that was not at its start (a resting part the ragdoll switch woke inside the
    /// step) is drawn from where its transform stood before the step, not from a pose it never had.</summary>
    private void RememberLateDrawStart(BodySimulation sim, Transform t)
    {
        if (sim.DrawFromStamp == _stamp) return;
        sim.DrawFromPosition = t.Position;
        sim.DrawFromRotation = t.Rotation;
        sim.DrawFromStamp = _stamp;
    }

    /// <summary>A kinematic body driven this step from its present pose to its transform's: drawn between the two
    /// until its transform moves again. Called only for a drive, not for a jump (a teleport is drawn where it lands).</summary>
    private void RememberKinematicDraw(BodySimulation sim, Jitter2.Dynamics.RigidBody jb, Transform t)
    {
        sim.DrawFromPosition = JitterMath.ToN(jb.Position);
        sim.DrawFromRotation = JitterMath.ToN(jb.Orientation);
        RememberDrawEnd(sim, t);
    }

    private void RememberDrawEnd(BodySimulation sim, Transform t)
    {
        if (!sim.Interpolating) _drawnBetween.Add(sim);
        sim.DrawToPosition = t.Position;
        sim.DrawToRotation = t.Rotation;
        sim.DrawChange = t.ChangeCount;
        sim.Interpolating = true;
    }

    /// <summary>
    /// The world matrix to draw <paramref name="transform"/> with this frame. Objects that move with a dynamic
    /// body, or with a kinematic body its transform drove in the last physics step (the body's own and those below
    /// it, a camera riding a car too), are drawn at the body's pose interpolated between its last two physics steps
    /// by <see cref="GameClock.PhysicsInterpolation"/>; everything else, a body moved by code since its last step
    /// and a kinematic body that jumped, is drawn at its transform. Allocates nothing.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        var world = transform.LocalToWorld;
        if (_bodies.Count == 0) return world;
        var host = DrawHost(transform.Owner);
        if (host is null) return world;
        var sim = host.Sim;
        float share = _runtime.Clock.PhysicsInterpolation;
        var position = Vector3.Lerp(sim.DrawFromPosition, sim.DrawToPosition, share);
        var rotation = Quaternion.Slerp(sim.DrawFromRotation, sim.DrawToRotation, share);
        var drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return world * JitterMath.InverseRigid(sim.DrawToPosition, sim.DrawToRotation) * drawn;
    }

    /// <summary>The body whose two step poses <paramref name="o"/> is drawn between, or null. A kinematic part that is
    /// not drawn between poses itself (a seated rider's resting body parts) rides with the nearest body above it that
    /// is, so it glides with the car it sits in instead of keeping to the steps.</summary>
    private RigidBody? DrawHost(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.Transform.PoseWatcher is not PoseLink { Body: { } body } link || !ReferenceEquals(link.World, this)) continue;
            if (DrawnBetween(body)) return body;
            if (!body.IsKinematic) return null;
        }
        return null;
    }

    private static bool DrawnBetween(RigidBody body) => body.Sim.Interpolating && body.Transform.ChangeCount == body.Sim.DrawChange;
}
