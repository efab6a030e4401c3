using Corvane.Desktop.Rendering;
using Corvane.Game.Autoplay;
using Raylib_cs;

namespace Corvane.Desktop.Checks;

/// <summary>
/// The --check-software-gl command: opens the window as the game does and checks the multisampling switch: off when
/// the GL renderer is a software rasterizer, on otherwise; then draws one moment of a level (level 1, or --level N,
/// played by the scripted player for a few seconds) with multisampling on and off and fails when the two pictures
/// differ by more than smoothed edges.
/// </summary>
internal static class SoftwareGlCheck
{
    /// <summary>A pixel counts as different past this much on any channel (0..255).</summary>
    private const int Tolerance = 24;

    /// <summary>At most this share of pixels may differ: those along the edges that multisampling smooths.</summary>
    private const double MaxDifferentShare = 0.03;

    private const int PlayFrames = 240;

    public static int Run(ProgramOptions o)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-software-gl-check-" + Guid.NewGuid().ToString("N"));
        var scene = "level_" + (o.Level ?? 1);
        using var runtime = GameLoops.StartGame(o with { Level = null, Scene = scene, DataDir = data }, new ProgramOutput(TextWriter.Null, Console.Error));
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane software GL check", hidden: true);
        try
        {
            bool software = GlInfo.IsSoftware;
            bool switchedOff = !GlInfo.Multisampling;
            if (software != switchedOff)
            {
                Console.Error.WriteLine($"check-software-gl: the GL renderer '{GlInfo.Renderer}' is {(software ? "software" : "not software")}, " +
                    $"but multisampling is {(switchedOff ? "off" : "on")}");
                return 1;
            }
            using var renderer = new FrameRenderer();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, o.Seed), 1f / 60f);
            while (play.Frames < PlayFrames && play.Step()) { }
            GlInfo.SetMultisampling(true);
            var smoothed = BatchingCheck.Frame(renderer, runtime, w, h, out _);
            GlInfo.SetMultisampling(false);
            var plain = BatchingCheck.Frame(renderer, runtime, w, h, out _);
            GlInfo.SetMultisampling(!switchedOff);
            var difference = PictureDifference.Of(smoothed, plain, Tolerance);
            if (Environment.GetEnvironmentVariable("CORVANE_SOFTWARE_GL_DIFF") is { Length: > 0 } dump) BatchingCheck.WriteDiff(dump, smoothed, plain, w, h, Tolerance);
            string summary = $"'{GlInfo.Renderer}', multisampling {(switchedOff ? "off" : "on")}; {scene} at frame {play.Frames}, " +
                $"{w}x{h}, with multisampling and without: {difference}";
            if (difference.Share > MaxDifferentShare)
            {
                Console.Error.WriteLine("check-software-gl: the picture without multisampling differs from the one with it by more than its edges: " + summary);
                return 1;
            }
            Console.WriteLine("check-software-gl: ok (" + summary + ")");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
