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

    /// <summary>The level number after <paramref name="level"/>. Past the largest number an int holds it folds back to
    /// the scene number's pass instead of overflowing, so a save of any number goes on to a real level.</summary>
    public static int After(int level) => level < int.MaxValue ? Math.Max(1, level + 1) : SceneNumber(level) + 1;

    /// <summary>The level a saved number <paramref name="saved"/> stands for: at least 1, since a number of 0 or
    /// below names no scene.</summary>
    public static int PlayableLevel(int saved) => Math.Max(1, saved);

    /// <summary>The level number the scene <paramref name="sceneName"/> is played as, when the player's saved level is
    /// <paramref name="saved"/>: the saved level when the scene is its scene (the loader's and the claim's way in), the
    /// level the scene's name gives when it was opened directly (<c>--level N</c>), else the saved level.</summary>
    public static int LevelPlayed(int saved, string sceneName)
    {
        if (SceneName(saved) == sceneName) return saved;
        return sceneName.StartsWith(GameSetting.LevelPrefix, StringComparison.Ordinal)
            && int.TryParse(sceneName.AsSpan(GameSetting.LevelPrefix.Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : saved;
    }

    /// <summary>The level a win of level <paramref name="played"/> leaves the player at: the level after it, or
    /// <paramref name="saved"/> when that is higher, so replaying an early level never lowers the progress.</summary>
    public static int ReachedByWin(int saved, int played) => Math.Max(saved, After(played));

    // Folding by arithmetic rather than by repeated subtraction: a saved number can be as large as an int.
    private static long Folds(int level) =>
        level <= GameSetting.MaxLevel ? 0 : ((long)level - GameSetting.MaxLevel + GameSetting.LevelLoop - 1) / GameSetting.LevelLoop;
}
