using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// The constants of the whole game, and (one per level scene) the level's own tuning. The constants
/// are read straight from the class; the save file's name and the level loop depend on them.
/// </summary>
public class GameSetting : Behaviour
{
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

    /// <summary>When set, the game controller reads the developer keys 1 to 4.</summary>
    public static bool DevMenuEnable = true;
}
