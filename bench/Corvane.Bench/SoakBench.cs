using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;

namespace Corvane.Bench;

/// <summary>
/// bench -- soak --minutes N: every level back to back, headless and as fast as it runs, with the win, lose and random
/// players in turn, for N minutes of wall time. Prints each level's outcomes, the exceptions caught (thrown out of a
/// frame, or logged by a component), the managed memory after the first round and at the end, and for each level its
/// live scene objects and managed memory at its start in its first round against the same in its last round.
/// </summary>
public static class SoakBench
{
    /// <summary>Most frames one level is played (five minutes of game) before the next.</summary>
    private const int MaxFrames = 5 * 60 * 60;

    private static readonly PlayManner[] Manners = { PlayManner.Win, PlayManner.Lose, PlayManner.Random };

    public static void Run(string[] args)
    {
        double minutes = 10;
        int at = Array.IndexOf(args, "--minutes");
        if (at >= 0 && (at + 1 >= args.Length || !double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || minutes <= 0))
            throw new ArgumentException("soak: --minutes needs a positive number");
        var levels = new List<string>();
        foreach (var scene in SceneList.BuildOrder)
            if (scene.StartsWith("level_", StringComparison.Ordinal)) levels.Add(scene);

        var outcomes = new SortedDictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        int exceptions = 0, plays = 0;
        long memoryStart = -1, memoryEnd = 0;
        // Each level at the same moment (loaded, before its first frame) in every round: anything a level leaves
        // behind shows in the levels after it.
        var samples = new Dictionary<string, List<Sample>>(StringComparer.Ordinal);
        var residents = new List<long>();
        var clock = Stopwatch.StartNew();
        for (int round = 0; clock.Elapsed.TotalMinutes < minutes; round++)
        {
            bool any = false;
            for (int index = 0; index < levels.Count; index++)
            {
                var scene = levels[index];
                if (clock.Elapsed.TotalMinutes >= minutes) break;
                var log = new MemoryLog();
                using var runtime = Levels.Start(scene, seed: round + 1, out var data, log);
                if (runtime is null) continue;
                any = true;
                // Every level meets every manner in turn, whatever the number of levels (with fifteen, a count over
                // all plays would give each level the same manner every round).
                var manner = Manners[(round + index) % Manners.Length];
                plays++;
                string result;
                try
                {
                    if (!samples.TryGetValue(scene, out var rounds)) samples[scene] = rounds = new List<Sample>();
                    rounds.Add(new Sample(LiveObjects(runtime), Memory()));
                    var play = new LevelPlay(runtime, new ScriptedPlayer(manner, round + 1), 1f / 60f);
                    result = LevelPlay.Name(play.Run(MaxFrames));
                }
                catch (Exception e)
                {
                    exceptions++;
                    result = "exception " + e.GetType().Name;
                    Console.Error.WriteLine($"soak: {scene} ({manner}): {e.GetType().Name}: {e.Message}");
                }
                exceptions += log.Errors.Count;
                foreach (var error in log.Errors) Console.Error.WriteLine($"soak: {scene} ({manner}): {error}");
                Levels.Forget(data);
                var key = $"{manner.ToString().ToLowerInvariant()} -> {result}";
                if (!outcomes.TryGetValue(scene, out var counts)) outcomes[scene] = counts = new Dictionary<string, int>();
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            if (!any)
            {
                Console.WriteLine("soak: there are no level scenes in the content yet");
                return;
            }
            // The first round loads every level's art and caches once; growth after it would be a leak.
            if (memoryStart < 0) memoryStart = Memory();
            else memoryEnd = Memory();
            long resident = Resident();
            residents.Add(resident);
            Console.WriteLine($"round {round + 1}: resident memory {resident / (1024 * 1024)} MiB, managed {KiB(memoryEnd > 0 ? memoryEnd : memoryStart)} KiB");
        }
        if (residents.Count >= 3)
            Console.WriteLine($"resident memory from the second round to the last: {residents[1] / (1024 * 1024)} MiB -> {residents[^1] / (1024 * 1024)} MiB");
        Console.WriteLine($"soak: {plays} levels played in {clock.Elapsed.TotalMinutes:0.0} min");
        foreach (var (scene, counts) in outcomes)
            Console.WriteLine($"  {scene}: {string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} ×{c.Value}"))}");
        Console.WriteLine($"exceptions caught: {exceptions}");
        Console.WriteLine($"managed memory after a full collection: {KiB(memoryStart)} KiB after the first round of levels, {KiB(memoryEnd)} KiB at the end");
        ReportGrowth(samples);
    }

    /// <summary>Live scene objects, and managed memory after a full collection, at one moment of a level.</summary>
    private readonly record struct Sample(int Objects, long Memory);

    /// <summary>Managed memory after a full collection wanders from one moment to the same moment later (the
    /// collector's own bookkeeping, heaps kept for reuse); more than this from one round to the last counts as growth.</summary>
    private const long MemorySlack = 4 * 1024 * 1024;

    /// <summary>Each level's figures at its start in its first, second and last round, and what grew. Live objects are
    /// compared from the first round; memory from the second, since the first round of levels also fills the caches
    /// every level shares (generated art, compiled code), so the first level's first start sees less of them than any
    /// start after it.</summary>
    private static void ReportGrowth(Dictionary<string, List<Sample>> samples)
    {
        Console.WriteLine("each level at its start, in its first, second and last round (live scene objects; managed memory after a full collection):");
        var grown = new List<string>();
        bool anyTwice = false;
        foreach (var (scene, rounds) in samples.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            Sample first = rounds[0], last = rounds[^1];
            if (rounds.Count < 2)
            {
                Console.WriteLine($"  {scene}: {first.Objects} objects; {KiB(first.Memory)} KiB (played in one round only)");
                continue;
            }
            anyTwice = true;
            var second = rounds[1];
            Console.WriteLine($"  {scene} ({rounds.Count} rounds): {first.Objects}, {second.Objects}, {last.Objects} objects; " +
                $"{KiB(first.Memory)}, {KiB(second.Memory)}, {KiB(last.Memory)} KiB (last - second: {KiB(last.Memory - second.Memory):+0;-0;0} KiB)");
            if (last.Objects > first.Objects) grown.Add($"{scene} live objects +{last.Objects - first.Objects}");
            if (rounds.Count > 2 && last.Memory - second.Memory > MemorySlack) grown.Add($"{scene} memory +{KiB(last.Memory - second.Memory)} KiB");
        }
        if (!anyTwice) Console.WriteLine("growth from round to round: not known (no level was played twice; run for longer)");
        else if (grown.Count == 0) Console.WriteLine($"growth from round to round: none (live objects: last round against first; memory: last against second, within {KiB(MemorySlack)} KiB)");
        else Console.WriteLine($"growth from round to round: {string.Join(", ", grown)}");
    }

    private static long KiB(long bytes) => bytes / 1024;

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int LiveObjects(GameRuntime runtime)
    {
        int n = 0;
        foreach (var root in runtime.Scenes.ActiveScene.Roots) n += Count(root);
        foreach (var root in runtime.Scenes.Kept.Roots) n += Count(root);
        return n;
    }

    private static int Count(SceneObject obj)
    {
        int n = 1;
        foreach (var child in obj.Children) n += Count(child);
        return n;
    }

    /// <summary>The process's resident memory (what the system holds for it: native allocations, the runtime's own
    /// heaps and code, and the managed heap's pages), read after a full collection.</summary>
    private static long Resident()
    {
        Memory();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
