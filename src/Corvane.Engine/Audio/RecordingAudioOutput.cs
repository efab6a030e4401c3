namespace Corvane.Engine;

/// <summary>One voice as a <see cref="RecordingAudioOutput"/> saw it.</summary>
public sealed class AudioPlay
{
    internal AudioPlay(in VoiceStart s, float gameTime, float realTime, int frame)
    {
        Voice = s.Voice;
        Key = s.Clip.Name;
        Clip = s.Clip;
        Host = s.Source.Owner;
        Loop = s.Loop;
        SourceVolume = s.Source.volume;
        SpatialBlend = s.Source.spatialBlend;
        Volume = s.Volume;
        Pan = s.Pan;
        StartTime = gameTime;
        StartRealTime = realTime;
        StartFrame = frame;
    }

    /// <summary>Voice id.</summary>
    public int Voice { get; }

    /// <summary>The clip's name: the sound key (resource path).</summary>
    public string Key { get; }

    /// <summary>The clip played.</summary>
    public AudioClip Clip { get; }

    /// <summary>The object whose source played it.</summary>
    public SceneObject Host { get; }

    /// <summary>True for a looping voice.</summary>
    public bool Loop { get; }

    /// <summary>The source's own volume setting at the start.</summary>
    public float SourceVolume { get; }

    /// <summary>The source's spatial blend at the start (0 flat, 1 positional).</summary>
    public float SpatialBlend { get; }

    /// <summary>Heard volume now (last value the engine set).</summary>
    public float Volume { get; internal set; }

    /// <summary>Pan now (-1..1).</summary>
    public float Pan { get; internal set; }

    /// <summary>Scaled game time (seconds) of the frame it started in.</summary>
    public float StartTime { get; }

    /// <summary>Real time (seconds) of the frame it started in.</summary>
    public float StartRealTime { get; }

    /// <summary>Frame it started in.</summary>
    public int StartFrame { get; }

    /// <summary>True while held by a pause.</summary>
    public bool Paused { get; internal set; }

    /// <summary>True once stopped (ended, stopped or removed with its source).</summary>
    public bool Stopped { get; internal set; }

    /// <summary>Scaled game time it was stopped at, or null while it plays.</summary>
    public float? StopTime { get; internal set; }

    /// <summary>True while it plays and is not paused.</summary>
    public bool IsPlaying => !Stopped && !Paused;

    /// <inheritdoc/>
    public override string ToString() => $"{Key} on {Host.Path} at {StartTime:0.###} s{(Loop ? " (loop)" : "")}";
}

/// <summary>An output for tests: records every voice with its key, host, volume, start time and loop flag.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly GameRuntime _runtime;
    private readonly List<AudioPlay> _plays = new();
    private readonly Dictionary<int, AudioPlay> _byVoice = new();

    /// <summary>A recorder that stamps plays with <paramref name="runtime"/>'s clock.</summary>
    public RecordingAudioOutput(GameRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>Voices playing now (not stopped), paused ones included.</summary>
    public IEnumerable<AudioPlay> Active => _plays.Where(p => !p.Stopped);

    /// <summary>The plays of one sound key.</summary>
    public IEnumerable<AudioPlay> PlaysOf(string key) => _plays.Where(p => p.Key == key);

    /// <summary>Forgets everything recorded.</summary>
    public void Clear()
    {
        _plays.Clear();
        _byVoice.Clear();
    }

    /// <inheritdoc/>
    public void Start(in VoiceStart start)
    {
        var clock = _runtime.Clock;
        var play = new AudioPlay(start, clock.Time, clock.UnscaledTime, clock.FrameCount);
        _plays.Add(play);
        _byVoice[start.Voice] = play;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!_byVoice.Remove(voice, out var p)) return;
        p.Stopped = true;
        p.StopTime = _runtime.Clock.Time;
    }

    /// <inheritdoc/>
    public void Pause(int voice)
    {
        if (_byVoice.TryGetValue(voice, out var p)) p.Paused = true;
    }

    /// <inheritdoc/>
    public void Resume(int voice)
    {
        if (_byVoice.TryGetValue(voice, out var p)) p.Paused = false;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume, float pan)
    {
        if (!_byVoice.TryGetValue(voice, out var p)) return;
        p.Volume = volume;
        p.Pan = pan;
    }

    /// <inheritdoc/>
    public void Seek(int voice, float seconds) { }
}
