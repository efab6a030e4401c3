/*
 * Checks the command that prints a save as JSON, and that it only reads. The PrintSave helper
 * captures the exit code and both output streams; the tests compare these and then look at the
 * folder, which must hold just what it held before. One test calls SaveCommands.ToJson directly
 * for a value that JSON numbers cannot express.
 */
using System.Text.Json;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class SaveCommandsTests
{
    /// <summary>
    /// The order matters, since the names are compared in sequence with those printed.
    /// </summary>
    private static readonly string[] MemberNames =
        { "money", "currLevel", "levelCountForAds", "timeToDamageHeroHelp", "musucEnable", "vibroEnable", "setGDPR", "adsOff" };

    private static (int code, string stdout, string stderr) PrintSave(string dataDir)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SaveCommands.PrintSave(dataDir, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Print_save_shows_the_stored_record_as_one_json_object()
    {
        using var folder = new TempDataFolder();
        // The arguments follow the order of MemberNames, and each one reappears in the expected
        // line below.
        File.WriteAllBytes(folder.SavePath, SaveFileTests.ForeignSave(250, 17, 40, 1.5f, false, true, true, false));

        var (code, stdout, stderr) = PrintSave(folder.Data.Path);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(MemberNames, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Comparing the exact text also fixes how numbers and flags are written; TrimEnd drops a
        // carriage return where the platform's line ending has one.
        Assert.Equal("""{"money":250,"currLevel":17,"levelCountForAds":40,"timeToDamageHeroHelp":1.5,"musucEnable":false,"vibroEnable":true,"setGDPR":true,"adsOff":false}""", line.TrimEnd());
    }

    [Fact]
    public void Print_save_of_a_damaged_file_says_so_fails_and_leaves_the_file_as_it_is()
    {
        using var folder = new TempDataFolder();
        File.WriteAllBytes(folder.SavePath, new byte[] { 0, 1, 2, 3 });

        var (code, stdout, stderr) = PrintSave(folder.Data.Path);
        Assert.Equal(1, code);
        Assert.Contains($"the save file '{folder.SavePath}' is damaged", stderr);
        Assert.Equal("", stdout);
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, File.ReadAllBytes(folder.SavePath));
        // Unlike loading the game, printing does not move a damaged save aside, so the folder
        // still holds this one file.
        Assert.Single(Directory.GetFiles(folder.Data.Path));
    }

    [Fact]
    public void Print_save_without_a_file_shows_a_fresh_record_and_writes_nothing()
    {
        using var folder = new TempDataFolder();
        var (code, stdout, _) = PrintSave(folder.Data.Path);
        Assert.Equal(0, code);
        // A missing file counts as success, with the same starting values a new player gets: no
        // money and level 1.
        Assert.StartsWith("""{"money":0,"currLevel":1,""", stdout);
        Assert.Empty(Directory.GetFiles(folder.Data.Path));
    }

    [Fact]
    public void A_float_json_cannot_carry_is_printed_as_text()
    {
        // JSON has no number for NaN, so the value is written as a quoted string and the output
        // stays valid JSON.
        var json = SaveCommands.ToJson(new Save { timeToDamageHeroHelp = float.NaN });
        Assert.Contains("\"timeToDamageHeroHelp\":\"NaN\"", json);
    }
}
