using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Drives the voices of every enabled audio source at the end of each frame: starts delayed sources
/// whose wait is over, advances playback in real time, ends one-shots, and sends the heard volume
/// (source volume × distance roll-off × the global listener volume) and pan to the output. The desktop
/// installs its device output; tests install a <see cref="RecordingAudioOutput"/>.
/// </summary>
public sealed class AudioSystem : IFrameEndStage
{
    private readonly GameRuntime _runtime;
    private readonly Registry<AudioSource> _sources = new(ordered: true);
    private readonly Registry<AudioListener> _listeners = new(ordered: true);
    private IAudioOutput _output = new NullAudioOutput();
    private float _listenerVolume = 1f;
    private int _lastVoice;

    private AudioSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The audio system of <paramref name="runtime"/>, created on first use.</summary>
    public static AudioSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new AudioSystem(r));

    /// <summary>Installs <paramref name="output"/> on <paramref name="runtime"/>'s audio system and returns it.</summary>
    public static T Install<T>(GameRuntime runtime, T output) where T : IAudioOutput
    {
        Of(runtime).Output = output;
        return output;
    }

    /// <summary>Where voices go (plays nothing by default). Replacing it moves the sounding voices to the new output
    /// at their current places.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output)) return;
            var sources = _sources.Items;
            for (int i = 0; i < sources.Length; i++)
            {
                if (sources[i].Voice != 0) _output.Stop(sources[i].Voice);
                sources[i].DropVoice();
            }
            _output = value;
        }
    }

    /// <summary>The global listener volume, 0..1 (1 by default; set values are clamped, NaN counts as 0). At 0 every sound is silent.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sources that are enabled on active objects.</summary>
    public ReadOnlySpan<AudioSource> Sources => _sources.Items;

    /// <summary>The listener in use: the first enabled one, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners.Items[0] : null;

    /// <summary>Brings every voice in line with its source (called by the runtime at the end of each frame).</summary>
    public void EndFrame()
    {
        bool hasListener = TryListenerPose(out var position, out var rotation);
        float step = _runtime.Clock.UnscaledDeltaTime;
        var sources = _sources.Items;
        for (int i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            try { s.Drive(this, step, position, rotation, hasListener); }
            catch (HookFailedException) { throw; }
            catch (Exception e) { _runtime.ReportError(s, "audio", e); }
        }
    }

    internal int NextVoice() => ++_lastVoice;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal void Add(AudioListener l) => _listeners.Add(l);
    internal void Remove(AudioListener l) => _listeners.Remove(l);

    private bool TryListenerPose(out Vector3 position, out Quaternion rotation)
    {
        Transform? t = Listener?.Transform ?? RenderWorld.Of(_runtime).MainCamera?.Transform;
        if (t is null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }
        position = t.Position;
        rotation = t.Rotation;
        return true;
    }
}
