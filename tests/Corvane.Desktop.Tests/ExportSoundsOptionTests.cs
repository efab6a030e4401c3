/*
 * Runs the sound export through the program and checks the files it leaves and what it says.
 * SoundBank.Paths serves as the list of expected clips, so a clip added to the bank is covered
 * without a change here. The failing cases must leave the folder as it was.
 */
using Corvane.Game.Audio.Synth;

namespace Corvane.Desktop.Tests;

/// <summary>"--export-sounds DIR" through the program's entry: the bank lands below DIR as WAV files, or the player
/// is told why not; nothing else runs.</summary>
public class ExportSoundsOptionTests
{
    [Fact]
    public void The_option_writes_every_clip_and_tune_below_the_folder_and_exits()
    {
        using var folder = new TempFolder();
        var dir = folder.File("bank");

        var result = ProgramRun.InProcess("--export-sounds", dir);

        Assert.True(result.Code == 0, result.ToString());
        Assert.Equal($"wrote {SoundBank.Paths.Count} clips below {Path.GetFullPath(dir)}" + Environment.NewLine, result.Out);
        Assert.Equal("", result.Error);
        // A key is a path below the folder without its extension, so a missing clip is named by
        // the failure.
        foreach (var key in SoundBank.Paths) Assert.True(File.Exists(Path.Combine(dir, key + ".wav")), key);
        var wav = File.ReadAllBytes(Path.Combine(dir, "sound/Weapons/Hero_tommy/Tommy_Hero_shoot.wav"));
        Assert.Equal("RIFFWAVE", System.Text.Encoding.ASCII.GetString(wav, 0, 4) + System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The header takes 44 bytes and its field at byte 40 holds the size of the samples after
        // it: a file of 1044 bytes must say 1000.
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "music"), "*.wav"));
    }

    [Theory]
    [InlineData("a file in the way", 1, "could not write the sounds below")]
    [InlineData("no folder given", 2, "option --export-sounds needs a value (DIR)")]
    public void A_folder_that_cannot_be_written_or_is_missing_is_one_clear_line_and_a_failing_code(string name, int code, string line)
    {
        using var folder = new TempFolder();
        var blocker = folder.File("taken");
        File.WriteAllText(blocker, "not a folder");
        // Without a folder the command line itself is wrong, code 2; with a file in its place the
        // writing fails, code 1.
        var args = name == "no folder given" ? new[] { "--export-sounds" } : new[] { "--export-sounds", blocker };
        var before = folder.Snapshot();

        var result = ProgramRun.InProcess(args);

        Assert.True(code == result.Code, $"{name}: {result}");
        var said = Assert.Single(result.ErrorLines);
        Assert.Contains(line, said);
        Assert.StartsWith("Corvane: ", said, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", result.Out);
        Assert.Equal(before, folder.Snapshot());
    }
}
