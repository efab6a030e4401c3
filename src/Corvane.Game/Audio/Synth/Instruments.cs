namespace Corvane.Game.Audio.Synth;

/// <summary>The band's instruments, each adding one note (or one stroke) to a buffer.</summary>
internal static class Instruments
{
    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A piano note: slightly stretched partials dying away at their own rates, a hammer's knock, damped when
    /// the key is let go after <paramref name="length"/> seconds.</summary>
    public static void Piano(float[] x, float start, int midi, float length, float velocity)
    {
        float f = Frequency(midi);
        float sustain = Math.Clamp(2.2f * MathF.Sqrt(220f / f), 0.35f, 3f);
        int s0 = Dsp.Samples(start);
        int n = Math.Min(Dsp.Samples(length + 0.35f), x.Length - s0);
        for (int k = 1; k <= 7; k++)
        {
            float fk = f * k * MathF.Sqrt(1f + 0.0003f * k * k);
            if (fk > Dsp.Rate * 0.45f) break;
            float amp = velocity * MathF.Pow(k, -1.3f) * (k == 1 ? 1f : 0.6f + velocity);
            float tau = sustain / (1f + 0.45f * (k - 1));
            AddPartial(x, s0, n, fk, amp, 0.002f, tau, length, 0.07f);
            if (k == 1) AddPartial(x, s0, n, fk * 1.0009f, amp * 0.5f, 0.002f, tau, length, 0.07f);
        }
        var knock = new BandPass(Math.Min(f * 6f, 5000f), 1.5f);
        var noise = new Noise(midi * 7919 + s0);
        int hammer = Math.Min(Dsp.Samples(0.02f), n);
        for (int i = 0; i < hammer; i++) x[s0 + i] += velocity * 0.25f * Dsp.Decay(i / (float)Dsp.Rate, 0.004f) * knock.Run(noise.Next());
    }

    /// <summary>A plucked double-bass note: a round low tone with a quick thump, stopped at its end.</summary>
    public static void Bass(float[] x, float start, int midi, float length, float velocity)
    {
        float f = Frequency(midi);
        int s0 = Dsp.Samples(start);
        int n = Math.Min(Dsp.Samples(length + 0.12f), x.Length - s0);
        float[] amps = { 1f, 0.55f, 0.28f, 0.12f };
        for (int k = 0; k < amps.Length; k++)
            AddPartial(x, s0, n, f * (k + 1), velocity * amps[k], 0.006f, 0.7f / MathF.Pow(k + 1, 0.8f), length, 0.05f);
        AddPartial(x, s0, Math.Min(n, Dsp.Samples(0.08f)), f * 0.5f + 30f, velocity * 0.3f, 0.001f, 0.02f, 1f, 0.01f);
    }

    /// <summary>A clarinet note: the hollow odd harmonics of a reed, a breathy start and a vibrato that grows in.</summary>
    public static void Clarinet(float[] x, float start, int midi, float length, float velocity)
    {
        float f = Frequency(midi);
        int s0 = Dsp.Samples(start);
        int n = Math.Min(Dsp.Samples(length + 0.1f), x.Length - s0);
        float[] amps = { 1f, 0.06f, 0.5f, 0.05f, 0.3f, 0.03f, 0.16f, 0.02f, 0.07f };
        var breath = new BandPass(2400f, 1.2f);
        var noise = new Noise(midi * 104729 + s0);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = MathF.Min(1f, t / 0.04f) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.08f));
            float vibrato = 1f + 0.004f * MathF.Min(1f, t / 0.4f) * MathF.Sin(Dsp.TwoPi * 5.5f * t);
            phase += Dsp.TwoPi * f * vibrato / Dsp.Rate;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;
            float s = 0f;
            for (int k = 0; k < amps.Length; k++)
                if (f * (k + 1) < Dsp.Rate * 0.45f) s += amps[k] * MathF.Sin((k + 1) * phase);
            s += 0.08f * breath.Run(noise.Next()) * (0.4f + Dsp.Decay(t, 0.05f));
            x[s0 + i] += velocity * 0.5f * env * s;
        }
    }

    /// <summary>A ride cymbal stroke: a shimmer of many close inharmonic partials (a little different at every stroke,
    /// as a stick never lands twice on the same spot) over a bright wash, with the stick's tick.</summary>
    public static void Ride(float[] x, Noise noise, float start, float velocity)
    {
        int s0 = Dsp.Samples(start);
        int n = Math.Min(Dsp.Samples(0.9f), x.Length - s0);
        for (int k = 0; k < 14; k++)
            AddPartial(x, s0, n, noise.Range(2600f, 9500f), velocity * 0.09f, 0.0005f, noise.Range(0.12f, 0.3f), 2f, 0.1f);
        Dsp.AddNoiseBurst(x, noise, start, 0.5f, 6500f, 0.8f, velocity * 1.1f, 0.0003f, 0.1f);
        Dsp.AddNoiseBurst(x, noise, start, 0.02f, 4000f, 2f, velocity * 0.6f, 0.0002f, 0.003f);
    }

    /// <summary>The hi-hat closed with the foot: a short, bright chick.</summary>
    public static void HiHat(float[] x, Noise noise, float start, float velocity) =>
        Dsp.AddNoiseBurst(x, noise, start, 0.1f, 8000f, 1.5f, velocity * 1.5f, 0.001f, 0.02f);

    /// <summary>A brush stroke across the snare: a soft swish over most of a beat.</summary>
    public static void Brush(float[] x, Noise noise, float start, float beat, float velocity) =>
        Dsp.AddNoiseBurst(x, noise, start, beat, 3500f, 0.8f, velocity * 1.2f, beat * 0.15f, beat * 0.25f);

    /// <summary>A bass drum played softly on every beat ("feathered").</summary>
    public static void Kick(float[] x, float start, float velocity) =>
        Dsp.AddSweep(x, start, 0.25f, 90f, 50f, velocity, 0.002f, 0.08f);

    /// <summary>One sine partial with an attack, an exponential decay and a release after <paramref name="hold"/> seconds.
    /// The oscillator turns a unit phasor, so no sine is computed per sample.</summary>
    private static void AddPartial(float[] x, int s0, int n, float frequency, float amp, float attack, float tau, float hold, float release)
    {
        float w = Dsp.TwoPi * frequency / Dsp.Rate;
        float c = MathF.Cos(w), s = MathF.Sin(w);
        float re = 1f, im = 0f;
        float decay = MathF.Exp(-1f / (tau * Dsp.Rate));
        float relDecay = MathF.Exp(-1f / (release * Dsp.Rate));
        int attackN = Math.Max(1, Dsp.Samples(attack));
        int holdN = Dsp.Samples(hold);
        float level = amp;
        for (int i = 0; i < n; i++)
        {
            float gain = i < attackN ? i / (float)attackN : 1f;
            x[s0 + i] += level * gain * im;
            level *= i < holdN ? decay : decay * relDecay;
            if (level < 1e-5f) break;
            float nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            if ((i & 1023) == 1023)
            {
                float mag = MathF.Sqrt(re * re + im * im);
                re /= mag;
                im /= mag;
            }
        }
    }
}
