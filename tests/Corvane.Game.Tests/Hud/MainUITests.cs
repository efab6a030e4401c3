/*
 * Runs the HUD template in a headless host and checks what it shows as a level starts, is played,
 * won, lost or paused. Each test builds its own HudFixture, calls the HUD's methods or sends keys
 * and clicks, steps frames where a change needs time, and reads texts, images and active flags
 * back by their path under the canvas. The controller and the HUD are reached through static
 * fields that the fixture clears, so each fixture is held in a using declaration. MainUITests
 * covers behaviour; HudTemplateTests covers the parts and starting state that behaviour relies on.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Hud;

public class MainUITests
{
    /// <summary>
    /// Paths are relative to the canvas. W1 and W2 are the posters of the start window, F and S the
    /// matching target icons of the play window; the two pairs are separate objects and must be
    /// checked separately.
    /// </summary>
    private const string W1 = "WANTED_window/Wanted_1", W2 = "WANTED_window/Wanted_2";
    private const string F = "SHOT_window/Targets_icons/first_icon", S = "SHOT_window/Targets_icons/second_icon";
    /// <summary>
    /// The win window has one panel for two posters and another for a single poster. Just one of
    /// them may be on.
    /// </summary>
    private const string I2 = "WIN_window/Icons", I1 = "WIN_window/Icons_one";

    /// <summary>The portrait a poster shows: the name of its one enabled image ("jacket", "shirt", "cong"), or a
    /// list when more than one is on.</summary>
    private static string Portrait(HudFixture f, string poster) =>
        string.Join("+", new[] { "jacket", "shirt", "cong" }.Where(i => f.ImageOn(poster + "/" + i)));

    /// <summary>
    /// A congressman takes the first slot and leaves the jacket portrait to the second; with
    /// jackets the second slot is the shirt; with neither the first slot is the shirt. A second
    /// total of 0 hides the second poster and switches the win window to its one-poster panel, as
    /// in the third row: "jacket", nothing, "jacket".
    /// </summary>
    public static TheoryData<bool, bool, int, string, string, bool, string, string, string> PosterCases => new()
    {
        // congressman, jacket, second slot; W1 and F; W2 and S (empty when hidden); win panel with two posters; its posters
        { true, false, 3, "cong", "jacket", true, "cong", "jacket", "" },
        { false, true, 3, "jacket", "shirt", true, "jacket", "shirt", "" },
        { false, true, 0, "jacket", "", false, "jacket", "", "jacket" },
        { false, false, 0, "shirt", "", false, "", "", "shirt" },
    };

    /// <summary>
    /// One call must set three windows alike, so each row is checked on the start window, the play
    /// window and the win window.
    /// </summary>
    [Theory]
    [MemberData(nameof(PosterCases))]
    public void The_posters_icons_and_win_panel_show_the_portraits_of_the_level_case(bool cong, bool jacket, int second,
        string first, string secondPortrait, bool twoPosters, string win1, string win2, string winOne)
    {
        using var f = new HudFixture();
        // The third and fifth arguments are the totals of the first and second slot, so the 2 here
        // is what turns into "0/2" below.
        f.Hud.setEnemyStartTextUI(cong, jacket, 2, 0, second, 0);

        Assert.Equal(first, Portrait(f, W1));
        Assert.Equal(first, Portrait(f, F));
        // An empty second portrait means the whole poster and its icon are inactive, not that they
        // show no image.
        Assert.Equal(secondPortrait.Length > 0, f.Part(W2).ActiveSelf);
        Assert.Equal(secondPortrait.Length > 0, f.Part(S).ActiveSelf);
        if (secondPortrait.Length > 0)
        {
            // The second poster's "cong" stays off as the scene has it: the code never sets it.
            Assert.Equal(secondPortrait, Portrait(f, W2));
            Assert.Equal(secondPortrait, Portrait(f, S));
        }
        Assert.Equal(twoPosters, f.Part(I2).ActiveSelf);
        Assert.Equal(!twoPosters, f.Part(I1).ActiveSelf);
        // Here an empty expectation only means that the row makes no claim: that poster lies in
        // the panel which stays hidden.
        if (win1.Length > 0) Assert.Equal(win1, Portrait(f, I2 + "/Wanted_1"));
        if (win2.Length > 0) Assert.Equal(win2, Portrait(f, I2 + "/Wanted_2"));
        if (winOne.Length > 0) Assert.Equal(winOne, Portrait(f, I1 + "/Wanted_1"));
        Assert.Equal("0/2", f.TextAt(W1 + "/Text"));
        Assert.Equal("0/2", f.TextAt(F + "/num"));
    }

    /// <summary>
    /// The set-up runs twice on purpose. A poster moved by an offset from its current place would
    /// drift on the second call, while one given a fixed place stays at 0.
    /// </summary>
    [Fact]
    public void A_poster_left_alone_takes_the_middle_of_the_pair()
    {
        using var f = new HudFixture();
        f.Hud.setEnemyStartTextUI(false, false, 3, 0, 0, 0);
        f.Hud.setEnemyStartTextUI(false, true, 3, 0, 0, 0);
        Assert.Equal(0f, f.Part(W1).GetComponent<RectTransform>()!.anchoredPosition.X);
        Assert.Equal(0f, f.Part(F).GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void An_empty_first_slot_shows_nothing_left_to_do_at_once()
    {
        using var f = new HudFixture();
        // The tick is off before the call, so the check at the end proves that the call itself
        // switched it on.
        Assert.False(f.ImageOn(F + "/Done"));
        // A total of 0 is complete from the start: 0 of 0 gives "0/0" and the tick, with no kill
        // needed to trigger it.
        f.Hud.setEnemyStartTextUI(false, false, 0, 0, 0, 0);
        Assert.Equal("0/0", f.TextAt(W1 + "/Text"));
        Assert.Equal("0/0", f.TextAt(F + "/num"));
        Assert.True(f.ImageOn(F + "/Done"));
    }

    [Fact]
    public void Kills_count_on_the_play_window_while_the_start_window_keeps_its_start_texts()
    {
        using var f = new HudFixture();
        f.Hud.setEnemyStartTextUI(true, false, 1, 0, 3, 0);
        // The text is read before any kill, so that the later reading can be compared with what
        // the start window first showed.
        string secondText = f.TextAt(W2 + "/Text");
        // The calls pass the total first and the kills so far second, ending at 3 of 3, which is
        // what lights the tick of the second icon.
        for (int k = 1; k <= 3; k++) f.Hud.setEnemySecondTextUI(3, k, false);
        // The first slot is written with no kills, which shows that a finished second slot does
        // not tick the first.
        f.Hud.setEnemyFirstTextUI(1, 0, false);

        Assert.Equal("0/3", secondText);
        Assert.Equal("0/3", f.TextAt(W2 + "/Text"));
        Assert.Equal("3/3", f.TextAt(S + "/num"));
        Assert.True(f.ImageOn(S + "/Done"));
        Assert.Equal("0/1", f.TextAt(F + "/num"));
        Assert.False(f.ImageOn(F + "/Done"));
        // An empty second slot writes nothing at all.
        f.Hud.setEnemySecondTextUI(0, 0, true);
        Assert.Equal("0/3", f.TextAt(W2 + "/Text"));
    }

    /// <summary>
    /// The target is 500 + 100 + 25 = 625. The number on screen runs ahead of the wallet, which
    /// keeps 500 until the claim.
    /// </summary>
    [Fact]
    public void The_win_counts_the_money_up_to_the_sum_holds_it_and_the_wallet_changes_only_at_the_claim_once()
    {
        using var f = new HudFixture();
        f.Game.Money = 500;
        f.Hud.setMoney();
        f.Hud.winUI(100, 25);
        // The call only starts the wait; a window that is open already at this point would have
        // skipped it.
        Assert.False(f.Part("WIN_window").ActiveSelf);
        // The window waits WaitToWin (0.5 s) of game time.
        f.Host.RunUntil(() => f.Part("WIN_window").ActiveSelf, 60, "the win window opens");
        Assert.False(f.Part("SHOT_window").ActiveSelf);
        Assert.Equal("+100", f.TextAt("WIN_window/Rewards/reward/Reward_Text"));
        Assert.Equal("+25", f.TextAt("WIN_window/Rewards/headShot/Headshot_Text"));

        var shown = new List<int>();
        // The text is read before each step, so the first sample belongs to the frame in which the
        // window opened. The five extra frames show whether the number stays put after the count.
        for (int frame = 0; frame < MainUI.CountUpFrames + 5; frame++)
        {
            shown.Add(int.Parse(f.Money));
            f.Host.Step();
        }
        Assert.True(shown[0] > 500 && shown[0] < 625, $"the count starts just above the wallet, not at {shown[0]}");
        // Comparing the samples with their sorted copy proves that the count never steps back.
        Assert.Equal(shown.OrderBy(m => m), shown);
        int first625 = shown.IndexOf(625);
        // If the sum were never reached, IndexOf would give -1 and fail this range too.
        Assert.InRange(first625, 50, 60);
        Assert.All(shown.Skip(first625), m => Assert.Equal(625, m));
        Assert.Equal(500, f.Game.Money);

        // Two presses before the next level loads pay once.
        var hud = f.Hud;
        // Both objects are kept in locals because the fixture's properties search the running
        // scene on each use. The two presses must reach the same HUD even if a scene change has
        // begun.
        var game = f.Game;
        hud.climeOn();
        hud.climeOn();
        Assert.Equal(625, game.Money);
        // The claim must also reach the save file, not just the controller in memory.
        Assert.Equal(625, SaveFile.Load(f.Runtime.Data).Record.money);
    }

    [Fact]
    public void The_lose_window_fades_in_after_the_wait_with_the_play_widgets_and_the_restart_button_gone()
    {
        using var f = new HudFixture();
        // Both parts are switched on first, so that finding them gone afterwards says something
        // about the lose call.
        f.Part("SHOT_window").SetActive(true);
        f.Part("RELOAD_Button").SetActive(true);
        f.Hud.showLoseUI();
        f.Host.Step();
        Assert.False(f.Part("SHOT_window").ActiveSelf);
        Assert.False(f.Part("OPTIONS").ActiveSelf);
        // Part finds hidden objects as well, so a null here means the button has left the canvas,
        // not that it is merely inactive.
        Assert.Null(f.Canvas.FindChild("RELOAD_Button"));
        Assert.False(f.Part("LOSE_window").ActiveSelf);
        f.Host.RunUntil(() => f.Part("LOSE_window").ActiveSelf, 60, "the lose window opens");
        Assert.True(f.Part("LOSE_window").GetComponent<AlphaFade>()!.IsFading);
        // The restart button no longer exists at this point; the call passes if it copes with that
        // without throwing.
        f.Hud.blockRestart();
    }

    /// <summary>
    /// An x of 0 counts as left, as the fifth row fixes. For the rows behind the camera, dividing
    /// by depth would turn -3 / -10 into +0.3 and light the right side, so the side must come from
    /// the sign of x itself.
    /// </summary>
    public static TheoryData<float, float, float, bool, bool> Shooters => new()
    {
        // shooter position in camera space (x, y, z): left, top
        { -3f, 2f, 10f, true, true },
        { 3f, 2f, 10f, false, true },
        { -3f, -2f, 10f, true, false },
        { 3f, -2f, 10f, false, false },
        { 0f, 2f, 10f, true, true },
        // Behind the camera a viewport projection mirrors: the marker still lights the shooter's own side.
        { -3f, 2f, -10f, true, true },
        { 3f, -2f, -10f, false, false },
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_hit_lights_the_marker_of_the_quarter_the_shot_came_from(float x, float y, float z, bool left, bool top)
    {
        using var f = new HudFixture();
        var shooter = f.Runtime.CreateObject("bandit");
        // The row is given in camera space and turned into a world position here, so the expected
        // quarter does not depend on where the fixture puts the camera.
        shooter.Transform.Position = f.Camera.Transform.TransformPoint(new Vector3(x, y, z));

        f.Hud.setDamageHeroUI(shooter.Transform);

        var lit = f.Hud.HitMarker(left, top)!;
        // Markers are numbered by row: 1 top left, 2 top right, 3 bottom left, 4 bottom right.
        Assert.Same(f.Part("SCOPE/Hit_bars/" + (left ? (top ? "1" : "3") : (top ? "2" : "4"))), lit);
        Assert.True(lit.ActiveSelf);
        Assert.True(lit.GetComponent<AlphaFade>()!.IsFading);
        foreach (var other in new[] { "1", "2", "3", "4" }.Select(n => f.Part("SCOPE/Hit_bars/" + n)).Where(m => m != lit))
            Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void A_turned_camera_takes_the_side_in_its_own_space()
    {
        using var f = new HudFixture();
        // A quarter turn about Y carries +Z to +X and the camera's right from +X to -Z.
        f.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Looking along +X: a shooter at +Z stands to the camera's left.
        var shooter = f.Runtime.CreateObject("bandit");
        // In camera space this offset is (-4, -1, 10): left and below, hence marker 3. Read in
        // world axes its x is +10, which would wrongly give the right side.
        shooter.Transform.Position = f.Camera.Transform.Position + new Vector3(10f, -1f, 4f);
        f.Hud.setDamageHeroUI(shooter.Transform);
        Assert.True(f.Part("SCOPE/Hit_bars/3").ActiveSelf);
    }

    [Fact]
    public void A_gun_level_uses_its_own_markers_and_crosshair_and_counts_ammunition_on_the_play_window()
    {
        using var f = new HudFixture(gunLevel: true);
        Assert.True(f.Part("HIT_BARS_GUN").ActiveSelf);
        Assert.Same(f.Part("HIT_BARS_GUN/1"), f.Hud.HitMarker(true, true));
        Assert.False(f.Part("CROSS").ActiveSelf);
        Assert.True(f.Part("CROSS_PISTOL").ActiveSelf);
        f.Hud.setAmoUI(37);
        // The text is looked up with inactive objects included, since the counter has to be found
        // even while its window is closed.
        Assert.Equal("37", f.Part("SHOT_window/Bullets_cont").GetComponentInChildren<Text>(includeInactive: true)!.text);
        // The reload bar takes the place of the crosshair; closing it must bring back the gun
        // level's own crosshair.
        f.Hud.enableReloadBar();
        Assert.False(f.Part("CROSS_PISTOL").ActiveSelf);
        f.Hud.disableBar();
        Assert.True(f.Part("CROSS_PISTOL").ActiveSelf);
    }

    [Fact]
    public void A_sniper_level_counts_ammunition_in_the_hidden_scope()
    {
        using var f = new HudFixture();
        f.Hud.setAmoUI(3);
        // The scope is closed here, yet its counter must already be up to date for the moment it
        // opens.
        Assert.Equal("3", f.Part("SCOPE/Bullets_cont").GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.True(f.Part("CROSS").ActiveSelf);
        Assert.False(f.Part("CROSS_PISTOL").ActiveSelf);
    }

    /// <summary>
    /// The range at half a second only asks for a bar on its way: one that jumped straight to full
    /// would read 1 and fail. Two seconds in all must fill it exactly.
    /// </summary>
    [Fact]
    public void The_reload_bar_fills_through_its_animated_state()
    {
        using var f = new HudFixture();
        var fill = f.Part("RELOAD_bar/fill").GetComponent<Image>()!;
        f.Hud.enableReloadBar();
        f.Host.RunFor(0.5f);
        float half = fill.FillAmount;
        f.Host.RunFor(1.5f);
        Assert.InRange(half, 0.2f, 0.6f);
        Assert.Equal(1f, fill.FillAmount);
        f.Hud.disableBar();
        Assert.False(f.Part("RELOAD_bar").ActiveSelf);
    }

    [Fact]
    public void Switching_the_music_off_silences_the_game_at_once_and_rewrites_the_save_file()
    {
        using var f = new HudFixture();
        Assert.Equal(1f, AudioListener.GetVolume(f.Runtime));
        f.Hud.setMusic();
        Assert.Equal(0f, AudioListener.GetVolume(f.Runtime));
        // The file is loaded again after each switch, so a change held only in memory would fail.
        Assert.False(SaveFile.Load(f.Runtime.Data).Record.musucEnable);
        f.Hud.setMusic();
        Assert.Equal(1f, AudioListener.GetVolume(f.Runtime));
        Assert.True(SaveFile.Load(f.Runtime.Data).Record.musucEnable);
        f.Hud.setVibro();
        Assert.False(SaveFile.Load(f.Runtime.Data).Record.vibroEnable);
    }

    [Fact]
    public void Escape_opens_the_settings_with_the_saved_switches_and_pauses_and_closes_them_again()
    {
        // The two saved switches differ, so labels that were swapped or left at their defaults
        // would show up.
        using var f = new HudFixture(saved: new Save { musucEnable = false, vibroEnable = true });
        f.Host.HoldKey(Key.Escape);
        f.Host.Step();
        Assert.True(f.Hud.getSettingEnable());
        Assert.True(f.Game.pause);
        Assert.Equal("OFF", f.TextAt("SETTINGS_window/Music_switch/State_Text"));
        Assert.Equal("ON", f.TextAt("SETTINGS_window/Vibro_switch/State_Text"));
        // Held down, the key does not flip the window every frame.
        f.Host.Step(3);
        Assert.True(f.Hud.getSettingEnable());
        // The key has to be up for one stepped frame before the next press can count as a new one.
        f.Host.HoldKey(Key.Escape, false);
        f.Host.Step();
        f.Host.HoldKey(Key.Escape);
        f.Host.Step();
        Assert.False(f.Hud.getSettingEnable());
        Assert.False(f.Game.pause);
    }

    [Fact]
    public void The_settings_buttons_call_the_hud_by_name()
    {
        using var f = new HudFixture();
        f.Hud.showSettingUI();
        // The click goes through the button's own wiring in the template, which calling the HUD's
        // method directly would leave untested.
        f.Part("SETTINGS_window/Vibro_switch").GetComponent<Button>()!.Click();
        Assert.False(f.Game.VibroEnable);
        Assert.Equal("OFF", f.TextAt("SETTINGS_window/Vibro_switch/State_Text"));
        f.Part("SETTINGS_window/BACK_btn").GetComponent<Button>()!.Click();
        Assert.False(f.Hud.getSettingEnable());
        Assert.False(f.Game.pause);
    }
}

/// <summary>
/// Guards the template itself: the HUD finds its parts by path, so a renamed or moved part would
/// compile and only fail when a level runs.
/// </summary>
public class HudTemplateTests
{
    /// <summary>
    /// Each row fills the params array with the paths of one group, and a row stops at its first
    /// missing path.
    /// </summary>
    [Theory]
    [InlineData("HELPER")]
    [InlineData("CROSS")]
    [InlineData("CROSS_PISTOL")]
    [InlineData("RELOAD_Button")]
    [InlineData("MONEY_count/Money_count_Text")]
    [InlineData("WANTED_window/Wanted_1/jacket", "WANTED_window/Wanted_1/shirt", "WANTED_window/Wanted_1/cong", "WANTED_window/Wanted_1/Text")]
    [InlineData("WANTED_window/Wanted_2/jacket", "WANTED_window/Wanted_2/shirt", "WANTED_window/Wanted_2/cong", "WANTED_window/Wanted_2/Text")]
    [InlineData("SHOT_window/Targets_icons/first_icon/num", "SHOT_window/Targets_icons/first_icon/Done", "SHOT_window/Targets_icons/first_icon/cong")]
    [InlineData("SHOT_window/Targets_icons/second_icon/num", "SHOT_window/Targets_icons/second_icon/Done", "SHOT_window/Targets_icons/second_icon/jacket")]
    [InlineData("SHOT_window/Bullets_cont", "SHOT_window/Health/bar_base")]
    [InlineData("SCOPE/Bullets_cont", "SCOPE/EXIT_btn", "SCOPE/Hit_bars/1", "SCOPE/Hit_bars/2", "SCOPE/Hit_bars/3", "SCOPE/Hit_bars/4")]
    [InlineData("HIT_BARS_GUN/1", "HIT_BARS_GUN/2", "HIT_BARS_GUN/3", "HIT_BARS_GUN/4")]
    [InlineData("WIN_window/Icons/Wanted_1/cong", "WIN_window/Icons/Wanted_2/shirt", "WIN_window/Icons_one/Wanted_1/jacket")]
    [InlineData("WIN_window/Rewards/reward/Reward_Text", "WIN_window/Rewards/headShot/Headshot_Text", "WIN_window/CLAIM_btn")]
    [InlineData("LOSE_window/RESTART_btn", "SETTINGS_window/Music_switch", "SETTINGS_window/Vibro_switch", "SETTINGS_window/BACK_btn")]
    public void The_hud_template_holds_every_part_the_game_looks_up(params string[] paths)
    {
        using var f = new HudFixture();
        // FindChild also returns inactive parts, so windows that start closed can be checked
        // without opening them.
        foreach (var path in paths) Assert.NotNull(f.Canvas.FindChild(path));
    }

    [Fact]
    public void The_scene_starts_with_the_second_posters_congressman_off_and_the_one_poster_panel_hidden()
    {
        using var f = new HudFixture();
        // These images must start off because the set-up leaves them as they are; one left on
        // would show next to the jacket or the shirt.
        Assert.False(f.ImageOn("WANTED_window/Wanted_2/cong"));
        Assert.False(f.ImageOn("SHOT_window/Targets_icons/second_icon/cong"));
        Assert.False(f.ImageOn("WIN_window/Icons/Wanted_2/cong"));
        Assert.False(f.Part("WIN_window/Icons_one").ActiveSelf);
        Assert.True(f.Part("WIN_window/Icons").ActiveSelf);
        Assert.NotNull(f.Part("FIRE_button").GetComponent<Corvane.Game.Shooting.ButtonToShotUI>());
        Assert.NotNull(f.Part("SCOPE").GetComponent<Animator>());
    }

    [Fact]
    public void The_scope_closes_in_when_it_is_told_to_shot()
    {
        using var f = new HudFixture();
        var scope = f.Part("SCOPE");
        // The scope starts closed, so it is opened before its animator is given the flag.
        scope.SetActive(true);
        scope.GetComponent<Animator>()!.SetBool("ToShot", true);
        // Two frames let the animator enter the state and write its first wide scale; half a
        // second later the overlay must have settled at 1 and be fully opaque.
        f.Host.Step(2);
        Assert.True(scope.Transform.LocalScale.X > 1.2f, $"the overlay starts wide, not at {scope.Transform.LocalScale.X}");
        f.Host.RunFor(0.5f);
        Assert.Equal(1f, scope.Transform.LocalScale.X, 3);
        Assert.Equal(1f, scope.GetComponent<Image>()!.color.A, 3);
    }
}
