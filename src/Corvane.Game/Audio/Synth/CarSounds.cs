namespace Corvane.Game.Audio.Synth;

/// <summary>Tyres squealing and the two engine loops of the city's cars.</summary>
internal static class CarSounds
{
    /// <summary>Tyres squealing as a car brakes hard: a wavering high whine over rubbery noise; five takes.</summary>
    public static float[] Brakes(int take)
    {
        var x = new float[Dsp.Samples(1.4f)];
        var noise = new Noise(120 + take);
        float f0 = 820f + 110f * take;
        float length = 1.1f + 0.05f * take;
        var band = new BandPass(2200f, 1.2f);
        float phase = 0f, drift = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = t < 0.08f ? t / 0.08f : t < length - 0.3f ? 1f : MathF.Max(0f, (length - t) / 0.3f);
            drift += (noise.Next() * 0.6f - drift * 0.002f) / Dsp.Rate * 40f;
            float f = f0 * (1f - 0.12f * t / length) * (1f + 0.012f * MathF.Sin(Dsp.TwoPi * 27f * t) + 0.02f * Math.Clamp(drift, -1f, 1f));
            phase += Dsp.TwoPi * f / Dsp.Rate;
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);
            x[i] = env * (0.7f * tone + 0.5f * band.Run(noise.Next()));
        }
        return Dsp.FadeOut(Dsp.Normalize(x, 0.8f), 0.05f);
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
        return Dsp.Normalize(Dsp.Loop(x, length), 0.7f);
    }
}
