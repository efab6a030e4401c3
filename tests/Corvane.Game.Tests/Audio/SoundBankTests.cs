/*
 * Measures the game's sound clips by their samples: the tests load clips by key, through Load or
 * straight from SoundBank, and hold their energy, pitch or sample-to-sample change against
 * thresholds or against each other. Keys lists the expected keys and feeds both the per-clip check
 * and the comparison with SoundBank.Paths, so a key added to the bank must be listed there too.
 * Rms is the shared measure of level over a stretch of time. The export tests run SoundExport on
 * the temp folder and check its result code, its files and its error text.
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
        // The comparison with SoundBank.Paths sorts both lists but drops no duplicates, so a key
        // that the bank lists once must be added here only once.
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
    /// Resolves the key through a resource store filled by GameContent, as a path lookup, rather
    /// than asking SoundBank. Each call fills a new store, so no test depends on what another has
    /// loaded.
    /// </summary>
    private static AudioClip Load(string key)
    {
        var store = new ResourceStore();
        GameContent.CreateLibrary(store);
        return store.Load<AudioClip>(key, "test");
    }

    /// <summary>
    /// Takes seconds and turns them into sample indices: at 44100 Hz, 0 to 0.05 s covers samples 0
    /// to 2204. The end is cut to the clip's length, and a window with no samples gives 0 instead
    /// of dividing by zero. The start is not clamped, so it must not be negative.
    /// </summary>
    private static float Rms(AudioClip clip, float from, float to)
    {
        var x = clip.Samples;
        int a = (int)(from * clip.SampleRate), b = Math.Min(x.Length, (int)(to * clip.SampleRate));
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
        // Max ranks NaN below other numbers, so the range check alone would let a stray one
        // through; the sum in Rms would turn NaN and fail its comparison.
        float peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Rms(clip, 0f, clip.Length) > 0.01f, $"{key} is too quiet");
        Assert.All(x, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_bank_answers_exactly_the_game_keys_and_nothing_else()
    {
        Assert.Equal(((IEnumerable<object[]>)Keys()).Select(k => (string)k[0]).Order(), SoundBank.Paths.Order());
        Assert.Null(SoundBank.Clip("sound/Explosions/Explosion_2"));
    }

    [Fact]
    public void The_same_key_sounds_the_same_every_time_and_variants_differ()
    {
        // The arrays are compared element by element, so the store and the bank must give
        // identical samples for one key, not merely similar ones.
        Assert.Equal(Load("sound/Impact_walls/bullet_impact_2").Samples, SoundBank.Clip("sound/Impact_walls/bullet_impact_2")!.Samples);
        Assert.NotEqual(Load("sound/Impact_walls/bullet_impact_1").Samples, Load("sound/Impact_walls/bullet_impact_2").Samples);
        Assert.NotEqual(Load("sound/Explosions/crash/crash_1").Samples, Load("sound/Explosions/crash/crash_4").Samples);
    }

    [Fact]
    public void The_rifle_cracks_brightest_and_rings_longest_the_revolver_less_and_the_tommy_gun_is_short_and_dry()
    {
        var rifle = Load("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1");
        var revolver = Load("sound/Enemy_pistol/Enemy_revolver_1");
        var tommy = Load("sound/Weapons/Hero_tommy/Tommy_Hero_shoot");
        // The tail after the bang, against the bang itself.
        float Tail(AudioClip c) => Rms(c, 0.25f, 0.45f) / Rms(c, 0f, 0.05f);
        // Dividing by the bang takes overall loudness out: halving every sample leaves the ratio
        // as it was, so the order reflects how the shots decay and not how loud they are.
        Assert.True(Tail(rifle) > Tail(revolver) && Tail(revolver) > Tail(tommy), $"tails {Tail(rifle)}, {Tail(revolver)}, {Tail(tommy)}");
        // Brightness of the first 30 ms: how much of it is sample-to-sample change.
        float Bright(AudioClip c)
        {
            // Samples that alternate between 0.5 and -0.5 change by 1 at a level of 0.5 and score
            // 2, while a slow wave scores near 0. Change per sample shrinks as the sample rate
            // rises, so scores compare fairly only between clips of equal rate.
            var x = c.Samples;
            int n = (int)(0.03f * c.SampleRate);
            double d = 0, s = 0;
            for (int i = 1; i < n; i++) { d += Math.Abs(x[i] - x[i - 1]); s += Math.Abs(x[i]); }
            return (float)(d / s);
        }
        Assert.True(Bright(rifle) > Bright(revolver) && Bright(rifle) > Bright(tommy), $"brightness {Bright(rifle)}, {Bright(revolver)}, {Bright(tommy)}");
        // The enemy's tommy gun fires a burst: several bangs, not one.
        var burst = Load("sound/Weapons/Enemy_tommy/Enemy_tommy");
        // The times are the starts of the five shots, 85 to 89 ms apart. Each quiet window ends 80
        // ms after its shot, just before the next one, so a change to the burst's timing needs new
        // times here.
        Assert.All(new[] { 0f, 0.088f, 0.177f, 0.262f, 0.351f }, at => Assert.True(Rms(burst, at, at + 0.02f) > 1.5f * Rms(burst, at + 0.06f, at + 0.08f)));
    }

    /// <summary>RMS of the loudest 50 ms of a clip, in dB below full scale: how loud it sounds.</summary>
    private static float LoudestDb(AudioClip clip)
    {
        // Keeps a running sum of squares, adding the newest sample and dropping the one that
        // leaves the window, so a clip takes one pass. The window is 2205 samples at 44100 Hz. Ten
        // times the logarithm of the mean square equals twenty times that of the RMS: a mean
        // square of 0.01 gives -20 dB.
        var x = clip.Samples;
        int n = clip.SampleRate / 20;
        double sum = 0, most = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= n) sum -= x[i - n] * x[i - n];
            most = Math.Max(most, sum);
        }
        return (float)(10 * Math.Log10(most / n));
    }

    [Fact]
    public void The_brakes_sit_well_under_the_gunshots_and_their_takes_differ_in_pitch_not_only_in_length()
    {
        var shot = LoudestDb(Load("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1"));
        var pitches = new List<float>();
        for (int take = 1; take <= 5; take++)
        {
            var brake = Load("sound/Cars/Brakes/brakes_" + take);
            // Five decibels less means at most about 0.56 of the shot's RMS.
            Assert.True(LoudestDb(brake) < shot - 5f, $"brakes_{take} at {LoudestDb(brake):0.0} dB against the shot's {shot:0.0} dB");
            // The squeal's pitch: the lag (600 to 2000 Hz) at which 0.1 to 0.4 s of it best matches itself.
            var x = brake.Samples;
            // Starting at 0.1 s leaves room for x[i - lag] to reach back, as the longest lag is
            // under 2 ms. The end is not clamped, so a take must last at least 0.4 s.
            int from = (int)(0.1f * brake.SampleRate), to = (int)(0.4f * brake.SampleRate), best = 0;
            double bestMatch = double.MinValue;
            // At 24000 Hz, say, the lags run from 12 to 40 samples, and a best lag of 20 means
            // 24000 / 20 = 1200 Hz.
            for (int lag = brake.SampleRate / 2000; lag <= brake.SampleRate / 600; lag++)
            {
                double match = 0;
                for (int i = from; i < to; i++) match += x[i] * x[i - lag];
                if (match > bestMatch) (bestMatch, best) = (match, lag);
            }
            pitches.Add(brake.SampleRate / (float)best);
        }
        // Once sorted, the closest pitches are neighbours, so checking adjacent pairs covers every
        // pair of takes. The 5% gap is a little less than a semitone.
        pitches.Sort();
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1] * 1.05f, $"two takes squeal at nearly one pitch: {string.Join(", ", pitches)}");
    }

    [Fact]
    public void The_gunshots_are_made_at_44_1_kHz_the_hero_s_rifle_cracks_past_11_kHz_and_the_far_rifle_s_crack_runs_ahead()
    {
        var hero = Load("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1");
        var enemy = Load("sound/Enemy_riffle/Enemy_rifle_1");
        Assert.Equal(44100, hero.SampleRate);
        Assert.Equal(44100, enemy.SampleRate);
        Assert.Equal(SoundBank.SampleRate, Load("sound/Cars/Brakes/brakes_1").SampleRate);
        // The second difference keeps what lies above about 11 kHz (its gain is 2 there and 0.02 at 1 kHz): in the
        // first 20 ms of the hero's shot it carries a good share of the energy.
        var x = hero.Samples;
        // The loop starts at 2 because the second difference reaches two samples back. A constant
        // signal gives 0, and one alternating between 1 and -1 gives 4.
        double d = 0, e = 0;
        for (int i = 2; i < hero.SampleRate / 50; i++) { double dd = x[i] - 2 * x[i - 1] + x[i - 2]; d += dd * dd; e += x[i] * x[i]; }
        Assert.True(d / e > 0.05, $"the hero's crack has {d / e:0.000} of its energy high up");
        // Far off, the bullet's crack comes first and the report after it: the loudest 5 ms are not the first.
        float Loudest(AudioClip c)
        {
            // Steps through whole blocks of 220 samples at 44100 Hz and returns the start of the
            // loudest, the first one on a tie. The limits below therefore mean block 7 or later
            // for the enemy (1540 / 44100 = 0.035 s) and block 4 or earlier for the hero (880 /
            // 44100 = 0.01996 s).
            int n = c.SampleRate / 200, at = 0;
            double most = 0;
            for (int i = 0; i + n < c.Samples.Length; i += n)
            {
                double sum = 0;
                for (int k = i; k < i + n; k++) sum += c.Samples[k] * c.Samples[k];
                if (sum > most) (most, at) = (sum, i);
            }
            return at / (float)c.SampleRate;
        }
        Assert.True(Loudest(enemy) > 0.03f, $"the far rifle is loudest at {Loudest(enemy)} s");
        Assert.True(Loudest(hero) < 0.02f, $"the hero's rifle is loudest at {Loudest(hero)} s");
    }

    [Fact]
    public void The_explosion_rumbles_low_long_after_its_blast()
    {
        var clip = Load("sound/Explosions/Explosion");
        var x = clip.Samples;
        // The rumble keeps its energy at 1.5 s while the sample-to-sample change (the bright part) has died.
        Assert.True(Rms(clip, 1.4f, 1.6f) > 0.1f * Rms(clip, 0f, 0.2f));
        // For a pure tone this ratio is about 2π times frequency over sample rate, so staying
        // under 0.1 means a pitch below roughly a sixty-third of the rate.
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
        // The seam is judged against the clip's own steps, so loud and quiet loops need no
        // separate limits. Taking the 99th percentile and not the maximum keeps a single click
        // inside the clip from excusing a bad seam: of 100,000 sorted steps, the one at index
        // 99,000 is the limit.
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        float usual = steps[(int)(steps.Length * 0.99f)];
        Assert.True(MathF.Abs(x[0] - x[^1]) <= usual, $"{key}: the seam steps {MathF.Abs(x[0] - x[^1])}, the 99th percentile step is {usual}");
    }

    [Fact]
    public void The_export_writes_every_clip_as_a_16_bit_wav_at_its_key()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvane-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundExport.Run(dir, output, new StringWriter()));
            foreach (var key in SoundBank.Paths) Assert.True(File.Exists(Path.Combine(dir, key + ".wav")), key);
            // The offsets are those of a plain 44-byte WAV header: channels at 22, sample rate at
            // 24, bits per sample at 34 and data size at 40. The data size is twice the sample
            // count because a mono 16-bit sample takes two bytes.
            var bytes = File.ReadAllBytes(Path.Combine(dir, "sound/Explosions/Explosion.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(SoundBank.SampleRate, BitConverter.ToInt32(bytes, 24));
            var shot = File.ReadAllBytes(Path.Combine(dir, "sound/Weapons/Hero_tommy/Tommy_Hero_shoot.wav"));
            Assert.Equal(SoundBank.RateOf("sound/Weapons/Hero_tommy/Tommy_Hero_shoot"), BitConverter.ToInt32(shot, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(SoundBank.Clip("sound/Explosions/Explosion")!.SampleCount * 2, BitConverter.ToInt32(bytes, 40));
            Assert.True(File.Exists(Path.Combine(dir, "music", "Stride.wav")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_export_into_a_folder_that_cannot_be_made_fails_with_a_message()
    {
        // An existing file occupies the path, so a folder of that name cannot be created there.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            Assert.Equal(1, SoundExport.Run(file, new StringWriter(), error));
            Assert.Contains("could not write the sounds", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
