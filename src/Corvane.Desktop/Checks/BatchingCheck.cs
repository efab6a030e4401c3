using Corvane.Game.Art;
using Corvane.Desktop.Rendering;
using Raylib_cs;

namespace Corvane.Desktop.Checks;

/// <summary>
/// The --check-batching command: draws one frame of the demo street twice, every mesh one by one and then with
/// static scenery merged, and fails when the two pictures differ by more than rounding at a few edges.
/// </summary>
internal static unsafe class BatchingCheck
{
    /// <summary>A pixel counts as different past this much on any channel (0..255).</summary>
    private const int Tolerance = 24;

    /// <summary>At most this share of pixels may differ (triangle edges shifted by float rounding).</summary>
    private const double MaxDifferentShare = 0.002;

    public static int Run(ProgramOptions o)
    {
        // The demo street, whatever the game would open first: it holds every kind of static scenery.
        using var runtime = GameLoops.StartGame(o with { Level = null, Scene = o.Night ? DemoStreet.NightScene : DemoStreet.DayScene });
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane batching check", hidden: true, Multisampling.Never);
        try
        {
            using var renderer = new FrameRenderer();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            for (int i = 0; i < 30; i++) runtime.Tick(1f / 60f);
            renderer.World.BatchStatic = false;
            var single = Frame(renderer, runtime, w, h, out int singleCalls);
            renderer.World.BatchStatic = true;
            var batched = Frame(renderer, runtime, w, h, out int batchedCalls);
            var difference = PictureDifference.Of(single, batched, Tolerance);
            if (Environment.GetEnvironmentVariable("CORVANE_BATCHING_DIFF") is { Length: > 0 } dump) WriteDiff(dump, single, batched, w, h, Tolerance);
            string summary = $"{w}x{h}, {singleCalls} draws one by one against {batchedCalls} batched ({renderer.World.Batcher.Batches.Count} static batches): {difference}";
            if (renderer.World.Batcher.MergedCount == 0)
            {
                Console.Error.WriteLine("check-batching: nothing was merged, so nothing was compared (" + summary + ")");
                return 1;
            }
            if (difference.Share > MaxDifferentShare)
            {
                Console.Error.WriteLine("check-batching: the batched picture differs from the one drawn one by one: " + summary);
                return 1;
            }
            Console.WriteLine("check-batching: ok (" + summary + ")");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes the differing pixels (white, by how much) over a dimmed copy of the one-by-one picture.</summary>
    internal static void WriteDiff(string path, byte[] single, byte[] batched, int w, int h, int tolerance)
    {
        var px = new byte[single.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int d = PictureDifference.PixelDifference(single, batched, i);
            for (int c = 0; c < 3; c++) px[i + c] = d > tolerance ? (byte)255 : (byte)(single[i + c] / 4);
            px[i + 3] = 255;
        }
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }

    internal static byte[] Frame(FrameRenderer renderer, Corvane.Engine.GameRuntime runtime, int w, int h, out int calls)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runtime, w, h);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        calls = renderer.World.DrawCalls;
        var colours = Raylib.LoadImageColors(image);
        var px = new ReadOnlySpan<byte>(colours, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        return px;
    }
}
