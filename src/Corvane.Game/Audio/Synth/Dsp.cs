namespace Corvane.Game.Audio.Synth;

/// <summary>A small deterministic noise source (xorshift): the same seed gives the same sound on every machine.</summary>
internal sealed class Noise
{
    private uint _state;

    public Noise(int seed) => _state = (uint)seed * 2654435761u ^ 0x9e3779b9u | 1u;

    /// <summary>White noise, -1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 2147483648f - 1f;
    }

    /// <summary>A uniform number in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);

    /// <summary>A whole number in [min, max).</summary>
    public int Range(int min, int max) => Math.Min(max - 1, min + (int)((Next() * 0.5f + 0.5f) * (max - min)));
}

/// <summary>A one-pole low-pass filter (6 dB per octave); the high-pass is the input minus it.</summary>
internal struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoff) { _a = 0f; _y = 0f; SetCutoff(cutoff); }

    public void SetCutoff(float cutoff) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Dsp.Rate * 0.49f) / Dsp.Rate);

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>A two-pole band-pass filter (constant peak gain), for formants, resonances and noise bands.</summary>
internal struct BandPass
{
    private float _b0, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public BandPass(float centre, float q) { _b0 = _a1 = _a2 = 0f; _x1 = _x2 = _y1 = _y2 = 0f; Set(centre, q); }

    public void Set(float centre, float q)
    {
        float w = 2f * MathF.PI * Math.Clamp(centre, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Run(float x)
    {
        float y = _b0 * (x - _x2) - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>Sample-level helpers shared by every generated sound: all clips are mono at <see cref="Rate"/>.</summary>
internal static class Dsp
{
    /// <summary>Samples per second of most clips, and of the gunshots, whose crack reaches past 11 kHz.</summary>
    public const int DefaultRate = 22050, BrightRate = 44100;

    [ThreadStatic] private static int _rate;

    /// <summary>Samples per second of the clip being made on this thread (<see cref="DefaultRate"/> unless
    /// <see cref="MakeAt"/> says otherwise).</summary>
    public static int Rate => _rate == 0 ? DefaultRate : _rate;

    /// <summary>Runs <paramref name="make"/> with <see cref="Rate"/> at <paramref name="rate"/> (filters, lengths and
    /// times of the clip all follow it).</summary>
    public static float[] MakeAt(int rate, Func<float[]> make)
    {
        int before = _rate;
        _rate = rate;
        try
        {
            return make();
        }
        finally
        {
            _rate = before;
        }
    }

    public const float TwoPi = 2f * MathF.PI;

    /// <summary>Seconds as a sample count.</summary>
    public static int Samples(float seconds) => Engine.AudioClip.SampleCountFor(seconds, Rate);

    /// <summary>Seconds that are a whole number of samples (so a clip's length and its samples agree).</summary>
    public static float Exact(int samples) => samples / (float)Rate;

    /// <summary>An exponential decay with time constant <paramref name="tau"/> seconds, at <paramref name="t"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then exponential decay.</summary>
    public static float Env(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>A smooth bump: 0 at <paramref name="start"/>, 1 in the middle, 0 at <paramref name="start"/> + <paramref name="length"/>.</summary>
    public static float Bell(float t, float start, float length)
    {
        float u = (t - start) / length;
        return u <= 0f || u >= 1f ? 0f : 0.5f - 0.5f * MathF.Cos(TwoPi * u);
    }

    /// <summary>Scales <paramref name="x"/> so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float max = 0f;
        for (int i = 0; i < x.Length; i++) max = MathF.Max(max, MathF.Abs(x[i]));
        if (max <= 0f) return x;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence (so a one-shot ends without a click).</summary>
    public static float[] FadeOut(float[] x, float seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= i / (float)n;
        return x;
    }

    /// <summary>Makes a loop of <paramref name="length"/> samples from a longer render: the part past the end is
    /// cross-faded into the start, so the last sample runs on into the first without a step.</summary>
    public static float[] Loop(float[] render, int length)
    {
        int fade = render.Length - length;
        var x = new float[length];
        Array.Copy(render, x, length);
        for (int i = 0; i < fade && i < length; i++)
        {
            float w = i / (float)fade;
            x[i] = render[i] * MathF.Sqrt(w) + render[length + i] * MathF.Sqrt(1f - w);
        }
        return x;
    }

    /// <summary>Folds everything past <paramref name="length"/> back onto the start (notes ringing over the end of a
    /// tune sound on at its beginning, as they would when the tune goes round).</summary>
    public static float[] Wrap(float[] render, int length)
    {
        var x = new float[length];
        for (int i = 0; i < render.Length; i++) x[i % length] += render[i];
        return x;
    }

    /// <summary>Adds a sine glide from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponential), shaped by an
    /// attack and a decay, starting at <paramref name="start"/> seconds.</summary>
    public static void AddSweep(float[] x, float start, float duration, float f0, float f1, float amp, float attack, float tau)
    {
        int s0 = Samples(start), n = Math.Min(Samples(duration), x.Length - s0);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = f0 * MathF.Pow(f1 / f0, t / duration);
            phase += TwoPi * f / Rate;
            x[s0 + i] += amp * Env(t, attack, tau) * MathF.Sin(phase);
        }
    }

    /// <summary>Adds a burst of filtered noise: band-passed around <paramref name="centre"/> Hz, shaped by an attack and a decay.</summary>
    public static void AddNoiseBurst(float[] x, Noise noise, float start, float duration, float centre, float q, float amp, float attack, float tau)
    {
        int s0 = Samples(start), n = Math.Min(Samples(duration), x.Length - s0);
        var band = new BandPass(centre, q);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            x[s0 + i] += amp * Env(t, attack, tau) * band.Run(noise.Next());
        }
    }

    /// <summary>Adds a metallic click: a very short noise tick and a few high resonances ringing briefly.</summary>
    public static void AddClick(float[] x, Noise noise, float start, float amp, float pitch = 1f, float ring = 0.012f)
    {
        AddNoiseBurst(x, noise, start, 0.01f, 4000f * pitch, 1.2f, amp, 0.0003f, 0.0025f);
        float[] partials = { 2150f, 3370f, 4780f, 6230f };
        for (int k = 0; k < partials.Length; k++)
            AddSweep(x, start, ring * 6f, partials[k] * pitch, partials[k] * pitch, amp * 0.35f / (k + 1), 0.0005f, ring);
    }
}
