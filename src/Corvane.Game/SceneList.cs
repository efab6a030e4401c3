namespace Corvane.Game;

/// <summary>The scenes of the game in build order: the loader is 0, the levels 1 to 15.</summary>
public static class SceneList
{
    /// <summary>Number of level scenes.</summary>
    public const int LevelCount = 15;

    /// <summary>The loading screen's scene (build index 0).</summary>
    public const string Loader = "loader";

    /// <summary>The city map where a person chooses the level to play (not in the build order: no level number).</summary>
    public const string CityMap = "city_map";

    /// <summary>"loader", then "level_1" to "level_15".</summary>
    public static IReadOnlyList<string> BuildOrder { get; } =
        new[] { Loader }.Concat(Enumerable.Range(1, LevelCount).Select(i => "level_" + i)).ToArray();
}
