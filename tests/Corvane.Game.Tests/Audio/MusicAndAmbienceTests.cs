/*
 * Checks which ambience and music clips start, loop and stop, mostly by reading the plays that the
 * fixture's recording output keeps. The ambience tests choose a kind of level and raise the alarm
 * with AttamptEnemy, stepping the host afterwards so that the components can react. The music
 * tests ask for no ambience and create the music object through the Music helper.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Audio.Synth;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Audio;

public class MusicAndAmbienceTests
{
    [Theory]
    [InlineData(GameSetting.ambilanceType.day, AmbienceMusic.DayKey)]
    [InlineData(GameSetting.ambilanceType.night, AmbienceMusic.NightKey)]
    public void The_city_loop_of_the_level_plays_and_goes_on_through_the_alarm(GameSetting.ambilanceType kind, string key)
    {
        using var f = new AudioFixture(ambience: kind);
        f.Host.Step();
        var play = Assert.Single(f.Audio.Plays);
        Assert.Equal(key, play.Key);
        Assert.True(play.Loop);
        Assert.Null(f.Ambience!.Crowd);
        f.Game!.AttamptEnemy();
        f.Host.Step();
        // Still one play and not stopped: the loop went on and was not started again.
        Assert.Single(f.Audio.Plays);
        Assert.False(play.Stopped);
    }

    [Fact]
    public void The_congressmans_crowd_turns_into_one_scream_at_the_alarm()
    {
        using var f = new AudioFixture(ambience: GameSetting.ambilanceType.congresman);
        f.Host.Step();
        // The order counts: the day loop starts first, then the crowd over it.
        Assert.Equal(new[] { AmbienceMusic.DayKey, AmbienceMusic.CrowdKey }, f.Audio.Plays.Select(p => p.Key));
        Assert.All(f.Audio.Plays, p => Assert.True(p.Loop));

        f.Game!.AttamptEnemy();
        f.Host.Step();
        // A second alarm must not add a second scream; Assert.Single below would fail on it.
        f.Game.AttamptEnemy();
        f.Host.Step();

        var scream = Assert.Single(f.Audio.PlaysOf(AmbienceMusic.ScreamKey));
        Assert.False(scream.Loop);
        Assert.True(f.Audio.PlaysOf(AmbienceMusic.CrowdKey).Single().Stopped);
        Assert.False(f.Audio.PlaysOf(AmbienceMusic.DayKey).Single().Stopped);
    }

    private static SoundBackGround Music(AudioFixture f)
    {
        var music = f.Runtime.Instantiate("run/soundBack", Vector3.Zero, Quaternion.Identity);
        // One frame lets the music start before a test reads its state.
        f.Host.Step();
        return music.GetComponent<SoundBackGround>()!;
    }

    [Fact]
    public void The_music_alternates_its_two_tunes_and_survives_a_scene_load()
    {
        // Quarter-second frames keep whole tunes affordable: 45 s takes 180 steps, against 2700 at
        // the default 1/60 s.
        using var f = new AudioFixture(frameStep: 0.25f);
        var music = Music(f);
        var first = music.Current!;
        Assert.Contains(first.Name, new[] { SoundBank.StrideTune, SoundBank.BluesTune });
        Assert.Equal(1f, AudioListener.GetVolume(f.Runtime));
        // Half a second, two frames, past the end, so the change of tune has happened.
        f.Host.RunFor(first.Length + 0.5f);
        Assert.NotEqual(first.Name, music.Current!.Name);
        f.Host.RunFor(music.Current.Length + 0.5f);
        Assert.Equal(first.Name, music.Current!.Name);
        Assert.True(music.Owner.Scene == f.Runtime.Scenes.Kept);
    }

    [Fact]
    public void Music_switched_off_in_play_stays_off_at_the_next_tune()
    {
        using var f = new AudioFixture(frameStep: 0.25f);
        var music = Music(f);
        var source = music.Owner.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        // The settings window flips the controller's switch; the music read the save file when it was made.
        f.Game!.MusicEnable = false;
        // The switch alone is not the mute: the test silences the listener itself, then checks
        // that the next tune does not turn it up again.
        AudioListener.SetVolume(f.Runtime, 0f);
        f.Host.RunFor(music.Current!.Length + 0.5f);
        Assert.Equal(0f, AudioListener.GetVolume(f.Runtime));
        // Silence comes from the listener's volume, so the source must still be going.
        Assert.True(source.IsWaiting || source.IsPlaying);
    }

    [Fact]
    public void A_second_music_object_gives_way_to_the_one_already_playing()
    {
        using var f = new AudioFixture();
        var first = Music(f);
        var second = f.Runtime.Instantiate("run/soundBack", Vector3.Zero, Quaternion.Identity);
        f.Host.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // One music play in the record means the second object never started a tune before it was
        // destroyed.
        Assert.Single(f.Audio.Plays, p => p.Key.StartsWith("music/", StringComparison.Ordinal));
    }
}
