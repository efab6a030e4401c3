using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game;

/// <summary>
/// The game's well-known instances of one runtime: the level controller, the HUD, the sound player, the level's
/// settings, the social manager, the run's music and the advert pacing. Each registers itself here when it is
/// made and lets go when it is destroyed; the names the game uses (<see cref="GameControll.gameControll"/>,
/// <see cref="MainUI.mainUI"/>, …) read the registry of <see cref="GameRuntime.Current"/>. Two games in one process
/// (parallel tests, a replay beside a run) each have their own, whatever the thread.
/// </summary>
public sealed class GameRegistry
{
    /// <summary>The registry of <paramref name="runtime"/>, created on first use.</summary>
    public static GameRegistry Of(GameRuntime runtime) => runtime.GetOrAddSystem(static _ => new GameRegistry());

    /// <summary>The registry of the current game, or null when no game runs here or none of its instances has
    /// registered yet.</summary>
    public static GameRegistry? Current => GameRuntime.Current?.TryGetSystem<GameRegistry>();

    /// <summary>The controller of the running level.</summary>
    public GameControll? Controller { get; internal set; }

    /// <summary>The HUD of the running level.</summary>
    public MainUI? Hud { get; internal set; }

    /// <summary>The sound player of the running level.</summary>
    public SoundControll? Sound { get; internal set; }

    /// <summary>The running level's settings.</summary>
    public GameSetting? Setting { get; internal set; }

    /// <summary>The social manager whose start succeeded.</summary>
    public SocialManager? Social { get; internal set; }

    /// <summary>The music object of the run.</summary>
    internal SoundBackGround? Music { get; set; }

    /// <summary>A component has been told there is no sound player (said once per game).</summary>
    internal bool SoundMissingTold { get; set; }

    /// <summary>When set, the loader and the win window's claim go to the city map to choose a level, instead of
    /// straight on to the saved level (off by default: the scripted players, replays and <c>--level N</c> go straight on;
    /// the desktop turns it on for a person's game).</summary>
    public bool LevelMapOn { get; set; }

    /// <summary>When set, the winning shot of a sniper level is shown again from behind the bullet (if the player's
    /// settings want it): off by default, so the scripted players and recorded runs never see it and their frames,
    /// checksums and win times stay as they were; the desktop turns it on for a person's game, and the replay of a
    /// person's level for the game it replays.</summary>
    public bool BulletCameraOn { get; set; }

    /// <summary>When set, the level controller reads the developer keys 1 to 4 (on by default).</summary>
    public bool DevMenuEnable { get; set; } = true;

    // ---- advert pacing (one wait for the whole run) ----------------------------------------------

    /// <summary>An advert timer exists in this game; later ones remove themselves.</summary>
    internal bool AdvertTimerMade { get; set; }

    /// <summary>Seconds of game time since the last advert.</summary>
    internal float AdvertTimer { get; set; }

    /// <summary>An advert may be shown now (true at the start of a run).</summary>
    internal bool AdvertReady { get; set; } = true;

    /// <summary>Switches <paramref name="component"/> off because its scene lacks <paramref name="missing"/> (a look test, a
    /// street that is no level), and says so in the log rather than in silence.</summary>
    internal static void StaysOff(Behaviour component, string missing)
    {
        component.Runtime.Log.Debug($"'{component.Owner.Path}' ({component.GetType().Name}) stays off: the scene has no {missing}");
        component.Enabled = false;
    }

    /// <summary>Lets go of <paramref name="instance"/> wherever it is registered (its destroy hook calls this).</summary>
    internal void Forget(object instance)
    {
        if (ReferenceEquals(Controller, instance)) Controller = null;
        if (ReferenceEquals(Hud, instance)) Hud = null;
        if (ReferenceEquals(Sound, instance)) Sound = null;
        if (ReferenceEquals(Setting, instance)) Setting = null;
        if (ReferenceEquals(Social, instance)) Social = null;
        if (ReferenceEquals(Music, instance)) Music = null;
    }
}
