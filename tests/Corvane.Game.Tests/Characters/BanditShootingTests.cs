/*
 * Checks when, where and how often bandits shoot after the alarm, using the trails that the
 * fixture records as shots. A test creates a bandit, steps a few frames so that he is set up,
 * raises the alarm through the controller and then counts shots or turns them into a text with
 * Rhythm. That text makes reloads, bursts and pauses comparable as one string. Other tests follow
 * the sounds, the muzzle and the ways shooting is cut short.
 */
using System.Numerics;
using System.Text;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

/// <summary>Shooting paced by the animator's events: shooting points, the rifle's reloads, the Tommy gun's bursts.</summary>
public class BanditShootingTests
{
    /// <summary>
    /// Seconds that Rhythm allows for a shot or a reload before it calls the rest of the gap a
    /// pause.
    /// </summary>
    private const float ShotClip = 0.5f, ReloadClip = 1.4f;

    /// <summary>What a bandit's weapon did, in order: "S" a shot, "R" a reload, "|" a pause before the next.</summary>
    private static string Rhythm(BanditFixture f, BanditBase bandit, float seconds)
    {
        var animator = bandit.Owner.GetComponent<Animator>()!;
        var events = new List<(float Time, char What)>();
        // Starts from the present count, so shots fired before the call are left out.
        int shots = f.Shots.Count;
        bool reloading = false;
        for (int frame = 0; frame < seconds / 0.02f; frame++)
        {
            // One frame at a time, so that each shot and each change of the animator's state is
            // seen in order.
            f.Host.Step(1);
            for (; shots < f.Shots.Count; shots++) events.Add((f.Shots[shots].Time, 'S'));
            bool now = animator.GetCurrentState().IsName("reload");
            // Only the frame in which the reload state begins counts; a reload lasting many frames
            // gives a single "R".
            if (now && !reloading) events.Add((f.Time, 'R'));
            reloading = now;
        }
        var text = new StringBuilder();
        for (int i = 0; i < events.Count; i++)
        {
            // The gap is measured from the previous event and judged by that event's kind: over
            // 0.8 s after a shot or over 1.7 s after a reload is a pause. Shots 0.5 s apart give
            // "SS", shots 1 s apart "S|S", and a shot 1.5 s after a reload starts "RS".
            if (i > 0 && events[i].Time - events[i - 1].Time > (events[i - 1].What == 'S' ? ShotClip : ReloadClip) + 0.3f) text.Append('|');
            text.Append(events[i].What);
        }
        return text.ToString();
    }

    [Theory]
    [InlineData("bandit_riffle", "bandit_riffle", "sound/Enemy_riffle/Enemy_rifle_1|sound/Enemy_riffle/Enemy_rifle_2")]
    [InlineData("bandit_pistol", "bandit_pistol", "sound/Enemy_pistol/Enemy_revolver_1|sound/Enemy_pistol/Enemy_revolver_2")]
    [InlineData("bandit_tomson", "bandit_tomson", "sound/Weapons/Enemy_tommy/Enemy_tommy")]
    [InlineData("bandit_tomson", "tomson_riffl", "sound/Enemy_riffle/Enemy_rifle_1|sound/Enemy_riffle/Enemy_rifle_2")] // the first word wins
    [InlineData("bandit_pistol", "pistol_tomson", "sound/Enemy_pistol/Enemy_revolver_1|sound/Enemy_pistol/Enemy_revolver_2")]
    [InlineData("bandit_riffle", "Riffle_man", "")] // the words are case-sensitive: no match, no sound
    public void The_weapon_word_in_the_bandits_name_picks_the_sound_of_each_shot_played_at_the_bandit(string template, string name, string keys)
    {
        using var f = new BanditFixture();
        var audio = AudioSystem.Install(f.Runtime, new RecordingAudioOutput(f.Runtime));
        using (f.Runtime.BeginCreationBatch()) f.Runtime.CreateObject("Sound").AddComponent<SoundControll>();
        // The name is set apart from the template, so the cases can show that the name alone
        // decides the sound.
        var bandit = f.Bandit(template, Vector3.Zero, name: name);
        f.Host.Step(3);
        f.Controller.AttamptEnemy();
        f.RunUntil(() => f.Shots.Count >= 8, 30f, "eight shots");

        // A set, because clips repeat over eight shots: which clips were heard matters, not their
        // order or number.
        var heard = new HashSet<string>();
        foreach (var play in audio.Plays)
            if (play.Key.Contains("Enemy_", StringComparison.Ordinal))
            {
                // The sound's host object must hang under the bandit, so the sound comes from
                // where he is.
                Assert.Same(bandit.Owner, play.Host.Parent);
                Assert.False(play.Loop);
                heard.Add(play.Key);
            }
        var expected = keys.Length == 0 ? new HashSet<string>() : new HashSet<string>(keys.Split('|'));
        Assert.Equal(expected, heard); // both numbered clips turn up over eight shots
    }

    [Fact]
    public void A_scene_without_a_sound_player_says_so_once_and_the_shots_go_on_in_silence()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_riffle", Vector3.Zero);
        f.Host.Step(3);
        f.Controller.AttamptEnemy();
        f.RunUntil(() => f.Shots.Count >= 3, 30f, "three shots");

        // Three shots have each lacked a sound player by now, yet just one line may mention it.
        var line = Assert.Single(f.Host.Log.DebugLines, l => l.Contains(nameof(SoundControll), StringComparison.Ordinal));
        Assert.Contains($"'{bandit.Owner.Path}' (BanditBase)", line);
    }

    [Fact]
    public void A_rifle_shooting_for_good_fires_five_shots_reloads_then_four_between_reloads()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_riffle", Vector3.Zero);
        f.Host.Step(3);
        f.Controller.AttamptEnemy();

        // Only the start is compared, since the 28 s may hold more than the two reloads of
        // interest.
        Assert.StartsWith("S|S|S|S|S|R|S|S|S|S|R|S", Rhythm(f, bandit, 28f));
    }

    [Fact]
    public void A_tommy_gun_fires_bursts_of_two_and_reloads_after_every_second_burst_starting_the_next_burst_at_once()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_tomson", Vector3.Zero);
        f.Host.Step(3);
        f.Controller.AttamptEnemy();

        // No bar follows an "R": the burst after a reload begins within 1.7 s of the reload's
        // start, while other bursts are set apart by a pause.
        Assert.StartsWith("SS|SS|RSS|SS|RSS", Rhythm(f, bandit, 20f));
    }

    [Theory]
    [InlineData("bandit_riffle", "s3", 3)]
    [InlineData("bandit_pistol", "s3", 3)]
    [InlineData("bandit_riffle", "s5", 5)] // the rifle's reload falls in the volley and is not a shot
    [InlineData("bandit_pistol", "s0", 1)]
    [InlineData("bandit_riffle", "S1", 1)]
    public void An_attack_route_stops_at_a_shooting_point_for_its_shots_then_runs_on_and_shoots_from_its_end_for_good(
        string template, string point, int shots)
    {
        using var f = new BanditFixture();
        Vector3 a = new(-4, 0, 0), s = new(-4, 0, 4), b = new(0, 0, 6);
        // The shooting point is neither the first nor the last, so he must run to it, stop, and
        // still have 4.5 m to go to the end.
        var route = f.Route("attack", loop: false, ("a", a), (point, s), ("b", b));
        var bandit = f.Bandit(template, Vector3.Zero, x =>
        {
            x.banditAttemptType = BanditBase.attemptType.run;
            x.wayPointsAttempt = route;
            x.speedAttempy = 3.5f;
            x.shotWait = 0.5f;
        });
        f.Host.Step(3);
        f.Controller.AttamptEnemy();

        f.RunUntil(() => Vector3.Distance(bandit.Transform.Position, b) < 0.35f, 20, "run on to the end of the route");
        // Counted on arrival at the end, before shooting from there can add to it, so this is the
        // volley at the shooting point alone. "s0" and "S1" still give one shot.
        Assert.Equal(shots, f.Shots.Count);
        // Measured on the ground plane because the muzzle is above the route; the 1 m leaves room
        // for the weapon's reach and rules out shots fired on the run.
        Assert.All(f.Shots, shot => Assert.True(Vector2.Distance(new(shot.Where.X, shot.Where.Z), new(s.X, s.Z)) < 1f, $"shot from {shot.Where}"));
        f.Host.RunFor(4f);
        Assert.True(f.Shots.Count >= shots + 2, "shoots on from the end of the route");
        Assert.True(Vector3.Distance(bandit.Transform.Position, b) < 0.35f);
        Assert.Equal(BanditBase.BanditState.shot, bandit.State);
    }

    [Fact]
    public void A_shot_flashes_at_the_muzzle_launches_the_trail_there_and_turns_the_bandit_to_the_hero()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_pistol", new Vector3(5, 0, 0));
        f.Host.Step(3);
        f.Controller.AttamptEnemy();

        f.RunUntil(() => f.Shots.Count > 0, 2, "the first shot");

        var muzzle = bandit.effectShot!;
        Assert.True(muzzle.IsPlaying);
        // The trail's place was noted when it was made, the muzzle's is read after the frame, so a
        // small difference is allowed.
        Assert.True(Vector3.Distance(f.Shots[0].Where, muzzle.Transform.Position) < 0.3f);
        // The trail is a sibling of the bandit, not his child, so it does not turn or move with
        // him.
        Assert.Same(bandit.Owner.Parent, f.Shots[0].Parent);
        var toHero = Vector3.Normalize(f.Hero.Transform.Position - bandit.Transform.Position);
        // The hero is 6 m up and about 30 m away. A bandit facing him level would reach only about
        // 0.98, so the limit also requires him to tilt up towards the hero.
        Assert.True(Vector3.Dot(bandit.Transform.Forward, toHero) > 0.99f);
    }

    [Fact]
    public void A_bandit_stopped_by_a_safe_area_fires_once_and_then_only_what_the_code_itself_owes()
    {
        using var f = new BanditFixture();
        // The point is 30 m off, so after half a second he is still running when he is stopped.
        var route = f.Route("attack", loop: false, ("a", new Vector3(-30, 0, 0)));
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero, x =>
        {
            x.banditAttemptType = BanditBase.attemptType.run;
            x.wayPointsAttempt = route;
            x.speedAttempy = 3.5f;
            x.shotWait = 0.3f;
        });
        f.Host.Step(3);
        f.Controller.AttamptEnemy();
        f.Host.RunFor(0.5f);
        var stoppedAt = bandit.Transform.Position;

        bandit.stopAndShot();
        // A second call while he is already stopped must not bring a second shot.
        bandit.stopAndShot();
        // Many times the 0.3 s shotWait, so any further shots would have shown up.
        f.Host.RunFor(5f);

        Assert.Single(f.Shots);
        Assert.True(Vector3.Distance(stoppedAt, bandit.Transform.Position) < 0.05f);
        Assert.Equal(BanditBase.BanditState.shot, bandit.State);
    }

    [Fact]
    public void A_level_that_ends_while_a_shot_clip_plays_leaves_the_bandit_aiming_without_further_shots()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_tomson", Vector3.Zero);
        f.Host.Step(3);
        f.Controller.AttamptEnemy();
        // Caught after the first shot of a burst of two, when the second is still due.
        f.RunUntil(() => f.Shots.Count == 1, 2, "the first shot");

        f.Runtime.Find("Main Camera")!.GetComponent<Corvane.Game.Shooting.CameraControll>()!.LevelEnd = true;
        // Longer than a burst, its pause and a reload, so anything still pending would have fired.
        f.Host.RunFor(6f);

        Assert.Single(f.Shots); // not even the Tommy gun's back-to-back shot
        Assert.True(bandit.Owner.GetComponent<Animator>()!.GetCurrentState().IsName("aim"));
    }
}
