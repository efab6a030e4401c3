using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;

namespace Corvane.Bench;

/// <summary>
/// bench -- levels: for every level scene there is, the median, 95th- and 99th-percentile and slowest headless frame
/// during alarmed play (the scripted player fires once into the air, then the finger stays still, so the frames
/// measured are the game's), the bytes allocated per frame over those frames, how many frames allocated at all (a
/// one-off growth shows as one frame, garbage made every frame as all of them) and the bytes per steady frame (the
/// fewest of three windows of a third each, as the allocation tests judge a steady frame), after the levels have been played for the
/// shared warm-up time; then the game seconds the scripted player takes to win each with seeds 1 and 2. The goal: a
/// median under 0.5 ms for the densest level, 0 bytes a frame.
/// </summary>
public static class LevelBench
{
    private const int AlarmFrames = 120, Samples = 600, Windows = 3;

    public static void Run()
    {
        WarmUp();
        Console.WriteLine("| level | median ms | p95 ms | p99 ms | max ms | bytes/frame | frames allocating | steady bytes/frame | frames measured | win, seed 1 (game s) | win, seed 2 (game s) |");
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
                var hold = new HoldAfterAlarm(new ScriptedPlayer(PlayManner.Lose, 1));
                var play = new LevelPlay(runtime, hold, 1f / 60f);
                while (play.Frames < AlarmFrames && play.Step()) { }
                hold.Holding = true;
                var times = new double[Samples];
                int n = 0;
                long allocated = 0;
                int allocating = 0;
                var windowBytes = new long[Windows];
                for (; n < Samples && !play.Done; n++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    play.Step();
                    times[n] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                    allocated += bytes;
                    windowBytes[n * Windows / Samples] += bytes;
                    if (bytes > 0) allocating++;
                }
                string F(double ns) => (ns / 1e6).ToString("0.000", CultureInfo.InvariantCulture);
                string wins = $"{WinSeconds(scene, 1)} | {WinSeconds(scene, 2)}";
                if (n == 0)
                {
                    Console.WriteLine($"| {scene} | - | - | - | - | - | - | - | 0 (the level ended before the alarm) | {wins} |");
                    continue;
                }
                var t = Timing.Of(times[..n]);
                // A level that ended early has no full windows; its steady figure is then the whole run's.
                double steady = n == Samples ? windowBytes.Min() / (double)(Samples / Windows) : allocated / (double)n;
                Console.WriteLine($"| {scene} | {F(t.Median)} | {F(t.P95)} | {F(t.P99)} | {F(t.Max)} | {allocated / (double)n:0.#} | {allocating} | {steady:0.#} | {n} | {wins} |");
            }
            finally
            {
                Levels.Forget(data);
            }
        }
        if (found == 0) Console.WriteLine("| (no level scenes in the content yet) | | | | | | | | | | |");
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

/// <summary>The losing player until the alarm, then the same finger held still: the measured frames are the game's.</summary>
internal sealed class HoldAfterAlarm(IInputSource player) : IInputSource
{
    private FrameInput _last;

    public bool Holding { get; set; }

    public FrameInput Next(GameRuntime runtime)
    {
        if (!Holding) return _last = player.Next(runtime);
        return _last.Touch is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) } t
            ? FrameInput.Finger(t.FingerId, TouchPhase.Stationary, t.Position, System.Numerics.Vector2.Zero)
            : FrameInput.None;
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
