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
        "Corvane: there is no display (DISPLAY and WAYLAND_DISPLAY are unset). Run with --headless for the game loop " +
        "without a window, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" Corvane ...";

    public static void Open(int width, int height, bool fullscreen, string title, bool hidden = false, bool msaa = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (it opens the settings window), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
    }

    /// <summary>Writes the frame being drawn (call before EndDrawing) to a PNG.</summary>
    public static bool SaveFrame(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }
}
