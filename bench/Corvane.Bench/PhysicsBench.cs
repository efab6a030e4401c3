using System.Diagnostics;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvane.Bench;

/// <summary>
/// Physics costs on one level: a ground slab and 2,000 static crates on a grid, with 500 dynamic boxes
/// and spheres dropped in columns onto it. The same world is then built and stepped with bare Jitter2,
/// so the wrapper's own cost shows as a ratio, and once more with Jitter2's faster regular solver, whose
/// results differ from process to process, to show what the repeatable solve order costs.
/// </summary>
internal static class PhysicsBench
{
    internal const int GridSide = 45;      // 45 x 45 = 2025 cells, the first 2000 hold a crate
    internal const int StaticCount = 2000;
    internal const float Spacing = 3f;
    private const int DynamicCount = 500;
    private const int Steps = 400;        // 8 s: falling, settling and lying still
    internal const float StepLength = 0.02f;

    public static void Run()
    {
        // Discarded passes for the warm-up's wall time (tiered compilation starts unoptimised); only the last reports.
        var warm = Stopwatch.StartNew();
        do Pass(report: false);
        while (warm.Elapsed < Measure.WarmUpTime);
        Pass(report: true);
        KinematicCharacters.Run();
    }

    private static void Pass(bool report)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = StepLength });
        var runtime = host.Runtime;
        var physics = PhysicsWorld.Of(runtime);
        BuildLevel(runtime);
        var bodies = DropBodies(runtime);
        host.Step(); // joins the world; first-use costs
        var bare = new BareWorld(SolveMode.Deterministic);
        var regular = new BareWorld(SolveMode.Regular);

        var turns = Measure.InTurns(Steps, () => host.Step(), bare.Step, regular.Step);
        var (wrappedTiming, wrappedBytes) = turns[0];
        var (plainTiming, plainBytes) = turns[1];
        var unorderedTiming = turns[2].Timing;
        regular.Dispose();

        if (!report)
        {
            bare.Dispose();
            return;
        }
        Measure.Report("physics step, 500 bodies falling onto and resting on 2000 static colliders", wrappedTiming, "ms");
        Measure.Report("physics step, same world in bare Jitter2", plainTiming, "ms");
        Measure.Ratio("physics overhead ratio (medians)", wrappedTiming.Median / plainTiming.Median);
        Measure.Report("physics step, same world in bare Jitter2 with its regular solver", unorderedTiming, "ms");
        Measure.Ratio("repeatable solve order ratio (medians)", plainTiming.Median / unorderedTiming.Median);
        Measure.Report("bodies asleep after 8 s", bodies.Count(b => b.IsSleeping), "of 500");
        Measure.Report("bodies asleep after 8 s in bare Jitter2", bare.Asleep, "of 500");
        Measure.Report("allocated per physics step", wrappedBytes, "bytes");
        Measure.Report("allocated per physics step in bare Jitter2", plainBytes, "bytes");
        bare.Dispose();

        var hits = new List<RaycastHit>(256);
        int row = 0;
        int hitCount = 0;
        var ray = Measure.WarmAndTime(501, () =>
        {
            // Along a row of crates, through the whole level.
            float z = (row++ % GridSide) * Spacing;
            hitCount = physics.RayCastAll(new Vector3(-5f, 0.5f, z), Vector3.UnitX, 500f, Physics.AllLayers, hits);
        });
        Measure.Report("ray through the level of 2000 colliders collecting all hits", ray, "ns");
        Measure.Report("hits per ray", hitCount, "hits");
        var found = new List<Collider>(64);
        var random = new Random(3);
        var overlap = Measure.WarmAndTime(501, () =>
        {
            var centre = new Vector3((float)random.NextDouble() * GridSide * Spacing, 1f, (float)random.NextDouble() * GridSide * Spacing);
            physics.OverlapSphere(centre, 3f, found);
        });
        Measure.Report("sphere overlap, radius 3, in the same level", overlap, "ns");

        var rest = Measure.WarmAndTime(301, () => host.Step());
        Measure.Report("physics frame, the same level afterwards", rest, "ms");

    }

    internal static Vector3 CratePosition(int i) => new((i % GridSide) * Spacing, 0.5f, (i / GridSide) * Spacing);

    private static Vector3 DropPosition(int i)
    {
        // 100 columns of five, over the middle of the level.
        int column = i / 5, level = i % 5;
        return new Vector3(30f + (column % 10) * 3f + 1.5f, 3f + level * 1.2f, 30f + (column / 10) * 3f + 1.5f);
    }

    private static bool IsSphere(int i) => i % 3 == 0;

    internal static void BuildLevel(GameRuntime runtime)
    {
        var ground = runtime.CreateObject("ground");
        ground.Transform.Position = new Vector3(66f, -0.5f, 66f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < StaticCount; i++)
        {
            var crate = runtime.CreateObject("crate_" + i);
            crate.Transform.Position = CratePosition(i);
            crate.AddComponent<BoxCollider>();
        }
    }

    private static List<Corvane.Engine.RigidBody> DropBodies(GameRuntime runtime)
    {
        var bodies = new List<Corvane.Engine.RigidBody>(DynamicCount);
        for (int i = 0; i < DynamicCount; i++)
        {
            var o = runtime.CreateObject("loose_" + i);
            o.Transform.Position = DropPosition(i);
            if (IsSphere(i)) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            bodies.Add(o.AddComponent<Corvane.Engine.RigidBody>());
        }
        return bodies;
    }

    /// <summary>The same world built on Jitter2 directly, with the wrapper's settings (gravity, substeps,
    /// damping, masses) and the given solver.</summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly World _world = new() { Gravity = new JVector(0, -9.81f, 0) };

        public BareWorld(SolveMode mode)
        {
            _world.SolveMode = mode;
            _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(StepLength / PhysicsWorld.MaximumSubstep - 1e-3f));
            AddStatic(new Vector3(66f, -0.5f, 66f), new BoxShape(200f, 1f, 200f));
            for (int i = 0; i < StaticCount; i++) AddStatic(CratePosition(i), new BoxShape(1f));
            float angularDamping = 0.05f * StepLength / (1f + 0.05f * StepLength);
            for (int i = 0; i < DynamicCount; i++)
            {
                var b = _world.CreateRigidBody();
                var p = DropPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.AddShape(IsSphere(i) ? new SphereShape(0.4f) : new BoxShape(0.8f), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1f);
                b.Damping = (0f, angularDamping);
            }
            Step(); // as the wrapped world's first frame
        }

        public int Asleep
        {
            get
            {
                int asleep = 0;
                foreach (var b in _world.RigidBodies)
                    if (b.MotionType == MotionType.Dynamic && !b.IsActive) asleep++;
                return asleep;
            }
        }

        public void Step() => _world.Step(StepLength, multiThread: false);

        public void Dispose() => _world.Dispose();

        private void AddStatic(Vector3 at, RigidBodyShape shape)
        {
            var b = _world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }
}
