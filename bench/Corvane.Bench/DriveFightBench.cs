using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Bench;

/// <summary>
/// Cost of a drive fight: the hero's car and N enemy sedans driving their paths down a straight street, each enemy car
/// with its crew seated (<c>--riders 0</c>, 1: the passenger, 2: the driver too), the passengers shooting at the hero
/// whenever he is in their line of fire. The enemies hold the places in four lanes, 12 m apart, where they start,
/// as a drive level's cars hold theirs beside the hero, so the street is as crowded at every N. One 0.02 s physics
/// step per headless frame. Per N: the frame (median, p95, max), the marginal cost of a car over the N before, bytes
/// per steady frame, and the same frame with the cars' trigger groups taken away (every rider's trigger parts then
/// tested against every shape of his own car).
/// </summary>
internal static class DriveFightBench
{
    private static readonly int[] Counts = { 1, 5, 20, 40, 60 };

    // Longer than any car drives while measured, so none jumps back to its start: a lone car's 3 s of warm-up are up
    // to 100 000 steps, 10 km at the hero's 5 m/s.
    private const float PathLength = 20000f;
    private static readonly Vector3 HeroStart = new(4f, 0f, 20f);

    /// <summary>"cars [N...] --riders R" (the plain "cars" measures cars driving without crews).</summary>
    public static void Run()
    {
        var args = Environment.GetCommandLineArgs().Skip(2).ToArray();
        int riders = 2;
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--riders" && i + 1 < args.Length) riders = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (int.TryParse(args[i], out int n) && n > 0) counts.Add(n);
        }
        int previousCount = 0;
        double previousMedian = 0;
        foreach (int n in counts.Count > 0 ? counts.ToArray() : Counts)
        {
            var frame = Measure(n, riders, grouped: true, out double bytes);
            var ungrouped = Measure(n, riders, grouped: false, out _);
            string marginal = previousCount == 0 ? "n/a (first N)"
                : ((frame.Median - previousMedian) / 1e3 / (n - previousCount)).ToString("0.0", CultureInfo.InvariantCulture) + " us";
            Console.WriteLine($"cars {n} (riders {riders}): median {Ms(frame.Median)} ms, p95 {Ms(frame.P95)} ms, max {Ms(frame.Max)} ms, " +
                $"marginal per car {marginal}, {bytes.ToString("0.0", CultureInfo.InvariantCulture)} bytes per frame; without trigger groups: median {Ms(ungrouped.Median)} ms");
            (previousCount, previousMedian) = (n, frame.Median);
        }
    }

    private static Timing Measure(int cars, int riders, bool grouped, out double bytes)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false, FrameStep = 0.02f });
        var rt = host.Runtime;
        GameStartup.Install(rt);
        Build(rt, cars, riders, grouped);
        host.Step(200); // seated, driving, and the first shots fired: the trails' pool is in use
        var frame = Corvane.Bench.Measure.WarmAndTime(600, () => host.Step());
        bytes = Corvane.Bench.Measure.AllocatedBytesPerRun(300, () => host.Step());
        return frame;
    }

    private static string Ms(double nanoseconds) => (nanoseconds / 1e6).ToString("0.000", CultureInfo.InvariantCulture);

    private static void Build(GameRuntime rt, int cars, int riders, bool grouped)
    {
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, PathLength / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, PathLength + 400f);
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var level = rt.CreateObject("Level_objects");
        var enemies = rt.CreateObject("enemy", level);
        var routes = rt.CreateObject("routes");

        using (rt.BeginCreationBatch())
        {
            var heroCar = Car(rt, "cars/roadster_black", null, routes, HeroStart, grouped);
            var gc = rt.CreateObject("GameControll", heroCar).AddComponent<GameControll>();
            gc.isTommyGanLevel = true;
            var hero = rt.CreateObject("hero", gc.Owner);
            hero.Tag = "Player";
            hero.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            hero.AddComponent<HeroController>();
            var target = rt.CreateObject("checkRayEnemy", hero);
            target.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2.5f, 1.5f);
            for (int i = 0; i < cars; i++)
            {
                var at = new Vector3(-3f - 3.5f * (i % 4), 0f, 12f * (i / 4));
                var car = Car(rt, "cars/sedan_black", enemies, routes, at, grouped);
                car.GetComponent<CarForCity_v2>()!.distToHeroCar = HeroStart.Z - at.Z;
                car.Name = "car_race_" + i;
                if (riders >= 1) Seat(rt, car, BanditCar.PassengerSeat, "characters/racer_pistol");
                if (riders >= 2) Seat(rt, car, BanditCar.DriverSeat, "characters/racer_tomson");
                car.AddComponent<EnemyConteinerRace>();
            }
        }
    }

    // A car driving a straight path from where it stands. The path is an object of the street's: on the car itself it
    // would be carried along by the car it leads, which then runs away faster every step.
    private static SceneObject Car(GameRuntime rt, string template, SceneObject? parent, SceneObject routes, Vector3 at, bool grouped)
    {
        var car = rt.Instantiate(template, at, Quaternion.Identity, parent);
        if (!grouped && car.GetComponent<TriggerGroup>() is { } group) rt.Destroy(group);
        var way = rt.CreateObject(car.Name + "_path", routes).AddComponent<BezierPath>();
        way.SetAnchors(new[] { at, at + new Vector3(0, 0, PathLength / 2f), at + new Vector3(0, 0, PathLength) }, isClosed: false);
        var drive = car.AddComponent<CarForCity_v2>();
        drive.Way = way;
        drive.waitStart = 0f;
        drive.swichColor = false;
        return car;
    }

    private static void Seat(GameRuntime rt, SceneObject car, string seat, string template)
    {
        var holder = car.FindChild(CarCrew.SeatsName + "/" + seat)!;
        rt.Instantiate(template, holder.Transform.Position, holder.Transform.Rotation, holder);
    }
}
