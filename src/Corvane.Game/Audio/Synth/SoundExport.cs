using Corvane.Engine;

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
            Parallel.ForEach(SoundBank.Paths, path => WriteWav(Path.Combine(root, path + ".wav"), SoundBank.Samples(path), SoundBank.RateOf(path)));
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
        File.WriteAllBytes(file, Pcm16.Wav(samples, rate));
    }
}
