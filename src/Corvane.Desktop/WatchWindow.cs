using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Corvane.Game.Autoplay;

namespace Corvane.Desktop;

/// <summary>
/// A level watched in the window: the recording replayed by a second game (<see cref="RunWatch"/>) at normal speed,
/// drawn by a renderer of its own (let go with it, so watching again uploads nothing twice), under the
/// <see cref="WatchBar"/>. The bar moves to a frame by re-playing, a slice of frames per drawn frame, so the window
/// stays live while it gets there.
/// </summary>
internal sealed class WatchWindow : IDisposable
{
    /// <summary>Frames re-played per drawn frame while the bar moves to a frame (about half a millisecond each).</summary>
    private const int SeekSlice = 120;

    private readonly RunWatch _watch;
    private readonly FrameRenderer _renderer = new();
    private readonly WatchBar _bar = new();
    private readonly FixedSteps _steps = new();
    private readonly float _step;
    private readonly InputRecording _recording;
    private readonly IEngineLog _log;
    private int? _seekTo;
    private bool _endTold;

    public WatchWindow(InputRecording recording, IEngineLog log)
    {
        _watch = new RunWatch(recording, log);
        _step = recording.FrameStep;
        _recording = recording;
        _log = log;
    }

    /// <summary>Runs a drawn frame of <paramref name="realSeconds"/> with the player's finger on the bar; false when
    /// the player leaves.</summary>
    public bool Update(float realSeconds, int width, int height, Touch? finger, bool escapePressed)
    {
        _bar.Update(width, height, _watch.Length, finger, escapePressed);
        if (_bar.Leave) return false;
        if (_bar.Target is int target) _seekTo = target;
        if (_seekTo is int to)
        {
            if (_watch.SeekTowards(to, SeekSlice) && _bar.Target is null) _seekTo = null;
            _steps.Restart();
            return true;
        }
        for (int n = _steps.Take(realSeconds); n > 0; n--) _watch.Step();
        if (_watch.AtEnd && !_endTold)
        {
            // Said once per watch: a replay that left its recording's world is a fault worth a bug report.
            _endTold = true;
            _log.Debug($"watched {_recording.Scene} to its end: {(_watch.Matches ? "the recorded world" : "NOT the recorded world")}, checksum {WorldChecksum.Format(_watch.Checksum)}");
        }
        return true;
    }

    /// <summary>The watched world's renderer (its draw counts for the stats).</summary>
    public SceneRenderer World => _renderer.World;

    public void Draw(int width, int height)
    {
        _renderer.Draw(_watch.Runtime, width, height);
        _bar.Draw(width, height, _watch.Frame, _watch.Length, _step);
    }

    public void Dispose()
    {
        _watch.Dispose();
        _renderer.Dispose();
        _bar.Dispose();
    }
}
