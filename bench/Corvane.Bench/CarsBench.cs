using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;
using Corvane.Game.Characters;
using Corvane.Game.Vehicles;

namespace Corvane.Bench;

/// <summary>
/// Cost of cars driving on a street: the shipped car templates (body, doors, wheels turning, glass, colliders, damage
/// and variants), a third each on a closed path (the path car), on a looping tween route (the tween car) and round a
/// looping circuit (the AI-driven car), at 60 frames a second over 50 physics steps, N = 6, 20 and 60. Per N:
/// microseconds per frame (median, p95, after the shared warm-up), the same per car, and bytes allocated per
/// steady frame (the fewest of three windows, so a rare arrival's wait does not hide a steady cost).
/// </summary>
internal static class CarsBench
{
    private static readonly int[] Counts = { 6, 20, 60 };
    private static readonly string[] Templates = { "cars/sedan", "cars/roadster_yellow", "cars/truck_blue" };

    /// <summary>Runs every N, or only those given after the bench's name ("cars 20").</summary>
    public static void Run()
    {
        var asked = Environment.GetCommandLineArgs().Skip(2).Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray();
        foreach (int n in asked.Length > 0 ? asked : Counts) RunWith(n);
    }

    private static void RunWith(int count)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false, FrameStep = 1f / 60f });
        var rt = host.Runtime;
        GameStartup.Install(rt);
        var cars = BuildStreet(rt, count);
        host.Step(2);
        var frame = Measure.WarmAndTime(600, () => host.Step());
        double fewest = double.MaxValue, all = 0;
        for (int window = 0; window < 3; window++)
        {
            double b = Measure.AllocatedBytesPerRun(300, () => host.Step());
            fewest = Math.Min(fewest, b);
            all += b / 3;
        }
        var before = cars.Select(c => c.Transform.Position).ToArray();
        host.Step(30);
        int moving = cars.Where((c, i) => Vector3.Distance(c.Transform.Position, before[i]) > 0.5f).Count();
        Measure.Report($"cars N={count}: frame", frame, "us");
        Measure.Report($"cars N={count}: frame per car", frame.Per(count), "us");
        Measure.Report($"cars N={count}: allocated per steady frame (fewest of 3 windows of 300)", fewest, "bytes");
        Measure.Report($"cars N={count}: allocated per frame (mean of the 3 windows, arrivals' waits included)", all, "bytes");
        Measure.Report($"cars N={count}: cars that moved in the last half second", moving, "cars");
        if (host.Log.Errors.Count > 0) Console.WriteLine($"cars N={count}: {host.Log.Errors.Count} errors, first: {host.Log.Errors[0]}");
    }

    /// <summary>A street 12 m wide and as long as the cars need: car i drives its own 40 m block of one of four lanes.</summary>
    private static List<SceneObject> BuildStreet(GameRuntime rt, int count)
    {
        var cars = new List<SceneObject>();
        float length = 40f * (count / 4 + 1);
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, length / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(24f, 1f, length + 20f);
        var routes = rt.CreateObject("routes");
        using (rt.BeginCreationBatch())
        {
            for (int i = 0; i < count; i++)
            {
                float x = -4.5f + 3f * (i % 4), z = 40f * (i / 4) + 5f;
                var car = rt.Instantiate(Templates[i % Templates.Length], new Vector3(x, 0, z), Quaternion.Identity);
                cars.Add(car);
                switch (i % 3)
                {
                    case 0: PathCar(rt, car, x, z); break;
                    case 1: TweenCar(rt, routes, car, x, z); break;
                    default: AiCar(rt, routes, car, x, z); break;
                }
            }
        }
        return cars;
    }

    private static Vector3[] Block(float x, float z) =>
        new[] { new Vector3(x - 1f, 0, z), new Vector3(x - 1f, 0, z + 30f), new Vector3(x + 1f, 0, z + 34f), new Vector3(x + 1f, 0, z + 4f) };

    private static void PathCar(GameRuntime rt, SceneObject car, float x, float z)
    {
        var path = rt.CreateObject(car.Name + "_path").AddComponent<BezierPath>();
        var block = Block(x, z);
        path.SetAnchors(block, isClosed: true);
        car.Transform.Position = block[0];
        var driver = car.AddComponent<CarForCity_v2>();
        driver.Way = path;
        driver.speed = 8f;
        driver.zanosDist = 4f;
        driver.waitStart = 0f;
    }

    private static void TweenCar(GameRuntime rt, SceneObject routes, SceneObject car, float x, float z)
    {
        var route = rt.CreateObject(car.Name + "_route", routes);
        route.AddComponent<WayPointManager>().loop = true;
        var block = Block(x, z);
        for (int p = 1; p <= block.Length; p++) rt.CreateObject("p" + p, route).Transform.Position = block[p % block.Length];
        car.Transform.Position = block[0];
        var driver = car.AddComponent<CarForCity>();
        driver.wayPoints = route;
        driver.speed = 6f;
        driver.waitStart = 0.5f;
    }

    private static void AiCar(GameRuntime rt, SceneObject routes, SceneObject car, float x, float z)
    {
        var circuit = rt.CreateObject(car.Name + "_circuit", routes).AddComponent<WaypointCircuit>();
        var block = Block(x, z);
        foreach (var p in block) rt.CreateObject("wp", circuit.Owner).Transform.Position = p;
        car.Transform.Position = block[0];
        car.AddComponent<WaypointProgressTracker>().Circuit = circuit;
        car.AddComponent<PursuitDriver>().turnRate = 120f;
        var ai = car.AddComponent<CarAIControl>();
        ai.startSpeed = 7f;
        ai.WaitAttempt = false;
        ai.WaitTimeStart = 0f;
    }
}
