using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;

namespace Corvane.Bench;

/// <summary>
/// bench -- soak --minutes N: every level back to back, headless and as fast as it runs, with the win, lose and random
/// players in turn, for N minutes of wall time. Prints each level's outcomes, the exceptions caught (thrown out of a
/// frame, or logged by a component), and the managed memory and live scene objects at the start and the end.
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
        int objectsStart = -1, objectsEnd = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; clock.Elapsed.TotalMinutes < minutes; round++)
        {
            bool any = false;
            foreach (var scene in levels)
            {
                if (clock.Elapsed.TotalMinutes >= minutes) break;
                var log = new MemoryLog();
                using var runtime = Levels.Start(scene, seed: round + 1, out var data, log);
                if (runtime is null) continue;
                any = true;
                var manner = Manners[(plays++) % Manners.Length];
                string result;
                try
                {
                    if (objectsStart < 0) objectsStart = LiveObjects(runtime);
                    var play = new LevelPlay(runtime, new ScriptedPlayer(manner, round + 1), 1f / 60f);
                    result = LevelPlay.Name(play.Run(MaxFrames));
                    objectsEnd = LiveObjects(runtime);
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
        }
        Console.WriteLine($"soak: {plays} levels played in {clock.Elapsed.TotalMinutes:0.0} min");
        foreach (var (scene, counts) in outcomes)
            Console.WriteLine($"  {scene}: {string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} ×{c.Value}"))}");
        Console.WriteLine($"exceptions caught: {exceptions}");
        Console.WriteLine($"managed memory after a full collection: {memoryStart / 1024} KiB after the first round of levels, {memoryEnd / 1024} KiB at the end");
        Console.WriteLine($"live scene objects: {objectsStart} in the first level at its start, {objectsEnd} in the last at its end");
    }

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
}
