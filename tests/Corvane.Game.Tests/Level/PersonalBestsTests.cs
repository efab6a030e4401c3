/*
 * Checks PersonalBests against real files in a temporary data folder. RecordWin merges a win into
 * the stored record of its level, Load returns the bests together with a damage message, and Read
 * takes the runtime, so it can log a damaged file and move it aside. The tests write through one
 * of these and read the file back through Load, comparing the save's bytes where it must stay
 * untouched.
 */
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>The personal bests file beside the save: what a win keeps, and what a damaged file costs.</summary>
public sealed class PersonalBestsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "corvane-bests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, as the test of a missing file expects that reading does not
        // create it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private DataFolder Data => new(_dir);
    private string FilePath => Data.Resolve(PersonalBests.FileName);

    [Fact]
    public void Each_measure_keeps_its_own_best_across_wins_and_the_save_is_not_touched()
    {
        using var runtime = GameStartup.CreateRuntime(dataDir: _dir);
        SaveFile.Write(Data, new Save { currLevel = 7, money = 90 });
        // Taken before the first win, so that the comparison at the end covers all four.
        var save = File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName));

        PersonalBests.RecordWin(runtime, 3, new LevelBest(80f, 1, 120));
        PersonalBests.RecordWin(runtime, 3, new LevelBest(95f, 4, 110)); // slower, but more headshots
        PersonalBests.RecordWin(runtime, 3, new LevelBest(61.5f, 0, 150)); // faster, and more money
        PersonalBests.RecordWin(runtime, 9, new LevelBest(120f, 2, 130));

        var read = PersonalBests.Load(Data);
        Assert.Null(read.DamageMessage);
        // No single win had these figures: the lowest time, 61.5, and the highest money, 150, come
        // from the third, and the most headshots, 4, from the second.
        Assert.Equal(new LevelBest(61.5f, 4, 150), read.Bests[3]);
        Assert.Equal(new LevelBest(120f, 2, 130), read.Bests[9]);
        Assert.Equal(2, read.Bests.Count);
        Assert.Equal(save, File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName)));
        Assert.Equal(7, SaveFile.Load(Data).Record.currLevel);
    }

    [Fact]
    public void A_missing_file_is_no_bests_and_nothing_is_written_by_reading()
    {
        var read = PersonalBests.Load(Data);
        Assert.Empty(read.Bests);
        Assert.Null(read.DamageMessage);
        Assert.False(Directory.Exists(_dir));
    }

    /// <summary>
    /// Each row pairs a file's content with a piece of the message it must cause. One bad entry
    /// condemns the whole file, and entries are counted from 0. The refused entries have a level of
    /// 16, a negative time, a count given as text, and a level that appears twice.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "{ \"levels\": [ { \"level\": 1, ", "not JSON" },
        { "[1, 2, 3]", "no \"levels\" list" },
        { "{ \"levels\": [ { \"level\": 16, \"seconds\": 10, \"headshots\": 0, \"money\": 100 } ] }", "entry 0" },
        { "{ \"levels\": [ { \"level\": 2, \"seconds\": -1, \"headshots\": 0, \"money\": 100 } ] }", "entry 0" },
        { "{ \"levels\": [ { \"level\": 2, \"seconds\": 5, \"headshots\": \"3\", \"money\": 100 } ] }", "entry 0" },
        { "{ \"levels\": [ { \"level\": 2, \"seconds\": 5, \"headshots\": 0, \"money\": 100 }, { \"level\": 2, \"seconds\": 5, \"headshots\": 0, \"money\": 100 } ] }", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_in_one_line_and_the_next_win_starts_a_fresh_one(string content, string fault)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new MemoryLog();
        using var runtime = GameStartup.CreateRuntime(dataDir: _dir, log: log);

        Assert.Empty(PersonalBests.Read(runtime));
        var line = Assert.Single(log.DebugLines);
        Assert.Contains(fault, line);
        Assert.Contains(FilePath, line);
        Assert.DoesNotContain('\n', line);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, PersonalBests.FileName + ".damaged-*"));
        // Setting aside is a rename that keeps the content, so a player's damaged file can still
        // be examined or mended by hand.
        Assert.Equal(content, File.ReadAllText(aside));

        PersonalBests.RecordWin(runtime, 1, new LevelBest(30f, 2, 120));
        Assert.Equal(new LevelBest(30f, 2, 120), PersonalBests.Load(Data).Bests[1]);
        // Still the one line from the first Read: the win found no damaged file left to report.
        Assert.Single(log.DebugLines);
    }
}
