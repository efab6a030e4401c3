namespace Corvane.Engine;

/// <summary>What a voice is started with.</summary>
/// <param name="Voice">Id of the voice (unique within one runtime).</param>
/// <param name="Clip">The clip to play.</param>
/// <param name="Source">The source it plays for (its object is the host).</param>
/// <param name="Loop">True to repeat the clip.</param>
/// <param name="Position">Seconds into the clip to start at.</param>
/// <param name="Volume">Heard volume, 0..1: source volume × distance roll-off × listener volume.</param>
/// <param name="Pan">-1 (left) .. 0 (centre) .. 1 (right).</param>
/// <param name="Pitch">Playback speed factor (1 normal).</param>
public readonly record struct VoiceStart(int Voice, AudioClip Clip, AudioSource Source, bool Loop, float Position, float Volume, float Pan, float Pitch);

/// <summary>
/// Where sound goes: the desktop plays voices through its audio device, tests record them. The engine's
/// <see cref="AudioSystem"/> decides when voices start, stop and how loud they are; an output only follows.
/// All calls come from the game thread at the end of a frame.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice.</summary>
    void Start(in VoiceStart start);

    /// <summary>Stops a voice for good (a one-shot that ended, a stopped or removed source).</summary>
    void Stop(int voice);

    /// <summary>Holds a voice where it is.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a held voice.</summary>
    void Resume(int voice);

    /// <summary>Changes the heard volume (0..1) and pan (-1..1) of a voice.</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>Moves a voice to <paramref name="seconds"/> into its clip.</summary>
    void Seek(int voice, float seconds);
}

/// <summary>An output that plays nothing (the default until a host installs one).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <inheritdoc/>
    public void Start(in VoiceStart start) { }
    /// <inheritdoc/>
    public void Stop(int voice) { }
    /// <inheritdoc/>
    public void Pause(int voice) { }
    /// <inheritdoc/>
    public void Resume(int voice) { }
    /// <inheritdoc/>
    public void SetVolume(int voice, float volume, float pan) { }
    /// <inheritdoc/>
    public void Seek(int voice, float seconds) { }
}
