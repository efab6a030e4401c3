using Corvane.Desktop.Checks;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Level;

namespace Corvane.Desktop;

/// <summary>Chooses what the program does from its options and returns the exit code.</summary>
public static class DesktopProgram
{
    public static int Run(ProgramOptions o)
    {
        try
        {
            return RunChecked(o);
        }
        catch (SceneNotFoundException e)
        {
            Console.Error.WriteLine($"Corvane: {e.Message}");
            return 2;
        }
    }

    private static int RunChecked(ProgramOptions o)
    {
        if (o.Help)
        {
            Console.WriteLine(OptionParser.Usage());
            return 0;
        }
        if (o.CheckScreenshot is not null) return ScreenshotCheck.Run(o.CheckScreenshot);
        if (o.Validate) return GameContent.Validate(o.ValidateFiles, Console.Out);
        if (o.ExportSounds is not null) return Corvane.Game.Audio.Synth.SoundExport.Run(o.ExportSounds, Console.Out, Console.Error);
        if (o.PrintSave) return SaveCommands.PrintSave(o.DataDir ?? DataFolder.Default().Path, Console.Out, Console.Error);
        if (o.Screenshot is not null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"Corvane: the screenshot must be a .png file, not '{o.Screenshot}'");
            return 2;
        }
        if (o.Headless)
        {
            if (o.Screenshot is not null || o.CheckOrientation || o.CheckBatching || o.BenchRender)
            {
                Console.Error.WriteLine("Corvane: --screenshot, --check-orientation, --check-batching and --bench-render draw pictures and need a window, not --headless");
                return 2;
            }
            return GameLoops.RunHeadless(o);
        }
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return 3;
        }
        if (o.CheckOrientation) return OrientationCheck.Run();
        if (o.CheckBatching) return BatchingCheck.Run(o);
        if (o.BenchRender) return RenderBench.Run(o);
        return GameLoops.RunWindow(o);
    }
}
