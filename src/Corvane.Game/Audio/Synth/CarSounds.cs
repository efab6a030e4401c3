namespace Corvane.Game.Audio.Synth;

/// <summary>Tyres squealing and the two engine loops of the city's cars.</summary>
internal static class CarSounds
{
    /// <summary>How one take of the brakes sounds: the squeal's pitch and where it slides, the weight of its
    /// overtones, an inharmonic partial of the tread, the rubber's noisy band, the judder of a skipping tyre, its length.</summary>
    private readonly record struct Squeal(float Pitch, float Slide, float Second, float Third, float Inharmonic, float Band, float Judder, float Length);

    private static readonly Squeal[] Takes =
    {
        new(760f, -0.1f, 0.45f, 0.1f, 0.25f, 1800f, 14f, 1.0f),
        new(1180f, -0.18f, 0.2f, 0.05f, 0.1f, 2900f, 0f, 0.8f),
        new(930f, 0.06f, 0.35f, 0.2f, 0.4f, 2200f, 19f, 1.25f),
        new(1420f, -0.25f, 0.15f, 0.08f, 0.05f, 3400f, 9f, 0.65f),
        new(1050f, -0.05f, 0.55f, 0.15f, 0.3f, 1500f, 23f, 1.15f),
    };

    /// <summary>Peak of the brakes (about -10 dBFS): a sustained squeal, heard well under the gunshots.</summary>
    private const float BrakePeak = 0.32f;

    /// <summary>Tyres squealing as a car brakes hard: a wavering whine over rubbery noise; five takes that differ in
    /// pitch, slide, timbre, judder and length.</summary>
    public static float[] Brakes(int take)
    {
        var q = Takes[take - 1];
        var x = new float[Dsp.Samples(1.4f)];
        var noise = new Noise(120 + take);
        var band = new BandPass(q.Band, 1.2f);
        float phase = 0f, drift = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = t < 0.06f ? t / 0.06f : t < q.Length - 0.25f ? 1f : MathF.Max(0f, (q.Length - t) / 0.25f);
            // A tyre that skips rather than slides pulses the squeal at its judder rate.
            if (q.Judder > 0f) env *= 0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.PI * q.Judder * t));
            drift += (noise.Next() * 0.6f - drift * 0.002f) / Dsp.Rate * 40f;
            float f = q.Pitch * (1f + q.Slide * t / q.Length) * (1f + 0.015f * MathF.Sin(Dsp.TwoPi * 6.5f * t) + 0.03f * Math.Clamp(drift, -1f, 1f));
            phase += Dsp.TwoPi * f / Dsp.Rate;
            float tone = MathF.Sin(phase) + q.Second * MathF.Sin(2f * phase) + q.Third * MathF.Sin(3f * phase) + q.Inharmonic * MathF.Sin(2.71f * phase);
            x[i] = env * (0.6f * tone + 0.7f * band.Run(noise.Next()));
        }
        return Dsp.FadeOut(Dsp.Normalize(x, BrakePeak), 0.05f);
    }

    /// <summary>A V8 at speed: firing pulses at 160 a second with the uneven beat of a cross-plane crank. Loops.</summary>
    public static float[] EngineFast() => Engine(cycleSamples: 1100, cycles: 40, cutoff: 1100f, seed: 130);

    /// <summary>A V8 idling along: firing pulses at 48 a second, heavier and lower. Loops.</summary>
    public static float[] EngineSlow() => Engine(cycleSamples: 3675, cycles: 12, cutoff: 420f, seed: 131);

    /// <summary>Length in samples of the engine loops (whole engine cycles, so they loop in step).</summary>
    public static int EngineFastSamples => 1100 * 40;
    public static int EngineSlowSamples => 3675 * 12;

    // The eight firings of one engine cycle are not equally strong: that unevenness is the V8's burble.
    private static readonly float[] Firing = { 1f, 0.78f, 0.93f, 0.7f, 0.98f, 0.84f, 0.9f, 0.74f };

    private static float[] Engine(int cycleSamples, int cycles, float cutoff, int seed)
    {
        int length = cycleSamples * cycles, fade = cycleSamples * 4;
        var x = new float[length + fade];
        var noise = new Noise(seed);
        var low = new OnePole(cutoff);
        var low2 = new OnePole(cutoff * 1.5f);
        var hiss = new OnePole(2500f);
        var dc = new OnePole(25f);
        float pulseTau = cycleSamples / 8f / Dsp.Rate * 0.35f;
        for (int i = 0; i < x.Length; i++)
        {
            int inCycle = i % cycleSamples;
            int firing = inCycle * 8 / cycleSamples;
            float since = (inCycle - firing * cycleSamples / 8f) / Dsp.Rate;
            float pulse = Firing[firing] * MathF.Exp(-since / pulseTau) * (1f + 0.25f * noise.Next());
            x[i] = dc.High(low2.Low(low.Low(pulse)) * 4f) + 0.05f * hiss.Low(noise.Next());
        }
        return Dsp.Normalize(Dsp.Loop(x, length), 0.35f);
    }
}
