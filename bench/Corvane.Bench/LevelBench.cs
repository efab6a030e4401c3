using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Bench;

/// <summary>
/// bench -- levels: for every level scene there is, the headless frames of the fight itself: the winning scripted
/// player from the moment the bandits are alarmed to the level's end (its shots, hits, ragdolls, barrel chains and
/// breaking glass are the costliest frames, so they are measured, not skipped). Per level: the median, 95th- and
/// 99th-percentile and slowest frame, the bytes allocated per frame over every measured frame (no window is left out,
/// so an allocation in any of them shows), how many frames allocated at all (a one-off growth shows as one frame,
/// garbage made every frame as all of them), the frames measured, and the game seconds the scripted player takes to
/// win with seeds 1 and 2, and the bytes per steady frame under fire: the window the allocation test measures
/// (<see cref="SteadyFire"/>: the losing player exposed to every bandit's fire), so the bench and the test read the same
/// frames. Played after the shared warm-up time. The goal: a median under 0.5 ms, 0 bytes a steady frame.
/// </summary>
public static class LevelBench
{
    // Long enough for any scripted win; a level still running then is measured up to there.
    private const int MaxFrames = 20 * 60 * 60;

    public static void Run()
    {
        WarmUp();
        Console.WriteLine("| level | median ms | p95 ms | p99 ms | max ms | bytes/frame | frames allocating | frames measured | bytes/steady frame under fire | win, seed 1 (game s) | win, seed 2 (game s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        int found = 0;
        foreach (var scene in SceneList.BuildOrder)
        {
            if (!scene.StartsWith("level_", StringComparison.Ordinal)) continue;
            using var runtime = Levels.Start(scene, seed: 1, out var data);
            if (runtime is null) continue;
            found++;
            try
            {
                var fight = MeasureFight(runtime);
                string wins = $"{SteadyBytes(scene)} | {WinSeconds(scene, 1)} | {WinSeconds(scene, 2)}";
                if (fight.Frames == 0)
                {
                    Console.WriteLine($"| {scene} | - | - | - | - | - | - | 0 (no alarm before the end) | {wins} |");
                    continue;
                }
                var t = fight.Timing;
                string F(double ns) => (ns / 1e6).ToString("0.000", CultureInfo.InvariantCulture);
                Console.WriteLine($"| {scene} | {F(t.Median)} | {F(t.P95)} | {F(t.P99)} | {F(t.Max)} | {fight.Bytes / (double)fight.Frames:0.#} | {fight.Allocating} | {fight.Frames} | {wins} |");
            }
            finally
            {
                Levels.Forget(data);
            }
        }
        if (found == 0) Console.WriteLine("| (no level scenes in the content yet) | | | | | | | | | | |");
    }

    private readonly record struct Fight(Timing Timing, int Frames, long Bytes, int Allocating);

    /// <summary>The winning player's frames from the alarm to the end of the level.</summary>
    private static Fight MeasureFight(GameRuntime runtime)
    {
        var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, 1), 1f / 60f);
        while (!play.Done && GameControll.gameControll is not { IsAttempt: true } && play.Frames < MaxFrames) play.Step();
        var times = new double[MaxFrames];
        int n = 0, allocating = 0;
        long allocated = 0;
        for (; n < times.Length && !play.Done; n++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            play.Step();
            times[n] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        return new Fight(n > 0 ? Timing.Of(times[..n]) : default, n, allocated, allocating);
    }

    /// <summary>Bytes per frame of the steady window under fire (as the allocation test measures it), or how the level
    /// ended before it.</summary>
    private static string SteadyBytes(string scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N"));
        using var runtime = GameStartup.CreateRuntime(1, data, new MemoryLog());
        try
        {
            var fire = new SteadyFire(runtime, scene);
            long bytes = fire.WindowBytes();
            return fire.Play.Done ? "(over before the window)" : (bytes / (double)SteadyFire.WindowFrames).ToString("0.#", CultureInfo.InvariantCulture);
        }
        finally
        {
            Levels.Forget(data);
        }
    }

    /// <summary>Game seconds from the start to the win of the scripted player with <paramref name="seed"/>, or how it
    /// ended otherwise.</summary>
    private static string WinSeconds(string scene, int seed)
    {
        using var runtime = Levels.Start(scene, seed, out var data)!;
        try
        {
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, seed), 1f / 60f);
            var outcome = play.Run(20 * 60 * 60);
            return outcome == LevelOutcome.Win ? play.GameSeconds.ToString("0.0", CultureInfo.InvariantCulture) : LevelPlay.Name(outcome);
        }
        finally
        {
            Levels.Forget(data);
        }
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
        var runtime = GameStartup.CreateRuntime(seed, data, log ?? new MemoryLog());
        if (!runtime.Scenes.Source.HasScene(scene))
        {
            runtime.Dispose();
            return null;
        }
        GameStartup.Open(runtime, scene); // as --level N opens it, with the run-long objects
        return runtime;
    }

    public static void Forget(string data)
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
