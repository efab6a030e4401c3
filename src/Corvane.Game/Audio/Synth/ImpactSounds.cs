namespace Corvane.Game.Audio.Synth;

/// <summary>Bullets striking flesh and walls, the barrel's explosion and cars crashing.</summary>
internal static class ImpactSounds
{
    /// <summary>A bullet into the body: a dull, wet thump with no ring.</summary>
    public static float[] Flesh(int take)
    {
        var x = new float[Dsp.Samples(0.35f)];
        var noise = new Noise(70 + take);
        var low = new OnePole(500f + 120f * take);
        float phase = 0f, from = 95f + 12f * take;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            phase += Dsp.TwoPi * (from * (0.55f + 0.45f * Dsp.Decay(t, 0.04f))) / Dsp.Rate;
            x[i] = 0.9f * Dsp.Env(t, 0.002f, 0.06f) * MathF.Sin(phase) + 1.4f * Dsp.Env(t, 0.001f, 0.04f) * low.Low(noise.Next());
        }
        Dsp.AddNoiseBurst(x, noise, 0.004f, 0.05f, 1300f, 1.5f, 0.5f, 0.0005f, 0.009f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.56f), 0.04f);
    }

    /// <summary>A bullet into brick or stone: a sharp hit, crumbling grit, and in two takes a ricochet's whine.</summary>
    public static float[] Wall(int take)
    {
        var x = new float[Dsp.Samples(0.6f)];
        var noise = new Noise(80 + take);
        Dsp.AddNoiseBurst(x, noise, 0f, 0.03f, 3500f, 0.8f, 1.0f, 0.0003f, 0.004f);
        Dsp.AddNoiseBurst(x, noise, 0f, 0.3f, 1800f + 300f * take, 0.7f, 0.5f, 0.002f, 0.05f);
        // Grit falling: a spray of tiny ticks thinning out.
        for (int g = 0; g < 26; g++)
        {
            float at = 0.01f + 0.3f * MathF.Pow(noise.Range(0f, 1f), 1.8f);
            Dsp.AddNoiseBurst(x, noise, at, 0.01f, noise.Range(2500f, 6000f), 2f, 0.25f * (1f - at * 2f), 0.0002f, 0.0015f);
        }
        if (take % 2 == 0) Dsp.AddSweep(x, 0.012f, 0.45f, 3400f + 200f * take, 1500f, 0.3f, 0.01f, 0.18f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.5f), 0.05f);
    }

    /// <summary>A barrel going up: the blast, a long low rumble and debris pattering down.</summary>
    public static float[] Explosion()
    {
        var x = new float[Dsp.Samples(3.5f)];
        var noise = new Noise(90);
        var blast = new OnePole(6000f);
        var rumble = new OnePole(110f);
        var rumble2 = new OnePole(110f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float n = noise.Next();
            blast.SetCutoff(300f + 5700f * Dsp.Decay(t, 0.25f));
            float s = 1.3f * Dsp.Env(t, 0.004f, 0.35f) * blast.Low(n);
            s += 3.5f * Dsp.Env(t, 0.03f, 1.1f) * rumble2.Low(rumble.Low(n)) * 4f;
            phase += Dsp.TwoPi * (34f + 22f * Dsp.Decay(t, 0.3f)) / Dsp.Rate;
            s += 0.8f * Dsp.Env(t, 0.01f, 0.7f) * MathF.Sin(phase);
            x[i] = s;
        }
        for (int d = 0; d < 40; d++)
        {
            float at = noise.Range(0.3f, 2.6f);
            Dsp.AddNoiseBurst(x, noise, at, 0.05f, noise.Range(900f, 4000f), 1.5f, 0.12f * (2.8f - at), 0.0005f, 0.008f);
        }
        return Dsp.FadeOut(Dsp.Normalize(x, 0.71f), 0.3f);
    }

    /// <summary>A car wrecked: a heavy thump, sheet metal buckling and ringing, scraping and breaking glass; five takes.</summary>
    public static float[] Crash(int take)
    {
        var x = new float[Dsp.Samples(1.8f)];
        var noise = new Noise(100 + take);
        float[] hits = { 0f, noise.Range(0.06f, 0.12f), noise.Range(0.2f, 0.35f) };
        for (int h = 0; h < hits.Length; h++)
        {
            float level = 1f / (h + 1);
            Dsp.AddNoiseBurst(x, noise, hits[h], 0.4f, 350f, 0.8f, 1.5f * level, 0.002f, 0.06f);
            Dsp.AddSweep(x, hits[h], 0.3f, 75f, 45f, 0.7f * level, 0.002f, 0.08f);
            // Panels ring at inharmonic pitches of their own.
            for (int p = 0; p < 7; p++)
            {
                float f = noise.Range(320f, 2600f);
                Dsp.AddSweep(x, hits[h] + noise.Range(0f, 0.01f), 1.2f, f, f * 0.985f, noise.Range(0.05f, 0.14f) * level, 0.001f, noise.Range(0.08f, 0.4f));
            }
        }
        Dsp.AddNoiseBurst(x, noise, 0.05f, 1.0f, 1900f, 1.2f, 0.35f, 0.05f, 0.3f);
        for (int g = 0; g < 30; g++)
        {
            float at = noise.Range(0.03f, 0.9f);
            float f = noise.Range(3000f, 8000f);
            Dsp.AddSweep(x, at, 0.12f, f, f, noise.Range(0.04f, 0.12f), 0.0005f, noise.Range(0.01f, 0.04f));
        }
        return Dsp.FadeOut(Dsp.Normalize(x, 0.6f), 0.2f);
    }
}
