using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Desktop.Tests;

/// <summary>The player's progress and money through the program's entry: what a win, a loss, a level opened
/// directly, a full wallet and a closed window leave in the save file.</summary>
public class ProgressAndSaveTests
{
    /// <summary>The reward of a level's win with no kill bonus: what the claim adds at the least.</summary>
    private const int LevelReward = 100;

    /// <summary>The first level number from <paramref name="level"/> on whose scene ships with the program.</summary>
    internal static int NextShipped(int level)
    {
        var scenes = Path.Combine(AppContext.BaseDirectory, "content", "scenes");
        for (int n = level; ; n++)
            if (File.Exists(Path.Combine(scenes, $"level_{LevelLoop.SceneNumber(n)}.json"))) return n;
    }

    internal static Save SaveOf(string data) => SaveFile.Load(new DataFolder(data)).Record;

    internal static ProgramRun.Result Play(string data, int level, string manner = "win", params string[] more) =>
        ProgramRun.InProcess(new[] { "--headless", "--autoplay", manner, "--level", $"{level}", "--seed", "1", "--data-dir", data }.Concat(more).ToArray());

    [Theory]
    // A fresh player who opens level 6 and wins goes on from there, not from level 1.
    [InlineData(null, 6, "win", -1)]
    // Replaying an early level never lowers the progress; a loss never changes the level.
    [InlineData(9, 2, "win", 9)]
    [InlineData(9, 2, "lose", 9)]
    [InlineData(null, 6, "lose", 1)]
    // A level reached past the first pass stays there when its scene is replayed.
    [InlineData(17, 2, "win", 18)]
    public void A_level_opened_directly_plays_as_that_level_and_its_win_never_lowers_the_progress(int? saved, int level, string manner, int expected)
    {
        using var folder = new TempFolder();
        if (saved is int s) SaveFile.Write(new DataFolder(folder.Path), new Save { money = 40, currLevel = s });
        if (expected < 0) expected = NextShipped(level + 1);

        var result = Play(folder.Path, level, manner);

        Assert.True(result.Code == 0 && result.Out.StartsWith($"level_{level}: {(manner == "win" ? "win" : "lose_kill")}"), result.ToString());
        var after = SaveOf(folder.Path);
        Assert.Equal(expected, after.currLevel);
        if (manner == "win") Assert.True(after.money >= (saved is null ? 0 : 40) + LevelReward, $"money {after.money}");
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue, LevelReward)]
    [InlineData(int.MaxValue - 50, 15, int.MaxValue)]
    public void Any_saved_money_and_level_survive_a_win_without_wrapping_round(int money, int level, int moneyAtLeast)
    {
        using var folder = new TempFolder();
        SaveFile.Write(new DataFolder(folder.Path), new Save { money = money, currLevel = level });

        var result = Play(folder.Path, 2);

        Assert.True(result.Code == 0 && result.Out == "level_2: win" + Environment.NewLine && result.Error == "", result.ToString());
        var after = SaveOf(folder.Path);
        Assert.InRange(after.money, moneyAtLeast, int.MaxValue);
        Assert.InRange(after.currLevel, 1, int.MaxValue);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "scenes", LevelLoop.SceneName(after.currLevel) + ".json")),
            $"the saved level {after.currLevel} has no scene");
    }

    [Fact]
    public void Closing_the_game_on_the_win_window_claims_the_reward_first()
    {
        using var folder = new TempFolder();
        var file = folder.File("win.rec");
        var full = Play(folder.File("claimed"), 2, "win", "--record", file);
        Assert.True(full.Code == 0, full.ToString());
        // The last press of the recording is the claim: stop the game on the frame before it, the win window showing.
        var frames = InputRecording.Read(file).Frames;
        int claim = frames.FindLastIndex(f => f.Touch is { Phase: Corvane.Engine.TouchPhase.Began });

        var cut = Play(folder.File("closed"), 2, "win", "--frames", $"{claim}");

        Assert.True(cut.Code == 0 && cut.Out.StartsWith("level_2: win"), cut.ToString());
        var claimed = SaveOf(folder.File("claimed"));
        var closed = SaveOf(folder.File("closed"));
        Assert.Equal(NextShipped(3), closed.currLevel);
        Assert.True(closed.money >= LevelReward, $"money {closed.money}");
        Assert.Equal(claimed.money, closed.money);

        // The win window shown by its preview scene, with no level won, pays nothing into the save at the close.
        var preview = ProgramRun.InProcess("--headless", "--scene", "test_hud_win", "--frames", "120", "--data-dir", folder.File("preview"));
        Assert.True(preview.Code == 0, preview.ToString());
        Assert.False(File.Exists(Path.Combine(folder.File("preview"), GameSetting.GameFileName)));
    }
}

// Alone: the loader reads its level on a worker (see the collection).
[Collection(AloneCollection.Name)]
public class SavedLevelThroughTheLoaderTests
{
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_loader_reaches_a_level_from_any_saved_number(int level)
    {
        using var folder = new TempFolder();
        SaveFile.Write(new DataFolder(folder.Path), new Save { money = int.MaxValue, currLevel = level });

        var result = ProgramRun.InProcess("--headless", "--autoplay", "--seed", "1", "--data-dir", folder.Path);

        int expected = ProgressAndSaveTests.NextShipped(LevelLoop.SceneNumber(Math.Max(1, level)));
        Assert.True(result.Code == 0 && result.Out == $"level_{LevelLoop.SceneNumber(expected)}: win" + Environment.NewLine, result.ToString());
        Assert.Equal(int.MaxValue, ProgressAndSaveTests.SaveOf(folder.Path).money);
    }
}
