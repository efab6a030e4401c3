/*
 * Exercises the level controller inside a headless game, from counting enemies to winning, losing,
 * saving and reporting events. Each test builds its own LevelFixture, registers scenes with
 * AddLevel, and calls Play, which loads a scene and runs its first frame so that the controller is
 * ready. The test then kills characters, holds developer keys or calls the controller, and reads
 * the outcome from the controller, the clock, the save file or the written event lines. Loading a
 * scene replaces the controller, so after a reload the tests go through f.Controller rather than
 * the instance they held before.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class GameControllTests
{
    /// <summary>
    /// Names run from bandit_1 to bandit_n, counting from 1, because the loss test looks its
    /// victims up by that number.
    /// </summary>
    private static Character[] Bandits(int n) => Enumerable.Range(1, n).Select(i => new Character("bandit_" + i)).ToArray();

    /// <summary>
    /// A row holds a label for failure messages, the enemies in scene order, and the totals
    /// expected in the first and second slot. A congressman with three guards gives 1 and 3, two
    /// jackets among five bandits give 2 and 3, and three plain bandits fill the first slot alone,
    /// leaving 0 in the second.
    /// </summary>
    public static TheoryData<string, Character[], int, int> CountingCases => new()
    {
        {
            "congressman",
            new[] { new Character("congressman", Congressman: true), new("guard_1"), new("guard_2"), new("guard_3") },
            1, 3
        },
        {
            "jackets",
            new[] { new Character("bandit_jacket_1"), new("thug_1"), new("bandit_jacket_2"), new("thug_2"), new("thug_3") },
            2, 3
        },
        { "neither", Bandits(3), 3, 0 },
    };

    /// <summary>
    /// Kills follow array order, so in the jackets row they switch between the two slots, and the
    /// win must still wait for both to be full.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountingCases))]
    public void Enemies_are_counted_into_the_two_slots_and_the_last_death_wins(string level, Character[] enemies, int first, int second)
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Enemies = enemies });
        var gc = f.Play(1);
        // A slot is a pair of counted and killed, so a single congressman starts as (1, 0) and
        // ends as (1, 1).
        Assert.Equal((first, 0), gc.FirstSlot);
        Assert.Equal((second, 0), gc.SecondSlot);

        // The mark first (the congressman or the jackets), then the others: nothing is won until the last.
        for (int i = 0; i < enemies.Length - 1; i++)
        {
            Kill(f, enemies[i]);
            Assert.False(gc.IsLevelWon, $"{level}: won after {i + 1} of {enemies.Length}");
        }
        Kill(f, enemies[^1]);
        Assert.True(gc.IsLevelWon, level);
        Assert.Equal((first, first), gc.FirstSlot);
        Assert.Equal((second, second), gc.SecondSlot);
    }

    /// <summary>
    /// The lookup has to split the characters as LevelFixture.Build does: congressmen and civilians
    /// carry a TestCivil, the rest a TestBandit. Asking for the wrong one finds no component.
    /// </summary>
    private static void Kill(LevelFixture f, Character c)
    {
        if (c.Congressman || c.Civilian) f.Civil(c.Name).Die();
        else f.Bandit(c.Name).Die();
    }

    [Fact]
    public void An_inactive_bandit_is_not_counted_and_its_death_pays_but_neither_counts_nor_wins()
    {
        // The sleeper is switched off while the scene is built, before the controller counts, so
        // bandit_1 alone makes up the total.
        var enemies = new[] { new Character("bandit_1"), new Character("sleeper", Active: false) };
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Enemies = enemies });
        var gc = f.Play(1);
        Assert.Equal((1, 0), gc.FirstSlot);

        var sleeper = f.Runtime.Find("Level_objects")!.FindChild("enemy/sleeper")!;
        sleeper.SetActive(true); // activated later: still not counted
        // TestBandit.Die pays through the controller before raising the death, which is why 5
        // arrives although the count stays at (1, 0). The level stays open because bandit_1 is
        // still alive.
        sleeper.GetComponent<TestBandit>()!.Die();
        Assert.Equal((1, 0), gc.FirstSlot);
        Assert.False(gc.IsLevelWon);
        Assert.Equal(5, gc.TempMoney);
    }

    /// <summary>
    /// Two congressmen stand in the level, and the one earlier in scene order becomes the mark. The
    /// guard fills the second slot, while the passer-by and the double belong to neither.
    /// </summary>
    [Fact]
    public void Civilians_pay_nothing_and_only_the_first_congressman_counts()
    {
        var enemies = new[]
        {
            new Character("passer_by", Civilian: true), new Character("congressman", Congressman: true),
            new Character("double", Congressman: true), new Character("guard_1"),
        };
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Enemies = enemies });
        var gc = f.Play(1);
        Assert.Equal((1, 0), gc.FirstSlot);
        Assert.Equal((1, 0), gc.SecondSlot);

        // TestCivil.Die raises the death without calling setMoneyForKill, so these deaths leave
        // the money at 0.
        f.Civil("passer_by").Die();
        f.Civil("double").Die();
        Assert.Equal((1, 0), gc.FirstSlot);
        Assert.Equal(0, gc.TempMoney);

        // The mark completes the first slot, but the win also needs the guard in the second. His
        // death then brings the only 5 of the level.
        f.Civil("congressman").Die();
        Assert.Equal((1, 1), gc.FirstSlot);
        Assert.Equal(0, gc.TempMoney);
        Assert.False(gc.IsLevelWon);
        f.Bandit("guard_1").Die();
        Assert.True(gc.IsLevelWon);
        Assert.Equal(5, gc.TempMoney);
    }

    [Fact]
    public void Money_and_headshots_are_kept_for_the_level_and_reach_the_wallet_only_when_claimed()
    {
        using var f = new LevelFixture(new Save { money = 500 }).AddLevel(1).AddLevel(2);
        var gc = f.Play(1);
        var effect = f.Runtime.Find("GameControll")!.FindChild("effect/Headshot")!;
        var at = new Vector3(3f, 4f, 5f);
        // One call moves the effect to the hit, plays it, adds 10 to the level money and counts
        // one headshot.
        gc.sheadShot(at);
        Assert.Equal(at, effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleEffect>()!.IsPlaying);
        f.KillAll();
        // The headshot's 10 and two bandits at 5 make 20, held in TempMoney while the wallet stays
        // at 500.
        Assert.Equal((10 + 2 * 5, 1), (gc.TempMoney, gc.HeadShots));
        Assert.Equal(500, gc.Money);
        Assert.Equal(500, f.ReadSave().money); // saved at the win, before the reward
    }

    [Fact]
    public void A_headshot_from_the_hero_car_pays_but_plays_no_effect()
    {
        // Gun and OnCar together make the "drive" kind, where the headshot must leave the effect
        // alone.
        using var f = new LevelFixture().AddLevel(7, new LevelLayout { Gun = true, OnCar = true });
        var gc = f.Play(7);
        var effect = f.Runtime.Find("GameControll")!.FindChild("effect/Headshot")!;
        // The position is read beforehand, so the check holds wherever the effect happens to
        // stand.
        var before = effect.Transform.Position;
        gc.sheadShot(new Vector3(1f, 2f, 3f));
        Assert.Equal(before, effect.Transform.Position);
        Assert.False(effect.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(10, gc.TempMoney);
    }

    /// <summary>
    /// The rows cover the four combinations. A car without the gun setting still gives "normal", so
    /// the car matters only on a gun level.
    /// </summary>
    [Theory]
    [InlineData(false, false, "normal")]
    [InlineData(false, true, "normal")]
    [InlineData(true, false, "gun")]
    [InlineData(true, true, "drive")]
    public void The_level_kind_comes_from_the_gun_setting_and_the_car_above_the_controller(bool gun, bool onCar, string kind)
    {
        using var f = new LevelFixture().AddLevel(6, new LevelLayout { Gun = gun, OnCar = onCar });
        var gc = f.Play(6);
        Assert.Equal(kind, gc.LevelType);
        Assert.Equal(onCar && gun, gc.CarHero is not null);
        // Assert.Single also proves that starting a level writes exactly one event by the end of
        // its first frame.
        var start = Assert.Single(f.AnalyticsLines());
        Assert.Equal(kind, start.GetProperty("params").GetProperty("level_type").GetString());
    }

    [Fact]
    public void The_last_kill_runs_half_speed_for_two_seconds_of_real_time()
    {
        using var f = new LevelFixture().AddLevel(1).AddLevel(2);
        f.Play(1);
        f.KillAll();
        Assert.Equal(0.5f, f.Runtime.Clock.TimeScale);
        // At half speed 1.9 real seconds are only 0.95 game seconds. A timer counted in game time
        // would need 4 real seconds to end, so normal speed at 2.05 seconds shows that real time
        // is used.
        f.Host.RunFor(1.9f);
        Assert.Equal(0.5f, f.Runtime.Clock.TimeScale);
        f.Host.RunFor(0.15f);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_the_level_during_the_slow_motion_gives_the_next_level_normal_speed()
    {
        using var f = new LevelFixture().AddLevel(1).AddLevel(2);
        var gc = f.Play(1);
        f.KillAll();
        // Ten frames keep the claim well inside the two seconds of slow motion, so the half speed
        // is still on when the scene changes.
        f.Host.Step(10);
        gc.winAndLoadScreen();
        Assert.Equal("level_2", f.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The key is down for 30 frames. A win handled again on a later frame would push the level
    /// past 4 and write further finish events, so the level number and both event files are
    /// checked.
    /// </summary>
    [Fact]
    public void Holding_the_win_key_wins_once()
    {
        using var f = new LevelFixture(new Save { currLevel = 3 }).AddLevel(3).AddLevel(4).StartSocial();
        var gc = f.Play(3);
        f.Host.HoldKey(Key.Alpha2);
        f.Host.Step(30);
        Assert.True(gc.IsLevelWon);
        Assert.Equal(4, gc.CurrLevel);
        Assert.Equal(4, f.ReadSave().currLevel);
        Assert.Single(f.AnalyticsLines(), l => l.GetProperty("event").GetString() == "level_finish");
        Assert.Single(f.SocialLines());
    }

    [Fact]
    public void A_game_with_its_developer_keys_off_ignores_them_and_another_game_keeps_its_own()
    {
        using var other = new LevelFixture();
        using var f = new LevelFixture(new Save { currLevel = 3 }).AddLevel(3).AddLevel(4).StartSocial();
        // The switch lives in the registry of one runtime. It is turned off before the level
        // loads, and the second fixture shows that other runtimes keep theirs on.
        GameRegistry.Of(f.Runtime).DevMenuEnable = false;
        var gc = f.Play(3);
        f.Host.HoldKey(Key.Alpha2);
        f.Host.Step(30);
        Assert.False(gc.IsLevelWon);
        Assert.True(GameRegistry.Of(other.Runtime).DevMenuEnable);
    }

    /// <summary>
    /// The key stays down after the reload, so the new controller sees it held from its start and
    /// must not restart again. Two level_start events are the first load and the single reload.
    /// </summary>
    [Fact]
    public void Holding_the_restart_key_reloads_the_level_once()
    {
        using var f = new LevelFixture().AddLevel(2);
        var first = f.Play(2);
        f.Host.HoldKey(Key.Alpha3);
        f.Host.Step(20);
        Assert.NotSame(first, f.Controller);
        Assert.Equal(2, f.AnalyticsLines().Count(l => l.GetProperty("event").GetString() == "level_start"));
    }

    /// <summary>
    /// Winning level 15 saves 16, and its claim opens level_1 as the second loop. Levels 6 and 14
    /// simply lead to the next number within loop 1.
    /// </summary>
    [Theory]
    [InlineData(15, new[] { 15, 1 }, 16, "level_1", 2)]
    [InlineData(6, new[] { 6, 7 }, 7, "level_7", 1)]
    [InlineData(14, new[] { 14, 15 }, 15, "level_15", 1)]
    public void A_win_saves_the_next_playable_level_and_the_claim_loads_its_scene(
        int level, int[] built, int saved, string nextScene, int loop)
    {
        using var f = new LevelFixture(new Save { currLevel = level });
        foreach (var n in built) f.AddLevel(n);
        var gc = f.Play(level);
        f.KillAll();
        Assert.Equal(saved, f.ReadSave().currLevel);
        Assert.Equal(0f, f.ReadSave().timeToDamageHeroHelp);

        var lines = f.AnalyticsLines();
        // The first line is the start and the second the finish. The finish already reports the
        // loop of the newly saved level, so level 15 starts in loop 1 and finishes in loop 2.
        Assert.Equal(1, lines[0].GetProperty("params").GetProperty("level_loop").GetInt32());
        Assert.Equal(loop, lines[1].GetProperty("params").GetProperty("level_loop").GetInt32());

        gc.winAndLoadScreen();
        Assert.Equal(nextScene, f.Runtime.Scenes.ActiveScene.Name);
        // The level number keeps climbing: after level 15 the controller in scene level_1 reports
        // 16, not 1.
        Assert.Equal(saved, f.Controller.CurrLevel);
    }

    /// <summary>
    /// Progress is killed over counted as a whole percentage: 3 of 4 gives 75, 1 of 3 gives 33, and
    /// no kills give 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(4, 3, 75)]
    [InlineData(3, 1, 33)]
    public void A_loss_reports_the_share_of_counted_enemies_killed(int enemies, int killed, int progress)
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Enemies = Bandits(enemies) });
        var gc = f.Play(1);
        for (int i = 1; i <= killed; i++) f.Bandit("bandit_" + i).Die();
        gc.heroDead();
        // Index 0 is the level_start event, so the loss is at index 1.
        var finish = f.AnalyticsLines()[1].GetProperty("params");
        Assert.Equal("lose_kill", finish.GetProperty("result").GetString());
        Assert.Equal(JsonValueKind.Number, finish.GetProperty("progress").ValueKind);
        Assert.Equal(progress, finish.GetProperty("progress").GetInt32());
    }

    [Fact]
    public void The_three_events_carry_their_parameters_in_order_with_their_types()
    {
        // The saved play count of 7 becomes 8 at the first start and 9 at the second, and a finish
        // repeats the count of its start.
        using var f = new LevelFixture(new Save { currLevel = 3, levelCountForAds = 7 }).AddLevel(3).AddLevel(4).StartSocial();
        f.Play(3);
        // A little over 2.6 seconds must be reported as 3, so cutting off the fraction would fail
        // here.
        f.Host.RunFor(2.6f);
        f.KillAll();
        // The win has saved level 4, yet level_3 is loaded by name, and the events name the level
        // being played.
        f.Play(3); // the same level again, lost this time
        f.Host.HoldKey(Key.Alpha1);
        f.Host.Step(5);

        var analytics = f.AnalyticsLines();
        Assert.Equal(new[] { "level_start", "level_finish", "level_start", "level_finish" },
            analytics.Select(l => l.GetProperty("event").GetString()));
        AssertParams(analytics[0], ("level", "level_3"), ("level_type", "normal"), ("level_count", 8), ("level_loop", 1));
        // A win sends progress as the string "100" while a loss sends a number, and AssertParams
        // tells the two apart.
        AssertParams(analytics[1], ("level", "level_3"), ("result", "win"), ("time", 3), ("level_count", 8), ("level_loop", 1),
            ("progress", "100"), ("level_type", "normal"));
        AssertParams(analytics[2], ("level", "level_3"), ("level_type", "normal"), ("level_count", 9), ("level_loop", 1));
        AssertParams(analytics[3], ("level", "level_3"), ("result", "lose_kill"), ("time", 0), ("level_count", 9), ("level_loop", 1),
            ("progress", 0), ("level_type", "normal"));

        var social = f.SocialLines();
        Assert.Equal(2, social.Count);
        AssertParams(social[0], ("num", 3), ("case", "win"));
        AssertParams(social[1], ("num", 3), ("case", "lose_kill"));
        foreach (var line in social)
        {
            Assert.Equal("level_end", line.GetProperty("event").GetString());
            Assert.Equal(0, line.GetProperty("valueToSum").GetDouble());
        }
    }

    /// <summary>
    /// Expected values must be strings or ints, since anything else fails the cast. The JSON kind
    /// is checked as well as the value, so "100" and 100 do not match.
    /// </summary>
    private static void AssertParams(JsonElement line, params (string Key, object Value)[] expected)
    {
        var actual = line.GetProperty("params").EnumerateObject().ToList();
        // EnumerateObject keeps document order, so this checks names and order together. It also
        // proves the lengths equal before the loop indexes both lists.
        Assert.Equal(expected.Select(e => e.Key), actual.Select(p => p.Name));
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i].Value is string s)
            {
                Assert.Equal(JsonValueKind.String, actual[i].Value.ValueKind);
                Assert.Equal(s, actual[i].Value.GetString());
            }
            else
            {
                Assert.Equal(JsonValueKind.Number, actual[i].Value.ValueKind);
                Assert.Equal((int)expected[i].Value, actual[i].Value.GetInt32());
            }
        }
    }

    [Fact]
    public void Without_a_started_social_sdk_a_win_sends_only_the_analytics_events()
    {
        using var f = new LevelFixture(socialFails: true).AddLevel(1).AddLevel(2);
        // The boot scene is loaded by hand because StartSocial waits for a registered manager,
        // which a failing SDK does not provide.
        f.Runtime.Scenes.LoadScene("boot");
        f.Host.Step(3);
        f.Play(1);
        f.KillAll();
        Assert.Equal(2, f.AnalyticsLines().Count);
        Assert.Empty(f.SocialLines());
    }

    /// <summary>
    /// Whichever result comes first is final. The first half loses and then kills the enemies,
    /// expecting no win, no slow motion and no saved progress; the second half swaps the order.
    /// </summary>
    [Fact]
    public void A_mark_dying_after_the_hero_does_not_win_and_a_hero_death_after_the_win_does_not_lose()
    {
        using var f = new LevelFixture().AddLevel(1).AddLevel(2);
        var gc = f.Play(1);
        gc.heroDead();
        f.KillAll();
        Assert.False(gc.IsLevelWon);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.Equal(1, f.ReadSave().currLevel);

        f.Play(1);
        f.KillAll();
        f.Controller.heroDead();
        // Start events have no "result" parameter, so they are mapped to "start" to make the
        // sequence readable.
        var events = f.AnalyticsLines().Select(l => l.GetProperty("params").TryGetProperty("result", out var r) ? r.GetString() : "start");
        Assert.Equal(new[] { "start", "lose_kill", "start", "win" }, events);
    }

    [Fact]
    public void A_loss_saves_the_extra_grace_time_for_the_retry_and_a_win_clears_it()
    {
        using var f = new LevelFixture(new Save { money = 40 }).AddLevel(1).AddLevel(2);
        var gc = f.Play(1);
        // The base grace time is 2.4 seconds. A loss saves 0.6 on top, giving 3.0 on the retry,
        // and the win sets the extra back to 0.
        Assert.Equal(2.4f, gc.TimeToDamageHero, 5);
        gc.heroDead();
        var saved = f.ReadSave();
        Assert.Equal((0.6f, 1, 40, 1), (saved.timeToDamageHeroHelp, saved.currLevel, saved.money, saved.levelCountForAds));

        gc.restart();
        // The step runs the reloaded level's first frame. From here gc belongs to the old scene,
        // so f.Controller is read instead.
        f.Host.Step();
        Assert.Equal(3.0f, f.Controller.TimeToDamageHero, 5);
        f.KillAll();
        Assert.Equal((0f, 2), (f.ReadSave().timeToDamageHeroHelp, f.ReadSave().currLevel));
    }

    /// <summary>
    /// Levels below 1 are read as 1. The extra grace time is held between 0 and 5, with NaN read as
    /// 0, so 1000 gives 2.4 + 5 = 7.4 while 1.5 passes unchanged to give 3.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1, 2.4f)]
    [InlineData(-5, -1f, 1, 2.4f)]
    [InlineData(int.MinValue, float.NaN, 1, 2.4f)]
    [InlineData(2, 1000f, 2, 7.4f)]
    [InlineData(2, float.PositiveInfinity, 2, 7.4f)]
    [InlineData(2, 1.5f, 2, 3.9f)]
    public void Saved_values_are_kept_within_sense_when_read(int savedLevel, float savedHelp, int level, float grace)
    {
        using var f = new LevelFixture(new Save { currLevel = savedLevel, timeToDamageHeroHelp = savedHelp }).AddLevel(1).AddLevel(2);
        var gc = f.Play(level);
        Assert.Equal(level, gc.CurrLevel);
        Assert.Equal(grace, gc.TimeToDamageHero, 4);
    }

    [Fact]
    public void The_alarm_reaches_each_handler_once_however_often_it_is_raised()
    {
        using var f = new LevelFixture().AddLevel(1);
        var gc = f.Play(1);
        int early = 0, late = 0;
        // Both variables start as null because each lambda refers to its own variable in order to
        // unsubscribe, which the compiler allows only once it has been assigned.
        GameControll.onAttempt? earlyHandler = null, lateHandler = null;
        earlyHandler = () => { early++; gc.OnAttemptEvent -= earlyHandler; };
        lateHandler = () => { late++; gc.OnAttemptEvent -= lateHandler; };
        gc.OnAttemptEvent += earlyHandler;
        Assert.False(gc.IsAttempt);

        gc.AttamptEnemy();
        // The late handler joins after the first alarm, so the alarm must still be deliverable
        // while IsAttempt is already true. Each handler removes itself when called, which must
        // keep both counts at 1.
        gc.OnAttemptEvent += lateHandler;
        f.Host.HoldKey(Key.Alpha4); // the developer key raises it every frame it is held
        f.Host.Step(3);
        Assert.Equal((1, 1), (early, late));
        Assert.True(gc.IsAttempt);
    }

    /// <summary>
    /// HudFirst puts the HUD object ahead of the controller in the scene, and HudProbe records the
    /// controller visible in its own OnCreate. Seeing the same instance proves that the controller
    /// was created first.
    /// </summary>
    [Fact]
    public void The_controller_is_created_before_the_hud_whatever_the_scene_order()
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { HudFirst = true });
        var gc = f.Play(1);
        var hud = f.Runtime.FindComponent<HudProbe>()!;
        Assert.Same(gc, hud.SeenAtCreation);
    }

    [Fact]
    public void The_music_pauses_and_resumes_at_the_global_volume()
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Music = true });
        var gc = f.Play(1);
        var music = f.Runtime.Find("soundBack")!.GetComponent<AudioSource>()!;
        gc.stopMusic();
        Assert.True(music.IsPaused);
        // The volume changes while the music is paused, so playMusic has to read the global value
        // when it resumes.
        AudioListener.SetVolume(f.Runtime, 0.25f);
        gc.playMusic();
        Assert.True(music.IsPlaying);
        Assert.Equal(0.25f, music.volume);
    }

    [Fact]
    public void The_music_operations_do_nothing_without_a_music_object()
    {
        // The default layout creates no "soundBack", so both calls must cope with a missing object
        // and log no error.
        using var f = new LevelFixture().AddLevel(1);
        var gc = f.Play(1);
        gc.stopMusic();
        gc.playMusic();
        Assert.Empty(f.Host.Log.Errors);
    }

    [Fact]
    public void A_level_timer_runs_in_game_time()
    {
        using var f = new LevelFixture().AddLevel(1);
        var gc = f.Play(1);
        f.Runtime.Clock.TimeScale = 0.5f;
        f.Host.RunFor(2f);
        // The result is about 1.017, where a timer in real time would show about 2.017.
        Assert.Equal(1f / 60f + 2f * 0.5f, gc.TimerLevelPlay, 3); // one frame at full speed, then two seconds at half
    }
}
