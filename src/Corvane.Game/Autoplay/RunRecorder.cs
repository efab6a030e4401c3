using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Records every level of a person's game, so the win and lose windows can offer to watch it. When a level scene is
/// built, the random source restarts from a seed drawn from it and the recording notes that seed, the clock, the
/// screen, whether the winning shot is shown again, the save record and the settings (what the level's play depends on that earlier levels left); every frame's input is
/// added while the level runs; the world's digest is taken at the outcome; once the win or lose window has stood for a
/// moment (or "WATCH" is pressed, or the level is left) the recording is complete, kept as <see cref="Last"/> and
/// written to the data folder's <see cref="RunRecordings"/>. A level left before its end (the city map, a restart) is dropped. Only the desktop installs it, for a person's game.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Seconds of one frame of a person's play: the window steps the game in these.</summary>
    public const float FrameStep = 1f / 60f;

    /// <summary>Frames a level's recording has room for from its start (five minutes of play, about 600 KB).</summary>
    private const int FramesReserved = 5 * 60 * 60;

    private readonly GameRuntime _runtime;
    private readonly RunRecordings _store;
    private InputRecording? _current;
    private int _windowFrames;

    private RunRecorder(GameRuntime runtime, RunRecordings store)
    {
        _runtime = runtime;
        _store = store;
        runtime.Scenes.SceneBuilding += OnBuilding;
    }

    /// <summary>Records the levels <paramref name="runtime"/> plays from now on into <paramref name="store"/>.</summary>
    public static RunRecorder Install(GameRuntime runtime, RunRecordings store)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(store);
        return runtime.AddSystem(new RunRecorder(runtime, store));
    }

    /// <summary>The recorder of <paramref name="runtime"/>, or null when its levels are not recorded (scripted runs,
    /// replays, a watch).</summary>
    public static RunRecorder? Of(GameRuntime runtime) => runtime.TryGetSystem<RunRecorder>();

    /// <summary>The last level recorded to its window, or null before the first.</summary>
    public InputRecording? Last { get; private set; }

    /// <summary>Set by the windows' "WATCH": the program opens the watch of <see cref="Last"/> and clears it.</summary>
    public bool WatchAsked { get; set; }

    /// <summary>True while the running level is being recorded (a level built before the recorder was installed, as the
    /// first one of <c>--level N</c>, is not).</summary>
    public bool RecordsThisLevel => _current is not null;

    /// <summary>Asks for the watch of the last level, when there is one.</summary>
    public void AskWatch()
    {
        if (_current?.Checksum is not null) Finish();
        WatchAsked = Last is not null;
    }

    /// <summary>Adds the input of the frame about to run.</summary>
    public void Record(FrameInput input) => _current?.Frames.Add(input);

    /// <summary>Looks at the frame that ran: the outcome's digest, the end window.</summary>
    public void AfterFrame()
    {
        if (_current is null) return;
        if (_current.Checksum is null)
        {
            if (LevelPlay.OutcomeNow() != LevelOutcome.None) _current.Checksum = WorldChecksum.Of(_runtime);
            return;
        }
        if (LevelPlay.EndWindowShown && ++_windowFrames >= LevelPlay.LoseWindowFrames) Finish();
    }

    private void Finish()
    {
        Last = _current;
        _current = null;
        _windowFrames = 0;
        _store.Add(Last!);
    }

    private void OnBuilding(Scene scene)
    {
        if (_current?.Checksum is not null) Finish();
        _current = null;
        _windowFrames = 0;
        if (!scene.Name.StartsWith(GameSetting.LevelPrefix, StringComparison.Ordinal)) return;
        int seed = _runtime.Random.Range(int.MinValue, int.MaxValue);
        _runtime.Random.Reset(seed);
        _current = new InputRecording(seed, scene.Name, FrameStep, SaveFile.Read(_runtime))
        {
            LevelStart = _runtime.Clock.State,
            Screen = (_runtime.Screen.Width, _runtime.Screen.Height),
            BulletCamera = GameRegistry.Of(_runtime).BulletCameraOn,
            Settings = PlayerSettings.Of(_runtime).ToJson(),
        };
        // Room for a long level now, so recording a frame of play does not grow the list mid-fight.
        _current.Frames.Capacity = FramesReserved;
    }
}
