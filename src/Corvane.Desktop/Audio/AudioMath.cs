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

    /// <summary>Samples (-1..1) as 16-bit PCM, clipped.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
        }
    }

    /// <summary>A mono 16-bit WAV file in memory (for looping streams, which raylib reads from files).</summary>
    public static byte[] Wav(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        foreach (var s in pcm) w.Write(s);
        return bytes;
    }
}
