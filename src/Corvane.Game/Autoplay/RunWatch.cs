using Corvane.Engine;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Watching a recorded level: a second game, opened beside the player's on a data folder of its own (the recording's
/// save and settings; removed at the end), replays the recording frame by frame while the player's game waits. It
/// writes nothing the player keeps: not the save, the bests, the settings nor the recordings. Going back re-plays
/// from the level's start in a new game on a new folder (what the last one wrote there would sway it), forwards without drawing, in slices (<see cref="SeekTowards"/>), so the window
/// stays live; the replay is exact, so every way to a frame gives the same world.
/// </summary>
public sealed class RunWatch : IDisposable
{
    private readonly InputRecording _recording;
    private readonly IEngineLog _log;
    private string _data = "";
    private LevelPlay _play = null!;

    /// <summary>Opens the watch of <paramref name="recording"/> at its first frame.</summary>
    public RunWatch(InputRecording recording, IEngineLog log)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Open();
    }

    /// <summary>The game being watched (a new one after a seek back).</summary>
    public GameRuntime Runtime { get; private set; } = null!;

    /// <summary>Frames played so far.</summary>
    public int Frame => _play.Frames;

    /// <summary>Frames of the recording.</summary>
    public int Length => _recording.Frames.Count;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool AtEnd => Frame >= Length;

    /// <summary>How the replayed level ended (none before its outcome).</summary>
    public LevelOutcome Outcome => _play.Outcome;

    /// <summary>The replayed world's digest at its outcome (0 before it).</summary>
    public ulong Checksum => _play.Checksum;

    /// <summary>True when the replay reached its outcome in the world the recording ended in.</summary>
    public bool Matches => _play.Outcome != LevelOutcome.None && _recording.Checksum == _play.Checksum;

    /// <summary>Plays the next frame, if any (the watch at normal speed calls this once per game step).</summary>
    public void Step()
    {
        if (!AtEnd) _play.Step();
    }

    /// <summary>Goes towards frame <paramref name="target"/> (clamped to the recording), playing at most
    /// <paramref name="budget"/> frames now; a frame behind the current one starts the level again first. True once there.</summary>
    public bool SeekTowards(int target, int budget)
    {
        target = Math.Clamp(target, 0, Length);
        if (target < Frame)
        {
            Close();
            Open();
        }
        for (int i = 0; i < budget && Frame < target; i++) _play.Step();
        return Frame == target;
    }

    /// <summary>Closes the watched game and removes its data folder.</summary>
    public void Dispose() => Close();

    private void Close()
    {
        Runtime.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Debug($"the watch's folder '{_data}' could not be removed: {e.Message}"); }
    }

    private void Open()
    {
        _data = Directory.CreateTempSubdirectory("corvane-watch-").FullName;
        RecordedLevel.WriteStart(new DataFolder(_data), _recording);
        Runtime = GameStartup.CreateRuntime(_recording.Seed, _data, _log);
        RecordedLevel.Open(Runtime, _recording);
        _play = new LevelPlay(Runtime, new ReplayInput(_recording), _recording.FrameStep);
    }
}
