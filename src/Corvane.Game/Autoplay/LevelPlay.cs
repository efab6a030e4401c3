using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>How a played level ended, as the program prints it.</summary>
public enum LevelOutcome
{
    /// <summary>Still being played.</summary>
    None,
    /// <summary>Every target down.</summary>
    Win,
    /// <summary>The hero was shot down.</summary>
    LoseKill,
}

/// <summary>
/// Plays one level with an input source on the headless loop: fixed frame steps, the source's input before each
/// tick, until the level is lost and its lose window has stood on the screen for a moment (as a person sees it), or
/// won and its reward claimed (the next scene is loading), or a frame limit. The world's digest is taken at the frame
/// the outcome is decided, so a replay can be compared with its recording.
/// </summary>
public sealed class LevelPlay(GameRuntime runtime, IInputSource input, float frameStep)
{
    /// <summary>Frames a won level may take to have its reward claimed before the play stops anyway.</summary>
    private const int ClaimFrames = 900;

    /// <summary>Frames a lost level goes on after the lose window opens (its fade in and a look at it); a person's
    /// recording goes on as long after its window opens.</summary>
    public const int LoseWindowFrames = 90;

    /// <summary>Frames a lost level may take to open its lose window before the play stops anyway.</summary>
    private const int LoseFrames = 600;

    /// <summary>Frames to wait for a level scene before giving up, not counting those spent on a background load (the
    /// loader's): those take real time, which the headless loop does not wait for.</summary>
    private const int LevelFrames = 600;

    private Scene? _levelScene;
    private int _framesSinceWin;
    private int _framesSinceLoss;
    private int _framesWithLoseWindow;
    private int _framesWithoutLevel;

    /// <summary>The level scene played (the first scene that had a game controller), or null before it.</summary>
    public string? Level => _levelScene?.Name;
    public LevelOutcome Outcome { get; private set; }
    public ulong Checksum { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Seconds of game time from the level's start to its outcome (scaled: the slow motion counts at half).</summary>
    public float GameSeconds { get; private set; }
    /// <summary>True once the play is over: lost, won and claimed (or waited for long enough), or out of frames.</summary>
    public bool Done { get; private set; }

    /// <summary>Runs one frame; returns false once <see cref="Done"/>.</summary>
    public bool Step()
    {
        if (Done) return false;
        PlayStep.Run(runtime, input.Next(runtime), frameStep);
        Frames++;
        var gc = GameControll.gameControll;
        if (_levelScene is null && EngineObject.IsAlive(gc)) _levelScene = runtime.Scenes.ActiveScene;
        if (_levelScene is null)
        {
            // The loader's level is read on a worker: give it real time, so a busy machine cannot run out the frames.
#pragma warning disable RS0030 // between frames of a headless run, never inside one: the loader's worker gets the time
            if (runtime.Scenes.IsLoadingInBackground) Thread.Sleep(1);
#pragma warning restore RS0030
            else Done = ++_framesWithoutLevel >= LevelFrames;
            return !Done;
        }
        if (Outcome == LevelOutcome.None)
        {
            GameSeconds += runtime.Clock.DeltaTime;
            if (OutcomeNow() is var outcome and not LevelOutcome.None) Decide(outcome);
            return !Done;
        }
        if (Outcome == LevelOutcome.LoseKill)
        {
            // Lost: the play goes on until the lose window has been seen (or the level went away).
            if (LoseWindowShown) _framesWithLoseWindow++;
            Done = !ReferenceEquals(runtime.Scenes.ActiveScene, _levelScene) || _framesWithLoseWindow >= LoseWindowFrames
                || ++_framesSinceLoss >= LoseFrames;
            return !Done;
        }
        // Won: the play goes on until the claim loads the next scene.
        if (!ReferenceEquals(runtime.Scenes.ActiveScene, _levelScene) || ++_framesSinceWin >= ClaimFrames) Done = true;
        return !Done;
    }

    /// <summary>Steps until <see cref="Done"/> or <paramref name="maxFrames"/> frames; returns the outcome.</summary>
    public LevelOutcome Run(int maxFrames)
    {
        while (Frames < maxFrames && Step()) { }
        Stop();
        return Outcome;
    }

    /// <summary>Ends the play where it stands (a frame cap, a closed window): a play with no outcome yet takes the
    /// world's digest now, so a run cut short can still be compared with its replay.</summary>
    public void Stop()
    {
        if (!Done && Outcome == LevelOutcome.None) Checksum = WorldChecksum.Of(runtime);
        Done = true;
    }

    /// <summary>The outcome as the program prints it ("win", "lose_kill", "none").</summary>
    public static string Name(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Win => "win",
        LevelOutcome.LoseKill => "lose_kill",
        _ => "none",
    };

    /// <summary>How the running level stands: won, lost (the hero shot down) or still in play.</summary>
    public static LevelOutcome OutcomeNow()
    {
        var gc = GameControll.gameControll;
        if (!EngineObject.IsAlive(gc)) return LevelOutcome.None;
        if (gc.IsLevelWon) return LevelOutcome.Win;
        return EngineObject.IsAlive(gc.hero) && gc.hero.HeroDead ? LevelOutcome.LoseKill : LevelOutcome.None;
    }

    /// <summary>True while the win or the lose window is on the screen.</summary>
    public static bool EndWindowShown => LoseWindowShown || (Hud.MainUI.mainUI is var hud && EngineObject.IsAlive(hud) && hud.winWindows is { ActiveInHierarchy: true });

    private static bool LoseWindowShown => Hud.MainUI.mainUI is var hud && EngineObject.IsAlive(hud) && hud.loseWindows is { ActiveInHierarchy: true };

    private void Decide(LevelOutcome outcome)
    {
        Outcome = outcome;
        Checksum = WorldChecksum.Of(runtime);
    }
}
