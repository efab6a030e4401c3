using Corvane.Desktop.Checks;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Level;

namespace Corvane.Desktop;

/// <summary>Chooses what the program does from its command line and returns the exit code.</summary>
public static class DesktopProgram
{
    /// <summary>The program's entry: parses <paramref name="args"/> and runs what they ask for. Exit codes:
    /// 0 done, 1 a check or command failed or the content is broken, 2 a bad command line, 3 no display for a window.</summary>
    public static int Run(IReadOnlyList<string> args, ProgramOutput output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var options = OptionParser.Parse(args, out var error);
        if (options is null)
        {
            output.Say(error + "; see --help");
            return 2;
        }
        return RunOptions(options, output);
    }

    private static int RunOptions(ProgramOptions o, ProgramOutput output)
    {
        try
        {
            return RunChecked(o, output);
        }
        catch (SceneNotFoundException e)
        {
            output.Say(e.Message);
            return 2;
        }
        catch (ContentException e)
        {
            // A broken scene, found when it is opened (at the start or at the next level): every error with its
            // file, object and field, and no stack trace.
            foreach (var error in e.Errors) output.Say(error.ToString());
            return 1;
        }
    }

    private static int RunChecked(ProgramOptions o, ProgramOutput output)
    {
        if (o.Help)
        {
            output.Out.WriteLine(OptionParser.Usage());
            return 0;
        }
        if (o.CheckScreenshot is not null) return ScreenshotCheck.Run(o.CheckScreenshot);
        if (o.Validate) return GameContent.Validate(o.ValidateFiles, output.Out);
        if (o.ExportSounds is not null) return Corvane.Game.Audio.Synth.SoundExport.Run(o.ExportSounds, output.Out, output.Error);
        if (o.PrintSave) return SaveCommands.PrintSave(o.DataDir ?? DataFolder.Default().Path, output.Out, output.Error);
        if (o.Screenshot is not null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            output.Say($"the screenshot must be a .png file, not '{o.Screenshot}'");
            return 2;
        }
        if (o.Headless)
        {
            if (o.Screenshot is not null || o.CheckOrientation || o.CheckBatching || o.CheckSoftwareGl || o.BenchRender || o.PictureTour is not null)
            {
                output.Say("--screenshot, --check-orientation, --check-batching, --check-software-gl, --bench-render and --picture-tour draw pictures and need a window, not --headless");
                return 2;
            }
            if (o.Autoplay is not null || o.Replay is not null) return AutoplayRun.RunHeadless(o, output);
            if (o.Record is not null)
            {
                output.Say("--record with --headless needs --autoplay: nobody gives the headless game any input");
                return 2;
            }
            return GameLoops.RunHeadless(o, output);
        }
        if (!DesktopWindow.HasDisplay())
        {
            output.Say(DesktopWindow.NoDisplayMessage);
            return 3;
        }
        if (o.CheckOrientation) return OrientationCheck.Run();
        if (o.CheckBatching) return BatchingCheck.Run(o);
        if (o.CheckSoftwareGl) return SoftwareGlCheck.Run(o);
        if (o.BenchRender) return RenderBench.Run(o);
        if (o.PictureTour is not null) return PictureTour.Run(o, output);
        return GameLoops.RunWindow(o, output);
    }
}
