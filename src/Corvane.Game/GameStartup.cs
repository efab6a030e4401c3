using Corvane.Engine;
using Corvane.Engine.Services;
using Corvane.Game.Art;
using Corvane.Game.Level;

namespace Corvane.Game;

/// <summary>
/// How a program (the desktop window, the headless loop, a test) gets a running game: a lenient
/// runtime with the generated art and the scene sources installed, and the first scene chosen.
/// </summary>
public static class GameStartup
{
    /// <summary>A runtime with everything installed. <paramref name="strict"/> is for tests; the game is lenient.</summary>
    /// <param name="socialFails">The social SDK client is told to fail its start (to see the game go on without it).</param>
    /// <param name="contentRoot">The content folder (default: the one beside the program).</param>
    public static GameRuntime CreateRuntime(int seed = 1, string? dataDir = null, IEngineLog? log = null, bool strict = false,
        bool socialFails = false, string? contentRoot = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = seed,
            Strict = strict,
            Log = log,
            Data = dataDir is null ? null : new DataFolder(dataDir),
        });
        // The social client must exist before any scene asks for it, so the failing start is the one it gets.
        runtime.AddSystem(new SocialClient(runtime, new SocialClientOptions { FailToStart = socialFails }));
        Install(runtime, contentRoot);
        return runtime;
    }

    /// <summary>Installs the art and the content into an existing runtime (the headless host's, for example):
    /// scene documents first, the scenes built by code (the demo street) for names without a document.</summary>
    public static void Install(GameRuntime runtime, string? contentRoot = null)
    {
        // Generated art first: content documents registered after it are asked first and may override a path.
        ArtGenerators.Install(runtime.Resources);
        var coded = new CodeSceneSource();
        DemoStreet.Register(coded);
        GameContent.Install(runtime, contentRoot, coded);
    }

    /// <summary>The scene to open: level <paramref name="level"/> when asked for and present; else the loader when it
    /// and every level scene exist and the night was not asked for; else the demo street (by night when
    /// <paramref name="night"/>).
    /// <paramref name="note"/> says why the demo street stands in for a level that was asked for.</summary>
    public static string FirstScene(GameRuntime runtime, int? level, bool night, out string? note)
    {
        note = null;
        var source = runtime.Scenes.Source;
        if (level is int n)
        {
            var name = GameSetting.LevelPrefix + n;
            if (source.HasScene(name)) return name;
            note = $"there is no scene '{name}' yet; showing the demo street";
        }
        // The loader may go on to any of the fifteen levels: without all of them it could wait for ever, so the demo
        // street stands in, quietly, since nobody asked for a level. Asking for the night means the demo street by night.
        else if (!night && source.HasScene(SceneList.Loader) && SceneList.BuildOrder.All(source.HasScene))
            return SceneList.Loader;
        return night ? DemoStreet.NightScene : DemoStreet.DayScene;
    }

    /// <summary>Opens <paramref name="scene"/>. A level opened without the loading screen gets the run-long objects
    /// the loading screen would have brought (music, social SDK, advert timer).</summary>
    public static void Open(GameRuntime runtime, string scene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.LoadScene(scene);
        if (runtime.Scenes.BuildIndexOf(scene) > 0) RunObjects.Create(runtime);
    }

    /// <summary>Opens the level <paramref name="scene"/> as the loading screen leaves a game: the run-long objects first,
    /// through a frame of <paramref name="frameStep"/> seconds (they keep themselves across the load, and the music
    /// draws its tune), then the level, so the level's own draws from the random source are those it has in any game.</summary>
    public static void OpenBehindRunObjects(GameRuntime runtime, string scene, float frameStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RunObjects.Create(runtime);
        runtime.Tick(frameStep);
        runtime.Scenes.LoadScene(scene);
    }
}
