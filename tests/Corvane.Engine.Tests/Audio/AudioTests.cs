/*
 * Tests sound playback against a RecordingAudioOutput, which keeps every started voice with its
 * volume, pan and stop state. Start builds a headless host with that output and a main camera
 * carrying the listener, and Source puts a clip on a new object. The tests play sources, advance
 * the host by steps or seconds, and read the voices from rec.Plays in the order they started.
 * Volume and state changes are checked after a further step, because the system passes them on as
 * the host updates.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples per second the array length matches the duration: 0.5 s gives 500 samples,
    /// all silent.
    /// </summary>
    private static AudioClip Clip(string key, float seconds) => new(key, 1000, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// The host is handed over undisposed, so each caller must dispose it; the tests do so with a
    /// using declaration on the returned value.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioOutput Out) Start()
    {
        var host = new HeadlessHost();
        var rec = AudioSystem.Install(host.Runtime, new RecordingAudioOutput(host.Runtime));
        var cam = host.Runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        return (host, rec);
    }

    /// <summary>
    /// Here host is the name of the new object that carries the source, not the HeadlessHost.
    /// </summary>
    private static AudioSource Source(GameRuntime runtime, string host, AudioClip clip, Vector3 position = default)
    {
        var obj = runtime.CreateObject(host);
        obj.Transform.Position = position;
        var s = obj.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void A_delayed_play_waits_in_scaled_time()
    {
        var (host, rec) = Start();
        using var _ = host;
        // At half speed the 0.7 s delay takes 1.4 s of real time, which lets the test tell the two
        // clocks apart.
        host.Runtime.Clock.TimeScale = 0.5f;
        var mag = Source(host.Runtime, "SoundControll", Clip("sound/Weapons/Hero_tommy/Mag_out", 0.3f));

        mag.PlayDelayed(0.7f);
        Assert.True(mag.IsWaiting);
        host.RunUntil(() => rec.Plays.Count > 0, 200, "the delayed sound starts");

        var play = Assert.Single(rec.Plays);
        Assert.Equal("sound/Weapons/Hero_tommy/Mag_out", play.Key);
        // The start may come up to one frame late. A 1/60 s frame is only 0.5/60 s in scaled time;
        // the extra 1e-4 absorbs float rounding.
        Assert.InRange(play.StartTime, 0.7f, 0.7f + 0.5f / 60f + 1e-4f);
        Assert.InRange(play.StartRealTime, 1.4f, 1.4f + 1f / 60f + 1e-4f);
        Assert.True(mag.IsPlaying);

        // Playback itself runs in real time: the 0.3 s clip ends after 0.3 s of real time.
        host.RunFor(0.3f);
        // One more step gives the system an update beyond the clip's end, in which it can notice
        // that the voice is over.
        host.Step();
        Assert.True(play.Stopped);
        Assert.False(mag.IsPlaying);
    }

    [Fact]
    public void Listener_volume_zero_silences_every_sound_flat_and_positional()
    {
        var (host, rec) = Start();
        using var _ = host;
        var music = Source(host.Runtime, "soundBack", Clip("music/first", 10f));
        music.loop = true;
        music.volume = 0.8f;
        music.Play();
        var engine = Source(host.Runtime, "car", Clip("sound/Cars/Engines/car1/car_V8_fast", 2f), new Vector3(0, 0, 20));
        engine.loop = true;
        engine.spatialBlend = 1f;
        engine.maxDistance = 100f;
        engine.Play();
        host.Step();
        // The music leaves spatialBlend untouched and comes through at its own 0.8, while the car,
        // 20 units away with a maximum of 100, only has to be audible.
        Assert.Equal(0.8f, rec.Plays[0].Volume, 4);
        Assert.True(rec.Plays[1].Volume > 0f);

        AudioListener.SetVolume(host.Runtime, 0f);
        host.Step();
        // This source starts after the listener was muted, so the zero must reach new voices as
        // well as those already sounding.
        var shot = Source(host.Runtime, "bandit", Clip("sound/Enemy_pistol/Enemy_revolver_1", 0.5f));
        shot.Play();
        host.Step();

        // Muting stops nothing: all three voices stay active, and the music keeps its own 0.8
        // apart from the heard volume, which is why it returns unchanged below.
        Assert.Equal(3, rec.Active.Count());
        Assert.All(rec.Active, p => Assert.Equal(0f, p.Volume));
        Assert.Equal(0.8f, rec.Plays[0].SourceVolume, 4);

        AudioListener.SetVolume(host.Runtime, 1f);
        host.Step();
        Assert.Equal(0.8f, rec.Plays[0].Volume, 4);
        // A volume above the range is clamped to 1.
        AudioListener.SetVolume(host.Runtime, 7f);
        Assert.Equal(1f, AudioListener.GetVolume(host.Runtime));
    }

    [Fact]
    public void Sources_vanish_with_their_host()
    {
        var (host, rec) = Start();
        using var _ = host;
        var engine = Source(host.Runtime, "car", Clip("sound/Cars/Engines/car1/car_V8_slow", 1f));
        engine.loop = true;
        engine.spatialBlend = 1f;
        engine.Play();
        // A second source on the same object shows that destroying the owner ends all its sounds,
        // not just one.
        var brakes = engine.Owner.AddComponent<AudioSource>();
        brakes.clip = Clip("sound/Cars/Brakes/brakes_2", 1f);
        brakes.PlayDelayed(1f);
        // The brakes start after 1 s and their clip lasts 1 s, so at 2 s both voices are still
        // unstopped. A longer run would let that clip end and fail the check.
        host.RunFor(2f);
        Assert.All(rec.Plays, p => Assert.False(p.Stopped));
        Assert.Equal(2, rec.Plays.Count);

        host.Runtime.Destroy(engine.Owner);
        host.Step();

        Assert.All(rec.Plays, p => Assert.True(p.Stopped));
        Assert.Empty(AudioSystem.Of(host.Runtime).Sources.ToArray());
        // A delayed start whose host is gone never sounds.
        var waiting = Source(host.Runtime, "trail", Clip("sound/Impact_walls/bullet_impact_1", 0.2f));
        waiting.PlayDelayed(0.5f);
        host.Runtime.Destroy(waiting.Owner);
        host.RunFor(1f);
        Assert.Equal(2, rec.Plays.Count);
    }

    /// <summary>
    /// Between 1 and 100 the gain falls in a straight line: at 50.5 it is (100 - 50.5) / 99 = 0.5.
    /// The blend then mixes it with full volume, so a blend of 0.5 gives 0.5 * 0.5 + 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(50.5f, 1f, 0.5f)]
    [InlineData(100f, 1f, 0f)]
    [InlineData(150f, 1f, 0f)]
    [InlineData(50.5f, 0.5f, 0.75f)]
    [InlineData(100f, 0f, 1f)]
    public void Positional_sounds_roll_off_linearly_between_min_and_max_distance(float distance, float blend, float expected)
    {
        var (host, rec) = Start();
        using var _ = host;
        var camera = host.Runtime.Find("Main Camera")!;
        // Turning the camera changes only the pan; the distance, and with it the volume, stays the
        // same.
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        var s = Source(host.Runtime, "bandit", Clip("sound/Enemy_riffle/Enemy_rifle_1", 1f), new Vector3(0, 0, distance));
        s.rolloff = AudioRolloff.Linear;
        s.minDistance = 1f;
        s.maxDistance = 100f;
        s.spatialBlend = blend;

        s.Play();
        host.Step();

        var play = Assert.Single(rec.Plays);
        Assert.Equal(expected, play.Volume, 4);
        Assert.Equal(expected, s.RolloffAt(distance) * blend + (1 - blend), 4);
        // The camera looks along +X, so a source on +Z is on its left.
        Assert.Equal(-blend, play.Pan, 3);
        Assert.Same(s.Owner, play.Host);
    }

    [Fact]
    public void Pause_holds_the_place_and_resume_goes_on()
    {
        var (host, rec) = Start();
        using var _ = host;
        var music = Source(host.Runtime, "soundBack", Clip("music/second", 3f));
        music.Play();
        host.RunFor(1f);
        music.Pause();
        host.RunFor(1f);
        // Read after a full second of pause, so a value near 1 shows that the position stood
        // still.
        var held = music.Time;
        Assert.True(rec.Plays[0].Paused);
        music.Resume();
        host.RunFor(0.5f);

        Assert.InRange(held, 0.95f, 1.05f);
        Assert.InRange(music.Time, 1.45f, 1.55f);
        Assert.True(rec.Plays[0].IsPlaying);
        music.Stop();
        host.Step();
        Assert.True(rec.Plays[0].Stopped);
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void A_looping_source_wraps_and_a_generated_clip_is_made_once_on_first_use()
    {
        var (host, rec) = Start();
        using var _ = host;
        int made = 0;
        // The factory counts its runs. Length comes from the given duration, so it is known before
        // any samples exist.
        var clip = new AudioClip("sound/ambilance/City_Ambience_day", 0.5f, 1000, () => { made++; return new float[500]; });
        Assert.False(clip.IsLoaded);
        Assert.Equal(0.5f, clip.Length);
        var amb = Source(host.Runtime, "ambience", clip);
        amb.loop = true;
        amb.Play();
        host.RunFor(1.2f);

        Assert.True(amb.IsPlaying);
        // 1.2 s through a 0.5 s loop is two full rounds plus 0.2 s. Wrapping stays within one
        // voice, so only one play is recorded.
        Assert.InRange(amb.Time, 0.15f, 0.25f);
        Assert.Single(rec.Plays);
        // Playing to the recording output never asks for samples. The first read of Samples runs
        // the factory and the second reuses its result.
        Assert.Equal(0, made);
        Assert.Equal(500, clip.Samples.Length);
        Assert.Equal(500, clip.Samples.Length);
        Assert.Equal(1, made);

        // One second at 1000 samples per second needs 1000 samples; a factory that returns 3 is
        // refused on first use, in an error naming the clip.
        var bad = new AudioClip("broken", 1f, 1000, () => new float[3]);
        var error = Assert.Throws<InvalidOperationException>(() => bad.Samples);
        Assert.Contains("broken", error.Message);
    }

    [Fact]
    public void Replacing_the_output_moves_sounding_voices_to_it()
    {
        var (host, rec) = Start();
        using var _ = host;
        var music = Source(host.Runtime, "soundBack", Clip("music/first", 5f));
        music.loop = true;
        music.Play();
        host.RunFor(1f);

        // The source is not played again: the swap alone must stop the old voice and start the
        // same clip on the new output.
        var second = AudioSystem.Install(host.Runtime, new RecordingAudioOutput(host.Runtime));
        host.Step();

        Assert.True(rec.Plays[0].Stopped);
        Assert.Equal("music/first", Assert.Single(second.Plays).Key);
    }
}
