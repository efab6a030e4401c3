using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>
/// A short play of the physics library in a world of its own, once per process, when the first physics world is made
/// (the game's start, behind its loading): a limp chain of parts held by the joints ragdolls use, falling onto a floor
/// and a ramp of mesh triangles among boxes, balls, capsules and a hull, one of them fast and one sunk into another,
/// then ray casts. Each kind of contact, joint, sweep and sleep is first run here, so the library's code for it is
/// compiled now; otherwise the first ragdoll, blast or thrown hat of a session stalls its frame by tens of
/// milliseconds while the library compiles. Nothing of the game's worlds is touched (their bodies are made later and
/// keep their order among themselves).
/// </summary>
internal static class SolverRehearsal
{
    private const float Step = 0.02f;
    private const int Steps = 120; // long enough for most of the pile to come to rest and sleep

    private static bool _done;

    /// <summary>Plays the rehearsal unless this process already has.</summary>
    public static void RunOnce()
    {
        if (_done) return;
        Run();
        _done = true;
    }

    /// <summary>Plays the rehearsal; returns the number of bodies still awake at its end (the pile goes to sleep).</summary>
    internal static int Run()
    {
        using var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
        };
        Floor(world);
        Ramp(world);
        Chain(world, new JVector(0f, 2f, 0f));
        Loose(world, new BoxShape(0.4f, 0.4f, 0.4f), new JVector(1.5f, 1f, 0f), JVector.Zero);
        Loose(world, new SphereShape(0.2f), new JVector(1.6f, 1.6f, 0.1f), JVector.Zero);
        Loose(world, new TransformedShape(new CapsuleShape(0.1f, 0.4f), new JVector(0f, 0.1f, 0f), JMatrix.CreateRotationZ(1.2f)), new JVector(-1.5f, 1f, 0f), JVector.Zero);
        Loose(world, new PointCloudShape(Hull()), new JVector(-1.4f, 1.7f, 0.2f), new JVector(0f, -25f, 0f)); // fast: swept
        Loose(world, new BoxShape(0.5f, 0.5f, 0.5f), new JVector(0f, 0.2f, 1.5f), JVector.Zero); // sunk into the floor
        var kinematic = world.CreateRigidBody();
        kinematic.AddShape(new BoxShape(0.6f, 0.2f, 0.6f), MassInertiaUpdateMode.Preserve);
        kinematic.Position = new JVector(0f, 0.6f, -1.5f);
        kinematic.MotionType = MotionType.Kinematic;
        kinematic.Velocity = new JVector(0.5f, 0f, 0f);
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps / 2) kinematic.Velocity = JVector.Zero;
            world.Step(Step, multiThread: false);
        }
        for (int i = 0; i < 8; i++)
            world.DynamicTree.RayCast(new JVector(-3f + i, 3f, 0f), new JVector(0.2f, -1f, 0.1f), null, null, out _, out _, out _);
        return world.RigidBodies.Count(b => b.IsActive && b.MotionType == MotionType.Dynamic);
    }

    private static void Floor(World world)
    {
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f), MassInertiaUpdateMode.Preserve);
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
    }

    // A slope of two triangles, as a static mesh collider is made.
    private static void Ramp(World world)
    {
        JVector[] corners = { new(2.5f, 0f, -1f), new(2.5f, 0f, 1f), new(4f, 0.8f, -1f), new(4f, 0.8f, 1f) };
        var mesh = new TriangleMesh(corners, new[] { 0, 2, 1, 1, 2, 3 }, ignoreDegenerated: true);
        var ramp = world.CreateRigidBody();
        for (int i = 0; i < mesh.Indices.Length; i++) ramp.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ramp.MotionType = MotionType.Static;
        Loose(world, new SphereShape(0.15f), new JVector(3.5f, 1.5f, 0f), JVector.Zero);
    }

    // Hips, a spine and a head hung one below the other by a socket, a cone and a twist limit each, as a ragdoll's parts.
    private static void Chain(World world, JVector top)
    {
        JitterBody? above = null;
        for (int i = 0; i < 3; i++)
        {
            var part = Loose(world, new TransformedShape(new CapsuleShape(0.12f, 0.3f), JVector.Zero, JMatrix.Identity), top - new JVector(0f, 0.45f * i, 0f), new JVector(0.3f, 0f, 0f));
            if (above is not null)
            {
                var anchor = top - new JVector(0f, 0.45f * i - 0.22f, 0f);
                world.CreateConstraint<BallSocket>(above, part).Initialize(anchor);
                world.CreateConstraint<ConeLimit>(above, part).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
                world.CreateConstraint<TwistAngle>(above, part).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
            }
            above = part;
        }
    }

    private static JitterBody Loose(World world, RigidBodyShape shape, JVector position, JVector velocity)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve); // as the engine adds them: it sets mass and inertia itself
        body.Position = position;
        body.Velocity = velocity;
        return body;
    }

    // An eight-sided drum: the points of a hull.
    private static JVector[] Hull()
    {
        var points = new JVector[16];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            points[2 * i] = new JVector(MathF.Cos(a) * 0.2f, -0.1f, MathF.Sin(a) * 0.2f);
            points[2 * i + 1] = new JVector(MathF.Cos(a) * 0.2f, 0.1f, MathF.Sin(a) * 0.2f);
        }
        return points;
    }
}
