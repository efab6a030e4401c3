namespace Corvane.Engine;

/// <summary>Clip samples as 16-bit PCM, and as a mono WAV file: what the desktop's device streams from and what
/// the sound export writes to disk.</summary>
public static class Pcm16
{
    /// <summary>Samples (-1..1) as 16-bit PCM, clipped; NaN becomes silence.</summary>
    public static void From(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
        }
    }

    /// <summary>A mono 16-bit WAV file of <paramref name="samples"/> at <paramref name="sampleRate"/> Hz, in memory.</summary>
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
        From(samples, pcm);
        foreach (var s in pcm) w.Write(s);
        return bytes;
    }
}
