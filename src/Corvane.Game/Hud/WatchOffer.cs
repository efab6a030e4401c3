using Corvane.Engine;
using Corvane.Game.Autoplay;

namespace Corvane.Game.Hud;

/// <summary>
/// The "WATCH" button of the win and lose windows: it is there when the game recorded the level (a person's game;
/// not for the scripted players, a replay or a watch itself) and asks the program to show the level just played.
/// Sits on the window; the button is its child "WATCH_btn".
/// </summary>
public sealed class WatchOffer : Behaviour
{
    /// <summary>The button's name among the window's children.</summary>
    public const string ButtonName = "WATCH_btn";

    protected override void OnEnable() => Owner.FindChild(ButtonName)?.SetActive(RunRecorder.Of(Runtime) is { RecordsThisLevel: true });

    /// <summary>The button: asks for the watch of the level just played.</summary>
    public void watch() => RunRecorder.Of(Runtime)?.AskWatch();
}
