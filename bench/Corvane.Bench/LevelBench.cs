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
/// breaking glass are the costliest frames, so they are measured, not skipped). A frame's time and bytes are the
/// game's: the scripted player's own thinking before each frame stands for a person's finger and is left out, and the
/// frame in which the claimed reward loads the next scene is a scene load, shown in a column of its own. Per level:
/// the median, 95th- and 99th-percentile and slowest frame, the bytes allocated per frame over every measured frame
/// (no window is left out, so an allocation in any of them shows), how many frames allocated at all (a one-off growth
/// shows as one frame, garbage made every frame as all of them), the frames measured, the next scene's load, and the
/// game seconds the scripted player takes to win with seeds 1 and 2, and the bytes per steady frame under fire: the
/// window the allocation test measures (<see cref="SteadyFire"/>: the losing player exposed to every bandit's fire),
/// so the bench and the test read the same frames. Measured after a warm-up that wins every level once with another
/// seed, so the code of kills, blasts and wins has been compiled as it is after a session's first fights; the
/// session's very first fight, before any warm-up, is reported on a line of its own below the table with the methods
/// compiled during it. The goal: a median under 0.5 ms, a 99th percentile under 1 ms, 0 bytes a steady frame.
/// </summary>
public static class LevelBench
{
    // Long enough for any scripted win; a level still running then is measured up to there.
    private const int MaxFrames = 20 * 60 * 60;

    public static void Run()
    {
        var cold = ColdFight();
        WarmUp();
        Console.WriteLine("| level | median ms | p95 ms | p99 ms | max ms | bytes/frame | frames allocating | frames measured | next scene load ms | scripted player, median ms (left out) | bytes/steady frame under fire | win, seed 1 (game s) | win, seed 2 (game s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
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
                    Console.WriteLine($"| {scene} | - | - | - | - | - | - | 0 (no alarm before the end) | - | - | {wins} |");
                    continue;
                }
                Console.WriteLine($"| {scene} | {Figures(fight)} | {Load(fight)} | {Ms(fight.PlayerMedian)} | {wins} |");
            }
            finally
            {
                Levels.Forget(data);
            }
        }
        if (found == 0) Console.WriteLine("| (no level scenes in the content yet) | | | | | | | | | | | | |");
        if (cold is var (scene0, first) && first.Frames > 0)
            Console.WriteLine($"cold: {scene0} as a session's first fight, before any warm-up: median | p95 | p99 | max ms | bytes/frame | frames allocating | frames = {Figures(first)}; methods compiled during it: {first.Compiled}");
    }

    private static string Ms(double ns) => (ns / 1e6).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Figures(Fight fight)
    {
        var t = fight.Timing;
        return $"{Ms(t.Median)} | {Ms(t.P95)} | {Ms(t.P99)} | {Ms(t.Max)} | {fight.Bytes / (double)fight.Frames:0.#} | {fight.Allocating} | {fight.Frames}";
    }

    private static string Load(Fight fight) => fight.LoadNanoseconds is { } ns ? Ms(ns) : "(none)";

    /// <summary>The figures of a fight; <paramref name="LoadNanoseconds"/> is the frame that loaded the next scene (not
    /// among the fight's frames), null when the play ended without one; <paramref name="PlayerMedian"/> the scripted
    /// player's median time before a frame, taken off each.</summary>
    private readonly record struct Fight(Timing Timing, int Frames, long Bytes, int Allocating, double? LoadNanoseconds, long Compiled, double PlayerMedian);

    /// <summary>The winning player's frames from the alarm to the end of the level, the game's share of each: the
    /// player's finger is timed apart and taken off, and the frame that loads the next scene is kept apart.</summary>
    private static Fight MeasureFight(GameRuntime runtime)
    {
        var finger = new TimedInput(new ScriptedPlayer(PlayManner.Win, 1));
        var play = new LevelPlay(runtime, finger, 1f / 60f);
        while (!play.Done && GameControll.gameControll is not { IsAttempt: true } && play.Frames < MaxFrames) play.Step();
        var level = runtime.Scenes.ActiveScene;
        var times = new double[MaxFrames];
        var player = new double[MaxFrames];
        int n = 0, allocating = 0;
        long allocated = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double? load = null;
        while (n < times.Length && !play.Done)
        {
            finger.Clear();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            play.Step();
            double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds - finger.Nanoseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0 - finger.Bytes;
            if (!ReferenceEquals(runtime.Scenes.ActiveScene, level))
            {
                load = ns;
                break;
            }
            player[n] = finger.Nanoseconds;
            times[n++] = ns;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        return n == 0 ? new Fight(default, 0, 0, 0, load, compiled, 0)
            : new Fight(Timing.Of(times[..n]), n, allocated, allocating, load, compiled, Timing.Of(player[..n]).Median);
    }

    /// <summary>The first level's fight in a process that has played nothing yet: what a session's first kills, blasts
    /// and win cost while their code is compiled for the first time. Null when the content has no level.</summary>
    private static (string Scene, Fight Fight)? ColdFight()
    {
        foreach (var scene in SceneList.BuildOrder)
        {
            if (!scene.StartsWith("level_", StringComparison.Ordinal)) continue;
            using var runtime = Levels.Start(scene, seed: 1, out var data);
            if (runtime is null) continue;
            try { return (scene, MeasureFight(runtime)); }
            finally { Levels.Forget(data); }
        }
        return null;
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

    /// <summary>Wins every level once with another seed than the measured one (so every kind of kill, blast and win
    /// has run), then plays the levels, in turn, for the shared warm-up time, so the frames measured run the tiered
    /// compiler's optimised code.</summary>
    private static void WarmUp()
    {
        foreach (var scene in SceneList.BuildOrder)
        {
            if (!scene.StartsWith("level_", StringComparison.Ordinal)) continue;
            using var runtime = Levels.Start(scene, seed: 2, out var data);
            if (runtime is null) continue;
            try { new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, 2), 1f / 60f).Run(MaxFrames); }
            finally { Levels.Forget(data); }
        }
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

/// <summary>An input source timed apart: the time and bytes its last <see cref="Next"/> calls took, so a bench can take
/// the scripted player's share off a frame.</summary>
internal sealed class TimedInput(IInputSource source) : IInputSource
{
    public double Nanoseconds { get; private set; }
    public long Bytes { get; private set; }

    /// <summary>Starts a new frame's count.</summary>
    public void Clear()
    {
        Nanoseconds = 0;
        Bytes = 0;
    }

    public FrameInput Next(GameRuntime runtime)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        var input = source.Next(runtime);
        Nanoseconds += Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        return input;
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
