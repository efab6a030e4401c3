using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Bench;

/// <summary>
/// bench -- levels: for every level scene there is, the median, 95th-percentile and slowest headless frame during
/// alarmed play (the scripted player fires once into the air, then stays exposed and still), and the bytes allocated
/// per steady frame, after the levels have been played for the shared warm-up time. The goal: a median under 0.5 ms
/// for the densest level, 0 bytes a frame.
/// </summary>
public static class LevelBench
{
    private const int AlarmFrames = 120, Samples = 600;

    public static void Run()
    {
        WarmUp();
        Console.WriteLine("| level | median ms | p95 ms | max ms | bytes/frame | frames measured |");
        Console.WriteLine("|---|---|---|---|---|---|");
        int found = 0;
        foreach (var scene in SceneList.BuildOrder)
        {
            if (!scene.StartsWith("level_", StringComparison.Ordinal)) continue;
            using var runtime = Levels.Start(scene, seed: 1, out var data);
            if (runtime is null) continue;
            found++;
            try
            {
                var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Lose, 1), 1f / 60f);
                while (play.Frames < AlarmFrames && play.Step()) { }
                var times = new double[Samples];
                int n = 0;
                long allocated = 0;
                for (; n < Samples && !play.Done; n++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    play.Step();
                    times[n] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                string F(double ns) => (ns / 1e6).ToString("0.000", CultureInfo.InvariantCulture);
                if (n == 0)
                {
                    Console.WriteLine($"| {scene} | - | - | - | - | 0 (the level ended before the alarm) |");
                    continue;
                }
                var t = Timing.Of(times[..n]);
                Console.WriteLine($"| {scene} | {F(t.Median)} | {F(t.P95)} | {F(t.Max)} | {allocated / (double)n:0.#} | {n} |");
            }
            finally
            {
                Levels.Forget(data);
            }
        }
        if (found == 0) Console.WriteLine("| (no level scenes in the content yet) | | | | | |");
    }

    /// <summary>Plays the levels, in turn, for the shared warm-up time, so the frames measured run the tiered
    /// compiler's optimised code.</summary>
    private static void WarmUp()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Measure.WarmUpTime)
        {
            bool any = false;
            foreach (var scene in SceneList.BuildOrder)
            {
                if (!scene.StartsWith("level_", StringComparison.Ordinal) || clock.Elapsed >= Measure.WarmUpTime) continue;
                using var runtime = Levels.Start(scene, seed: 1, out var data);
                if (runtime is null) continue;
                any = true;
                try
                {
                    var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Lose, 1), 1f / 60f);
                    while (clock.Elapsed < Measure.WarmUpTime && play.Step()) { }
                }
                finally
                {
                    Levels.Forget(data);
                }
            }
            if (!any) return;
        }
    }
}

/// <summary>Starting a level scene in a fresh game with a throw-away data folder, as the benches need it.</summary>
internal static class Levels
{
    /// <summary>A runtime with <paramref name="scene"/> loaded, or null when the content has no such scene.</summary>
    public static GameRuntime? Start(string scene, int seed, out string data, IEngineLog? log = null)
    {
        data = Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N"));
        GameControll.gameControll = null;
        var runtime = GameStartup.CreateRuntime(seed, data, log ?? new MemoryLog());
        if (!runtime.Scenes.Source.HasScene(scene))
        {
            runtime.Dispose();
            return null;
        }
        runtime.Scenes.LoadScene(scene);
        return runtime;
    }

    public static void Forget(string data)
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
