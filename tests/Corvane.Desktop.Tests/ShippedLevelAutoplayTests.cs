using Corvane.Game;

namespace Corvane.Desktop.Tests;

/// <summary>Every shipped level played to its end by the scripted player through the program's entry, as
/// <c>--headless --autoplay</c> runs it: won with two seeds, lost by the losing manner. One class per manner and seed,
/// so the three run side by side.</summary>
public abstract class ShippedLevelAutoplay
{
    /// <summary>The level numbers whose scene documents ship with the program.</summary>
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        var scenes = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
        for (int n = 1; n <= SceneList.LevelCount; n++)
            if (File.Exists(Path.Combine(scenes, $"level_{n}.json"))) levels.Add(n);
        return levels;
    }

    protected static void Plays(int level, string manner, int seed, string outcome)
    {
        using var data = new TempFolder();
        var result = ProgramRun.InProcess("--headless", "--autoplay", manner, "--level", level.ToString(), "--seed", seed.ToString(), "--data-dir", data.Path);
        Assert.True(result.Code == 0 && result.Out == $"level_{level}: {outcome}{Environment.NewLine}", result.ToString());
        Assert.True(result.Error == "", result.ToString());
    }
}

public class ShippedLevelWinTests : ShippedLevelAutoplay
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_player_wins_with_seed_1(int level) => Plays(level, "win", 1, "win");
}

public class ShippedLevelWinOtherSeedTests : ShippedLevelAutoplay
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_player_wins_with_seed_2(int level) => Plays(level, "win", 2, "win");
}

public class ShippedLevelLoseTests : ShippedLevelAutoplay
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_losing_manner_is_shot_down(int level) => Plays(level, "lose", 1, "lose_kill");
}

public class WindowSizeAutoplayTests
{
    // The scripted player finds the fire button where the window of each shape shows it, and a tommy-gun level starts.
    [Theory]
    [InlineData(6, "720x1280")]
    [InlineData(6, "1080x1920")]
    [InlineData(6, "1280x720")]
    [InlineData(2, "1280x720")]
    public void The_scripted_player_wins_at_any_window_size(int level, string size)
    {
        using var data = new TempFolder();
        var result = ProgramRun.InProcess("--headless", "--autoplay", "--level", $"{level}", "--size", size, "--seed", "1", "--data-dir", data.Path);
        Assert.True(result.Code == 0 && result.Out == $"level_{level}: win{Environment.NewLine}", result.ToString());
    }
}

public class RecordingThroughTheProgramTests
{
    // Recorded in the test's process and replayed in a fresh one: the physics library hashes its contact pairs
    // with a seed of each process and numbers bodies across the whole process, so only a solve order that
    // depends on neither brings the shot bandits down the same way twice.
    [Theory]
    [InlineData("win", 1, 7, "win")]
    [InlineData("lose", 2, 4, "lose_kill")]
    [InlineData("lose", 7, 3, "lose_kill")] // a drive level: the hero riding, the riders shooting from their cars
    public void A_recorded_level_replays_in_another_process_to_the_same_checksum(string manner, int level, int seed, string outcome)
    {
        using var folder = new TempFolder();
        var file = folder.File("level.rec");
        var recorded = ProgramRun.InProcess("--headless", "--autoplay", manner, "--level", $"{level}", "--seed", $"{seed}", "--record", file, "--data-dir", folder.File("a"));
        Assert.True(recorded.Code == 0, recorded.ToString());
        var lines = recorded.Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"level_{level}: {outcome}", lines[0]);
        Assert.Matches("^checksum: [0-9a-f]{16}$", lines[1]);

        var replayed = ProgramRun.AsProcess(folder.Path, TimeSpan.FromMinutes(2), "--headless", "--replay", file, "--data-dir", folder.File("b"));
        Assert.True(replayed.Code == 0, replayed.ToString());
        Assert.Equal(recorded.Out.ReplaceLineEndings(), replayed.Out.ReplaceLineEndings());
    }

    [Fact]
    public void A_recording_of_one_level_is_refused_for_another()
    {
        using var folder = new TempFolder();
        var file = folder.File("lose.rec");
        Assert.Equal(0, ProgramRun.InProcess("--headless", "--autoplay", "lose", "--level", "2", "--record", file, "--data-dir", folder.File("a")).Code);

        var result = ProgramRun.InProcess("--headless", "--replay", file, "--level", "1", "--data-dir", folder.File("b"));
        Assert.Equal(1, result.Code);
        Assert.Equal($"Corvane: the recording '{file}' is of level_2, not level_1; refused", Assert.Single(result.ErrorLines));
    }
}

// Alone: see the collection.
[Collection(AloneCollection.Name)]
public class SavedLevelAutoplayTests
{
    [Fact]
    public void Without_a_level_the_scripted_player_starts_at_the_loader_and_plays_the_saved_level()
    {
        using var data = new TempFolder();
        var first = ProgramRun.InProcess("--headless", "--autoplay", "--seed", "1", "--data-dir", data.Path);
        Assert.True(first.Code == 0 && first.Out == "level_1: win" + Environment.NewLine, first.ToString());
        // The claimed win saved the next level, which the loader opens the next time.
        var second = ProgramRun.InProcess("--headless", "--autoplay", "--seed", "1", "--data-dir", data.Path);
        Assert.True(second.Code == 0 && second.Out == "level_2: win" + Environment.NewLine, second.ToString());
    }
}
