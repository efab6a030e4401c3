namespace Corvane.Game.Audio.Synth;

/// <summary>
/// Shots, reloads and handling noises. A shot is a supersonic crack, a muzzle blast, a low thump and the street's
/// echoes: the rifle cracks hardest and rings longest, the revolver is a rounder bang with a ring of its cylinder,
/// the tommy gun a short dry bark with its bolt's clack (the enemy's in bursts).
/// </summary>
internal static class WeaponSounds
{
    /// <summary>How one kind of gun sounds.</summary>
    private readonly record struct ShotVoice(
        float Crack, float CrackTau, float BlastCentre, float BlastTau, float ThumpFrom, float ThumpTo, float ThumpTau,
        float TailCutoff, float TailTau, float TailLevel, float[] Echoes, float Ring, bool Bolt = false);

    private static readonly ShotVoice Rifle = new(1.0f, 0.0025f, 2200f, 0.03f, 140f, 55f, 0.14f, 1400f, 0.45f, 0.32f, new[] { 0.19f, 0.43f, 0.71f }, 0f);
    private static readonly ShotVoice DistantRifle = Rifle with { Crack = 0.55f, BlastCentre = 1600f, TailCutoff = 900f, TailTau = 0.55f, TailLevel = 0.42f };
    private static readonly ShotVoice Revolver = new(0.45f, 0.002f, 1100f, 0.045f, 170f, 90f, 0.09f, 1000f, 0.28f, 0.26f, new[] { 0.16f, 0.37f }, 0.12f);
    private static readonly ShotVoice Tommy = new(0.25f, 0.0015f, 850f, 0.022f, 190f, 120f, 0.045f, 1200f, 0.09f, 0.18f, new[] { 0.11f }, 0f, Bolt: true);

    public static float[] RifleShot(int seed) => Shot(1.6f, Rifle, seed, new[] { 0f });

    public static float[] EnemyRifleShot(int seed) => Shot(1.5f, DistantRifle, seed, new[] { 0f });

    public static float[] RevolverShot(int seed) => Shot(1.0f, Revolver, seed, new[] { 0f });

    public static float[] TommyShot() => Shot(0.4f, Tommy, 31, new[] { 0f });

    /// <summary>An enemy's tommy gun: a burst of five at about eleven rounds a second.</summary>
    public static float[] TommyBurst() => Shot(1.0f, Tommy with { TailTau = 0.16f, TailLevel = 0.24f }, 37, new[] { 0f, 0.088f, 0.177f, 0.262f, 0.351f });

    private static float[] Shot(float length, ShotVoice v, int seed, float[] rounds)
    {
        var x = new float[Dsp.Samples(length)];
        var noise = new Noise(seed);
        foreach (var at in rounds) AddRound(x, v, noise, at, 1f + noise.Range(-0.04f, 0.04f));
        if (v.Bolt)
            foreach (var at in rounds) Dsp.AddClick(x, noise, at + 0.028f, 0.22f, 0.8f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.95f), 0.05f);
    }

    private static void AddRound(float[] x, ShotVoice v, Noise noise, float at, float tone)
    {
        int s0 = Dsp.Samples(at);
        var crackHp = new OnePole(2500f);
        var blast = new BandPass(v.BlastCentre * tone, 0.7f);
        var tail = new OnePole(v.TailCutoff);
        float phase = 0f;
        for (int i = s0; i < x.Length; i++)
        {
            float t = (i - s0) / (float)Dsp.Rate;
            float n = noise.Next();
            float s = v.Crack * Dsp.Decay(t, v.CrackTau) * crackHp.High(n) * 1.6f;
            s += 1.1f * Dsp.Env(t, 0.0008f, v.BlastTau) * blast.Run(n) * 2.2f;
            float f = v.ThumpTo + (v.ThumpFrom - v.ThumpTo) * Dsp.Decay(t, 0.03f);
            phase += Dsp.TwoPi * f * tone / Dsp.Rate;
            s += 0.9f * Dsp.Env(t, 0.002f, v.ThumpTau) * MathF.Sin(phase);
            // The street answers: a rumbling tail with slap-back echoes from the fronts across the road.
            float echoes = Dsp.Env(t, 0.01f, v.TailTau);
            for (int e = 0; e < v.Echoes.Length; e++) echoes += 0.6f / (e + 1) * Dsp.Env(t - v.Echoes[e], 0.004f, v.TailTau * 0.5f);
            s += v.TailLevel * echoes * tail.Low(n) * 3f;
            if (v.Ring > 0f) s += v.Ring * Dsp.Decay(t, 0.05f) * MathF.Sin(Dsp.TwoPi * 2740f * t) * 0.5f;
            x[i] += s;
        }
    }

    /// <summary>The bolt worked after the last round: lift, pull back, push forward, turn down.</summary>
    public static float[] RifleBolt()
    {
        var x = new float[Dsp.Samples(1.2f)];
        var noise = new Noise(41);
        Dsp.AddClick(x, noise, 0.08f, 0.6f, 1.0f, 0.01f);
        Dsp.AddNoiseBurst(x, noise, 0.26f, 0.2f, 3200f, 2.5f, 0.5f, 0.12f, 0.08f);
        Dsp.AddClick(x, noise, 0.44f, 1.0f, 0.85f, 0.018f);
        Dsp.AddNoiseBurst(x, noise, 0.6f, 0.16f, 3600f, 2.5f, 0.45f, 0.1f, 0.06f);
        Dsp.AddClick(x, noise, 0.74f, 1.0f, 0.9f, 0.02f);
        Dsp.AddClick(x, noise, 0.93f, 0.7f, 1.1f, 0.012f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.8f), 0.05f);
    }

    /// <summary>The rifle raised to the eye: cloth rustle and a touch of metal on the sling; three takes.</summary>
    public static float[] RifleDraw(int take)
    {
        var x = new float[Dsp.Samples(0.7f)];
        var noise = new Noise(50 + take);
        var band = new BandPass(1800f + 500f * take, 0.9f);
        float wobble = noise.Range(7f, 12f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = Dsp.Bell(t, 0.02f, 0.5f) * (0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * wobble * t));
            x[i] = env * band.Run(noise.Next());
        }
        Dsp.AddClick(x, noise, 0.45f + 0.04f * take, 0.5f, 0.75f + 0.1f * take, 0.015f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.7f), 0.04f);
    }

    /// <summary>The empty drum released and pulled out: a catch, a slide, a knock.</summary>
    public static float[] MagOut()
    {
        var x = new float[Dsp.Samples(0.45f)];
        var noise = new Noise(61);
        Dsp.AddClick(x, noise, 0.02f, 0.8f, 1.05f, 0.01f);
        Dsp.AddNoiseBurst(x, noise, 0.06f, 0.16f, 2600f, 2f, 0.45f, 0.02f, 0.06f);
        Dsp.AddNoiseBurst(x, noise, 0.26f, 0.15f, 500f, 1.5f, 0.8f, 0.002f, 0.03f);
        Dsp.AddClick(x, noise, 0.26f, 0.4f, 0.6f, 0.01f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.8f), 0.03f);
    }

    /// <summary>A full drum slid in and seated: a slide, a hard clack, the bolt's snap.</summary>
    public static float[] MagIn()
    {
        var x = new float[Dsp.Samples(0.5f)];
        var noise = new Noise(67);
        Dsp.AddNoiseBurst(x, noise, 0.0f, 0.16f, 2200f, 2f, 0.4f, 0.05f, 0.05f);
        Dsp.AddClick(x, noise, 0.17f, 1.0f, 0.8f, 0.02f);
        Dsp.AddNoiseBurst(x, noise, 0.17f, 0.1f, 700f, 1.5f, 0.7f, 0.001f, 0.025f);
        Dsp.AddClick(x, noise, 0.34f, 0.7f, 1.15f, 0.012f);
        return Dsp.FadeOut(Dsp.Normalize(x, 0.85f), 0.03f);
    }
}
