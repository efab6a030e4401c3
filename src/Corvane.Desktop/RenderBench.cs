using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Corvane.Bench;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>
/// The --bench-render command: the levels themselves drawn during a seeded scripted win (the finger firing, hits,
/// ragdolls, blasts), at the window size. Every measured moment is drawn by each side in turn before the game moves
/// on, the order turning round from one moment to the next, so no side draws an easier stretch of the level or
/// always comes first: our frame (world and interface), our world alone (the interface's share is the difference),
/// our world with static batching off, and a genuinely minimal raylib loop drawing the same meshes at the same places
/// with raylib's default material and shader and nothing else. Each side is warmed up on the level's first frame
/// for the shared warm-up time before anything is timed. With --level N one level, otherwise every shipped one.
/// </summary>
internal static class RenderBench
{
    private const int Sides = 4;
    private const int Full = 0, WorldOnly = 1, Unbatched = 2, Bare = 3;

    public static int Run(ProgramOptions o)
    {
        var scenes = o.Level is int n ? new[] { GameSetting.LevelPrefix + n } : ShippedLevels();
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane render bench");
        try
        {
            Raylib.SetTargetFPS(0);
            Console.WriteLine($"render bench: {DesktopWindow.FrameWidth}x{DesktopWindow.FrameHeight}, GL renderer '{GlInfo.Renderer}'" +
                $"{(GlInfo.IsSoftware ? " (software)" : "")}, {Environment.ProcessorCount} cores, load {Load()}");
            foreach (var scene in scenes)
            {
                int code = BenchLevel(o, scene);
                if (code != 0) return code;
            }
            Console.WriteLine($"render bench: done, load {Load()}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string[] ShippedLevels()
    {
        using var probe = GameStartup.CreateRuntime(1, Path.GetTempPath(), new MemoryLog());
        return SceneList.BuildOrder.Where(s => s.StartsWith(GameSetting.LevelPrefix, StringComparison.Ordinal) && probe.Scenes.Source.HasScene(s)).ToArray();
    }

    /// <summary>The system's one-minute load average (Linux), or "unknown".</summary>
    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    private static int BenchLevel(ProgramOptions o, string scene)
    {
        // A throw-away save folder: the scripted win must not move the player's saved level.
        var data = Path.Combine(Path.GetTempPath(), "corvane-render-bench-" + Guid.NewGuid().ToString("N"));
        var quiet = new ProgramOutput(TextWriter.Null, Console.Error);
        try
        {
            using var runtime = GameLoops.StartGame(o with { Level = null, Scene = scene, DataDir = data }, quiet);
            using var renderer = new FrameRenderer();
            using var minimal = new MinimalLoop();
            int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
            runtime.Screen.Width = w;
            runtime.Screen.Height = h;
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, o.Seed), 1f / 60f);
            while (play.Level is null && play.Step()) { }

            var sides = new Action[Sides];
            sides[Full] = () => Frame(() => renderer.Draw(runtime, w, h));
            // The world as the frame draws it, spared what the interface's opaque parts cover.
            void World()
            {
                renderer.Interface.CollectOccluders(runtime, w, h);
                renderer.World.DrawWorld(runtime, w, h, renderer.Interface.Occluders);
            }
            sides[WorldOnly] = () => Frame(World);
            sides[Unbatched] = () =>
            {
                renderer.World.BatchStatic = false;
                Frame(World);
                renderer.World.BatchStatic = true;
            };
            sides[Bare] = minimal.Frame;
            Measure.WarmUp(() =>
            {
                minimal.Collect(runtime);
                for (int s = 0; s < Sides; s++) sides[s]();
            });

            var times = new List<double>[Sides];
            for (int s = 0; s < Sides; s++) times[s] = new List<double>();
            var cpu = new double[Sides];
            long allocated = 0;
            int allocating = 0;
            double mainThread = 0;
            var draws = new List<double>();
            var triangles = new List<double>();
            var ticks = new List<double>();
            int moment = 0;
            while (!play.Done)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!play.Step()) break;
                ticks.Add(Stopwatch.GetElapsedTime(t0).TotalNanoseconds);
                minimal.Collect(runtime);
                for (int k = 0; k < Sides; k++)
                {
                    int s = (moment + k) % Sides;
                    double c0 = ProcessCpu.Milliseconds(), m0 = ProcessCpu.Milliseconds(thisThread: true);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long s0 = Stopwatch.GetTimestamp();
                    sides[s]();
                    times[s].Add(Stopwatch.GetElapsedTime(s0).TotalNanoseconds);
                    if (s == Full)
                    {
                        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                        allocated += bytes;
                        if (bytes > 0) allocating++;
                        mainThread += ProcessCpu.Milliseconds(thisThread: true) - m0;
                    }
                    cpu[s] += ProcessCpu.Milliseconds() - c0;
                    if (s == Full)
                    {
                        draws.Add(renderer.World.DrawCalls);
                        triangles.Add(renderer.World.Triangles);
                    }
                }
                moment++;
            }
            if (moment == 0)
            {
                Console.Error.WriteLine($"{scene}: the play ended before a frame was drawn");
                return 1;
            }
            var full = Timing.Of(times[Full].ToArray());
            var world = Timing.Of(times[WorldOnly].ToArray());
            var unbatched = Timing.Of(times[Unbatched].ToArray());
            var bare = Timing.Of(times[Bare].ToArray());
            string F(double ns) => (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture);
            string Count(List<double> xs) => Timing.Of(xs.ToArray()).Median.ToString("0", CultureInfo.InvariantCulture);
            Console.WriteLine($"{scene} frame: median {F(full.Median)} ms, p95 {F(full.P95)} ms, draws {Count(draws)}, triangles {Count(triangles)}");
            Console.WriteLine($"{scene} minimal: median {F(bare.Median)} ms");
            Console.WriteLine($"{scene} ratio: {(full.Median / bare.Median).ToString("0.00", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"{scene} world alone: median {F(world.Median)} ms, p95 {F(world.P95)} ms; interface share {F(full.Median - world.Median)} ms");
            Console.WriteLine($"{scene} world unbatched: median {F(unbatched.Median)} ms; batched over unbatched " +
                (world.Median / unbatched.Median).ToString("0.00", CultureInfo.InvariantCulture));
            string PerFrame(int side) => (cpu[side] / moment).ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine($"{scene} cpu per frame, all threads (less swayed by the machine's load): ours {PerFrame(Full)} ms, " +
                $"world alone {PerFrame(WorldOnly)} ms, minimal {PerFrame(Bare)} ms; ratio {(cpu[Full] / cpu[Bare]).ToString("0.00", CultureInfo.InvariantCulture)}; " +
                $"ours on the main thread {(mainThread / moment).ToString("0.0", CultureInfo.InvariantCulture)} ms");
            var batcher = renderer.World.Batcher;
            var fresh = new StaticBatcher();
            var all = RenderWorld.Of(runtime).Renderers.ToArray();
            long r0 = Stopwatch.GetTimestamp();
            fresh.Refresh(all);
            double rebuild = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            Console.WriteLine($"{scene} static batching: {batcher.Batches.Count} batches of {batcher.MergedCount} renderers, {batcher.Rebuilds} rebuilds in the run, " +
                $"a whole rebuild {rebuild.ToString("0.0", CultureInfo.InvariantCulture)} ms; our frame allocated {(allocated / (double)moment).ToString("0", CultureInfo.InvariantCulture)} bytes a frame, in {allocating} of {moment} frames");
            var tick = Timing.Of(ticks.ToArray());
            Console.WriteLine($"{scene} tick: median {F(tick.Median)} ms, p95 {F(tick.P95)} ms; {play.Frames} frames ({LevelPlay.Name(play.Outcome)}), " +
                $"{moment} drawn by each side, load {Load()}");
            return 0;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The CPU time of the whole process, every thread (the software rasterizer's included), from getrusage on
    /// Linux (microseconds, unlike the scheduler ticks the runtime's process times are counted in elsewhere).</summary>
    private static unsafe class ProcessCpu
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
        private static extern int GetRusage(int who, long* usage);

        /// <param name="thisThread">The calling thread's alone (the serial part: submission and vertex work).</param>
        public static double Milliseconds(bool thisThread = false)
        {
            if (!OperatingSystem.IsLinux()) return thisThread ? 0 : Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            // struct rusage starts with ru_utime and ru_stime, each a timeval of two longs; 1 asks for the calling thread.
            long* usage = stackalloc long[18];
            if (GetRusage(thisThread ? 1 : 0, usage) != 0) return 0;
            return (usage[0] + usage[2]) * 1000.0 + (usage[1] + usage[3]) / 1000.0;
        }
    }

    /// <summary>One whole frame as the game draws it: begin, clear, the drawing, present.</summary>
    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        Raylib.EndDrawing();
    }

    /// <summary>The least a raylib program does to show the level at this moment: every mesh uploaded once, then per
    /// frame a clear, the camera and one default-material draw per mesh at its place, nothing culled. What to draw
    /// is gathered from the game before the frame is timed.</summary>
    private sealed unsafe class MinimalLoop : IDisposable
    {
        private readonly GpuCache _gpu = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _draws = new();
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private Camera3D _camera;
        private float _near = 0.01f, _far = 1000f;

        /// <summary>Takes the meshes, places and colours of every drawn renderer and the main camera, as they are now.</summary>
        public void Collect(GameRuntime runtime)
        {
            _draws.Clear();
            var world = RenderWorld.Of(runtime);
            foreach (var r in world.Renderers)
            {
                var mesh = r.Filter?.mesh;
                if (!r.IsActiveAndEnabled || mesh is null || mesh.Indices.Length == 0) continue;
                var model = GlConvention.ToRaylib(GlConvention.ModelMatrix(world.DrawMatrix(r.Transform)));
                var (red, green, blue, alpha) = (r.DrawMaterial?.Color ?? Corvane.Engine.Color.White).ToBytes();
                _draws.Add((_gpu.Get(mesh).Mesh, model, new Raylib_cs.Color(red, green, blue, alpha)));
            }
            if (world.ViewCamera is not { } cam) return;
            // The camera where our renderer sees it: between the physics poses of what it rides on.
            Matrix4x4.Decompose(world.DrawMatrix(cam.Transform), out _, out var rotation, out var position);
            var (eye, target, up) = GlConvention.CameraPose(position, Quaternion.Normalize(rotation));
            _camera = new Camera3D(eye, target, up, cam.EffectiveFieldOfView, CameraProjection.Perspective);
            _near = Math.Max(cam.nearClipPlane, 0.01f);
            _far = Math.Max(cam.farClipPlane, _near + 1f);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _draws.Count; i++)
            {
                var (mesh, model, color) = _draws[i];
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, model);
            }
            Raylib.EndMode3D();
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
