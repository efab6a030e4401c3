using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// The loading screen's component: fixes the frame rate, waits a moment on the title, then loads the
/// saved level's scene (or the city map, in a person's game) in the background while its image fills with the progress. It runs once per
/// start of the game; later level changes go straight from level to level.
/// </summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>Seconds of game time the title stays before the level starts loading.</summary>
    public const float WaitBeforeLoading = 1.3f;

    /// <summary>The engine's load progress at which the scene's data is read (the bar is full from here).</summary>
    public const float ReadProgress = 0.9f;

    /// <summary>The frame rate the game asks for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Present in the scene data; not used.</summary>
    public int sceneId;

    private Image? scrolIm;
    private SceneLoad? _loading;

    /// <summary>The level scene being loaded, once the wait is over.</summary>
    public string? LoadingScene => _loading?.SceneName;

    protected override void OnStart()
    {
        Runtime.Clock.TargetFrameRate = TargetFrameRate;
        scrolIm = Owner.GetComponent<Image>();
        StartRoutine(Loading());
    }

    /// <summary>The image's fill for a load progress: full once the data is read.</summary>
    public static float FillFor(float progress) => Math.Clamp(progress / ReadProgress, 0f, 1f);

    /// <summary>The city map in a person's game, else the saved level's scene.</summary>
    private string SceneToOpen()
    {
        if (GameRegistry.Of(Runtime).LevelMapOn) return SceneList.CityMap;
        var save = SaveFile.Read(Runtime);
        return LevelLoop.SceneName(LevelLoop.PlayableLevel(save.currLevel));
    }

    private IEnumerator<Wait> Loading()
    {
        yield return Wait.ForSeconds(WaitBeforeLoading);
        _loading = Runtime.Scenes.LoadSceneAsync(SceneToOpen());
        while (!_loading.IsDone)
        {
            if (scrolIm is not null) scrolIm.FillAmount = FillFor(_loading.Progress);
            yield return Wait.Frame;
        }
    }
}
