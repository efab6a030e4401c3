/*
 * Checks the sound bank by measuring samples: loudness, brightness, decay and the seam of loops,
 * plus the set of keys and the WAV export. Keys lists what the game asks for and feeds both the
 * per-clip theory and the comparison with SoundBank.Paths, so a new sound has to be added on both
 * sides. Load goes through the resource store, Rms measures loudness in a time window, and the
 * character tests compare ratios, which do not depend on a clip's overall volume.
 */
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Audio.Synth;

namespace Corvane.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>Every key the game plays: the table's keys with each variant, the ambience and the two tunes.</summary>
    public static TheoryData<string> Keys()
    {
        var keys = new TheoryData<string>();
        foreach (var k in SoundControll.PreloadedKeys) keys.Add(k);
        for (int n = 1; n <= 5; n++) keys.Add("sound/Cars/Brakes/brakes_" + n);
        keys.Add("sound/Cars/Engines/car1/car_V8_fast");
        keys.Add("sound/Cars/Engines/car1/car_V8_slow");
        foreach (var k in new[] { AmbienceMusic.DayKey, AmbienceMusic.NightKey, AmbienceMusic.CrowdKey, AmbienceMusic.ScreamKey }) keys.Add(k);
        keys.Add(SoundBank.StrideTune);
        keys.Add(SoundBank.BluesTune);
        return keys;
    }

    /// <summary>
    /// Loads through a new store each time, the way resources are resolved by key, instead of
    /// asking SoundBank directly.
    /// </summary>
    private static AudioClip Load(string key)
    {
        var store = new ResourceStore();
        GameContent.CreateLibrary(store);
        return store.Load<AudioClip>(key, "test");
    }

    /// <summary>
    /// Root mean square of the samples between two times in seconds. The end is cut to the clip's
    /// length, and a window that starts past the end gives 0. Samples 0.3 and -0.4 give sqrt((0.09
    /// + 0.16) / 2), about 0.35.
    /// </summary>
    private static float Rms(float[] x, float from, float to)
    {
        int a = (int)(from * SoundBank.SampleRate), b = Math.Min(x.Length, (int)(to * SoundBank.SampleRate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += x[i] * x[i];
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_resolves_to_a_clip_that_is_not_silent_and_does_not_clip(string key)
    {
        var clip = Load(key);
        var x = clip.Samples;
        Assert.Equal(clip.SampleCount, x.Length);
        Assert.True(clip.Length >= 0.3f, $"{key} is only {clip.Length} s");
        float peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // A single click can pass the peak check, so the level over the whole clip is checked too.
        Assert.True(Rms(x, 0f, clip.Length) > 0.01f, $"{key} is too quiet");
        Assert.All(x, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_bank_answers_exactly_the_game_keys_and_nothing_else()
    {
        // Both sides are sorted, so order does not matter, but a missing, extra or repeated key
        // fails.
        Assert.Equal(((IEnumerable<object[]>)Keys()).Select(k => (string)k[0]).Order(), SoundBank.Paths.Order());
        Assert.Null(SoundBank.Clip("sound/Explosions/Explosion_2"));
    }

    [Fact]
    public void The_same_key_sounds_the_same_every_time_and_variants_differ()
    {
        // The two routes, store and bank, must give equal samples.
        Assert.Equal(Load("sound/Impact_walls/bullet_impact_2").Samples, SoundBank.Clip("sound/Impact_walls/bullet_impact_2")!.Samples);
        Assert.NotEqual(Load("sound/Impact_walls/bullet_impact_1").Samples, Load("sound/Impact_walls/bullet_impact_2").Samples);
        Assert.NotEqual(Load("sound/Explosions/crash/crash_1").Samples, Load("sound/Explosions/crash/crash_4").Samples);
    }

    [Fact]
    public void The_rifle_cracks_brightest_and_rings_longest_the_revolver_less_and_the_tommy_gun_is_short_and_dry()
    {
        var rifle = Load("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1").Samples;
        var revolver = Load("sound/Enemy_pistol/Enemy_revolver_1").Samples;
        var tommy = Load("sound/Weapons/Hero_tommy/Tommy_Hero_shoot").Samples;
        // The tail after the bang, against the bang itself.
        float Tail(float[] x) => Rms(x, 0.25f, 0.45f) / Rms(x, 0f, 0.05f);
        // Tail divides the level from 0.25 to 0.45 s by that of the first 0.05 s, so a louder
        // recording does not count as a longer ring.
        Assert.True(Tail(rifle) > Tail(revolver) && Tail(revolver) > Tail(tommy), $"tails {Tail(rifle)}, {Tail(revolver)}, {Tail(tommy)}");
        // Brightness of the first 30 ms: how much of it is sample-to-sample change.
        float Bright(float[] x)
        {
            // Sums the change between neighbours and divides by the summed level. Samples 0, 0.5,
            // 0 give 1 / 0.5 = 2; a slow 0.50, 0.51, 0.52 gives 0.02 / 1.03, about 0.02.
            int n = (int)(0.03f * SoundBank.SampleRate);
            double d = 0, s = 0;
            for (int i = 1; i < n; i++) { d += Math.Abs(x[i] - x[i - 1]); s += Math.Abs(x[i]); }
            return (float)(d / s);
        }
        Assert.True(Bright(rifle) > Bright(revolver) && Bright(rifle) > Bright(tommy), $"brightness {Bright(rifle)}, {Bright(revolver)}, {Bright(tommy)}");
        // The enemy's tommy gun fires a burst: several bangs, not one.
        var burst = Load("sound/Weapons/Enemy_tommy/Enemy_tommy").Samples;
        // At each bang's time, 20 ms must be half as loud again as the 20 ms that start 60 ms
        // later. That quieter window ends before the next bang: for the first it is 0.06 to 0.08
        // s, and the second comes at 0.088 s.
        Assert.All(new[] { 0f, 0.088f, 0.177f, 0.262f, 0.351f }, at => Assert.True(Rms(burst, at, at + 0.02f) > 1.5f * Rms(burst, at + 0.06f, at + 0.08f)));
    }

    [Fact]
    public void The_explosion_rumbles_low_long_after_its_blast()
    {
        var x = Load("sound/Explosions/Explosion").Samples;
        // The rumble keeps its energy at 1.5 s while the sample-to-sample change (the bright part) has died.
        Assert.True(Rms(x, 1.4f, 1.6f) > 0.1f * Rms(x, 0f, 0.2f));
        // The same change-to-level ratio as for the guns' brightness, here over 1.4 to 1.6 s; a
        // low value means slow waves.
        double change = 0, level = 0;
        for (int i = (int)(1.4f * SoundBank.SampleRate); i < (int)(1.6f * SoundBank.SampleRate); i++) { change += Math.Abs(x[i] - x[i - 1]); level += Math.Abs(x[i]); }
        Assert.True(change / level < 0.1, $"the late explosion is not a rumble ({change / level})");
    }

    [Theory]
    [InlineData(SoundBank.StrideTune, 45f)]
    [InlineData(SoundBank.BluesTune, 45f)]
    [InlineData(AmbienceMusic.DayKey, 20f)]
    [InlineData(AmbienceMusic.NightKey, 20f)]
    [InlineData(AmbienceMusic.CrowdKey, 15f)]
    [InlineData("sound/Cars/Engines/car1/car_V8_fast", 1f)]
    [InlineData("sound/Cars/Engines/car1/car_V8_slow", 1f)]
    public void A_loop_is_long_enough_and_runs_from_its_end_into_its_start_without_a_step(string key, float minLength)
    {
        var clip = Load(key);
        var x = clip.Samples;
        Assert.True(clip.Length >= minLength, $"{key} lasts {clip.Length} s");
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // The step that about 99 in 100 do not exceed: with 1000 sorted steps it is the one at
        // index 990. Taking it from the clip itself allows a noisy loop a larger seam than a
        // smooth one.
        float usual = steps[(int)(steps.Length * 0.99f)];
        // When the clip loops, its last sample is followed by its first, so this difference is the
        // step heard at the seam.
        Assert.True(MathF.Abs(x[0] - x[^1]) <= usual, $"{key}: the seam steps {MathF.Abs(x[0] - x[^1])}, the 99th percentile step is {usual}");
    }

    [Fact]
    public void The_export_writes_every_clip_as_a_16_bit_wav_at_its_key()
    {
        // A fresh name per run keeps parallel or earlier runs from supplying the files checked
        // below.
        var dir = Path.Combine(Path.GetTempPath(), "corvane-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundExport.Run(dir, output, new StringWriter()));
            foreach (var key in SoundBank.Paths) Assert.True(File.Exists(Path.Combine(dir, key + ".wav")), key);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "sound/Explosions/Explosion.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Fields of the plain 44-byte WAV header: channels at byte 22, sample rate at 24, bits
            // per sample at 34 and data size at 40. One channel of 16 bits makes two bytes per
            // sample.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(SoundBank.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(SoundBank.Clip("sound/Explosions/Explosion")!.SampleCount * 2, BitConverter.ToInt32(bytes, 40));
            Assert.True(File.Exists(Path.Combine(dir, "music", "Stride.wav")));
        }
        finally
        {
            // The export may have failed before making the folder; deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_export_into_a_folder_that_cannot_be_made_fails_with_a_message()
    {
        // GetTempFileName creates the file, so a folder cannot be made at that path.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            // The failure must come back as exit code 1 with a message in the error writer, not as
            // an exception.
            Assert.Equal(1, SoundExport.Run(file, new StringWriter(), error));
            Assert.Contains("could not write the sounds", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
