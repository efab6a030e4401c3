using System.Globalization;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game;
using Corvane.Game.Autoplay;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Raylib_cs;

namespace Corvane.Desktop.Checks;

/// <summary>
/// The --picture-tour command: plays every level that exists with the scripted player (seeded, so the pictures
/// repeat) and writes a screenshot at each of the moments a player judges the look by — the start window, the
/// first look through the scope (or over the gun), the middle of the fight, the win window (from a winning run)
/// and the lose window (from a losing run) — printing each picture's mean brightness and the share of it that is
/// one flat colour, and the mean of the middle disc (what the scope shows inside its black mask). Only the captured frames are drawn, so a tour of every level takes minutes, not an hour.
/// </summary>
internal static class PictureTour
{
    /// <summary>Frames the scripted player waits at the start window, and the frame of its picture.</summary>
    private const int StartFrames = 60, StartPicture = 50;

    /// <summary>Frames out of the scope (a sniper back in cover between shots) before the cover's picture.</summary>
    private const int CoverFrames = 12;

    /// <summary>Frames the scope (or the play window of a gun level) has been up before its picture.</summary>
    private const int AimFrames = 24;

    /// <summary>Frames after the alarm, and after the scope's picture, before the fight's picture (in the scope).</summary>
    private const int FightFrames = 150;

    /// <summary>Frames the win or lose window has been up before its picture (the player waits for it to claim).</summary>
    private const int WindowFrames = 60;

    private enum Moment { Start, Scope, Cover, Fight, Win, Loss }

    public static int Run(ProgramOptions o, ProgramOutput output)
    {
        var dir = Path.GetFullPath(o.PictureTour!);
        Directory.CreateDirectory(dir);
        foreach (var old in Directory.GetFiles(dir, "level_*.png")) File.Delete(old);
        DesktopWindow.Open(o.Width, o.Height, fullscreen: false, "Corvane picture tour", output: output);
        try
        {
            int failures = 0;
            output.Out.WriteLine("picture                 mean  disc  flat%  colours");
            foreach (int level in Levels(o, Path.Combine(dir, "data", "probe")))
            {
                failures += Play(o, level, PlayManner.Win, dir, output);
                failures += Play(o, level, PlayManner.Lose, dir, output);
            }
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static IEnumerable<int> Levels(ProgramOptions o, string data)
    {
        if (o.Level is int one) return new[] { one };
        using var runtime = GameStartup.CreateRuntime(o.Seed, data);
        return Enumerable.Range(1, SceneList.LevelCount).Where(n => runtime.Scenes.Source.HasScene(LevelLoop.SceneName(n))).ToArray();
    }

    /// <summary>One seeded run of a level; returns 1 when a moment it should have shown never came.</summary>
    private static int Play(ProgramOptions o, int level, PlayManner manner, string dir, ProgramOutput output)
    {
        var data = Path.Combine(dir, "data", $"level_{level}_{manner}".ToLowerInvariant());
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var options = o with { Level = level, Autoplay = manner, DataDir = data, Scene = null };
        using var runtime = GameLoops.StartGame(options, output);
        using var renderer = new FrameRenderer();
        var watch = new Watch(manner);
        var play = new LevelPlay(runtime, new PatientPlayer(new ScriptedPlayer(manner, o.Seed), watch), 1f / 60f);
        bool gun = false;
        while (watch.Wanted.Count > 0 && play.Frames < AutoplayRun.MaxFrames && play.Step())
        {
            runtime.Screen.Width = DesktopWindow.FrameWidth;
            runtime.Screen.Height = DesktopWindow.FrameHeight;
            if (play.Frames == 1 && GameControll.gameControll is { isTommyGanLevel: true })
            {
                gun = true;
                watch.Wanted.Remove(Moment.Cover);
            }
            if (watch.Look(play.Frames, gun) is not { } moment) continue;
            Capture(runtime, renderer, Path.Combine(dir, $"level_{level:00}_{(int)moment}_{moment.ToString().ToLowerInvariant()}.png"), output);
        }
        foreach (var missing in watch.Wanted) output.Say($"level_{level}: the {missing.ToString().ToLowerInvariant()} moment never came ({manner} run, {play.Frames} frames)");
        return watch.Wanted.Count == 0 ? 0 : 1;
    }

    /// <summary>Follows what the HUD shows, frame by frame, and says when the next wanted moment has come.</summary>
    private sealed class Watch(PlayManner manner)
    {
        public readonly List<Moment> Wanted = manner == PlayManner.Win
            ? new() { Moment.Start, Moment.Scope, Moment.Cover, Moment.Fight, Moment.Win }
            : new() { Moment.Loss };
        private int _aimed, _lowered, _sinceAlarm, _sinceScope, _windowUp;

        /// <summary>True while the win or lose window has not yet been looked at long enough.</summary>
        public bool Holding(int frame) => frame < StartFrames || _windowUp is > 0 and <= WindowFrames;

        public Moment? Look(int frame, bool gun)
        {
            var ui = MainUI.mainUI;
            bool playing = EngineObject.IsAlive(ui) && Shown(ui.shotWindows);
            bool aiming = EngineObject.IsAlive(ui) && (gun ? playing : Shown(ui.scope));
            _aimed = aiming ? _aimed + 1 : 0;
            _lowered = playing && !aiming ? _lowered + 1 : 0;
            if (GameControll.gameControll is var gc && EngineObject.IsAlive(gc) && gc.IsAttempt) _sinceAlarm++;
            if (!Wanted.Contains(Moment.Scope)) _sinceScope++;
            _windowUp = Shown(manner == PlayManner.Win ? ui?.winWindows : ui?.loseWindows) ? _windowUp + 1 : 0;
            // A moment the level passes by (a fight won before it came, a sniper never back in cover) is left out.
            if (_windowUp > 0) Wanted.RemoveAll(m => m is Moment.Cover or Moment.Scope or Moment.Fight);
            if (Wanted.Count == 0) return null;
            var next = Wanted[0];
            bool now = next switch
            {
                Moment.Start => frame == StartPicture,
                Moment.Cover => _lowered == CoverFrames,
                Moment.Scope => _aimed >= AimFrames,
                Moment.Fight => _sinceAlarm >= FightFrames && _sinceScope >= FightFrames && _aimed >= AimFrames,
                _ => _windowUp == WindowFrames,
            };
            if (!now) return null;
            Wanted.RemoveAt(0);
            return next;
        }
    }

    /// <summary>The scripted player, made to wait at the start window and at the end window so they can be seen.</summary>
    private sealed class PatientPlayer(IInputSource player, Watch watch) : IInputSource
    {
        private int _frame;

        public FrameInput Next(GameRuntime runtime) => watch.Holding(_frame++) ? FrameInput.None : player.Next(runtime);
    }

    private static bool Shown(SceneObject? o) => EngineObject.IsAlive(o) && o.ActiveInHierarchy;

    private static void Capture(GameRuntime runtime, FrameRenderer renderer, string path, ProgramOutput output)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runtime, DesktopWindow.FrameWidth, DesktopWindow.FrameHeight);
        var problem = DesktopWindow.SaveFrame(path, out var stats, out double disc);
        Raylib.EndDrawing();
        if (problem is not null) output.Say(problem);
        output.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileNameWithoutExtension(path),-22} {stats.MeanBrightness,5:0} {disc,5:0} {stats.FlatShare * 100,6:0.0} {stats.DistinctColours,8}"));
    }
}
