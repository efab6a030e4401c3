using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Bench;

/// <summary>
/// Cost of alarmed bandits running their routes on a street with buildings: the shipped bandit templates (animator,
/// agent, fourteen body parts with their bodies and joints), N = 10, 40, 200 and 1000. Per N: microseconds per
/// frame (median, p95, max, after the shared warm-up, and the 99th percentile of a further run), the same frames'
/// CPU time on the main thread (which a loaded machine's other work does not inflate), the marginal cost of
/// a bandit (the frame's growth from the N before, over the bandits added, so the street's fixed cost drops out),
/// bytes allocated per frame, the frame after a building moves, and the path query between route points (the straight
/// legs and the legs whose way is searched, apart, since one costs microseconds and the other a search).
/// </summary>
internal static class BanditsBench
{
    private static readonly int[] Counts = { 10, 40, 200, 1000 };
    private static readonly float[] Lanes = { -24f, -20f, -17f, 0f, 17f, 20f, 24f };
    private static readonly string[] Templates = { "characters/bandit_pistol", "characters/bandit_riffle", "characters/bandit_tomson" };

    /// <summary>Runs every N, or only those given after the bench's name ("bandits 40 200").</summary>
    public static void Run()
    {
        var asked = Environment.GetCommandLineArgs().Skip(2).Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray();
        int previousCount = 0;
        double previousMedian = 0, previousCpu = 0;
        foreach (int n in asked.Length > 0 ? asked : Counts)
        {
            var (median, cpu) = RunWith(n, previousCount, previousMedian, previousCpu);
            (previousCount, previousMedian, previousCpu) = (n, median, cpu);
        }
    }

    /// <summary>Measures N bandits and returns the frame's median in nanoseconds, in wall and in CPU time.</summary>
    private static (double Median, double Cpu) RunWith(int count, int previousCount, double previousMedian, double previousCpu)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false, FrameStep = 1f / 60f });
        var rt = host.Runtime;
        GameStartup.Install(rt);
        var (gc, buildings, routes) = BuildStreet(rt, count);

        host.Step(2); // the bandits' first frames: they subscribe to the alarm
        gc.AttamptEnemy();
        Measure.WarmUp(() => host.Step());
        var (frame, cpu) = Measure.TimeWithCpu(600, () => host.Step());
        var further = Measure.Time(600, () => host.Step());
        double bytes = Measure.AllocatedBytesPerRun(300, () => host.Step());

        // A building moves by a metre: the frame that notices it.
        var moved = new double[9]; // microseconds
        for (int i = 0; i < moved.Length; i++)
        {
            buildings[i % buildings.Length].Transform.Position += new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 0f);
            // The move is noticed at the end of its frame; the agents find their paths in the next.
            for (int f = 0; f < 3; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                moved[i] = Math.Max(moved[i], Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            host.Step(5);
        }
        Array.Sort(moved);
        var (straight, searched) = PathQueries(rt, routes);
        var (again, _) = PathQueries(rt, routes); // the same legs: the ways found are remembered

        string marginal = previousCount == 0
            ? "n/a (first N)"
            : ((frame.Median - previousMedian) / 1e3 / (count - previousCount)).ToString("0.00", CultureInfo.InvariantCulture) + " us";
        string cpuMarginal = previousCount == 0
            ? "n/a"
            : ((cpu.Median - previousCpu) / 1e3 / (count - previousCount)).ToString("0.00", CultureInfo.InvariantCulture) + " us";
        Console.WriteLine($"bandits {count}: median {Ms(frame.Median)} ms, p99 {Ms(further.P99)} ms, marginal per bandit {marginal}");
        Console.WriteLine($"bandits {count}, CPU time of the main thread: median {Ms(cpu.Median)} ms, marginal per bandit {cpuMarginal}");
        Measure.Report($"bandits N={count}: frame", frame, "us");
        Measure.Report($"bandits N={count}: allocated per frame", bytes, "bytes");
        Measure.Report($"bandits N={count}: slowest of the 3 frames after a building moves (median of 9 moves)", moved[moved.Length / 2], "us");
        Measure.Report($"bandits N={count}: what a building's move adds to a frame (that slowest frame less the steady median)", moved[moved.Length / 2] - frame.Median / 1e3, "us");
        Measure.Report($"bandits N={count}: path query between route points, straight legs", straight, "us");
        Measure.Report($"bandits N={count}: path query between route points, searched legs (the way turns a corner)", searched, "us");
        Measure.Report($"bandits N={count}: path query between route points, asked again (remembered)", again, "us");
        return (frame.Median, cpu.Median);
    }

    private static string Ms(double nanoseconds) => (nanoseconds / 1e6).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Every leg of the routes (up to 400) asked once: the straight ones, and those whose way turns a corner.</summary>
    private static (Timing Straight, Timing Turning) PathQueries(GameRuntime rt, List<SceneObject> routes)
    {
        var nav = NavigationSystem.Of(rt);
        var corners = new List<Vector3>();
        var straight = new List<double>();
        var turning = new List<double>();
        foreach (var route in routes)
        {
            var points = route.Children;
            for (int i = 0; i < points.Count; i++)
            {
                var a = points[i].Transform.Position;
                var b = points[(i + 1) % points.Count].Transform.Position;
                long t0 = Stopwatch.GetTimestamp();
                nav.FindPath(a, b, corners, out _);
                double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                (corners.Count > 2 ? turning : straight).Add(ns);
            }
            if (straight.Count + turning.Count >= 400) break;
        }
        return (TimingOf(straight), TimingOf(turning));
    }

    private static Timing TimingOf(List<double> samples) => Timing.Of(samples.Count > 0 ? samples.ToArray() : new[] { 0.0 });

    /// <summary>A 300 × 60 m street with two rows of buildings, the level's controller and hero, and
    /// <paramref name="count"/> alarmed bandits, each with a looping attack route of four points that crosses the
    /// building rows.</summary>
    private static (GameControll Controller, SceneObject[] Buildings, List<SceneObject> Routes) BuildStreet(GameRuntime rt, int count)
    {
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(300f, 0f, 60f);
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 60f);
        var buildings = new SceneObject[12];
        for (int i = 0; i < buildings.Length; i++)
        {
            var building = rt.CreateObject("building_" + i);
            building.Transform.Position = new Vector3(-132f + 24f * i, 5f, i % 2 == 0 ? 8f : -8f);
            building.AddComponent<NavObstacle>().size = new Vector3(12f, 10f, 14f);
            building.AddComponent<BoxCollider>().Size = new Vector3(12f, 10f, 14f);
            buildings[i] = building;
        }

        var hero = rt.CreateObject("hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0, 12, 40);
        hero.AddComponent<HeroController>();
        rt.CreateObject("forShot", hero).Transform.Position = new Vector3(0, 13.6f, 40);
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        GameControll gc;
        using (rt.BeginCreationBatch()) gc = rt.CreateObject("GameControll").AddComponent<GameControll>();
        var level = rt.CreateObject("Level_objects");
        var enemies = rt.CreateObject("enemy", level);

        var routes = new List<SceneObject>();
        using (rt.BeginCreationBatch())
        {
            for (int i = 0; i < count; i++)
            {
                // Lanes of the open street (the building rows stand between z = 1 and 15, and -15 and -1).
                float x = -140f + (i * 7.3f) % 280f, z = Lanes[i % Lanes.Length];
                var route = rt.CreateObject("route_" + i, level);
                route.AddComponent<WayPointManager>().loop = true;
                float far = x > 0 ? -18f : 18f;
                Vector3[] points = { new(x, 0, z), new(x + far, 0, -z), new(x + far, 0, z), new(x, 0, -z) };
                for (int p = 0; p < points.Length; p++) rt.CreateObject("p" + p, route).Transform.Position = points[p];
                routes.Add(route);

                var o = rt.Instantiate(Templates[i % Templates.Length], new Vector3(x, 0, z), Quaternion.Identity, enemies);
                var bandit = o.GetComponent<BanditBase>()!;
                bandit.banditAttemptType = BanditBase.attemptType.run;
                bandit.wayPointsAttempt = route;
            }
        }
        return (gc, buildings, routes);
    }
}
