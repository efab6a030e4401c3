namespace Corvane.Desktop.Audio;

/// <summary>The small conversions between the engine's audio model and raylib's device. Pure, for tests.</summary>
public static class AudioMath
{
    /// <summary>raylib's pan for the engine's (-1 left .. 0 centre .. 1 right). raylib puts 1 on the left
    /// channel and 0 on the right (measured on this raylib build through ALSA's file output), 0.5 centre.</summary>
    public static float ToRaylibPan(float enginePan)
    {
        float p = float.IsNaN(enginePan) ? 0f : Math.Clamp(enginePan, -1f, 1f);
        return 0.5f - 0.5f * p;
    }

    /// <summary>A volume fit for the device: 0..1, NaN as 0.</summary>
    public static float ToDeviceVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
