/*
 * Times the demo street in one window in three ways: the full engine frame with static batching,
 * the same without it, and MinimalLoop's bare raylib drawing. Run also measures allocation and the
 * cost of merging static batches, and prints everything once all timing is done. The order
 * matters: the batched run's counters are copied before batching is turned off, and MinimalLoop
 * needs the open window and the loaded scene.
 */
using System.Diagnostics;
using System.Numerics;
using Corvane.Bench;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game.Art;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>
/// The --bench-render command: frame times of the demo street (20 people, 6 cars, 40 buildings) at the window
/// size, drawn back to back (a run of frames with static batching, then a run without), against a genuinely
/// minimal raylib loop that draws the same meshes at the same places with raylib's default material and shader
/// and does nothing else. Each run is warmed up for the shared warm-up time before it is timed; figures are
/// median, 95th percentile and slowest frame.
/// </summary>
internal static class RenderBench
{
    private const int Samples = 300;

    public static int Run(ProgramOptions o)
    {
        // The bench sets its own scene, so --scene and --level have no effect here; only Night
        // chooses between the two streets.
        using var runtime = GameLoops.StartGame(o with { Level = null, Scene = o.Night ? DemoStreet.NightScene : DemoStreet.DayScene });
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane render bench", msaa: Environment.GetEnvironmentVariable("CORVANE_NO_MSAA") is null);
        try
        {
            // No frame cap: otherwise EndDrawing would wait for the target rate and the figures
            // would show the wait.
            Raylib.SetTargetFPS(0);
            // Created after the window, as it needs the graphics context, and inside the try, so
            // it is disposed before the finally closes the window.
            using var renderer = new FrameRenderer();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            void EngineFrame()
            {
                // A fixed step moves the game on equally per frame however fast the frames run.
                // The tick is part of the engine's time; the bare loop has none.
                runtime.Tick(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(runtime, w, h);
                Raylib.EndDrawing();
            }

            renderer.World.BatchStatic = true;
            var batched = Measure.WarmAndTime(Samples, EngineFrame);
            // Copied now, because the frames drawn later with batching off change these counters.
            var (calls, culled, triangles) = (renderer.World.DrawCalls, renderer.World.Culled, renderer.World.Triangles);
            double alloc = Measure.AllocatedBytesPerRun(60, EngineFrame);
            var batcher = renderer.World.Batcher;
            // Covers the frames up to here: warm-up, timed run and allocation run.
            int rebuilds = batcher.Rebuilds;
            var all = RenderWorld.Of(runtime).Renderers.ToArray();
            // A new batcher holds no merged batches, so its first Refresh has to build them all.
            // The renderer's own batcher has already done that work.
            var fresh = new StaticBatcher();
            long r0 = Stopwatch.GetTimestamp();
            fresh.Refresh(all);
            double rebuildMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            // One lamp globe gone: only its material's batch is merged again.
            var fewer = new List<MeshRenderer>(all);
            // If no static "globe" exists, FindIndex gives -1, nothing is removed, and the second
            // Refresh is timed on an unchanged set.
            int globe = fewer.FindIndex(r => r.isStatic && r.Owner.Name == "globe");
            if (globe >= 0) fewer.RemoveAt(globe);
            r0 = Stopwatch.GetTimestamp();
            // Must be the same batcher as before: what it kept from the first Refresh is what
            // makes this a partial rebuild.
            fresh.Refresh(fewer.ToArray());
            double partialMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;

            renderer.World.BatchStatic = false;
            var unbatched = Measure.WarmAndTime(Samples, EngineFrame);
            var (unbatchedCalls, unbatchedTriangles) = (renderer.World.DrawCalls, renderer.World.Triangles);

            // Built after the engine runs, so it takes the objects where the last tick left them;
            // they stand still in the bare loop.
            using var minimal = new MinimalLoop(runtime);
            var bare = Measure.WarmAndTime(Samples, () => minimal.Frame(w, h));

            Measure.Report($"render frame {w}x{h} (demo street, tick and draw, batched)", batched, "ms");
            Measure.Report("draw calls per frame", calls, "calls");
            Measure.Report("renderers culled per frame", culled, "renderers");
            Measure.Report("triangles per frame", triangles, "triangles");
            Measure.Report("static batches", batcher.Batches.Count, "batches");
            Measure.Report("static renderers merged", batcher.MergedCount, "renderers");
            int mergedTriangles = 0;
            for (int i = 0; i < batcher.Batches.Count; i++) mergedTriangles += batcher.Batches[i].Mesh.TriangleCount;
            Measure.Report("triangles in static batches", mergedTriangles, "triangles");
            Measure.Report("static batch rebuilds (whole run)", rebuilds, "rebuilds");
            Measure.Report("static batch rebuild (CPU merge, all batches)", rebuildMs, "ms");
            Measure.Report("static batch rebuild (CPU merge, one lamp globe gone)", partialMs, "ms");
            Measure.Report("allocated per frame (tick and draw)", alloc, "bytes");
            Measure.Report($"render frame {w}x{h} (batching off)", unbatched, "ms");
            Measure.Report("draw calls per frame (batching off)", unbatchedCalls, "calls");
            Measure.Report("triangles per frame (batching off)", unbatchedTriangles, "triangles");
            Measure.Report($"minimal raylib loop ({minimal.Count} meshes one by one, default material, no culling)", bare, "ms");
            // Above 1 the engine frame is the slower one: a batched median of 3 ms over a bare
            // median of 2 ms gives 1.5.
            Measure.Ratio("render overhead ratio (batched frame / minimal loop, medians)", batched.Median / bare.Median);
            Measure.Ratio("render overhead ratio (unbatched frame / minimal loop, medians)", unbatched.Median / bare.Median);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The least a raylib program does to show the street: every mesh of the scene uploaded once, then
    /// per frame a clear, the camera and one default-material draw per mesh at its place.</summary>
    private sealed unsafe class MinimalLoop : IDisposable
    {
        private readonly GpuCache _gpu = new();
        /// <summary>
        /// Filled once in the constructor, so Frame does no scene lookups or matrix work.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _draws = new();
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private readonly Camera3D _camera;
        private readonly float _near, _far;

        public MinimalLoop(GameRuntime runtime)
        {
            foreach (var r in RenderWorld.Of(runtime).Renderers)
            {
                var mesh = r.Filter?.mesh;
                // Leaves out renderers that are switched off, have no mesh, or have a mesh without
                // indices. What is outside the view stays in, since this loop does not cull.
                if (!r.IsActiveAndEnabled || mesh is null || mesh.Indices.Length == 0) continue;
                var model = GlConvention.ToRaylib(GlConvention.ModelMatrix(r.Transform.LocalToWorld));
                // A renderer without a material is drawn white.
                var (red, green, blue, alpha) = (r.DrawMaterial?.Color ?? Corvane.Engine.Color.White).ToBytes();
                _draws.Add((_gpu.Get(mesh).Mesh, model, new Raylib_cs.Color(red, green, blue, alpha)));
            }
            // The scene must have a main camera; its pose is read once and stays fixed for the
            // run.
            var cam = RenderWorld.Of(runtime).MainCamera!;
            var (eye, target, up) = GlConvention.CameraPose(cam.Transform.Position, cam.Transform.Rotation);
            _camera = new Camera3D(eye, target, up, cam.EffectiveFieldOfView, CameraProjection.Perspective);
            // Keeps the planes valid for a projection: near 0 and far 0.5 become 0.01 and 1.01.
            _near = Math.Max(cam.nearClipPlane, 0.01f);
            _far = Math.Max(cam.farClipPlane, _near + 1f);
        }

        public int Count => _draws.Count;

        public void Frame(int width, int height)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // Has to come before BeginMode3D, which builds its projection from the clip planes set
            // at that time.
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _draws.Count; i++)
            {
                var (mesh, model, color) = _draws[i];
                // Maps points to native memory, so one shared material is recoloured before each
                // draw instead of keeping one per mesh.
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, model);
            }
            Raylib.EndMode3D();
            // The clip planes are global to raylib, so they are set back to its usual 0.01 and
            // 1000 after the frame.
            Rlgl.SetClipPlanes(0.01, 1000.0);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Must run while the window is open; the using in Run sees to that, as it ends before the
        /// finally block.
        /// </summary>
        public void Dispose() => _gpu.Dispose();
    }
}
