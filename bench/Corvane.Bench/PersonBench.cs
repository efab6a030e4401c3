/*
 * Run picks the level scenes from the build order and hands each one, seed by seed, to Play, which
 * starts a fresh runtime with its own temporary data folder, plays to an outcome or the frame
 * limit, and deletes the folder. Run keeps the times of wins only and prints a table row per
 * level. Games go one after another, since Play reads the kill counts through the static
 * GameControll.gameControll.
 */
using System.Globalization;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Corvane.Game;

namespace Corvane.Bench;

/// <summary>Whether people can win each level: the person manner of the scripted player plays every shipped level with
/// ten seeds; the table gives the wins, the median game seconds of the wins, and whether the lose manner loses.</summary>
internal static class PersonBench
{
    private const int Seeds = 10;

    public static void Run(string[] args)
    {
        bool verbose = args.Contains("-v");
        var manner = args.Contains("-win") ? PlayManner.Win : PlayManner.Person;
        // The first argument is skipped and flags are dropped; what remains are exact scene names.
        var only = args.Length > 1 ? args[1..].Where(a => !a.StartsWith('-')).ToArray() : null;
        // With flags alone, the empty list would match no scene, so null stands for all levels.
        if (only is { Length: 0 }) only = null;
        Console.WriteLine("| level | person wins of 10 | median win (s) | lose manner |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var scene in SceneList.BuildOrder)
        {
            if (!scene.StartsWith("level_", StringComparison.Ordinal) || (only is not null && !only.Contains(scene))) continue;
            var times = new List<float>();
            for (int seed = 1; seed <= Seeds; seed++)
            {
                var outcome = Play(scene, seed, manner, out float seconds, out string killed);
                if (outcome == LevelOutcome.Win) times.Add(seconds);
                if (verbose) Console.WriteLine($"  {scene} seed {seed}: {LevelPlay.Name(outcome)} after {seconds:0.0} s, killed {killed}");
            }
            var lose = Play(scene, 1, PlayManner.Lose, out _, out _);
            times.Sort();
            string median = times.Count == 0 ? "-" : Median(times).ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine($"| {scene} | {times.Count} | {median} | {LevelPlay.Name(lose)} |");
        }
    }

    /// <summary>
    /// Needs an ascending, non-empty list: wins of 10, 12, 14 and 20 s give 0.5 * (12 + 14) = 13.
    /// </summary>
    private static float Median(List<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5f * (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]);

    private static LevelOutcome Play(string scene, int seed, PlayManner manner, out float seconds, out string killed)
    {
        using var runtime = Levels.Start(scene, seed, out var data)!;
        try
        {
            var play = new LevelPlay(runtime, ScriptedPlayer.For(manner, seed), 1f / 60f);
            // 28,800 frames of 1/60 s, so a game is cut off after 480 game seconds.
            var outcome = play.Run(8 * 60 * 60);
            seconds = play.GameSeconds;
            var gc = GameControll.gameControll;
            killed = gc is null ? "?" : $"{gc.FirstSlot.Killed + gc.SecondSlot.Killed}/{gc.FirstSlot.Count + gc.SecondSlot.Count}";
            if (gc is not null && outcome != LevelOutcome.Win)
            {
                // Without a win, the bandits still alive are named, to show where the player got
                // stuck.
                var bandits = new List<Corvane.Game.Characters.BanditBase>();
                runtime.FindComponents(bandits);
                killed += " left: " + string.Join(", ", bandits.Where(b => !b.IsDead).Select(b => b.Owner.Name));
            }
            return outcome;
        }
        finally
        {
            Levels.Forget(data);
        }
    }
}
