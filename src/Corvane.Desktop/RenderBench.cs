using System.Diagnostics;
using Corvane.Desktop.Rendering;
using Corvane.Game.Art;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>
/// The --bench-render command: median frame time of the demo street (20 people, 6 cars, 40 buildings)
/// at the window size, its draw calls, the same frame with static batching off, and the unbatched draw
/// list (every mesh one by one, as the renderer drew before batching) replayed by a bare raylib loop with
/// no engine work, giving the renderer's overhead ratio.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;
    private const int Samples = 300;

    public static int Run(ProgramOptions o)
    {
        using var runtime = GameLoops.StartGame(o with { Level = null });
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane render bench", msaa: Environment.GetEnvironmentVariable("CORVANE_NO_MSAA") is null);
        try
        {
            Raylib.SetTargetFPS(0);
            using var renderer = new FrameRenderer();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            var times = new double[Samples];
            // Frames with static batching on and off take turns, so both see the same street and the same machine load.
            var unbatchedTimes = new double[Samples];
            int unbatchedCalls = 0, unbatchedTriangles = 0;
            for (int i = 0; i < Warmup + Samples; i++)
            {
                for (int mode = 0; mode < 2; mode++)
                {
                    renderer.World.BatchStatic = mode == 1;
                    long t0 = Stopwatch.GetTimestamp();
                    runtime.Tick(1f / 60f);
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    renderer.Draw(runtime, w, h);
                    Raylib.EndDrawing();
                    if (i >= Warmup) (mode == 1 ? times : unbatchedTimes)[i - Warmup] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (mode == 0) (unbatchedCalls, unbatchedTriangles) = (renderer.World.DrawCalls, renderer.World.Triangles);
                }
            }
            double engine = Median(times);
            double unbatched = Median(unbatchedTimes);
            int calls = renderer.World.DrawCalls;
            int culled = renderer.World.Culled;
            int triangles = renderer.World.Triangles;
            var batcher = renderer.World.Batcher;
            int rebuilds = batcher.Rebuilds;
            var all = Corvane.Engine.RenderWorld.Of(runtime).Renderers.ToArray();
            var fresh = new StaticBatcher();
            long r0 = Stopwatch.GetTimestamp();
            fresh.Refresh(all);
            double rebuildMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            // One lamp globe gone: only its material's batch is merged again.
            var fewer = new List<Corvane.Engine.MeshRenderer>(all);
            int globe = fewer.FindIndex(r => r.isStatic && r.Owner.Name == "globe");
            if (globe >= 0) fewer.RemoveAt(globe);
            r0 = Stopwatch.GetTimestamp();
            fresh.Refresh(fewer.ToArray());
            double partialMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                runtime.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(runtime, w, h);
                Raylib.EndDrawing();
            }
            double alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / 60.0;
            // The batched list of the last frame goes aside; the bare loop replays the unbatched one (every mesh
            // one by one, as before batching) and, in turn with it, the batched one, so both see the same machine load.
            int batchedListed = renderer.World.ListedDraws;
            renderer.World.SwapDrawLists();
            renderer.World.PrepareUnbatchedList(runtime, w, h);
            int bareCalls = renderer.World.ListedDraws;
            var view = renderer.World.LastView;
            var batchedTimes = new double[Samples];
            for (int i = 0; i < Warmup + Samples; i++)
            {
                for (int list = 0; list < 2; list++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    renderer.World.DrawLastListBare(runtime, view, w, h);
                    Raylib.EndDrawing();
                    if (i >= Warmup) (list == 0 ? times : batchedTimes)[i - Warmup] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    renderer.World.SwapDrawLists();
                }
            }
            double bare = Median(times);
            double bareBatched = Median(batchedTimes);
            Report($"render frame {w}x{h} (demo street, engine)", engine, "ms");
            Report("draw calls per frame", calls, "calls");
            Report("renderers culled per frame", culled, "renderers");
            Report("triangles per frame", triangles, "triangles");
            Report("static batches", batcher.Batches.Count, "batches");
            Report("static renderers merged", batcher.MergedCount, "renderers");
            int mergedTriangles = 0;
            for (int i = 0; i < batcher.Batches.Count; i++) mergedTriangles += batcher.Batches[i].Mesh.TriangleCount;
            Report("triangles in static batches", mergedTriangles, "triangles");
            Report("static batch rebuilds (whole run)", rebuilds, "rebuilds");
            Report("static batch rebuild (CPU merge, all batches)", rebuildMs, "ms");
            Report("static batch rebuild (CPU merge, one lamp globe gone)", partialMs, "ms");
            Report($"render frame {w}x{h} (batching off)", unbatched, "ms");
            Report("draw calls per frame (batching off)", unbatchedCalls, "calls");
            Report("triangles per frame (batching off)", unbatchedTriangles, "triangles");
            Report($"bare raylib frame (unbatched list, {bareCalls} meshes one by one)", bare, "ms");
            Report($"bare raylib frame (batched list, {batchedListed} draws)", bareBatched, "ms");
            Report("allocated per frame (tick and draw)", alloc, "bytes");
            // Against the meshes drawn one by one (the baseline before batching), and against the same batched list.
            Console.WriteLine($"render overhead ratio: {(engine / bare).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");
            Console.WriteLine($"render overhead ratio (same batched list): {(engine / bareBatched).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");
            _ = DemoStreet.DayScene;
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double Median(double[] samples)
    {
        var copy = (double[])samples.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} {unit}");
}
