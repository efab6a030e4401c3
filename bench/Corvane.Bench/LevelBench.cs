using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;

namespace Corvane.Bench;

/// <summary>
/// bench -- levels: for every level scene there is, the median and 99th-percentile cost of a headless frame during
/// alarmed play (the scripted player fires once into the air, then stays exposed and still), and the bytes allocated
/// per steady frame; then the game seconds the scripted player takes to win it with seeds 1 and 2. The goal: a median
/// under 0.5 ms for the densest level, 0 bytes a frame.
/// </summary>
public static class LevelBench
{
    private const int AlarmFrames = 120, Samples = 600;

    public static void Run()
    {
        Console.WriteLine("| level | median ms | p99 ms | bytes/frame | frames measured | win, seed 1 (game s) | win, seed 2 (game s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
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
                for (; n < Samples && !play.Done; n++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    play.Step();
                    times[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                Array.Sort(times, 0, n);
                string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
                string wins = $"{WinSeconds(scene, 1)} | {WinSeconds(scene, 2)}";
                Console.WriteLine(n == 0
                    ? $"| {scene} | - | - | - | 0 (the level ended before the alarm) | {wins} |"
                    : $"| {scene} | {F(times[n / 2])} | {F(times[Math.Min(n - 1, (int)(n * 0.99))])} | {allocated / (double)n:0.#} | {n} | {wins} |");
            }
            finally
            {
                Levels.Forget(data);
            }
        }
        if (found == 0) Console.WriteLine("| (no level scenes in the content yet) | | | | | | |");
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
}

/// <summary>The losing player until the alarm, then the same finger held still: the measured frames are the game's.</summary>
internal sealed class HoldAfterAlarm(IInputSource player) : IInputSource
{
    private FrameInput _last;

    public bool Holding { get; set; }

    public FrameInput Next(GameRuntime runtime)
    {
        if (!Holding) return _last = player.Next(runtime);
        return _last.Touch is { Phase: not (Engine.TouchPhase.Ended or Engine.TouchPhase.Canceled) } t
            ? FrameInput.Finger(t.FingerId, Engine.TouchPhase.Stationary, t.Position, System.Numerics.Vector2.Zero)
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
        runtime.Scenes.LoadScene(scene);
        return runtime;
    }

    public static void Forget(string data)
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
