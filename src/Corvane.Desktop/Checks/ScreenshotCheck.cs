/*
 * Loads the picture into memory without opening a window and lets PictureStats judge its colours
 * and background share. It returns 0 for a picture that looks drawn and 1 for a missing,
 * unreadable or blank one.
 */
using Raylib_cs;

namespace Corvane.Desktop.Checks;

/// <summary>The --check-screenshot command: reads a PNG and fails when it looks blank.</summary>
internal static unsafe class ScreenshotCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"check-screenshot: '{path}' does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image, not an exception, so the size is what
        // tells.
        if (image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"check-screenshot: '{path}' is not a readable image");
            return 1;
        }
        var colours = Raylib.LoadImageColors(image);
        var stats = PictureStats.Of(new ReadOnlySpan<byte>(colours, image.Width * image.Height * 4));
        // The statistics are plain numbers by now, so the pixels can go; the image stays until its
        // size is printed.
        Raylib.UnloadImageColors(colours);
        Console.WriteLine($"check-screenshot: {path}: {image.Width}x{image.Height}, {stats.DistinctColours} colours, {stats.NonBackgroundFraction * 100:0.0}% off the background");
        Raylib.UnloadImage(image);
        if (stats.LooksDrawn) return 0;
        Console.Error.WriteLine($"check-screenshot: '{path}' looks blank (needs at least {PictureStats.MinimumColours} colours and {PictureStats.MinimumNonBackground * 100:0}% off the background)");
        return 1;
    }
}
