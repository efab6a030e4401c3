namespace Corvane.Game.Audio.Synth;

/// <summary>
/// The city around the hero: by day traffic, horns and passers-by; by night a quieter hum, a far siren and a few
/// late footsteps; and around the congressman a cheerful crowd that can break into screams.
/// </summary>
internal static class AmbienceSounds
{
    public const float DayLength = 30f, NightLength = 30f, CrowdLength = 20f, ScreamLength = 3.5f;

    /// <summary>Peak of the calm crowd: a bed under the effects, as loud as the street by day.</summary>
    private const float CrowdPeak = 0.4f;
    private const float LoopFade = 1.5f;

    public static float[] Day()
    {
        var x = Render(DayLength, 200, out var noise);
        AddTrafficBed(x, noise, 0.5f, 340f);
        for (int c = 0; c < 7; c++) AddPassingCar(x, noise, c * 4.3f + noise.Range(0f, 1.5f), noise.Range(3f, 5f), noise.Range(0.35f, 0.6f));
        AddHorn(x, noise, 3.2f, klaxon: true, 0.16f);
        AddHorn(x, noise, 11.5f, klaxon: false, 0.12f);
        AddHorn(x, noise, 19.8f, klaxon: false, 0.1f);
        AddHorn(x, noise, 26.1f, klaxon: true, 0.1f);
        AddFootsteps(x, noise, 1.0f, 10, 1.9f, 0.22f);
        AddFootsteps(x, noise, 9.5f, 14, 2.1f, 0.18f);
        AddFootsteps(x, noise, 17.0f, 8, 1.7f, 0.2f);
        AddFootsteps(x, noise, 23.5f, 12, 2.0f, 0.16f);
        return Finish(x, DayLength, 0.32f);
    }

    public static float[] Night()
    {
        var x = Render(NightLength, 210, out var noise);
        AddTrafficBed(x, noise, 0.22f, 220f);
        AddPassingCar(x, noise, 5f, 5f, 0.3f);
        AddPassingCar(x, noise, 21f, 4.5f, 0.25f);
        AddSiren(x, 9f, 9f, 0.12f);
        AddHorn(x, noise, 25.5f, klaxon: true, 0.05f);
        AddFootsteps(x, noise, 2.5f, 9, 1.6f, 0.2f);
        AddFootsteps(x, noise, 18.5f, 7, 1.5f, 0.16f);
        return Finish(x, NightLength, 0.3f);
    }

    /// <summary>The congressman's audience: many voices chattering, swelling now and then into a cheer, with
    /// whistles, rhythmic clapping and a round of applause. Loops.</summary>
    public static float[] Crowd()
    {
        var x = Render(CrowdLength, 220, out var noise);
        for (int v = 0; v < 18; v++) AddVoice(x, noise, 0f, x.Length / (float)Dsp.Rate, noise.Range(95f, 240f), 0.2f, excited: false);
        // Cheers: a dozen voices rising together on an open vowel, then falling back into the chatter.
        foreach (var at in new[] { 2.5f, 9.5f, 15.5f })
            for (int v = 0; v < 12; v++) AddCheer(x, noise, at + noise.Range(0f, 0.3f), noise.Range(1.2f, 1.9f), noise.Range(150f, 330f), 0.16f);
        foreach (var at in new[] { 3.1f, 10.2f, 12.4f, 16.3f }) AddWhistle(x, noise, at, 0.1f);
        AddClapping(x, noise, 5.5f, 3.5f, 0.2f);
        AddApplause(x, noise, 13f, 3f, 0.22f);
        return Finish(x, CrowdLength, CrowdPeak);
    }

    /// <summary>One voice of a cheer: a held "ah" or "eh" whose pitch jumps up and slides down, swelling and fading.</summary>
    private static void AddCheer(float[] x, Noise noise, float start, float duration, float pitch, float level)
    {
        int s0 = Dsp.Samples(start), n = Math.Min(Dsp.Samples(duration), x.Length - s0);
        var (a, b) = Vowels[noise.Range(0, 2)];
        var f1 = new BandPass(a * 1.1f, 5f);
        var f2 = new BandPass(b * 1.1f, 6f);
        float phase = 0f, vib = noise.Range(5f, 6.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f = pitch * (1.35f - 0.3f * t / duration) * (1f + 0.02f * MathF.Sin(Dsp.TwoPi * vib * t));
            phase += Dsp.TwoPi * f / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float source = phase / MathF.PI - 1f + 0.1f * noise.Next();
            x[s0 + i] += level * Dsp.Bell(t, 0f, duration) * (f1.Run(source) * 2f + f2.Run(source) * 1.3f);
        }
    }

    /// <summary>A two-finger whistle over the crowd: a quick rise, a hold and a falling tail.</summary>
    private static void AddWhistle(float[] x, Noise noise, float start, float level)
    {
        float top = noise.Range(2300f, 2900f);
        Dsp.AddSweep(x, start, 0.18f, top * 0.75f, top, level, 0.02f, 0.3f);
        Dsp.AddSweep(x, start + 0.2f, 0.45f, top, top * 0.7f, level * 0.9f, 0.01f, 0.25f);
    }

    /// <summary>Clapping in time: a dozen people keeping a beat of their own, a little apart, loud then tiring.</summary>
    private static void AddClapping(float[] x, Noise noise, float start, float duration, float level)
    {
        for (int p = 0; p < 12; p++)
        {
            float period = noise.Range(0.42f, 0.5f), offset = noise.Range(0f, 0.06f), pitch = noise.Range(1200f, 2400f);
            for (float at = start + offset; at < start + duration; at += period + noise.Range(-0.01f, 0.01f))
            {
                float u = (at - start) / duration;
                Dsp.AddNoiseBurst(x, noise, at, 0.03f, pitch, 1.4f, level * (1f - 0.6f * u), 0.0003f, 0.007f);
            }
        }
    }

    /// <summary>The crowd breaks into screams: high, wavering voices rising at once, fading into panic.</summary>
    public static float[] Scream()
    {
        var x = new float[Dsp.Samples(ScreamLength)];
        var noise = new Noise(230);
        for (int v = 0; v < 10; v++) AddVoice(x, noise, noise.Range(0f, 0.4f), noise.Range(2.2f, 3.0f), noise.Range(420f, 720f), 0.5f, excited: true);
        for (int v = 0; v < 10; v++) AddVoice(x, noise, noise.Range(0.3f, 1f), 2.4f, noise.Range(160f, 280f), 0.25f, excited: false);
        for (int i = 0; i < x.Length; i++) x[i] *= MathF.Min(1f, (ScreamLength - i / (float)Dsp.Rate) / 1.2f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.6f), 0.1f);
    }

    private static float[] Render(float length, int seed, out Noise noise)
    {
        noise = new Noise(seed);
        return new float[Dsp.Samples(length + LoopFade)];
    }

    private static float[] Finish(float[] x, float length, float peak) => Dsp.Normalize(Dsp.Loop(x, Dsp.Samples(length)), peak);

    /// <summary>The distant roar of the streets: deep filtered noise breathing slowly.</summary>
    private static void AddTrafficBed(float[] x, Noise noise, float level, float cutoff)
    {
        var a = new OnePole(cutoff);
        var b = new OnePole(cutoff);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            x[i] += level * (0.8f + 0.2f * MathF.Sin(Dsp.TwoPi * 0.07f * t)) * b.Low(a.Low(noise.Next())) * 6f;
        }
    }

    /// <summary>A car going by: its rumble and tyre hiss swelling and fading, the engine note dropping as it passes.</summary>
    private static void AddPassingCar(float[] x, Noise noise, float start, float duration, float level)
    {
        int s0 = Dsp.Samples(start), n = Math.Min(Dsp.Samples(duration), x.Length - s0);
        var hiss = new BandPass(900f, 0.6f);
        var body = new OnePole(300f);
        float phase = 0f, f = noise.Range(45f, 70f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = Dsp.Bell(t, 0f, duration);
            env *= env;
            phase += Dsp.TwoPi * f * (t < duration / 2 ? 1.06f : 0.94f) / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float engine = body.Low(MathF.Sin(phase) + 0.6f * MathF.Sin(2f * phase) + 0.3f * (phase % Dsp.TwoPi / MathF.PI - 1f));
            x[s0 + i] += level * env * (0.9f * hiss.Run(noise.Next()) + 0.5f * engine);
        }
    }

    /// <summary>A horn down the street: the klaxon's rising "a-oo-ga", or a bulb horn's two honks.</summary>
    private static void AddHorn(float[] x, Noise noise, float start, bool klaxon, float level)
    {
        var low = new OnePole(1500f);
        int s0 = Dsp.Samples(start), n = Math.Min(Dsp.Samples(klaxon ? 0.9f : 0.7f), x.Length - s0);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f, env;
            if (klaxon)
            {
                f = t < 0.35f ? 260f + 220f * t / 0.35f : 480f - 40f * (t - 0.35f);
                env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (0.9f - t) / 0.1f);
            }
            else
            {
                f = 410f;
                env = Dsp.Bell(t, 0f, 0.28f) + Dsp.Bell(t, 0.36f, 0.3f);
            }
            phase += Dsp.TwoPi * f / Dsp.Rate;
            float saw = phase % Dsp.TwoPi / MathF.PI - 1f;
            float tone = saw + (klaxon ? 0f : 0.7f * MathF.Sin(phase * 1.26f));
            x[s0 + i] += level * env * low.Low(tone);
        }
    }

    /// <summary>Someone walking past on the pavement: heel and sole, coming closer and going away.</summary>
    private static void AddFootsteps(float[] x, Noise noise, float start, int steps, float perSecond, float level)
    {
        for (int s = 0; s < steps; s++)
        {
            float at = start + s / perSecond + noise.Range(-0.02f, 0.02f);
            float near = MathF.Sin(MathF.PI * (s + 0.5f) / steps);
            Dsp.AddNoiseBurst(x, noise, at, 0.06f, 1700f, 1.6f, level * near, 0.0005f, 0.012f);
            Dsp.AddNoiseBurst(x, noise, at + 0.035f, 0.08f, 600f, 1.2f, level * 0.6f * near, 0.002f, 0.02f);
        }
    }

    /// <summary>A police siren far off: a mechanical wail rising and falling, muffled by the blocks between.</summary>
    private static void AddSiren(float[] x, float start, float duration, float level)
    {
        var low = new OnePole(900f);
        int s0 = Dsp.Samples(start), n = Math.Min(Dsp.Samples(duration), x.Length - s0);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float wail = 0.5f - 0.5f * MathF.Cos(Dsp.TwoPi * t / 4.5f);
            phase += Dsp.TwoPi * (330f + 420f * wail) / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float tone = MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase);
            x[s0 + i] += level * Dsp.Bell(t, 0f, duration) * low.Low(tone);
        }
    }

    // Formants (Hz) of the vowels the voices slide between: a, e, i, o, u.
    private static readonly (float F1, float F2)[] Vowels = { (800f, 1200f), (500f, 1800f), (320f, 2300f), (520f, 900f), (350f, 800f) };

    /// <summary>One voice: a buzzing glottal tone shaped by two formants, spoken in syllables (or held in a scream).</summary>
    private static void AddVoice(float[] x, Noise noise, float start, float duration, float pitch, float level, bool excited)
    {
        int s0 = Dsp.Samples(start), n = Math.Min(Dsp.Samples(duration), x.Length - s0);
        var f1 = new BandPass(800f, 5f);
        var f2 = new BandPass(1200f, 6f);
        var breath = new BandPass(2500f, 1f);
        float phase = 0f, syllableEnd = 0f, syllableStart = 0f, target = pitch, current = pitch;
        int vowel = noise.Range(0, Vowels.Length);
        float vib = noise.Range(5f, 7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            if (t >= syllableEnd)
            {
                syllableStart = t + (excited ? 0f : noise.Range(0.02f, 0.12f));
                syllableEnd = syllableStart + (excited ? duration : noise.Range(0.12f, 0.28f));
                vowel = excited ? 0 : noise.Range(0, Vowels.Length);
                target = pitch * (excited ? 1.5f : noise.Range(0.85f, 1.2f));
                var (a, b) = Vowels[vowel];
                float shift = excited ? 1.3f : 1f;
                f1.Set(a * shift, 5f);
                f2.Set(b * shift, 6f);
            }
            current += (target - current) * (excited ? 0.0004f : 0.002f);
            float env = t < syllableStart ? 0f : excited ? MathF.Min(1f, (t - syllableStart) / 0.12f) * MathF.Min(1f, (duration - t) / 0.6f)
                : Dsp.Bell(t, syllableStart, syllableEnd - syllableStart);
            float f = current * (1f + (excited ? 0.03f : 0.008f) * MathF.Sin(Dsp.TwoPi * vib * t));
            phase += Dsp.TwoPi * f / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float glottal = phase % Dsp.TwoPi / MathF.PI - 1f;
            float source = glottal + 0.15f * noise.Next();
            x[s0 + i] += level * env * (f1.Run(source) * 2f + f2.Run(source) * 1.2f + 0.08f * breath.Run(noise.Next()));
        }
    }

    /// <summary>A round of applause: many quick, sharp claps thickening and thinning.</summary>
    private static void AddApplause(float[] x, Noise noise, float start, float duration, float level)
    {
        int claps = (int)(duration * 45f);
        for (int c = 0; c < claps; c++)
        {
            float at = start + duration * MathF.Sqrt(noise.Range(0f, 1f)) * 0.5f + noise.Range(0f, duration * 0.5f);
            float u = (at - start) / duration;
            Dsp.AddNoiseBurst(x, noise, at, 0.03f, noise.Range(1200f, 2600f), 1.4f, level * MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f)), 0.0003f, 0.006f);
        }
    }
}
