using System.Text;

namespace Corvane.Game.Audio.Synth;

/// <summary>The program's "--export-sounds DIR": writes every clip of the bank as a 16-bit mono WAV file at its path
/// below DIR ("DIR/sound/Explosions/Explosion.wav", "DIR/music/Stride.wav"), to listen to and measure.</summary>
public static class SoundExport
{
    /// <summary>Writes every clip below <paramref name="dir"/> and returns 0, or says what failed and returns 1.</summary>
    public static int Run(string dir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        try
        {
            var root = Path.GetFullPath(dir);
            Parallel.ForEach(SoundBank.Paths, path => WriteWav(Path.Combine(root, path + ".wav"), SoundBank.Samples(path), SoundBank.SampleRate));
            stdout.WriteLine($"wrote {SoundBank.Paths.Count} clips below {root}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException || e is AggregateException { InnerException: IOException or UnauthorizedAccessException })
        {
            var cause = e is AggregateException a ? a.InnerException! : e;
            stderr.WriteLine($"corvane: could not write the sounds below '{dir}': {cause.Message}");
            return 1;
        }
    }

    /// <summary>Writes <paramref name="samples"/> (-1..1) as a 16-bit PCM mono WAV file, making its folder.</summary>
    public static void WriteWav(string file, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = File.Create(file);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}
