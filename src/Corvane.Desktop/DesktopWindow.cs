using Corvane.Desktop.Rendering;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>Opening and closing the raylib window, and the display check that must come first.</summary>
internal static class DesktopWindow
{
    /// <summary>True when a window can be opened. raylib crashes the process (uncatchably) when it tries to
    /// open a window without a display, so this is checked before.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage =
        "there is no display (DISPLAY and WAYLAND_DISPLAY are unset). Run with --headless for the game loop " +
        "without a window, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" Corvane ...";

    /// <summary>Opens the window; raylib's log goes through <paramref name="output"/> (the console by default). Asked for
    /// multisampling, the window gets it only where a GPU does it: on a software rasterizer it costs more than a
    /// quarter of the frame, so there it is switched off (the renderer string is known only once the window is open).</summary>
    public static void Open(int width, int height, bool fullscreen, string title, bool hidden = false, bool msaa = true,
        ProgramOutput? output = null)
    {
        RaylibLog.Install(output ?? new ProgramOutput(Console.Out, Console.Error));
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        GlInfo.Forget();
        if (msaa && GlInfo.IsSoftware) GlInfo.SetMultisampling(false);
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (it opens the settings window), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
    }

    /// <summary>Width of what is drawn, in pixels: the framebuffer's, which in full screen is the monitor's while
    /// raylib's screen size stays the window size it had before.</summary>
    public static int FrameWidth => Raylib.GetRenderWidth();

    /// <summary>Height of what is drawn, in pixels (see <see cref="FrameWidth"/>).</summary>
    public static int FrameHeight => Raylib.GetRenderHeight();

    /// <summary>True while the player can see the window: focused and not minimised.</summary>
    public static bool IsSeen => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>F11 (<paramref name="pressed"/> since the last frame) switches between the window and full screen.</summary>
    public static void HandleFullscreenKey(bool pressed)
    {
        if (pressed) Raylib.ToggleFullscreen();
    }

    /// <summary>Writes the frame being drawn (call before EndDrawing) to a PNG, the whole framebuffer.</summary>
    public static bool SaveFrame(string path) => SaveFrame(path, out _, out _);

    /// <summary>Writes the frame being drawn to a PNG, as <see cref="SaveFrame(string)"/>, and measures it;
    /// <paramref name="disc"/> is the mean luma of the middle disc a scope shows (0.42 of the width across).</summary>
    public static unsafe bool SaveFrame(string path, out Checks.PictureStats stats, out double disc)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        int w = FrameWidth, h = FrameHeight;
        // raylib's own screen capture takes the screen size, which is wrong in full screen; read the framebuffer.
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4);
        stats = Checks.PictureStats.Of(pixels);
        disc = Checks.PictureStats.MeanInDisc(pixels, w, h, 0.42);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }
}
