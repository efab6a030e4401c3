/*
 * Checks how the command line treats autoplay manners and recordings. The first test calls the
 * option parser directly; the others run the whole program in process and compare its exit code
 * and its single error line. Code 2 stands for a command line that is wrong in itself, code 1 for
 * a recording that cannot be used.
 */
using Corvane.Game.Autoplay;

namespace Corvane.Desktop.Tests;

public class AutoplayOptionTests
{
    [Theory]
    [InlineData(PlayManner.Win, "--autoplay", "--level", "2")]
    [InlineData(PlayManner.Lose, "--autoplay", "lose", "--headless")]
    [InlineData(PlayManner.Random, "--autoplay=random")]
    [InlineData(PlayManner.Win, "--headless", "--autoplay")]
    public void The_manner_is_optional_and_defaults_to_win(PlayManner manner, params string[] args)
    {
        // The manner may follow as its own word or after an equals sign. In the first case the
        // next word is another option, "--level", so it is not taken as a manner and Win stays.
        var o = OptionParser.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(manner, o!.Autoplay);
    }

    [Theory]
    [InlineData("'draw' is not a manner of --autoplay; it takes win, lose, person or random; see --help", "--autoplay=draw")]
    [InlineData("'bogus' is not a manner of --autoplay; it takes win, lose, person or random; see --help", "--autoplay", "bogus")]
    [InlineData("'bogus' is not a manner of --autoplay; it takes win, lose, person or random; see --help", "--headless", "--autoplay", "bogus", "--level", "2")]
    [InlineData("option --record needs a value (FILE), not an empty one; see --help", "--record", "")]
    [InlineData("--record with --headless needs --autoplay: nobody gives the headless game any input", "--headless", "--record", "x.rec")]
    public void Bad_autoplay_command_lines_are_one_line(string line, params string[] args)
    {
        var result = ProgramRun.InProcess(args);
        Assert.Equal(2, result.Code);
        Assert.Equal("Corvane: " + line, Assert.Single(result.ErrorLines));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("another level")]
    [InlineData("missing")]
    public void A_replay_that_cannot_be_played_is_refused_before_the_game_starts(string what)
    {
        using var folder = new TempFolder();
        var file = folder.File("run.rec");
        var recording = new InputRecording(7, "level_2", 1f / 60f);
        recording.Frames.Add(FrameInput.None);
        // In the missing case nothing is written, so the path given to the program names no file.
        if (what != "missing") recording.Write(file);
        // Dropping the last three bytes leaves a recording that starts properly but ends too soon.
        if (what == "damaged") File.WriteAllBytes(file, File.ReadAllBytes(file)[..^3]);

        var result = ProgramRun.InProcess("--headless", "--replay", file, "--level", "3", "--data-dir", folder.File("data"));

        Assert.Equal(1, result.Code);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains($"'{file}'", line);
        // The damaged file also holds level_2 while level 3 is asked for, so its expected text
        // shows that damage is reported ahead of the level mismatch.
        Assert.Contains(what switch { "damaged" => "is damaged", "another level" => "is of level_2, not level_3; refused", _ => "there is no recording" }, line);
        Assert.Equal("", result.Out);
    }
}
