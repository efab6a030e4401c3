using System.Numerics;

namespace Corvane.Engine;

/// <summary>How a positional sound fades with distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
    /// <summary>Full up to the minimum distance, then minimum ÷ distance, and silent beyond the maximum distance.</summary>
    Logarithmic,
}

/// <summary>
/// Plays one clip at a time on its object: flat (spatial blend 0, the same everywhere) or positional
/// (spatial blend 1, fading with the distance to the listener and panned to its side). Playback runs in
/// real time (slow motion does not stretch sounds); a delayed start waits in scaled game time. A source
/// stops when it is disabled, its object deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip to play (none by default).</summary>
    public AudioClip? clip;

    /// <summary>True to repeat the clip until stopped (false by default).</summary>
    public bool loop;

    /// <summary>Volume 0..1 (1 by default; values outside are clamped when used).</summary>
    public float volume = 1f;

    /// <summary>Playback speed factor (1 by default; 0 or less is taken as 1).</summary>
    public float pitch = 1f;

    /// <summary>Silences the source without stopping it (false by default).</summary>
    public bool mute;

    /// <summary>Starts playing each time the component is enabled (false by default).</summary>
    public bool playOnEnable;

    /// <summary>0 flat (default) .. 1 fully positional; clamped to 0..1 when used.</summary>
    public float spatialBlend;

    /// <summary>How a positional sound fades (linear by default).</summary>
    public AudioRolloff rolloff = AudioRolloff.Linear;

    /// <summary>Distance in world units within which a positional sound is at full volume (1 by default).</summary>
    public float minDistance = 1f;

    /// <summary>Distance in world units at and beyond which a positional sound is silent (500 by default).</summary>
    public float maxDistance = 500f;

    private enum PlayState : byte { Stopped, Waiting, Playing, Paused }

    private AudioSystem? _system;
    private PlayState _state;
    private PlayState _pausedFrom;
    private float _position;
    private double _startAt;
    private float _pausedDelayLeft;
    private int _voice;
    private bool _voiceLive;
    private bool _voicePaused;
    private float _sentVolume = -1f;
    private float _sentPan;

    /// <summary>The clip to play (<see cref="clip"/>), as set at run time.</summary>
    public AudioClip? Clip { get => clip; set => clip = value; }

    /// <summary>Repeats the clip until stopped (<see cref="loop"/>), as set at run time.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Volume 0..1 (<see cref="volume"/>, clamped when used), as set at run time.</summary>
    public float Volume { get => volume; set => volume = value; }

    /// <summary>0 flat .. 1 fully positional (<see cref="spatialBlend"/>, clamped when used), as set at run time.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = value; }

    /// <summary>True while the clip is sounding (not before a delayed start, not while paused).</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    /// <summary>True while a delayed start is waiting.</summary>
    public bool IsWaiting => _state == PlayState.Waiting;

    /// <summary>True while paused.</summary>
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip. Setting it moves playback (clamped to the clip's length).</summary>
    public float Time
    {
        get => _position;
        set
        {
            float len = clip?.Length ?? 0f;
            _position = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, len);
            if (_voiceLive) _system?.Output.Seek(_voice, _position);
        }
    }

    /// <summary>The voice id on the output, or 0 when none is sounding.</summary>
    public int Voice => _voiceLive ? _voice : 0;

    /// <summary>Plays the clip from its start now (restarting it if it was playing). Nothing plays without a clip.</summary>
    public void Play()
    {
        EndVoice();
        _position = 0f;
        _state = clip is null ? PlayState.Stopped : PlayState.Playing;
        Wake();
    }

    /// <summary>Plays the clip from its start after <paramref name="seconds"/> of scaled game time (0 or less: now).</summary>
    public void PlayDelayed(float seconds)
    {
        if (!(seconds > 0f)) { Play(); return; }
        EndVoice();
        _position = 0f;
        _state = PlayState.Waiting;
        _startAt = Runtime.Clock.TimeAsDouble + seconds;
        Wake();
    }

    /// <summary>Holds playback (or a waiting delayed start) where it is.</summary>
    public void Pause()
    {
        if (_state is not (PlayState.Playing or PlayState.Waiting)) return;
        if (_state == PlayState.Waiting) _pausedDelayLeft = (float)Math.Max(0.0, _startAt - Runtime.Clock.TimeAsDouble);
        _pausedFrom = _state;
        _state = PlayState.Paused;
    }

    /// <summary>Goes on after <see cref="Pause"/>; nothing happens when not paused.</summary>
    public void Resume()
    {
        if (_state != PlayState.Paused) return;
        _state = _pausedFrom;
        if (_state == PlayState.Waiting) _startAt = Runtime.Clock.TimeAsDouble + _pausedDelayLeft;
    }

    /// <summary>Stops playback and rewinds.</summary>
    public void Stop()
    {
        EndVoice();
        _state = PlayState.Stopped;
        _position = 0f;
    }

    /// <summary>The distance factor 0..1 of a positional sound <paramref name="distance"/> units from the listener.</summary>
    public float RolloffAt(float distance)
    {
        float min = MathF.Max(minDistance, 0f);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        if (rolloff == AudioRolloff.Logarithmic) return min > 0f ? min / distance : 0f;
        return (max - distance) / (max - min);
    }

    /// <summary>The volume heard by a listener at <paramref name="listener"/> with the global volume <paramref name="listenerVolume"/>.</summary>
    public float HeardVolume(Vector3 listener, float listenerVolume)
    {
        if (mute) return 0f;
        float v = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * Math.Clamp(listenerVolume, 0f, 1f);
        float blend = Math.Clamp(float.IsFinite(spatialBlend) ? spatialBlend : 0f, 0f, 1f);
        if (blend <= 0f) return v;
        float d = Vector3.Distance(listener, Transform.Position);
        return v * (1f + (RolloffAt(d) - 1f) * blend);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Wake();
        if (playOnEnable) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EndVoice();
        _state = PlayState.Stopped;
        _position = 0f;
        _system?.Remove(this);
    }

    internal override void OnCopied()
    {
        _system = null;
        _state = PlayState.Stopped;
        _position = 0f;
        _voice = 0;
        _voiceLive = _voicePaused = false;
        _sentVolume = -1f;
    }

    /// <summary>Brings the voice in line with the source; the audio system calls this at the end of each frame.</summary>
    internal void Drive(AudioSystem system, float realStep, Vector3 listenerPosition, Quaternion listenerRotation, bool hasListener)
    {
        var output = system.Output;
        if (_state == PlayState.Waiting && Runtime.Clock.TimeAsDouble + 1e-9 >= _startAt)
        {
            _state = clip is null ? PlayState.Stopped : PlayState.Playing;
            _position = 0f;
        }
        if (_state == PlayState.Paused)
        {
            if (_voiceLive && !_voicePaused) { output.Pause(_voice); _voicePaused = true; }
            return;
        }
        if (_state != PlayState.Playing) return;
        var c = clip;
        if (c is null) { Stop(); return; }
        if (_voiceLive)
        {
            if (_voicePaused) { output.Resume(_voice); _voicePaused = false; }
            else
            {
                _position += realStep * (pitch > 0f ? pitch : 1f);
                if (_position >= c.Length)
                {
                    if (!loop) { Stop(); return; }
                    _position = c.Length > 0f ? _position % c.Length : 0f;
                }
            }
        }
        float heard = hasListener ? HeardVolume(listenerPosition, system.ListenerVolume) : HeardVolume(Transform.Position, system.ListenerVolume);
        float pan = hasListener ? Pan(listenerPosition, listenerRotation) : 0f;
        if (!_voiceLive)
        {
            _voice = system.NextVoice();
            _voiceLive = true;
            _voicePaused = false;
            _sentVolume = heard;
            _sentPan = pan;
            output.Start(new VoiceStart(_voice, c, this, loop, _position, heard, pan, pitch > 0f ? pitch : 1f));
            return;
        }
        if (heard != _sentVolume || pan != _sentPan)
        {
            _sentVolume = heard;
            _sentPan = pan;
            output.SetVolume(_voice, heard, pan);
        }
    }

    /// <summary>Forgets the voice without telling the output (the output was replaced).</summary>
    internal void DropVoice()
    {
        _voiceLive = false;
        _voicePaused = false;
    }

    private float Pan(Vector3 listener, Quaternion rotation)
    {
        float blend = Math.Clamp(float.IsFinite(spatialBlend) ? spatialBlend : 0f, 0f, 1f);
        if (blend <= 0f) return 0f;
        var local = Vector3.Transform(Transform.Position - listener, Quaternion.Conjugate(rotation));
        float len = local.Length();
        if (len < 1e-5f) return 0f;
        return Math.Clamp(local.X / len * blend, -1f, 1f);
    }

    private void Wake()
    {
        if (!IsActiveAndEnabled) return;
        _system ??= AudioSystem.Of(Runtime);
        _system.Add(this);
    }

    private void EndVoice()
    {
        if (_voiceLive) _system?.Output.Stop(_voice);
        _voiceLive = false;
        _voicePaused = false;
        _sentVolume = -1f;
    }
}
