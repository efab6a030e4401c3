namespace Corvane.Engine;

/// <summary>
/// A sound: mono float samples (-1..1) at a sample rate, named by its resource path ("sound/Explosions/Explosion").
/// The samples may come from a generator run on first use, so a clip's length is known before its sound is made.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    /// <summary>A clip holding <paramref name="samples"/> (kept, not copied) at <paramref name="sampleRate"/> samples per second.</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be positive");
        Length = samples.Length / (float)sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="length"/> seconds whose samples <paramref name="generate"/> makes on first use
    /// (thread-safe, once). A generator returning another number of samples than length × rate throws on use.</summary>
    public AudioClip(string name, float length, int sampleRate, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be positive");
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}': length must be zero or positive seconds");
        Length = length;
        int expected = SampleCountFor(length, sampleRate);
        _samples = new Lazy<float[]>(() =>
        {
            var s = generate() ?? throw new InvalidOperationException($"clip '{name}': the generator returned no samples");
            if (s.Length != expected)
                throw new InvalidOperationException($"clip '{name}': the generator made {s.Length} samples, expected {expected} ({length} s at {sampleRate} Hz)");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The resource path or name of the clip.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Always 1: clips are mono.</summary>
    public int Channels => 1;

    /// <summary>Number of samples.</summary>
    public int SampleCount => SampleCountFor(Length, SampleRate);

    /// <summary>True once the samples exist (a generated clip before first use is not loaded).</summary>
    public bool IsLoaded => _samples.IsValueCreated;

    /// <summary>The samples, generated now if they were not yet.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Makes the samples now (off the game thread, when a loader wants to).</summary>
    public void Load() => _ = _samples.Value;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s)";

    /// <summary>Number of samples of <paramref name="seconds"/> at <paramref name="rate"/> (rounded).</summary>
    public static int SampleCountFor(float seconds, int rate) => (int)MathF.Round(seconds * rate);
}
