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
    public static GameRuntime StartGame(ProgramOptions o)
    {
        var runtime = GameStartup.CreateRuntime(o.Seed, o.DataDir, socialFails: o.SocialFail);
        // A window closed or a process stopped by a signal still gets its analytics lines written.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => runtime.Dispose();
        string scene;
        if (o.Scene is not null)
        {
            if (!runtime.Scenes.Source.HasScene(o.Scene)) throw new SceneNotFoundException(o.Scene);
            scene = o.Scene;
        }
        else
        {
            scene = GameStartup.FirstScene(runtime, o.Level, o.Night, out var note);
            if (note is not null) Console.Error.WriteLine("Corvane: " + note);
        }
        GameStartup.Open(runtime, scene);
        return runtime;
    }

    /// <summary>The desktop game: window, renderer, input each frame; quits after <see cref="ProgramOptions.Frames"/> when given.</summary>
    public static int RunWindow(ProgramOptions o)
    {
        using var runtime = StartGame(o);
        DesktopWindow.Open(o.Width, o.Height, o.Fullscreen, "Corvane");
        try
        {
            using var renderer = new FrameRenderer();
            var input = new RaylibInput();
            AudioSystem.Install(runtime, RaylibAudioOutput.Create(out var audio));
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
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                runtime.Screen.Width = w;
                runtime.Screen.Height = h;
                input.Feed(runtime.Input, h);
                runtime.Tick(frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
                audio?.Update();
                frame++;
                bool last = o.Frames > 0 && frame >= o.Frames;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(runtime, w, h);
                if (last && o.Screenshot is not null) screenshotOk = DesktopWindow.SaveFrame(o.Screenshot);
                Raylib.EndDrawing();
                if (last) break;
            }
            if (!screenshotOk)
            {
                Console.Error.WriteLine($"Corvane: could not write the screenshot '{o.Screenshot}'");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The same game loop with no window and no sound device: fixed steps of one target frame, as fast as it goes.</summary>
    public static int RunHeadless(ProgramOptions o)
    {
        using var runtime = StartGame(o);
        float step = runtime.Clock.TargetFrameRate > 0 ? 1f / runtime.Clock.TargetFrameRate : 1f / 60f;
        var watch = Stopwatch.StartNew();
        int frame = 0;
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        while (!stop.IsCancellationRequested && (o.Frames <= 0 || frame < o.Frames))
        {
            runtime.Tick(step);
            frame++;
        }
        Console.WriteLine($"headless: {frame} frames of '{runtime.Scenes.ActiveScene.Name}' in {watch.Elapsed.TotalSeconds:0.00} s");
        return 0;
    }
}
