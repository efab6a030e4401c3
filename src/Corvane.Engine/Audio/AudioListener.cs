namespace Corvane.Engine;

/// <summary>The ears of the game, normally on the main camera: positional sounds are heard from here.
/// Without an enabled listener the main camera is used; without either every sound is heard at full distance volume.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? _system;

    /// <summary>The global listener volume of <paramref name="runtime"/>, 0..1 (see <see cref="AudioSystem.ListenerVolume"/>).</summary>
    public static float GetVolume(GameRuntime runtime) => AudioSystem.Of(runtime).ListenerVolume;

    /// <summary>Sets the global listener volume of <paramref name="runtime"/> (clamped to 0..1; 0 silences every sound).</summary>
    public static void SetVolume(GameRuntime runtime, float volume) => AudioSystem.Of(runtime).ListenerVolume = volume;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _system ??= AudioSystem.Of(Runtime);
        _system.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _system?.Remove(this);

    internal override void OnCopied() => _system = null;
}
