using Corvane.Engine;
using Corvane.Game.Autoplay;

namespace Corvane.Desktop.Tests;

/// <summary>The program in a window on a virtual screen, through its real entry in its own process: what a
/// screenshot shows when the play ends early, and a window the graphics cannot draw.</summary>
[Collection(AloneCollection.Name)]
public class WindowRunTests
{
    [Fact]
    public void A_scripted_run_that_ends_before_the_asked_frame_takes_the_screenshot_at_its_last_frame_and_says_which()
    {
        using var folder = new TempFolder();
        // Two frames of nothing, then developer key 1 held: the hero falls at once and the play is over.
        var recording = new InputRecording(1, "level_2", 1f / 60f);
        recording.Frames.Add(FrameInput.None);
        recording.Frames.Add(FrameInput.None);
        for (int i = 0; i < 5; i++) recording.Frames.Add(new FrameInput(null, FrameInput.With(0, Key.Alpha1)));
        var file = folder.File("short.rec");
        recording.Write(file);
        var shot = folder.File("shot.png");

        var result = ProgramRun.InWindow(folder.Path, TimeSpan.FromMinutes(2), "--replay", file, "--frames", "600", "--screenshot", shot, "--data-dir", folder.File("data"));

        Assert.True(result.Code == 0, result.ToString());
        Assert.StartsWith("level_2: lose_kill", result.Out);
        Assert.True(File.Exists(shot), result.ToString());
        var line = Assert.Single(result.ErrorLines, l => l.Contains("screenshot"));
        Assert.Matches(@"ended at frame \d+, before frame 600: the screenshot '.*shot\.png' shows frame \d+", line);
    }

    // A window of very many pixels drew one colour (its multisampled picture was more than the graphics could make) and
    // the program called it a success. It is drawn without multisampling now, and where the graphics cannot draw it
    // at all the size is refused with the largest of that shape they can.
    [Fact]
    public void A_window_of_very_many_pixels_shows_a_picture_or_is_refused_with_the_largest_the_graphics_can()
    {
        using var folder = new TempFolder();
        var shot = folder.File("huge.png");

        var result = ProgramRun.InWindow(folder.Path, TimeSpan.FromMinutes(3), "--size", "12000x12000", "--frames", "2", "--screenshot", shot, "--data-dir", folder.File("data"));

        if (result.Code == 2)
        {
            var line = Assert.Single(result.ErrorLines, l => l.Contains("12000x12000"));
            Assert.Matches(@"^Corvane: the graphics cannot draw a 12000x12000 window here; the largest of that shape it can is (\d+)x\1$", line);
            Assert.False(File.Exists(shot));
            return;
        }
        Assert.True(result.Code == 0 && File.Exists(shot), result.ToString());
        Assert.Equal(0, ProgramRun.InProcess("--check-screenshot", shot).Code);
    }
}
