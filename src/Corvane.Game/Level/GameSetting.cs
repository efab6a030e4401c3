using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// The constants of the whole game, and (one per level scene) the level's own tuning. The constants
/// are read straight from the class; the save file's name and the level loop depend on them.
/// </summary>
[CreationOrder(-200)]
public class GameSetting : Behaviour, IContentCheck
{
    /// <summary>The range the zoom corrector is kept to (a scene outside it is reported).</summary>
    public const float FovCorrectorLimit = 5f;

    /// <summary>Number of level scenes ("level_1" to "level_15").</summary>
    public const int MaxLevel = 15;

    /// <summary>How far a level number beyond <see cref="MaxLevel"/> is folded back to find its scene.</summary>
    public const int LevelLoop = 15;

    /// <summary>Seconds the sniper camera waits before checking again whether the finger is still down after a shot.</summary>
    public const float WaitToBack = 0.1f;

    /// <summary>Name of the save file in the persistent data folder (no extension; existing files carry this name).</summary>
    public const string GameFileName = "corvane_relase";

    /// <summary>Level scene names are this prefix followed by the level number.</summary>
    public const string LevelPrefix = "level_";

    /// <summary>Which ambience loop a level plays.</summary>
    public enum ambilanceType { day = 0, night = 1, congresman = 2 }

    /// <summary>The current game's running level's settings (<see cref="GameRegistry"/>).</summary>
    public static GameSetting? gameSetting => GameRegistry.Current?.Setting;

    /// <summary>Aiming limits in degrees, copied by the camera controllers at their set-up.</summary>
    public float limitTOP = 32f;
    public float limitDOWN = -32f;
    public float limitRIGHT = 65f;
    public float limitLEFT = -10f;

    /// <summary>Seconds of game time between a level's end and its win or lose window.</summary>
    public float WaitToWin = 0.5f;

    /// <summary>Factor on the scope's zoomed field of view.</summary>
    public float fovCorrector = 1f;

    /// <summary>No effect in the game.</summary>
    public bool debugFov;

    /// <summary>True: each sniper shot kicks the rifle back and plays its shot sound.</summary>
    public bool impactRiffle = true;

    /// <summary>The level's ambience.</summary>
    public ambilanceType ambilance = ambilanceType.day;

    protected override void OnCreate() => GameRegistry.Of(Runtime).Setting = this;

    /// <summary>Reports settings no level can use: a negative wait, a zoom corrector outside -5 to 5.</summary>
    public void CheckContent(ContentReport report)
    {
        if (WaitToWin < 0f) report.Error(this, nameof(WaitToWin), $"must be 0 seconds or more (got {WaitToWin})");
        if (Math.Abs(fovCorrector) > FovCorrectorLimit)
            report.Error(this, nameof(fovCorrector), $"must lie within -{FovCorrectorLimit} and {FovCorrectorLimit} (got {fovCorrector})");
    }

    protected override void OnDestroy()
    {
        GameRegistry.Of(Runtime).Forget(this);
    }
}
