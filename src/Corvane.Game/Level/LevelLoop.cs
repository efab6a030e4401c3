namespace Corvane.Game.Level;

/// <summary>
/// How the ever-growing level number maps onto the fifteen level scenes: numbers past
/// <see cref="GameSetting.MaxLevel"/> fold back by <see cref="GameSetting.LevelLoop"/> (16 plays the scene
/// of 1, 31 that of 1 again), and each fold is one more pass through the list.
/// </summary>
public static class LevelLoop
{
    /// <summary>The scene number (1 to <see cref="GameSetting.MaxLevel"/>) of level number <paramref name="level"/>;
    /// numbers of <see cref="GameSetting.MaxLevel"/> or less are their own scene number.</summary>
    public static int SceneNumber(int level) =>
        level <= GameSetting.MaxLevel ? level : (int)(level - (long)GameSetting.LevelLoop * Folds(level));

    /// <summary>The scene name of level number <paramref name="level"/>: "level_" and its scene number.</summary>
    public static string SceneName(int level) => GameSetting.LevelPrefix + SceneNumber(level);

    /// <summary>Which pass through the level list <paramref name="level"/> belongs to: 1 for 1 to 15, 2 for 16 to 30, ...</summary>
    public static int LoopCount(int level) => (int)(1 + Folds(level));

    /// <summary>The level a saved number <paramref name="saved"/> stands for: at least 1, since a number of 0 or
    /// below names no scene.</summary>
    public static int PlayableLevel(int saved) => Math.Max(1, saved);

    // Folding by arithmetic rather than by repeated subtraction: a saved number can be as large as an int.
    private static long Folds(int level) =>
        level <= GameSetting.MaxLevel ? 0 : ((long)level - GameSetting.MaxLevel + GameSetting.LevelLoop - 1) / GameSetting.LevelLoop;
}
