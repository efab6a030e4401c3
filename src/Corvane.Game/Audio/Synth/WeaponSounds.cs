namespace Corvane.Game.Audio.Synth;

/// <summary>
/// Shots, reloads and handling noises, the shots at twice the usual rate so their crack reaches past 11 kHz. A shot
/// is a crack, a muzzle blast, a low thump and the street's echoes, and each gun has its own: the hero's rifle a hard
/// supersonic crack right on a wide blast, a deep thump and a long rolling tail, then his bolt worked; the enemy's
/// rifle, far off, a thinner crack that runs ahead of a muffled report and a longer, darker tail; the revolver no
/// crack but its hammer's click and a round bang with the ring of its cylinder; the tommy gun a short dry bark with its
/// bolt's clack (the enemy's in bursts).
/// </summary>
internal static class WeaponSounds
{
    /// <summary>How one kind of gun sounds. <c>CrackLead</c>: seconds the crack arrives before the blast (a bullet
    /// faster than sound, heard from downrange); <c>BoltCycle</c>: seconds after the shot the bolt is worked (0: no bolt).</summary>
    private readonly record struct ShotVoice(
        float Crack, float CrackTau, float CrackCut, float CrackLead,
        float BlastCentre, float BlastQ, float BlastTau, float BlastLevel,
        float ThumpFrom, float ThumpTo, float ThumpTau, float ThumpLevel,
        float TailCutoff, float TailTau, float TailLevel, float[] Echoes,
        float Ring = 0f, bool Hammer = false, bool Bolt = false, float BoltCycle = 0f);

    private static readonly ShotVoice Rifle = new(1.0f, 0.0016f, 4500f, 0f, 1900f, 0.8f, 0.034f, 1.1f, 130f, 48f, 0.16f, 1f,
        1600f, 0.5f, 0.34f, new[] { 0.19f, 0.43f, 0.71f }, BoltCycle: 0.82f);
    private static readonly ShotVoice DistantRifle = new(0.75f, 0.0011f, 3000f, 0.045f, 1050f, 0.6f, 0.05f, 0.75f, 95f, 40f, 0.2f, 0.6f,
        700f, 0.7f, 0.5f, new[] { 0.25f, 0.52f, 0.9f, 1.2f });
    private static readonly ShotVoice Revolver = new(0.18f, 0.001f, 2500f, 0f, 750f, 0.9f, 0.05f, 1.25f, 170f, 85f, 0.08f, 0.9f,
        900f, 0.25f, 0.24f, new[] { 0.14f, 0.33f }, Ring: 0.16f, Hammer: true);
    private static readonly ShotVoice Tommy = new(0.3f, 0.0012f, 3500f, 0f, 850f, 0.7f, 0.022f, 1.1f, 190f, 120f, 0.045f, 0.9f,
        1200f, 0.09f, 0.18f, new[] { 0.11f }, Bolt: true);

    /// <summary>Peak of every shot (about -3 dBFS): the loudest things in the game, with room left for a mix.</summary>
    private const float ShotPeak = 0.71f;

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
        if (v.BoltCycle > 0f) AddBoltCycle(x, noise, v.BoltCycle, 0.12f);
        return Dsp.FadeOut(Dsp.Normalize(x, ShotPeak), 0.05f);
    }

    private static void AddRound(float[] x, ShotVoice v, Noise noise, float at, float tone)
    {
        // The crack comes first when it runs ahead of the blast; everything else starts when the blast does.
        float start = at + v.CrackLead;
        int s0 = Dsp.Samples(at);
        var crackHp1 = new OnePole(v.CrackCut);
        var crackHp2 = new OnePole(v.CrackCut);
        var blast = new BandPass(v.BlastCentre * tone, v.BlastQ);
        var tail = new OnePole(v.TailCutoff);
        float phase = 0f;
        if (v.Hammer) Dsp.AddClick(x, noise, MathF.Max(0f, at - 0.012f), 0.35f, 1.4f, 0.006f);
        for (int i = s0; i < x.Length; i++)
        {
            float tc = (i - s0) / (float)Dsp.Rate;
            float t = tc - v.CrackLead;
            float n = noise.Next();
            // The crack: a sharp N-shaped pressure wave and a hiss of bright noise, both gone in a couple of milliseconds.
            float nWave = tc < 0.0003f ? tc / 0.00015f - 1f : 0f;
            float s = v.Crack * (0.6f * (tc < 0.0003f ? -nWave : 0f) + 1.8f * Dsp.Decay(tc, v.CrackTau) * crackHp2.High(crackHp1.High(n)));
            if (t >= 0f)
            {
                s += v.BlastLevel * Dsp.Env(t, 0.0008f, v.BlastTau) * blast.Run(n) * 2.2f;
                float f = v.ThumpTo + (v.ThumpFrom - v.ThumpTo) * Dsp.Decay(t, 0.03f);
                phase += Dsp.TwoPi * f * tone / Dsp.Rate;
                s += 0.9f * v.ThumpLevel * Dsp.Env(t, 0.002f, v.ThumpTau) * MathF.Sin(phase);
                // The street answers: a rumbling tail with slap-back echoes from the fronts across the road.
                float echoes = Dsp.Env(t, 0.01f, v.TailTau);
                for (int e = 0; e < v.Echoes.Length; e++) echoes += 0.6f / (e + 1) * Dsp.Env(t - v.Echoes[e], 0.004f, v.TailTau * 0.5f);
                s += v.TailLevel * echoes * tail.Low(n) * 3f;
                if (v.Ring > 0f) s += v.Ring * Dsp.Decay(t, 0.05f) * (MathF.Sin(Dsp.TwoPi * 2740f * t) + 0.5f * MathF.Sin(Dsp.TwoPi * 4130f * t)) * 0.5f;
            }
            else tail.Low(n);
            x[i] += s;
        }
    }

    /// <summary>The bolt worked: lift, pull back, push forward, turn down; <paramref name="pace"/> stretches the
    /// movements (1 is the quick cycle between shots, close to the ear and quiet under the shot's tail).</summary>
    private static void AddBoltCycle(float[] x, Noise noise, float at, float level, float pace = 1f)
    {
        Dsp.AddClick(x, noise, at, level, 1.1f, 0.008f);
        Dsp.AddNoiseBurst(x, noise, at + 0.09f * pace, 0.12f * pace, 3400f, 2.5f, level * 0.5f, 0.02f, 0.04f);
        Dsp.AddClick(x, noise, at + 0.2f * pace, level * 1.2f, 0.9f, 0.012f);
        Dsp.AddNoiseBurst(x, noise, at + 0.3f * pace, 0.1f * pace, 3800f, 2.5f, level * 0.45f, 0.02f, 0.03f);
        Dsp.AddClick(x, noise, at + 0.4f * pace, level * 1.3f, 0.95f, 0.014f);
        Dsp.AddClick(x, noise, at + 0.5f * pace, level, 1.2f, 0.01f);
    }

    /// <summary>Peak of the handling noises (about -7 dBFS): heard clearly, never over a shot.</summary>
    private const float HandlingPeak = 0.45f;

    /// <summary>The bolt worked slowly after the last round, before the rifle is reloaded.</summary>
    public static float[] RifleBolt()
    {
        var x = new float[Dsp.Samples(1.2f)];
        AddBoltCycle(x, new Noise(41), 0.08f, 1f, pace: 1.7f);
        return Dsp.FadeOut(Dsp.Normalize(x, HandlingPeak), 0.05f);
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
        return Dsp.FadeOut(Dsp.Normalize(x, HandlingPeak), 0.04f);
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
        return Dsp.FadeOut(Dsp.Normalize(x, HandlingPeak), 0.03f);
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
        return Dsp.FadeOut(Dsp.Normalize(x, HandlingPeak), 0.03f);
    }
}
