using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Hud;

/// <summary>
/// The heads-up display and its windows: the wanted posters of the start window, the play window's
/// counters and ammunition, the scope overlay, the hit markers, the win window with its count-up and
/// claim, the lose window and the settings window. The controller, the cameras and the hero drive it;
/// its buttons call back into the controller by operation name. A part the scene lacks is left out (the
/// shipped HUD template is checked whole by the tests), so a HUD sketched in a test scene still works.
/// </summary>
[CreationOrder(-50)]
public class MainUI : Behaviour
{
    /// <summary>The HUD of the current game's running level (<see cref="GameRegistry"/>).</summary>
    public static MainUI? mainUI => GameRegistry.Current?.Hud;

    /// <summary>Frames of the win window's money count-up.</summary>
    public const int CountUpFrames = 90;

    // ---- the windows, as the scene sets them -----------------------------------------------------

    // The start window.
    /// <summary>The start window with the wanted posters (found by name at creation: "WANTED_window").</summary>
    public SceneObject? wantedWindows;

    // The play window and what stands over it while playing.
    /// <summary>The play window: "Targets_icons", "Bullets_cont", "Health".</summary>
    public SceneObject? shotWindows;
    /// <summary>The options buttons shown while not aiming.</summary>
    public SceneObject? options;
    /// <summary>The restart-level button shown from the first tap.</summary>
    public SceneObject? reloadLvlBtn;
    /// <summary>The low-health warning.</summary>
    public SceneObject? lastChance;
    /// <summary>The reload progress bar; carries an animator with the state "reload".</summary>
    public SceneObject? reloadBar;
    /// <summary>The four hit markers of gun and drive levels.</summary>
    public SceneObject? hitBarsGun;

    // The sniper's scope.
    /// <summary>The sniper scope overlay (its "Bullets_cont" and "Hit_bars").</summary>
    public SceneObject? scope;

    // The end of the level.
    /// <summary>The win window.</summary>
    public SceneObject? winWindows;
    /// <summary>The lose window; carries an alpha fade.</summary>
    public SceneObject? loseWindows;

    // The settings.
    /// <summary>The settings window.</summary>
    public SceneObject? settingWindows;

    // ---- the windows' parts, found once (at creation, the markers at the start), grouped by window ---

    /// <summary>The three portrait images of a poster or target icon: showing one portrait enables its image.</summary>
    private readonly record struct Portrait(SceneObject? Poster, Image? Jacket, Image? Shirt, Image? Cong);

    /// <summary>The start window's two wanted posters, their texts, and where the scene put the first.</summary>
    private readonly record struct StartParts(Portrait Wanted1, Portrait Wanted2, Text? Wanted1Text, Text? Wanted2Text, float Wanted1Home);

    /// <summary>The play window's target icons, their counters and done marks, and where the scene put the first.</summary>
    private readonly record struct TargetParts(Portrait First, Portrait Second, Text? FirstNum, Text? SecondNum,
        Image? FirstDone, Image? SecondDone, float FirstHome);

    /// <summary>What stands over the view while aiming: the hint, the rifle's and the gun's crosshairs, the ammunition
    /// counter of the level's kind, the reload bar's animator and the restart button.</summary>
    private readonly record struct AimParts(SceneObject? Hint, SceneObject? Cross, SceneObject? GunCross, Text? BulletCount,
        Animator? ReloadAnim, SceneObject? RestartButton);

    /// <summary>The hit markers by screen quarter.</summary>
    private readonly record struct MarkerParts(SceneObject? LeftTop, SceneObject? RightTop, SceneObject? LeftDown, SceneObject? RightDown);

    /// <summary>The win window's two panels (a pair of posters, one poster) and its reward texts.</summary>
    private readonly record struct WinParts(SceneObject? Icons, SceneObject? IconsOne, Portrait Poster1, Portrait Poster2,
        Portrait OnePoster, Text? RewardText, Text? HeadShotText);

    /// <summary>The settings window's switch states.</summary>
    /// <summary>The settings window's switch states, and its buttons back to the level and to the city map (shown
    /// beside each other in a person's game, where the map is).</summary>
    private readonly record struct SettingParts(Text? MusicState, Text? VibroState, RectTransform? Back, Vector2 BackHome,
        float BackWidth, SceneObject? Map);

    private StartParts _start;
    private TargetParts _targets;
    private AimParts _aim;
    private MarkerParts _markers;
    private WinParts _win;
    private SettingParts _settings;
    private Text? _moneyUI;
    private GameControll? _gc;
    // The camera the hit markers measure from, found again only when it has gone.
    private Camera? _camera;

    // ---- private state ------------------------------------------------------------------------------

    private int _moneyLeevl;
    private int _moneyHeadShot;
    private bool _won;
    private bool _claimed;
    private bool _isGun;

    private enum Face { Jacket, Shirt, Cong }

    protected override void OnCreate()
    {
        _gc = GameControll.gameControll;
        _isGun = _gc is not null && _gc.isTommyGanLevel;
        wantedWindows = Owner.FindChild("WANTED_window");
        var hint = Owner.FindChild("HELPER");
        _aim = new AimParts(hint, Owner.FindChild("CROSS"), Owner.FindChild("CROSS_PISTOL"),
            // The scope is hidden until the first aim, so its counter is looked for in hidden windows too.
            (_isGun ? shotWindows : scope)?.FindChild("Bullets_cont")?.GetComponentInChildren<Text>(includeInactive: true),
            reloadBar?.GetComponent<Animator>(), Owner.FindChild("RELOAD_Button"));
        // The other kind's counter is never written: left up, it would stand on the screen with the scene's number.
        (_isGun ? scope : shotWindows)?.FindChild("Bullets_cont")?.SetActive(false);
        FindPosters();
        GameRegistry.Of(Runtime).Hud = this;
        _aim.Cross?.SetActive(!_isGun);
        _aim.GunCross?.SetActive(_isGun);
        // The rifle fires when the finger lifts, the tommy gun while it is held: each kind has its own hint.
        hint?.FindChild("Text")?.SetActive(!_isGun);
        hint?.FindChild("Text_gun")?.SetActive(_isGun);
    }

    protected override void OnStart()
    {
        var bars = _isGun ? hitBarsGun : scope?.FindChild("Hit_bars");
        if (_isGun) bars?.SetActive(true);
        _markers = new MarkerParts(bars?.FindChild("1"), bars?.FindChild("2"), bars?.FindChild("3"), bars?.FindChild("4"));
        _moneyUI = TextOf(Owner, "MONEY_count/Money_count_Text");
        _camera = Camera.FindMain(Runtime);
        setMoney();
    }

    protected override void OnUpdate()
    {
        // Escape is the desktop's settings button: it opens and closes the window as the buttons do.
        if (!Runtime.Input.GetKeyDown(Key.Escape) || settingWindows is null) return;
        if (getSettingEnable()) hideSettingUI();
        else showSettingUI();
    }

    protected override void OnDestroy()
    {
        // Closing the game on the win window must not lose the reward the window shows: it is claimed first (a preview
        // of the window, with no level won, claims nothing).
        if (_won && _gc is { IsLevelWon: true }) ClaimReward();
        GameRegistry.Of(Runtime).Forget(this);
    }

    // ---- posters and counters ---------------------------------------------------------------------

    /// <summary>Draws the wanted posters, the target icons and the win panel for the level's targets.</summary>
    public void setEnemyStartTextUI(bool isCongressMan, bool isJacket, int firstSlotEnemy, int firstSlotEnemyKill, int secondSlotEnemy, int secondSlotEnemyKill)
    {
        if (isCongressMan)
        {
            Show(_start.Wanted1, Face.Cong);
            Show(_targets.First, Face.Cong);
            ShowKeepingCong(_start.Wanted2, Face.Jacket);
            ShowKeepingCong(_targets.Second, Face.Jacket);
            Show(_win.Poster1, Face.Cong);
            ShowKeepingCong(_win.Poster2, Face.Jacket);
        }
        else if (isJacket)
        {
            Show(_start.Wanted1, Face.Jacket);
            Show(_targets.First, Face.Jacket);
            Show(_win.Poster1, Face.Jacket);
            if (secondSlotEnemy >= 1)
            {
                ShowKeepingCong(_start.Wanted2, Face.Shirt);
                ShowKeepingCong(_targets.Second, Face.Shirt);
                ShowKeepingCong(_win.Poster2, Face.Shirt);
            }
            else
            {
                HideSecond();
                Show(_win.OnePoster, Face.Jacket);
            }
        }
        else
        {
            Show(_start.Wanted1, Face.Shirt);
            Show(_targets.First, Face.Shirt);
            HideSecond();
            Show(_win.OnePoster, Face.Shirt);
        }
        setEnemyFirstTextUI(firstSlotEnemy, firstSlotEnemyKill, true);
        setEnemySecondTextUI(secondSlotEnemy, secondSlotEnemyKill, true);
    }

    /// <summary>Writes the first slot's count ("killed/total"); the start poster only when <paramref name="isFirst"/>.</summary>
    public void setEnemyFirstTextUI(int firstSlotEnemy, int firstSlotEnemyKill, bool isFirst) =>
        WriteCounter(firstSlotEnemy, firstSlotEnemyKill, isFirst, _start.Wanted1Text, _targets.FirstNum, _targets.FirstDone);

    /// <summary>Writes the second slot's count; nothing at all when the slot is empty.</summary>
    public void setEnemySecondTextUI(int secondSlotEnemy, int secondSlotEnemyKill, bool isFirst)
    {
        if (secondSlotEnemy <= 0) return;
        WriteCounter(secondSlotEnemy, secondSlotEnemyKill, isFirst, _start.Wanted2Text, _targets.SecondNum, _targets.SecondDone);
    }

    /// <summary>The ammunition text becomes <paramref name="amo"/>.</summary>
    public void setAmoUI(int amo)
    {
        if (_aim.BulletCount is not null) _aim.BulletCount.text = amo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The money text becomes the controller's money.</summary>
    public void setMoney() => WriteMoney(_gc?.Money ?? 0);

    // ---- widgets ----------------------------------------------------------------------------------

    /// <summary>Hides the hint and the sniper crosshair.</summary>
    public void helperHide()
    {
        _aim.Hint?.SetActive(false);
        _aim.Cross?.SetActive(false);
    }

    /// <summary>Shows the hint and the crosshair of the level kind.</summary>
    public void helperShow()
    {
        _aim.Hint?.SetActive(true);
        (_isGun ? _aim.GunCross : _aim.Cross)?.SetActive(true);
    }

    /// <summary>Shows the reload bar and plays its "reload" state; the gun crosshair gives way to it.</summary>
    public void enableReloadBar()
    {
        reloadBar?.SetActive(true);
        _aim.ReloadAnim?.Play("reload", 0, 0f);
        if (_isGun) _aim.GunCross?.SetActive(false);
    }

    /// <summary>Hides the reload bar; the gun crosshair comes back.</summary>
    public void disableBar()
    {
        reloadBar?.SetActive(false);
        if (_isGun) _aim.GunCross?.SetActive(true);
    }

    /// <summary>Lights the hit marker on the side of the screen the shot came from. The side is taken from the
    /// shooter's place in camera space, so a shooter behind the camera lights his own side, not the mirrored one
    /// a viewport projection gives; a point on the centre line counts as left, one on the middle as top.</summary>
    public void setDamageHeroUI(Transform tr)
    {
        if (tr is null) return;
        var cam = MainCamera();
        if (cam is null) return;
        var local = cam.ToCameraSpace(tr.Position);
        var marker = HitMarker(local.X <= 0f, local.Y >= 0f);
        if (marker is null) return;
        marker.SetActive(true);
        marker.GetComponent<AlphaFade>()?.StartFade();
    }

    /// <summary>The marker for a shot from the left or right, top or bottom half (null before the first frame).</summary>
    public SceneObject? HitMarker(bool left, bool top) =>
        left ? (top ? _markers.LeftTop : _markers.LeftDown) : (top ? _markers.RightTop : _markers.RightDown);

    // ---- end of the level -------------------------------------------------------------------------

    /// <summary>Opens the win window after the level's wait and counts the money up.</summary>
    public void winUI(int moneyLeevl, int moneyHeadShot)
    {
        disableBar();
        options?.SetActive(false);
        _moneyLeevl = moneyLeevl;
        _moneyHeadShot = moneyHeadShot;
        _won = true;
        StartRoutine(ShowWin());
    }

    /// <summary>Hides the play widgets and fades the lose window in after the level's wait.</summary>
    public void showLoseUI()
    {
        lastChance?.SetActive(false);
        blockRestart();
        disableBar();
        options?.SetActive(false);
        shotWindows?.SetActive(false);
        helperHide();
        StartRoutine(ShowLose());
    }

    /// <summary>Removes the restart button, if it is still there.</summary>
    public void blockRestart()
    {
        if (EngineObject.IsAlive(_aim.RestartButton)) Runtime.Destroy(_aim.RestartButton);
    }

    // ---- buttons ----------------------------------------------------------------------------------

    /// <summary>Restart button: reloads the level.</summary>
    public void restarBtn() => _gc?.restart();

    /// <summary>Claim button: adds the rewards to the wallet, saves and loads the next level. The load happens at
    /// the frame's end, so a second press before it would pay twice: only the first press counts.</summary>
    public void climeOn()
    {
        if (_claimed || _gc is null) return;
        ClaimReward();
        _gc.winAndLoadScreen();
    }

    /// <summary>Adds the shown rewards to the wallet and saves, once.</summary>
    private void ClaimReward()
    {
        if (_claimed || _gc is null) return;
        _claimed = true;
        _gc.AddMoney(_moneyLeevl);
        _gc.AddMoney(_moneyHeadShot);
        _gc.saveGame();
    }

    /// <summary>Opens the settings window (showing the switches as they stand) and pauses the level.</summary>
    public void showSettingUI()
    {
        settingWindows?.SetActive(true);
        ShowSwitches();
        ShowMapButton();
        SetPause(true);
    }

    /// <summary>City map button of the settings window (a person's game): leaves the level for the map. Nothing is
    /// saved for a level left unfinished; a won level's reward is claimed as the level closes.</summary>
    public void openCityMap()
    {
        if (!GameRegistry.Of(Runtime).LevelMapOn) return;
        hideSettingUI();
        Runtime.Scenes.LoadScene(SceneList.CityMap);
    }

    /// <summary>The city map button stands beside the back button, which moves over to the mirror of its place, where
    /// the game has the map; elsewhere the back button has the row to itself, as the scene put it.</summary>
    private void ShowMapButton()
    {
        var map = GameRegistry.Of(Runtime).LevelMapOn ? _settings.Map?.GetComponent<RectTransform>() : null;
        _settings.Map?.SetActive(map is not null);
        if (_settings.Back is not { } back) return;
        back.anchoredPosition = map is null ? _settings.BackHome : new Vector2(-map.anchoredPosition.X, _settings.BackHome.Y);
        back.size.X = map?.size.X ?? _settings.BackWidth;
    }

    /// <summary>Closes the settings window and resumes the level.</summary>
    public void hideSettingUI()
    {
        settingWindows?.SetActive(false);
        SetPause(false);
    }

    /// <summary>The pause card's button: the world goes on.</summary>
    public void resumePlay() => PlayPause.Of(Runtime).Resume();

    /// <summary>The restart confirmation opened: pause.</summary>
    public void showRestartWindows() => SetPause(true);

    /// <summary>The restart confirmation closed: resume.</summary>
    public void hideRestartWindows() => SetPause(false);

    /// <summary>Music switch: flips the setting, saves it and silences or restores the game's sound at once.</summary>
    public void setMusic()
    {
        if (_gc is null) return;
        _gc.MusicEnable = !_gc.MusicEnable;
        _gc.saveGame();
        AudioListener.SetVolume(Runtime, _gc.MusicEnable ? 1f : 0f);
        if (_gc.MusicEnable) _gc.playMusic();
        ShowSwitches();
    }

    /// <summary>Vibration switch: flips the setting and saves it.</summary>
    public void setVibro()
    {
        if (_gc is null) return;
        _gc.VibroEnable = !_gc.VibroEnable;
        _gc.saveGame();
        ShowSwitches();
    }

    /// <summary>True while the settings window is shown.</summary>
    public bool getSettingEnable() => settingWindows is not null && settingWindows.ActiveSelf;

    // ---- routines ---------------------------------------------------------------------------------

    private IEnumerator<Wait> ShowWin()
    {
        yield return Wait.ForSeconds(WaitToWin());
        shotWindows?.SetActive(false);
        winWindows?.SetActive(true);
        if (_win.RewardText is not null) _win.RewardText.text = "+" + _moneyLeevl.ToString(CultureInfo.InvariantCulture);
        if (_win.HeadShotText is not null) _win.HeadShotText.text = "+" + _moneyHeadShot.ToString(CultureInfo.InvariantCulture);
        StartRoutine(CountUp());
    }

    /// <summary>Counts the money display from the wallet up to wallet plus rewards in steps that grow towards the
    /// end (it reaches the sum at the 58th frame and holds it); the wallet changes only when the reward is claimed.</summary>
    private IEnumerator<Wait> CountUp()
    {
        // In doubles, so no wallet (a full one included) overflows the sum or turns the bounds round; the display
        // stops where the claim will leave the wallet.
        double wallet = _gc?.Money ?? 0;
        double r = (double)_moneyLeevl + _moneyHeadShot;
        double m = wallet, top = Math.Clamp(wallet + r, 0d, int.MaxValue);
        for (int t = CountUpFrames; t >= 1; t--)
        {
            m = Math.Clamp(m + r / t, 0d, top);
            WriteMoney((long)Math.Round(m, MidpointRounding.AwayFromZero));
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> ShowLose()
    {
        yield return Wait.ForSeconds(WaitToWin());
        if (loseWindows is null) yield break;
        loseWindows.SetActive(true);
        loseWindows.GetComponent<AlphaFade>()?.StartFade();
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private static float WaitToWin() => GameSetting.gameSetting?.WaitToWin ?? 0.5f;

    private void SetPause(bool paused)
    {
        if (_gc is not null) _gc.pause = paused;
    }

    private void WriteMoney(long money)
    {
        if (_moneyUI is not null) _moneyUI.text = money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The settings window shows the switches as they stand: the saved choice, or the one just made.</summary>
    private void ShowSwitches()
    {
        if (_gc is null) return;
        if (_settings.MusicState is not null) _settings.MusicState.text = _gc.MusicEnable ? "ON" : "OFF";
        if (_settings.VibroState is not null) _settings.VibroState.text = _gc.VibroEnable ? "ON" : "OFF";
    }

    private static void WriteCounter(int total, int killed, bool isFirst, Text? poster, Text? icon, Image? done)
    {
        var text = killed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (isFirst && poster is not null) poster.text = text;
        if (icon is not null) icon.text = text;
        if (killed == total && done is not null) done.Enabled = true;
    }

    private static void Show(Portrait p, Face face)
    {
        ShowKeepingCong(p, face);
        if (p.Cong is not null) p.Cong.Enabled = face == Face.Cong;
    }

    /// <summary>Shows a jacket or shirt portrait, leaving the "cong" image as the scene has it.</summary>
    private static void ShowKeepingCong(Portrait p, Face face)
    {
        if (p.Jacket is not null) p.Jacket.Enabled = face == Face.Jacket;
        if (p.Shirt is not null) p.Shirt.Enabled = face == Face.Shirt;
    }

    /// <summary>A level with one group of targets: one poster, one icon and the one-poster win panel.</summary>
    private void HideSecond()
    {
        _start.Wanted2.Poster?.SetActive(false);
        _targets.Second.Poster?.SetActive(false);
        TakeTheMiddle(_start.Wanted1.Poster, _start.Wanted2.Poster, _start.Wanted1Home);
        TakeTheMiddle(_targets.First.Poster, _targets.Second.Poster, _targets.FirstHome);
        _win.Icons?.SetActive(false);
        _win.IconsOne?.SetActive(true);
    }

    /// <summary>A poster left alone moves to the middle of the place the pair took (from where the scene put it, so a
    /// second call finds the same middle), and does not stand off to one side.</summary>
    private static void TakeTheMiddle(SceneObject? kept, SceneObject? gone, float keptHome)
    {
        var a = kept?.GetComponent<RectTransform>();
        var b = gone?.GetComponent<RectTransform>();
        if (a is null || b is null || !ReferenceEquals(kept!.Parent, gone!.Parent)) return;
        a.AnchoredPosition = a.AnchoredPosition with { X = (keptHome + b.AnchoredPosition.X) / 2f };
    }

    private static float HomeX(SceneObject? poster) => poster?.GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0f;

    private void FindPosters()
    {
        var wanted1 = PortraitOf(wantedWindows?.FindChild("Wanted_1"));
        var wanted2 = PortraitOf(wantedWindows?.FindChild("Wanted_2"));
        _start = new StartParts(wanted1, wanted2, TextOf(wanted1.Poster, "Text"), TextOf(wanted2.Poster, "Text"), HomeX(wanted1.Poster));
        var icons = shotWindows?.FindChild("Targets_icons");
        var first = PortraitOf(icons?.FindChild("first_icon"));
        var second = PortraitOf(icons?.FindChild("second_icon"));
        _targets = new TargetParts(first, second, TextOf(first.Poster, "num"), TextOf(second.Poster, "num"),
            ImageOf(first.Poster, "Done"), ImageOf(second.Poster, "Done"), HomeX(first.Poster));
        var pair = winWindows?.FindChild("Icons");
        var one = winWindows?.FindChild("Icons_one");
        _win = new WinParts(pair, one, PortraitOf(pair?.FindChild("Wanted_1")), PortraitOf(pair?.FindChild("Wanted_2")),
            PortraitOf(one?.FindChild("Wanted_1")), TextOf(winWindows, "Rewards/reward/Reward_Text"),
            TextOf(winWindows, "Rewards/headShot/Headshot_Text"));
        var back = settingWindows?.FindChild("BACK_btn")?.GetComponent<RectTransform>();
        _settings = new SettingParts(TextOf(settingWindows, "Music_switch/State_Text"), TextOf(settingWindows, "Vibro_switch/State_Text"),
            back, back?.anchoredPosition ?? Vector2.Zero, back?.size.X ?? 0f, settingWindows?.FindChild("MAP_btn"));
    }

    /// <summary>The main camera: the one found at the start while it is still there and on (a test street may add one
    /// later, or switch cameras), else looked up again.</summary>
    private Camera? MainCamera()
    {
        if (!EngineObject.IsAlive(_camera) || !_camera.IsActiveAndEnabled || _camera.Owner.Tag != Camera.MainCameraTag)
            _camera = Camera.FindMain(Runtime);
        return _camera;
    }

    private static Portrait PortraitOf(SceneObject? poster) =>
        new(poster, ImageOf(poster, "jacket"), ImageOf(poster, "shirt"), ImageOf(poster, "cong"));

    private static Text? TextOf(SceneObject? parent, string path) => parent?.FindChild(path)?.GetComponent<Text>();

    private static Image? ImageOf(SceneObject? parent, string path) => parent?.FindChild(path)?.GetComponent<Image>();
}
