using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine;

// Mass, inertia and damping of bodies, and distances to their shapes.
public sealed partial class PhysicsWorld
{
    internal void UpdateMass(RigidBody b)
    {
        var jb = b.Sim.JitterBody;
        if (jb is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        var colliders = b.Sim.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Sim.Shapes;
            if (shapes is null) continue;
            for (int k = 0; k < shapes.Count; k++)
            {
                // Triangles enclose no volume, so they add no mass; a body with nothing else gets
                // the plain inertia at the end.
                if (shapes[k] is MeshTriangle) continue;
                shapes[k].CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
                inertia += shapeInertia;
                unitMass += shapeMass;
            }
        }
        if (unitMass > 1e-9f && float.IsFinite(unitMass))
        {
            try
            {
                // Scales the summed inertia to the body's own mass: shapes totalling 4 on a body
                // of mass 10 have it multiplied by 2.5.
                jb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, b.Mass / unitMass), b.Mass);
                return;
            }
            catch (ArgumentException)
            {
                // degenerate inertia: fall through to the plain one
            }
        }
        // No solid volume to go by: a ball of radius 0.5 with the body's mass.
        jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * b.Mass), b.Mass);
    }

    internal void ApplyDamping(RigidBody b)
    {
        if (b.Sim.JitterBody is null) return;
        float dt = _dampingStep;
        b.Sim.JitterBody.Damping = (PerStep(b.Drag, dt), PerStep(b.AngularDrag, dt));
    }

    /// <summary>
    /// Turns drag per second into a share per step that levels off below 1 instead of overshooting:
    /// drag 2 at 0.02 s gives 0.04 / 1.04, about 0.038. Zero, negative and NaN drag give 0.
    /// </summary>
    private static float PerStep(float perSecond, float dt)
    {
        if (!(perSecond > 0f)) return 0f;
        float k = perSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    internal float DistanceToBody(RigidBody b, Vector3 point)
    {
        var p = JitterMath.ToJ(point);
        var support = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        float best = float.PositiveInfinity;
        var colliders = b.Sim.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Sim.Shapes;
            if (shapes is null) continue;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (!shapes[k].Distance(support, identity, p, out _, out _, out _, out float d)) return 0f;
                if (d < best) best = d;
            }
        }
        return float.IsPositiveInfinity(best) ? (point - JitterMath.ToN(b.Sim.JitterBody!.Position)).Length() : best;
    }
    // Reused by JointedMeanMass: a blast is no per-step work, but a chain of them in one frame should not churn.
    private readonly List<RigidBody> _jointedWalk = new();

    /// <summary>The mean mass of the bodies joined to <paramref name="b"/>, itself included, through any chain of
    /// joints (its own mass when it has none): the mass a blast's push on one part of a ragdoll is worked out
    /// for, since the joints share each part's push with the others at once.</summary>
    internal float JointedMeanMass(RigidBody b)
    {
        var walk = _jointedWalk;
        walk.Clear();
        walk.Add(b);
        float total = 0f;
        for (int i = 0; i < walk.Count; i++)
        {
            var body = walk[i];
            total += body.Mass;
            var joints = body.Sim.Joints;
            if (joints is null) continue;
            for (int k = 0; k < joints.Count; k++)
            {
                var sim = joints[k].Sim;
                var next = ReferenceEquals(sim.Own, body) ? sim.Other : sim.Own;
                if (next is not null && !walk.Contains(next)) walk.Add(next);
            }
        }
        float mean = total / walk.Count;
        walk.Clear();
        return mean;
    }
}
