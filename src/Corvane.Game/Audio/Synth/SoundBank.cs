using System.Collections.Concurrent;
using Corvane.Engine;

namespace Corvane.Game.Audio.Synth;

/// <summary>
/// Every clip the game plays, synthesized by code: the sound keys below "sound/" (each variant of a numbered key
/// its own take), the four ambience loops and the two tunes below "music/". A clip's length is known at once; its
/// samples are made on first use, from fixed seeds, and shared by every runtime of the process.
/// </summary>
public static class SoundBank
{
    /// <summary>The stride piano tune and the small band's blues, the two music clips of the background music.</summary>
    public const string StrideTune = "music/Stride", BluesTune = "music/Blues";

    private sealed record Entry(float Length, Func<float[]> Make, int Rate);

    private static readonly Dictionary<string, Entry> Entries = BuildEntries();
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Made = new(StringComparer.Ordinal);

    /// <summary>Every path the bank answers, in a fixed order: the sound keys, the ambience, the music.</summary>
    public static IReadOnlyList<string> Paths { get; } = Entries.Keys.ToArray();

    /// <summary>Samples per second of most clips; the gunshots have <see cref="RateOf"/> twice that, for their crack.</summary>
    public static int SampleRate => Dsp.DefaultRate;

    /// <summary>Samples per second of the clip at <paramref name="path"/> (which must be one of <see cref="Paths"/>).</summary>
    public static int RateOf(string path) => Entries[path].Rate;

    /// <summary>Makes the bank's clips loadable from <paramref name="store"/> by their paths.</summary>
    public static void Install(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Register<AudioClip>(Clip);
    }

    /// <summary>The clip at <paramref name="path"/>, or null when the bank has none.</summary>
    public static AudioClip? Clip(string path) =>
        Entries.TryGetValue(path, out var entry) ? new AudioClip(path, entry.Length, entry.Rate, () => Samples(path)) : null;

    /// <summary>The samples of <paramref name="path"/> (made once per process; callers must not change them).</summary>
    internal static float[] Samples(string path) =>
        Made.GetOrAdd(path, p => new Lazy<float[]>(() => Dsp.MakeAt(Entries[p].Rate, Entries[p].Make), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Dictionary<string, Entry> BuildEntries()
    {
        var e = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void Add(string key, float length, Func<float[]> make, int rate = Dsp.DefaultRate) => e.Add(key, new Entry(length, make, rate));
        void Takes(string key, int count, float length, Func<int, float[]> make, int rate = Dsp.DefaultRate)
        {
            for (int n = 1; n <= count; n++)
            {
                int take = n;
                Add(key + take, length, () => make(take), rate);
            }
        }
        const int Bright = Dsp.BrightRate;

        Takes("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_", 2, 1.6f, n => WeaponSounds.RifleShot(10 + n), Bright);
        Add("sound/Weapons/Hero_sniper/Riffle_Reload_after_shoot", 1.2f, WeaponSounds.RifleBolt);
        Takes("sound/Weapons/Hero_sniper/Riffle_Draw_", 3, 0.7f, WeaponSounds.RifleDraw);
        Add("sound/Weapons/Hero_tommy/Tommy_Hero_shoot", 0.4f, WeaponSounds.TommyShot, Bright);
        Add("sound/Weapons/Hero_tommy/Mag_in", 0.5f, WeaponSounds.MagIn);
        Add("sound/Weapons/Hero_tommy/Mag_out", 0.45f, WeaponSounds.MagOut);
        Takes("sound/Impact_hero/bullet_impact_body_flesh_", 3, 0.35f, ImpactSounds.Flesh);
        Takes("sound/Enemy_pistol/Enemy_revolver_", 2, 1.0f, n => WeaponSounds.RevolverShot(20 + n), Bright);
        Takes("sound/Enemy_riffle/Enemy_rifle_", 2, 1.5f, n => WeaponSounds.EnemyRifleShot(25 + n), Bright);
        Add("sound/Weapons/Enemy_tommy/Enemy_tommy", 1.0f, WeaponSounds.TommyBurst, Bright);
        Takes("sound/Impact_walls/bullet_impact_", 4, 0.6f, ImpactSounds.Wall);
        Add("sound/Explosions/Explosion", 3.5f, ImpactSounds.Explosion);
        Takes("sound/Explosions/crash/crash_", 5, 1.8f, ImpactSounds.Crash);
        Takes("sound/Cars/Brakes/brakes_", 5, 1.4f, CarSounds.Brakes);
        Add("sound/Cars/Engines/car1/car_V8_fast", Dsp.Exact(CarSounds.EngineFastSamples), CarSounds.EngineFast);
        Add("sound/Cars/Engines/car1/car_V8_slow", Dsp.Exact(CarSounds.EngineSlowSamples), CarSounds.EngineSlow);
        Add(AmbienceMusic.DayKey, AmbienceSounds.DayLength, AmbienceSounds.Day);
        Add(AmbienceMusic.NightKey, AmbienceSounds.NightLength, AmbienceSounds.Night);
        Add(AmbienceMusic.CrowdKey, AmbienceSounds.CrowdLength, AmbienceSounds.Crowd);
        Add(AmbienceMusic.ScreamKey, AmbienceSounds.ScreamLength, AmbienceSounds.Scream);
        Add(StrideTune, JazzTunes.StrideLength, JazzTunes.Stride);
        Add(BluesTune, JazzTunes.BluesLength, JazzTunes.Blues);
        return e;
    }
}
