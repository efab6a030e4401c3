using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Hud;

/// <summary>
/// The pause of a person's play at the desktop: when the window loses its focus, or the player presses P, the
/// world stops (the engine clock's pause) and the HUD's "PAUSED_window" card says how to go on; P, a click on the
/// card, or Escape (which opens the settings instead) goes on. Only the windowed program drives it, after each
/// frame, so a scripted, replayed or headless run is never paused, and the frame that cancels a press taken away by
/// the lost focus still runs.
/// </summary>
public sealed class PlayPause
{
    /// <summary>The card's name among the HUD's children.</summary>
    public const string CardName = "PAUSED_window";

    private readonly GameRuntime _runtime;
    private SceneObject? _card;

    private PlayPause(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's pause.</summary>
    public static PlayPause Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => new PlayPause(r));
    }

    /// <summary>True while the world is stopped for the player.</summary>
    public bool IsPaused => _runtime.Clock.Paused;

    /// <summary>Call once per frame after the frame ran: whether the window is seen, and whether P and Escape were
    /// pressed since the last frame.</summary>
    public void Update(bool windowSeen, bool pausePressed, bool escapePressed)
    {
        var hud = MainUI.mainUI;
        var gc = GameControll.gameControll;
        bool inPlay = EngineObject.IsAlive(hud) && EngineObject.IsAlive(gc) && !gc.levelEnd();
        if (IsPaused)
        {
            if (!inPlay) Resume();
            else if (windowSeen && (pausePressed || escapePressed))
            {
                Resume();
                if (escapePressed && !hud!.getSettingEnable()) hud.showSettingUI();
            }
            return;
        }
        if (inPlay && (!windowSeen || pausePressed)) Pause(hud!);
    }

    /// <summary>Goes on: the world runs again and the card goes.</summary>
    public void Resume()
    {
        _runtime.Clock.Paused = false;
        if (EngineObject.IsAlive(_card)) _card.SetActive(false);
        _card = null;
    }

    private void Pause(MainUI hud)
    {
        _runtime.Clock.Paused = true;
        _card = hud.Owner.FindChild(CardName);
        _card?.SetActive(true);
    }
}
