using Corvane.Desktop.Checks;
using Corvane.Desktop.Rendering;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>When a window's frames are multisampled (their edges smoothed).</summary>
internal enum Multisampling
{
    /// <summary>Plain frames (the checks that compare pictures pixel by pixel).</summary>
    Never,

    /// <summary>Multisampled where a GPU draws them, plain on a software rasterizer (the game's windows).</summary>
    OnGpu,

    /// <summary>Multisampled whatever draws them (to compare a software rasterizer's picture with and without).</summary>
    Always,
}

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
        "without a window, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" " + OptionParser.RunCommand + " ...";

    /// <summary>The most pixels a window is multisampled at (4096 × 4096).</summary>
    public const long MaxMultisampledPixels = 4096L * 4096;

    /// <summary>Opens the window; raylib's log goes through <paramref name="output"/> (the console by default). With
    /// <see cref="Multisampling.OnGpu"/> the frames are multisampled only where a GPU does it: on a software rasterizer a
    /// multisampled frame costs more than a quarter of the frame, even with multisampling switched off in it. Whether GL
    /// draws in software is known only from a context, so the window is first opened hidden and plain, and kept so on
    /// a software rasterizer (then shown, unless <paramref name="hidden"/>); on a GPU it is opened again multisampled.</summary>
    public static void Open(int width, int height, bool fullscreen, string title, bool hidden = false,
        Multisampling multisampling = Multisampling.OnGpu, ProgramOutput? output = null)
    {
        RaylibLog.Install(output ?? new ProgramOutput(Console.Out, Console.Error));
        // A window of very many pixels goes without multisampling: its pixels are too small for it to show, and it
        // would take four times the picture's memory.
        if ((long)width * height > MaxMultisampledPixels) multisampling = Multisampling.Never;
        bool probe = multisampling == Multisampling.OnGpu;
        InitWindow(width, height, title, hidden || probe, multisampling == Multisampling.Always);
        if (probe && GlInfo.IsSoftware)
        {
            if (!hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        else if (probe)
        {
            Raylib.CloseWindow();
            InitWindow(width, height, title, hidden, msaa: true);
        }
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (it opens the settings window), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
    }

    private static void InitWindow(int width, int height, string title, bool hidden, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        GlInfo.Forget();
    }

    /// <summary>The largest window of the shape <paramref name="width"/> × <paramref name="height"/> whose frames the
    /// graphics really draw, found by drawing (the driver's reported limits are not enough: a frame within them can
    /// still draw nothing); the asked size itself when it draws. Call with the window just opened at that size; it is
    /// left at the size found.</summary>
    public static (int Width, int Height) LargestDrawnSize(int width, int height)
    {
        if (DrawsWholeFrame()) return (width, height);
        // Halving the width until a frame draws, then closing in between the last that drew and the first that did not.
        int good = 0, bad = width;
        for (int w = width / 2; w >= MinWidth && good == 0; w /= 2)
            if (TrySize(w, height)) good = w;
            else bad = w;
        if (good == 0) return (0, 0);
        while (bad - good > Math.Max(8, width / 256))
        {
            int mid = (good + bad) / 2;
            if (TrySize(mid, height)) good = mid;
            else bad = mid;
        }
        return (good, ShapeHeight(good, width, height));

        bool TrySize(int w, int fullHeight)
        {
            Raylib.SetWindowSize(w, ShapeHeight(w, width, fullHeight));
            // The framebuffer follows the window when its events are taken, at the end of a frame.
            for (int i = 0; i < 3 && (FrameWidth != w); i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            return DrawsWholeFrame();
        }
    }

    private const int MinWidth = 64;

    private static int ShapeHeight(int w, int width, int height) => (int)((long)height * w / width);

    // A colour no frame starts with, nearly black so the one probing frame is not seen as a flash.
    private static readonly Color Probe = new(3, 5, 7, 255);

    /// <summary>True when a frame cleared to a colour reads back that colour at two far corners: a frame larger than the
    /// graphics can back draws nothing. Draws and shows one frame.</summary>
    private static unsafe bool DrawsWholeFrame()
    {
        int w = FrameWidth, h = FrameHeight;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Probe);
        Rlgl.DrawRenderBatchActive();
        bool drawn = Corner(0, 0) && Corner(w - 1, h - 1);
        Raylib.EndDrawing();
        return drawn;

        static bool Corner(int x, int y) =>
            ReadPixel(x, y) is { } c && c.R == Probe.R && c.G == Probe.G && c.B == Probe.B;
    }

    // One pixel of the frame being drawn; the probe colour where GL cannot be asked, which counts as drawn.
    private static unsafe Color? ReadPixel(int x, int y)
    {
        var read = (delegate* unmanaged<int, int, int, int, int, int, byte*, void>)GlInfo.GlFunction("glReadPixels");
        if (read == null) return Probe;
        byte* rgba = stackalloc byte[4];
        const int Rgba = 0x1908, UnsignedByte = 0x1401;
        read(x, y, 1, 1, Rgba, UnsignedByte, rgba);
        return new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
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

    /// <summary>Writes the frame being drawn (call before EndDrawing) to a PNG, the whole framebuffer. Returns null, or
    /// what went wrong: a frame of one colour is nothing drawn, and is not written.</summary>
    public static string? SaveFrame(string path) => SaveFrame(path, out _, out _);

    /// <summary>Writes the frame being drawn to a PNG, as <see cref="SaveFrame(string)"/>, and measures it;
    /// <paramref name="disc"/> is the mean luma of the middle disc a scope shows (0.42 of the width across).</summary>
    public static unsafe string? SaveFrame(string path, out PictureStats stats, out double disc)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        int w = FrameWidth, h = FrameHeight;
        // raylib's own screen capture takes the screen size, which is wrong in full screen; read the framebuffer.
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            stats = PictureStats.Of(pixels);
            disc = PictureStats.MeanInDisc(pixels, w, h, 0.42);
            if (stats.DistinctColours <= 1)
                return $"the frame for the screenshot '{path}' is one colour: nothing was drawn, so no screenshot was written";
            return Raylib.ExportImage(image, full) ? null : $"could not write the screenshot '{path}'";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
