/*
 * Checks how SoundControll turns sound keys into running audio sources, from caching and delays to
 * placement and the reuse of voices. Each test builds its own AudioFixture, asks for sounds
 * through playSound or getClip, advances the host and then reads the plays the fixture recorded,
 * which PlaysOf filters by key. A null target puts the voice below the player object, a live
 * target below that target. An undelayed flat play has its source as soon as playSound returns,
 * but recorded plays are read only after the host has stepped.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Audio;

public class SoundControllTests
{
    private const string MagOut = "sound/Weapons/Hero_tommy/Mag_out";
    private const string Explosion = "sound/Explosions/Explosion";

    [Fact]
    public void The_level_start_loads_the_shot_and_impact_keys_and_sets_the_global_volume()
    {
        using var f = new AudioFixture();
        // The exact count pins the preload list, so adding or removing a key means changing this
        // number too.
        Assert.Equal(27, SoundControll.PreloadedKeys.Length);
        Assert.All(SoundControll.PreloadedKeys, k => Assert.True(f.Sound.IsCached(k), k));
        // A key outside the list must stay unloaded at level start; it is fetched when first asked
        // for.
        Assert.False(f.Sound.IsCached("sound/Cars/Brakes/brakes_1"));
        Assert.Equal(1f, AudioListener.GetVolume(f.Runtime));
        Assert.Same(f.Sound, SoundControll.sound);
    }

    [Fact]
    public void A_wait_counts_game_time_so_slow_motion_stretches_it()
    {
        using var f = new AudioFixture();
        f.Runtime.Clock.TimeScale = 0.5f;
        // Both clocks are read before the request, so the same wait can be measured in game time
        // and in real time.
        float realStart = f.Runtime.Clock.UnscaledTime, gameStart = f.Runtime.Clock.Time;
        f.Sound.playSound(MagOut, 1f, 0.7f, null, false, 0f);
        f.Host.RunUntil(() => f.Audio.PlaysOf(MagOut).Any(), 200, "the magazine sound starts");
        var play = f.Audio.PlaysOf(MagOut).Single();
        // At half speed a wait of 0.7 game seconds takes 0.7 / 0.5 = 1.4 real seconds. One decimal
        // of precision leaves room for the play starting on a frame rather than at the exact
        // moment.
        Assert.Equal(0.7f, play.StartTime - gameStart, 1);
        Assert.Equal(1.4f, play.StartRealTime - realStart, 1);
        Assert.Equal(1f, play.SourceVolume);
        Assert.Equal(0f, play.SpatialBlend);
        Assert.Same(f.Sound.Owner, play.Host.Parent);
    }

    [Fact]
    public void Two_quick_plays_give_two_sources_that_both_go_when_the_clip_ends()
    {
        using var f = new AudioFixture();
        f.Sound.playSound(Explosion, 0.6f, 0f, null, false, 0f);
        f.Sound.playSound(Explosion, 0.6f, 0f, null, false, 0f);
        // Each flat play has a voice of its own below the player.
        var sources = f.Sound.Owner.GetComponentsInChildren<AudioSource>();
        // Checked before any step: both sources must exist already, on separate objects, so the
        // second play cannot cut off the first.
        Assert.Equal(2, sources.Count);
        Assert.NotSame(sources[0].Owner, sources[1].Owner);
        f.Host.Step();
        Assert.Equal(2, f.Audio.PlaysOf(Explosion).Count());
        Assert.All(f.Audio.PlaysOf(Explosion), p => Assert.Equal(0.6f, p.SourceVolume));
        // The extra 0.1 s carries the run past the frame on which the clips end, after which no
        // source may remain below the player.
        f.Host.RunFor(f.Sound.getClip(Explosion)!.Length + 0.1f);
        Assert.Empty(f.Sound.Owner.GetComponentsInChildren<AudioSource>());
    }

    [Fact]
    public void A_key_met_first_in_play_is_loaded_once_then_served_from_the_cache()
    {
        using var f = new AudioFixture();
        const string brakes = "sound/Cars/Brakes/brakes_3";
        Assert.False(f.Sound.IsCached(brakes));
        var first = f.Sound.getClip(brakes);
        Assert.NotNull(first);
        Assert.True(f.Sound.IsCached(brakes));
        // With the runtime's resource cache emptied, getting the same instance back shows that the
        // player answers from a cache of its own.
        f.Runtime.Resources.ClearCache();
        Assert.Same(first, f.Sound.getClip(brakes));
    }

    [Fact]
    public void A_key_without_a_clip_is_logged_once_and_plays_nothing()
    {
        using var f = new AudioFixture();
        var host = f.Runtime.CreateObject("car");
        // The missing key is asked for once flat and once on a target, so the single log line
        // below covers both ways of playing.
        f.Sound.playSound("sound/Cars/Horns/horn_9", 1f, 0f, null, false, 0f);
        f.Sound.playSound("sound/Cars/Horns/horn_9", 1f, 0f, host, false, 0f);
        f.Host.Step();
        Assert.Single(f.Host.Log.DebugLines, l => l.Contains("'sound/Cars/Horns/horn_9'"));
        Assert.Null(f.Sound.getClip("sound/Cars/Horns/horn_9"));
        Assert.Null(host.GetComponentInChildren<AudioSource>());
        Assert.Empty(f.Audio.Plays);
    }

    [Fact]
    public void A_positional_sound_rides_its_target_fades_over_a_hundred_units_and_stops_with_it()
    {
        using var f = new AudioFixture();
        // The listener stays where it is created while the car moves along Z alone, so the car's Z
        // is its distance in the volume sums below.
        f.Runtime.CreateObject("ears").AddComponent<AudioListener>();
        var car = f.Runtime.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 0f, 50f);
        f.Sound.playSound("sound/Cars/Engines/car1/car_V8_fast", 0.2f, 0f, car, true, 0f);
        f.Host.Step();
        var source = car.GetComponentInChildren<AudioSource>()!;
        Assert.Equal((1f, 100f, 1f, AudioRolloff.Linear, true), (source.minDistance, source.maxDistance, source.spatialBlend, source.rolloff, source.loop));
        var play = f.Audio.PlaysOf("sound/Cars/Engines/car1/car_V8_fast").Single();
        Assert.Same(car, play.Host.Parent);
        // The requested volume was 0.2, yet the source runs at 1: a positional sound ignores the
        // volume argument, and distance alone sets how loud it is heard.
        Assert.Equal(1f, play.SourceVolume);
        // At 50 units the linear falloff gives 50 / 99, about 0.505; at 75 units, further down, it
        // gives 25 / 99, about 0.253.
        Assert.Equal((100f - 50f) / 99f, play.Volume, 3); // full within 1 unit, silent at 100
        // Heard where the car is as it drives off.
        car.Transform.Position = new Vector3(0f, 0f, 75f);
        f.Host.Step();
        Assert.Equal((100f - 75f) / 99f, play.Volume, 3);
        // A loop with no lifetime runs as long as its car.
        f.Host.RunFor(10f);
        Assert.False(play.Stopped);
        // Destroying the car must also end the loop on it, which is looked at after one more step.
        f.Runtime.Destroy(car);
        f.Host.Step();
        Assert.True(play.Stopped);
    }

    [Fact]
    public void A_loop_with_a_lifetime_is_removed_after_it_and_a_gone_target_makes_the_sound_flat()
    {
        using var f = new AudioFixture();
        var car = f.Runtime.CreateObject("car");
        f.Sound.playSound("sound/Cars/Engines/car1/car_V8_slow", 1f, 0f, car, true, 1.5f);
        // Runs 0.1 s past the lifetime of 1.5 s. The voice object must then have left the car
        // along with its source, hence the check on Children as well.
        f.Host.RunFor(1.6f);
        Assert.Null(car.GetComponentInChildren<AudioSource>());
        Assert.Empty(car.Children);
        f.Runtime.Destroy(car);
        f.Host.Step();
        // The variable still holds a reference to the destroyed car, so this is not the null case:
        // the player has to notice that the target is gone and fall back to a flat sound at the
        // requested volume.
        f.Sound.playSound("sound/Cars/Brakes/brakes_1", 0.5f, 0f, car, false, 0f);
        f.Host.Step();
        var play = f.Audio.PlaysOf("sound/Cars/Brakes/brakes_1").Single();
        Assert.Same(f.Sound.Owner, play.Host.Parent);
        Assert.Equal(0f, play.SpatialBlend);
    }

    [Fact]
    public void Voices_are_made_while_the_level_loads_and_every_ended_one_comes_back_for_the_next_plays()
    {
        using var f = new AudioFixture();
        var voice = f.Runtime.Resources.Load<SceneObject>(SoundControll.VoiceTemplate, "test");
        Assert.Equal(SoundControll.KeptVoices, f.Runtime.Pools.KeptCount(voice));
        var bandit = f.Runtime.CreateObject("bandit_pistol");
        // Five rounds of one flat and one positional play take ten voices, and the delayed loop
        // after them takes the eleventh.
        for (int i = 0; i < 5; i++)
        {
            f.Sound.playSound(Explosion, 1f, 0f, null, false, 0f);
            f.Sound.playSound("sound/Enemy_pistol/Enemy_revolver_1", 1f, 0f, bandit, false, 0f);
        }
        f.Sound.playSound("sound/Cars/Engines/car1/car_V8_slow", 1f, 0.5f, bandit, true, 1f);
        f.Host.Step();
        // The loop still has most of its 0.5 s wait ahead, yet its voice is already out of the
        // pool: a voice is taken at the request, not when the sound starts.
        Assert.Equal(SoundControll.KeptVoices - 11, f.Runtime.Pools.KeptCount(voice));
        // The loop ends 0.5 + 1 = 1.5 s after its request, so clip length plus 1.6 s outlasts it
        // as well as the explosions.
        f.Host.RunFor(f.Sound.getClip(Explosion)!.Length + 1.6f);
        Assert.Empty(bandit.Children);
        Assert.Equal(SoundControll.KeptVoices, f.Runtime.Pools.KeptCount(voice));
    }

    [Fact]
    public void A_reused_voice_keeps_nothing_of_its_last_sound()
    {
        using var f = new AudioFixture();
        var car = f.Runtime.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 0f, 30f);
        const string brakes = "sound/Cars/Brakes/brakes_2";
        float length = f.Sound.getClip(brakes)!.Length;
        // Every kept voice sounds positional and looping, then flat, then positional again.
        Sounds(car, 1f, true, 0.5f, (1f, 1f, true, car));
        // Longer than the 0.5 s lifetime, so all voices are back in the pool before the next round
        // asks for them.
        f.Host.RunFor(0.6f);
        Sounds(null, 0.3f, false, 0f, (0f, 0.3f, false, f.Sound.Owner));
        f.Host.RunFor(length + 0.1f);
        Sounds(car, 0.3f, false, 0f, (1f, 1f, false, car));

        // Asks for as many plays as the pool keeps, so each round uses the whole pool and a
        // setting left over on any voice shows. The tuple holds the expected spatial blend, source
        // volume, loop flag and parent; a positional round expects volume 1 whatever it requested.
        void Sounds(SceneObject? target, float volume, bool loop, float lifetime, (float, float, bool, SceneObject) heard)
        {
            // Recorded plays pile up over the rounds, so those of earlier rounds are counted here
            // and skipped below.
            int before = f.Audio.PlaysOf(brakes).Count();
            for (int i = 0; i < SoundControll.KeptVoices; i++) f.Sound.playSound(brakes, volume, 0f, target, loop, lifetime);
            f.Host.Step();
            var plays = f.Audio.PlaysOf(brakes).Skip(before).ToList();
            Assert.Equal(SoundControll.KeptVoices, plays.Count);
            Assert.All(plays, p => Assert.Equal(heard, (p.SpatialBlend, p.SourceVolume, p.Loop, p.Host.Parent!)));
            // The car stands at Z 30, so a voice that kept its world position when changing parent
            // would show an offset here.
            Assert.All(plays, p => Assert.Equal(Vector3.Zero, p.Host.Transform.LocalPosition));
        }
    }

    [Fact]
    public void A_music_switch_left_off_silences_the_next_level_from_its_start()
    {
        // The saved switch has to take effect during the level start itself: nothing is played or
        // stepped here before the volume is read.
        using var f = new AudioFixture(saved: new Save { musucEnable = false });
        Assert.False(f.Game!.MusicEnable);
        Assert.Equal(0f, AudioListener.GetVolume(f.Runtime));
    }
}
