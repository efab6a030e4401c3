using System.Diagnostics;
using Corvane.Desktop.Audio;
using Corvane.Desktop.Input;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>The two ways to run the game: in a window with picture, sound and input, or headless.</summary>
internal static class GameLoops
{
    /// <summary>The game the options ask for, on the level of <paramref name="replay"/> when one is replayed; with
    /// <paramref name="recordLevels"/> (a person's game at the window) every level it plays is recorded, the first too.</summary>
    public static GameRuntime StartGame(ProgramOptions o, ProgramOutput? output = null, InputRecording? replay = null, bool recordLevels = false)
    {
        output ??= new ProgramOutput(Console.Out, Console.Error);
        // Watching a level reads the source tree's documents, so an edit shows without a build.
        var contentRoot = o.Watch ? LevelWatch.SourceContentRoot(AppContext.BaseDirectory) : null;
        var runtime = GameStartup.CreateRuntime(o.Seed, o.DataDir, new DesktopLog(output), socialFails: o.SocialFail, contentRoot: contentRoot);
        // The scene is laid out for the size asked, the window's or the headless game's.
        runtime.Screen.Width = o.Width;
        runtime.Screen.Height = o.Height;
        if (replay is not null)
        {
            RecordedLevel.Open(runtime, replay);
            return runtime;
        }
        if (recordLevels) RunRecorder.Install(runtime, new RunRecordings(runtime.Data, runtime.Log));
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
        // A level opened straight away in a recorded game opens as its replay will open it.
        if (recordLevels && runtime.Scenes.BuildIndexOf(scene) > 0) GameStartup.OpenBehindRunObjects(runtime, scene, RunRecorder.FrameStep);
        else GameStartup.Open(runtime, scene);
        return runtime;
    }

    /// <summary>The watch of <c>--watch</c> on the level that opened, or null without it (or when the level has no
    /// document: the demo street stands in).</summary>
    private static LevelWatch? StartWatch(ProgramOptions o, GameRuntime runtime, ProgramOutput output)
    {
        if (!o.Watch) return null;
        var scene = runtime.Scenes.ActiveScene.Name;
        if (runtime.Scenes.Source is not ContentSceneSource { Library: var library } || LevelWatch.DocumentOf(library, scene) is not { } file)
        {
            output.Say($"--watch: '{scene}' has no scene document to watch");
            return null;
        }
        output.Say($"watching {file}");
        return new LevelWatch(runtime, scene, file);
    }

    /// <summary>Says what a watch saw in the frame, if anything.</summary>
    private static void Report(LevelWatch? watch, float realStep, ProgramOutput output)
    {
        if (watch?.AfterFrame(realStep) is not { } news) return;
        output.Say(news);
        for (int i = 1; i < watch.Errors.Count; i++) output.Say(watch.Errors[i]);
    }

    /// <summary>The desktop game: window, renderer, input each frame; quits after <see cref="ProgramOptions.Frames"/> when given.</summary>
    public static int RunWindow(ProgramOptions o, ProgramOutput output)
    {
        // The scripted player, a replay or a recording play on fixed steps, so the headless loop can repeat them.
        bool scripted = !o.PersonPlays;
        using var run = scripted ? AutoplayRun.Prepare(ref o, output) : null;
        if (scripted && run is null) return 1;
        // A person's game records its levels, for the windows' "WATCH" (not while a level document is watched).
        using var runtime = StartGame(o, output, run?.Replay, recordLevels: o.PersonPlays && !o.Watch);
        GameRegistry.Of(runtime).LevelMapOn = o.GoesThroughMap;
        // The winning shot shown again is for a person's eyes: a scripted, replayed or recorded run keeps its frames as they
        // were (a person's level replayed shows it as that game did: the replay's opening said so).
        if (o.PersonPlays) GameRegistry.Of(runtime).BulletCameraOn = true;
        using var atExit = new DisposeAtExit(runtime);
        // A person's window opens as it was last left, unless the options say otherwise; a scripted run keeps to them.
        var player = PlayerSettings.Of(runtime);
        var (width, height, fullscreen) = scripted ? (o.Width, o.Height, o.Fullscreen) : LastWindow(o, player);
        DesktopWindow.Open(width, height, fullscreen, "Corvane", output: output);
        try
        {
            if (!fullscreen && DesktopWindow.LargestDrawnSize(width, height) is var (lw, lh) && (lw, lh) != (width, height))
            {
                output.Say(lw == 0
                    ? $"the graphics cannot draw a {width}x{height} window here, nor any smaller one of that shape"
                    : $"the graphics cannot draw a {width}x{height} window here; the largest of that shape it can is {lw}x{lh}");
                return 2;
            }
            using var renderer = new FrameRenderer();
            var stats = new StatsOverlay(o.Stats);
            using var input = new RaylibInput();
            var play = run?.Start(runtime, input);
            var recorder = RunRecorder.Of(runtime);
            var person = new PersonGame(runtime, input);
            WatchWindow? viewing = null;
            var watch = StartWatch(o, runtime, output);
            var watchPanel = watch is null ? null : new WatchPanel();
            AudioSystem.Install(runtime, RaylibAudioOutput.Create(output, out var audio));
            using var closeAudio = audio;
            int targetFps = int.MinValue;
            int frame = 0;
            string? screenshotProblem = null;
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
                // window out of sight does not stop it. The frame that ends it is still drawn (and is the screenshot).
                bool ended = false;
                if (play is not null)
                {
                    ended = !play.Step();
                }
                else if (viewing is not null)
                {
                    // The player's game waits where it stood (its win or lose window) while the level is watched.
                    if (!viewing.Update(Raylib.GetFrameTime(), w, h, input.Next(runtime).Touch, input.Pressed(KeyboardKey.Escape)))
                    {
                        viewing.Dispose();
                        viewing = null;
                        person.Restart();
                    }
                }
                else
                {
                    float realStep = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
                    person.Advance(realStep, PauseFlags(input));
                    Report(watch, realStep, output);
                    if (recorder is { WatchAsked: true, Last: { } played })
                    {
                        recorder.WatchAsked = false;
                        viewing = new WatchWindow(played, runtime.Log);
                    }
                }
                audio?.Update();
                frame++;
                bool last = ended || (o.Frames > 0 && frame >= o.Frames);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                if (viewing is not null) viewing.Draw(w, h);
                else renderer.Draw(runtime, w, h);
                stats.Draw(viewing?.World ?? renderer.World);
                if (watch is not null) watchPanel!.Draw(watch.Errors, w);
                if (last && o.Screenshot is not null)
                {
                    screenshotProblem = DesktopWindow.SaveFrame(o.Screenshot);
                    if (ended && o.Frames > frame) output.Say($"the play ended at frame {frame}, before frame {o.Frames}: the screenshot '{o.Screenshot}' shows frame {frame}");
                }
                Raylib.EndDrawing();
                if (last) break;
            }
            viewing?.Dispose();
            if (screenshotProblem is not null)
            {
                output.Say(screenshotProblem);
                return 1;
            }
            return play is not null ? run!.Finish(play) : 0;
        }
        finally
        {
            if (!scripted) KeepWindow(player, runtime.Log);
            Raylib.CloseWindow();
        }
    }

    /// <summary>What the window's pause reads from this frame: the window out of sight, P and Escape pressed.</summary>
    private static uint PauseFlags(RaylibInput input) =>
        (DesktopWindow.IsSeen ? 0u : FrameInput.WindowUnseen)
        | (input.Pressed(KeyboardKey.P) ? FrameInput.PausePressed : 0u)
        | (input.Pressed(KeyboardKey.Escape) ? FrameInput.EscapePressed : 0u);

    /// <summary>The window to open: the size and full-screen state of the settings file where the options give none.</summary>
    private static (int Width, int Height, bool Fullscreen) LastWindow(ProgramOptions o, PlayerSettings player)
    {
        var defaults = new ProgramOptions();
        bool sizeGiven = o.Width != defaults.Width || o.Height != defaults.Height;
        bool sizeKnown = player.WindowWidth > 0 && player.WindowHeight > 0;
        return sizeGiven || !sizeKnown
            ? (o.Width, o.Height, o.Fullscreen || (!sizeGiven && player.Fullscreen))
            : (player.WindowWidth, player.WindowHeight, o.Fullscreen || player.Fullscreen);
    }

    /// <summary>Writes the window's size (the windowed one, also in full screen) and full-screen state to the settings file.</summary>
    private static void KeepWindow(PlayerSettings player, IEngineLog log)
    {
        player.WindowWidth = Raylib.GetScreenWidth();
        player.WindowHeight = Raylib.GetScreenHeight();
        player.Fullscreen = Raylib.IsWindowFullscreen();
        player.Save(log);
    }

    /// <summary>The same game loop with no window and no sound device: fixed steps of one target frame, as fast as it goes.</summary>
    public static int RunHeadless(ProgramOptions o, ProgramOutput output)
    {
        using var runtime = StartGame(o, output);
        using var atExit = new DisposeAtExit(runtime);
        var levelWatch = StartWatch(o, runtime, output);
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
                Report(levelWatch, step, output);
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
