using Corvane.Desktop.Rendering;
using Corvane.Game.Autoplay;
using Raylib_cs;

namespace Corvane.Desktop.Checks;

/// <summary>
/// The --check-software-gl command: the ways of drawing that spare a software rasterizer must show the same picture.
/// It opens the window as the game does and checks its frames: plain when the GL renderer is a software rasterizer,
/// multisampled otherwise; then opens a multisampled window whatever draws it, draws one moment of a level (level 1,
/// or --level N, played by the scripted player for a few seconds) with multisampling on and off and fails when the two
/// pictures differ by more than smoothed edges; then
/// plays on to the scope and fails when the scope drawn whole from its own texture differs from the scope drawn by its
/// cells as the game draws it (from a copy of the drawn size, with the world left unshaded under its opaque cells).
/// </summary>
internal static class SoftwareGlCheck
{
    /// <summary>A pixel counts as different past this much on any channel (0..255).</summary>
    private const int Tolerance = 24;

    /// <summary>At most this share of pixels may differ: those along the edges that multisampling smooths (a street
    /// of ropes, rails and fire escapes has some 2 to 3 % of them; a wrong light or a missing object changes far more).</summary>
    private const double MaxDifferentShare = 0.05;

    /// <summary>At most this share of pixels may differ between the scope drawn whole and by cells (rounding at a few edges).</summary>
    private const double MaxCoverShare = 0.002;

    private const int PlayFrames = 240;

    /// <summary>Frames the scripted player is given to raise the scope.</summary>
    private const int ScopeFrames = 1800;

    public static int Run(ProgramOptions o)
    {
        int window = CheckGameWindow(o);
        if (window != 0) return window;
        var data = Path.Combine(Path.GetTempPath(), "corvane-software-gl-check-" + Guid.NewGuid().ToString("N"));
        var scene = "level_" + (o.Level ?? 1);
        using var runtime = GameLoops.StartGame(o with { Level = null, Scene = scene, DataDir = data }, new ProgramOutput(TextWriter.Null, Console.Error));
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane software GL check", hidden: true, Multisampling.Always);
        try
        {
            bool software = GlInfo.IsSoftware;
            using var renderer = new FrameRenderer();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, o.Seed), 1f / 60f);
            // The scope is compared at the first frame it is up, whenever that comes.
            int scope = -1;
            while (play.Frames < PlayFrames && play.Step())
                if (scope < 0 && Covered(renderer, runtime, w, h)) scope = CheckCover(renderer, runtime, play, w, h);
            GlInfo.SetMultisampling(true);
            var smoothed = BatchingCheck.Frame(renderer, runtime, w, h, out _);
            GlInfo.SetMultisampling(false);
            var plain = BatchingCheck.Frame(renderer, runtime, w, h, out _);
            // The rest as the game draws: plain on a software rasterizer.
            GlInfo.SetMultisampling(!software);
            var difference = PictureDifference.Of(smoothed, plain, Tolerance);
            if (Environment.GetEnvironmentVariable("CORVANE_SOFTWARE_GL_DIFF") is { Length: > 0 } dump) BatchingCheck.WriteDiff(dump, smoothed, plain, w, h, Tolerance);
            string summary = $"'{GlInfo.Renderer}'; {scene} at frame {play.Frames}, " +
                $"{w}x{h}, with multisampling and without: {difference}";
            if (difference.Share > MaxDifferentShare)
            {
                Console.Error.WriteLine("check-software-gl: the picture without multisampling differs from the one with it by more than its edges: " + summary);
                return 1;
            }
            Console.WriteLine("check-software-gl: ok (" + summary + ")");
            while (scope < 0 && play.Frames < ScopeFrames && play.Step())
                if (Covered(renderer, runtime, w, h)) scope = CheckCover(renderer, runtime, play, w, h);
            if (scope >= 0) return scope;
            Console.Error.WriteLine($"check-software-gl: no large sprite covered the screen in {play.Frames} frames of {scene}, so the scope was not compared");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Opens the window as the game does: 0 when its frames are plain exactly on a software rasterizer.</summary>
    private static int CheckGameWindow(ProgramOptions o)
    {
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane software GL check", hidden: true);
        try
        {
            bool software = GlInfo.IsSoftware;
            int samples = GlInfo.Samples;
            string summary = $"the GL renderer '{GlInfo.Renderer}' is {(software ? "software" : "not software")}, and the game's window has " +
                $"{samples} samples a pixel";
            if (software != (samples == 0))
            {
                Console.Error.WriteLine($"check-software-gl: {summary}");
                return 1;
            }
            Console.WriteLine($"check-software-gl: ok ({summary})");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The scope's mask, as the game names its texture.</summary>
    private const string ScopeTexture = "textures/hud/scope";

    /// <summary>True when the scope is up this moment: its mask is drawn over the screen, no larger (its raising done),
    /// and its opaque surround covers part of it.</summary>
    private static bool Covered(FrameRenderer renderer, Corvane.Engine.GameRuntime runtime, int w, int h)
    {
        renderer.Interface.CollectOccluders(runtime, w, h);
        if (renderer.Interface.Occluders.Count == 0) return false;
        foreach (var canvas in Corvane.Engine.RenderWorld.Of(runtime).Canvases)
            foreach (var g in canvas.Graphics)
                if (g is Corvane.Engine.Image { sprite: { } sprite } image && image.IsActiveAndEnabled && sprite.Texture.Name == ScopeTexture
                    && MathF.Abs(image.ScreenRect.Width - w) < 1f && MathF.Abs(image.ScreenRect.Height - h) < 1f) return true;
        return false;
    }

    /// <summary>Draws this moment with the large sprites whole from their own textures, and by cells as the game draws
    /// them (from a reduced copy where one is drawn at exactly that reduction); 0 when the two pictures agree.</summary>
    private static int CheckCover(FrameRenderer renderer, Corvane.Engine.GameRuntime runtime, LevelPlay play, int w, int h)
    {
        renderer.Interface.CoverLargeSprites = false;
        renderer.Interface.UseReducedCopies = false;
        var whole = BatchingCheck.Frame(renderer, runtime, w, h, out _);
        renderer.Interface.CoverLargeSprites = true;
        renderer.Interface.UseReducedCopies = true;
        var cells = BatchingCheck.Frame(renderer, runtime, w, h, out _);
        var difference = PictureDifference.Of(whole, cells, Tolerance);
        if (Environment.GetEnvironmentVariable("CORVANE_SOFTWARE_GL_DIFF") is { Length: > 0 } dump)
            BatchingCheck.WriteDiff(Path.ChangeExtension(dump, null) + "-scope.png", whole, cells, w, h, Tolerance);
        string summary = $"{play.Level} at frame {play.Frames}, {renderer.Interface.Occluders.Count} opaque runs, scope whole and by cells: {difference}";
        if (difference.Share > MaxCoverShare)
        {
            Console.Error.WriteLine("check-software-gl: the scope drawn by its cells differs from the scope drawn whole: " + summary);
            return 1;
        }
        Console.WriteLine("check-software-gl: ok (" + summary + ")");
        return 0;
    }
}
