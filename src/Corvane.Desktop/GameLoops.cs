using System.Diagnostics;
using Corvane.Desktop.Audio;
using Corvane.Desktop.Input;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>The two ways to run the game: in a window with picture, sound and input, or headless.</summary>
internal static class GameLoops
{
    public static GameRuntime StartGame(ProgramOptions o, ProgramOutput? output = null)
    {
        output ??= new ProgramOutput(Console.Out, Console.Error);
        var runtime = GameStartup.CreateRuntime(o.Seed, o.DataDir, new DesktopLog(output), socialFails: o.SocialFail);
        string scene;
        if (o.Scene is not null)
        {
            if (!runtime.Scenes.Source.HasScene(o.Scene))
            {
                runtime.Dispose();
                throw new SceneNotFoundException(o.Scene);
            }
            scene = o.Scene;
        }
        else
        {
            scene = GameStartup.FirstScene(runtime, o.Level, o.Night, out var note);
            if (note is not null) output.Say(note);
        }
        GameStartup.Open(runtime, scene);
        return runtime;
    }

    /// <summary>The desktop game: window, renderer, input each frame; quits after <see cref="ProgramOptions.Frames"/> when given.</summary>
    public static int RunWindow(ProgramOptions o, ProgramOutput output)
    {
        // The scripted player, a replay or a recording play on fixed steps, so the headless loop can repeat them.
        bool scripted = o.Autoplay is not null || o.Replay is not null || o.Record is not null;
        var run = scripted ? AutoplayRun.Prepare(ref o, output) : null;
        if (scripted && run is null) return 1;
        using var runtime = StartGame(o, output);
        using var atExit = new DisposeAtExit(runtime);
        DesktopWindow.Open(o.Width, o.Height, o.Fullscreen, "Corvane", output: output);
        try
        {
            using var renderer = new FrameRenderer();
            var stats = new StatsOverlay(o.Stats);
            using var input = new RaylibInput();
            var play = run?.Start(runtime, input);
            var focus = new FocusPause();
            AudioSystem.Install(runtime, RaylibAudioOutput.Create(output, out var audio));
            using var closeAudio = audio;
            int targetFps = int.MinValue;
            int frame = 0;
            bool screenshotOk = true;
            while (!Raylib.WindowShouldClose())
            {
                if (runtime.Clock.TargetFrameRate != targetFps)
                {
                    targetFps = runtime.Clock.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(targetFps, 0));
                }
                input.Poll(DesktopWindow.IsSeen);
                DesktopWindow.HandleFullscreenKey(input.Pressed(KeyboardKey.F11));
                stats.HandleKey(input.Pressed(KeyboardKey.F3));
                int w = DesktopWindow.FrameWidth, h = DesktopWindow.FrameHeight;
                runtime.Screen.Width = w;
                runtime.Screen.Height = h;
                // A scripted, replayed or recorded run is one of fixed steps that must come out the same headless: a
                // window out of sight does not stop it.
                if (play is not null)
                {
                    if (!play.Step()) break;
                }
                else
                {
                    focus.Update(runtime.Clock, DesktopWindow.IsSeen);
                    input.Next(runtime).FeedTo(runtime.Input);
                    runtime.Tick(frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
                }
                audio?.Update();
                frame++;
                bool last = o.Frames > 0 && frame >= o.Frames;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(runtime, w, h);
                stats.Draw(renderer.World);
                if (last && o.Screenshot is not null) screenshotOk = DesktopWindow.SaveFrame(o.Screenshot);
                Raylib.EndDrawing();
                if (last) break;
            }
            if (!screenshotOk)
            {
                output.Say($"could not write the screenshot '{o.Screenshot}'");
                return 1;
            }
            return play is not null ? run!.Finish(play) : 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The same game loop with no window and no sound device: fixed steps of one target frame, as fast as it goes.</summary>
    public static int RunHeadless(ProgramOptions o, ProgramOutput output)
    {
        using var runtime = StartGame(o, output);
        using var atExit = new DisposeAtExit(runtime);
        float step = runtime.Clock.TargetFrameRate > 0 ? 1f / runtime.Clock.TargetFrameRate : 1f / 60f;
        var watch = Stopwatch.StartNew();
        int frame = 0;
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            while (!stop.IsCancellationRequested && (o.Frames <= 0 || frame < o.Frames))
            {
                runtime.Tick(step);
                frame++;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        output.Out.WriteLine($"headless: {frame} frames of '{runtime.Scenes.ActiveScene.Name}' in {watch.Elapsed.TotalSeconds:0.00} s");
        return 0;
    }

    /// <summary>A window closed or a process stopped by a signal still gets the game's analytics lines written;
    /// a run that ends normally lets go of the runtime.</summary>
    private sealed class DisposeAtExit : IDisposable
    {
        private readonly EventHandler _handler;

        public DisposeAtExit(GameRuntime runtime)
        {
            _handler = (_, _) => runtime.Dispose();
            AppDomain.CurrentDomain.ProcessExit += _handler;
        }

        public void Dispose() => AppDomain.CurrentDomain.ProcessExit -= _handler;
    }
}
