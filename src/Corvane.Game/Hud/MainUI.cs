using System.Globalization;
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
    /// <summary>The HUD of the running level (one game runs per thread).</summary>
    [ThreadStatic] public static MainUI? mainUI;

    /// <summary>Frames of the win window's money count-up.</summary>
    public const int CountUpFrames = 90;

    /// <summary>The start window with the wanted posters (found by name at creation: "WANTED_window").</summary>
    public SceneObject? wantedWindows;
    /// <summary>The sniper scope overlay (its "Bullets_cont" and "Hit_bars").</summary>
    public SceneObject? scope;
    /// <summary>The options buttons shown while not aiming.</summary>
    public SceneObject? options;
    /// <summary>The settings window.</summary>
    public SceneObject? settingWindows;
    /// <summary>The low-health warning.</summary>
    public SceneObject? lastChance;
    /// <summary>The restart-level button shown from the first tap.</summary>
    public SceneObject? reloadLvlBtn;
    /// <summary>The play window: "Targets_icons", "Bullets_cont", "Health".</summary>
    public SceneObject? shotWindows;
    /// <summary>The win window.</summary>
    public SceneObject? winWindows;
    /// <summary>The lose window; carries an alpha fade.</summary>
    public SceneObject? loseWindows;
    /// <summary>The reload progress bar; carries an animator with the state "reload".</summary>
    public SceneObject? reloadBar;
    /// <summary>The four hit markers of gun and drive levels.</summary>
    public SceneObject? hitBarsGun;

    private SceneObject? _helper;
    private SceneObject? _cross;
    private SceneObject? _cross_pistol;
    private GameControll? _gc;
    private Text? _bulletCount;
    private Text? _moneyUI;
    private Animator? _reloadAnim;
    private SceneObject? _leftTop, _rightTop, _leftDown, _rightDown;
    private int _moneyLeevl;
    private int _moneyHeadShot;
    private bool _won;
    private bool _claimed;
    private bool _isGun;

    // The posters, icons and texts the HUD writes to, found once at creation.
    private Portrait _wanted1, _wanted2, _firstIcon, _secondIcon, _winPoster1, _winPoster2, _winOnePoster;
    private Text? _wanted1Text, _wanted2Text, _firstNum, _secondNum, _rewardText, _headShotText, _musicState, _vibroState;
    private Image? _firstDone, _secondDone;
    private SceneObject? _winIcons, _winIconsOne;
    private float _wanted1Home, _firstIconHome;

    /// <summary>The three portrait images of a poster or target icon: showing one portrait enables its image.</summary>
    private readonly record struct Portrait(SceneObject? Poster, Image? Jacket, Image? Shirt, Image? Cong);

    private enum Face { Jacket, Shirt, Cong }

    protected override void OnCreate()
    {
        _gc = GameControll.gameControll;
        _isGun = _gc is not null && _gc.isTommyGanLevel;
        _helper = Owner.FindChild("HELPER");
        _cross = Owner.FindChild("CROSS");
        _cross_pistol = Owner.FindChild("CROSS_PISTOL");
        wantedWindows = Owner.FindChild("WANTED_window");
        _reloadAnim = reloadBar?.GetComponent<Animator>();
        // The scope is hidden until the first aim, so its counter is looked for in hidden windows too.
        _bulletCount = (_isGun ? shotWindows : scope)?.FindChild("Bullets_cont")?.GetComponentInChildren<Text>(includeInactive: true);
        // The other kind's counter is never written: left up, it would stand on the screen with the scene's number.
        (_isGun ? scope : shotWindows)?.FindChild("Bullets_cont")?.SetActive(false);
        FindPosters();
        mainUI = this;
        _cross?.SetActive(!_isGun);
        _cross_pistol?.SetActive(_isGun);
        // The rifle fires when the finger lifts, the tommy gun while it is held: each kind has its own hint.
        _helper?.FindChild("Text")?.SetActive(!_isGun);
        _helper?.FindChild("Text_gun")?.SetActive(_isGun);
    }

    protected override void OnStart()
    {
        var bars = _isGun ? hitBarsGun : scope?.FindChild("Hit_bars");
        if (_isGun) bars?.SetActive(true);
        _leftTop = bars?.FindChild("1");
        _rightTop = bars?.FindChild("2");
        _leftDown = bars?.FindChild("3");
        _rightDown = bars?.FindChild("4");
        _moneyUI = TextOf(Owner, "MONEY_count/Money_count_Text");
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
        // Closing the game on the win window must not lose the reward the window shows: it is claimed first.
        if (_won) ClaimReward();
        if (ReferenceEquals(mainUI, this)) mainUI = null;
    }

    // ---- posters and counters ---------------------------------------------------------------------

    /// <summary>Draws the wanted posters, the target icons and the win panel for the level's targets.</summary>
    public void setEnemyStartTextUI(bool isCongressMan, bool isJacket, int firstSlotEnemy, int firstSlotEnemyKill, int secondSlotEnemy, int secondSlotEnemyKill)
    {
        if (isCongressMan)
        {
            Show(_wanted1, Face.Cong);
            Show(_firstIcon, Face.Cong);
            ShowKeepingCong(_wanted2, Face.Jacket);
            ShowKeepingCong(_secondIcon, Face.Jacket);
            Show(_winPoster1, Face.Cong);
            ShowKeepingCong(_winPoster2, Face.Jacket);
        }
        else if (isJacket)
        {
            Show(_wanted1, Face.Jacket);
            Show(_firstIcon, Face.Jacket);
            Show(_winPoster1, Face.Jacket);
            if (secondSlotEnemy >= 1)
            {
                ShowKeepingCong(_wanted2, Face.Shirt);
                ShowKeepingCong(_secondIcon, Face.Shirt);
                ShowKeepingCong(_winPoster2, Face.Shirt);
            }
            else
            {
                HideSecond();
                Show(_winOnePoster, Face.Jacket);
            }
        }
        else
        {
            Show(_wanted1, Face.Shirt);
            Show(_firstIcon, Face.Shirt);
            HideSecond();
            Show(_winOnePoster, Face.Shirt);
        }
        setEnemyFirstTextUI(firstSlotEnemy, firstSlotEnemyKill, true);
        setEnemySecondTextUI(secondSlotEnemy, secondSlotEnemyKill, true);
    }

    /// <summary>Writes the first slot's count ("killed/total"); the start poster only when <paramref name="isFirst"/>.</summary>
    public void setEnemyFirstTextUI(int firstSlotEnemy, int firstSlotEnemyKill, bool isFirst) =>
        WriteCounter(firstSlotEnemy, firstSlotEnemyKill, isFirst, _wanted1Text, _firstNum, _firstDone);

    /// <summary>Writes the second slot's count; nothing at all when the slot is empty.</summary>
    public void setEnemySecondTextUI(int secondSlotEnemy, int secondSlotEnemyKill, bool isFirst)
    {
        if (secondSlotEnemy <= 0) return;
        WriteCounter(secondSlotEnemy, secondSlotEnemyKill, isFirst, _wanted2Text, _secondNum, _secondDone);
    }

    /// <summary>The ammunition text becomes <paramref name="amo"/>.</summary>
    public void setAmoUI(int amo)
    {
        if (_bulletCount is not null) _bulletCount.text = amo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The money text becomes the controller's money.</summary>
    public void setMoney() => WriteMoney(_gc?.Money ?? 0);

    // ---- widgets ----------------------------------------------------------------------------------

    /// <summary>Hides the hint and the sniper crosshair.</summary>
    public void helperHide()
    {
        _helper?.SetActive(false);
        _cross?.SetActive(false);
    }

    /// <summary>Shows the hint and the crosshair of the level kind.</summary>
    public void helperShow()
    {
        _helper?.SetActive(true);
        (_isGun ? _cross_pistol : _cross)?.SetActive(true);
    }

    /// <summary>Shows the reload bar and plays its "reload" state; the gun crosshair gives way to it.</summary>
    public void enableReloadBar()
    {
        reloadBar?.SetActive(true);
        _reloadAnim?.Play("reload", 0, 0f);
        if (_isGun) _cross_pistol?.SetActive(false);
    }

    /// <summary>Hides the reload bar; the gun crosshair comes back.</summary>
    public void disableBar()
    {
        reloadBar?.SetActive(false);
        if (_isGun) _cross_pistol?.SetActive(true);
    }

    /// <summary>Lights the hit marker on the side of the screen the shot came from. The side is taken from the
    /// shooter's place in camera space, so a shooter behind the camera lights his own side, not the mirrored one
    /// a viewport projection gives; a point on the centre line counts as left, one on the middle as top.</summary>
    public void setDamageHeroUI(Transform tr)
    {
        if (tr is null) return;
        var cam = Camera.FindMain(Runtime);
        if (cam is null) return;
        var local = cam.ToCameraSpace(tr.Position);
        var marker = HitMarker(local.X <= 0f, local.Y >= 0f);
        if (marker is null) return;
        marker.SetActive(true);
        marker.GetComponent<AlphaFade>()?.StartFade();
    }

    /// <summary>The marker for a shot from the left or right, top or bottom half (null before the first frame).</summary>
    public SceneObject? HitMarker(bool left, bool top) => left ? (top ? _leftTop : _leftDown) : (top ? _rightTop : _rightDown);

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
        var button = Owner.FindChild("RELOAD_Button");
        if (button is not null && button != null) Runtime.Destroy(button);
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
        SetPause(true);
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
        if (_rewardText is not null) _rewardText.text = "+" + _moneyLeevl.ToString(CultureInfo.InvariantCulture);
        if (_headShotText is not null) _headShotText.text = "+" + _moneyHeadShot.ToString(CultureInfo.InvariantCulture);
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
        if (_musicState is not null) _musicState.text = _gc.MusicEnable ? "ON" : "OFF";
        if (_vibroState is not null) _vibroState.text = _gc.VibroEnable ? "ON" : "OFF";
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
        _wanted2.Poster?.SetActive(false);
        _secondIcon.Poster?.SetActive(false);
        TakeTheMiddle(_wanted1.Poster, _wanted2.Poster, _wanted1Home);
        TakeTheMiddle(_firstIcon.Poster, _secondIcon.Poster, _firstIconHome);
        _winIcons?.SetActive(false);
        _winIconsOne?.SetActive(true);
    }

    /// <summary>A poster left alone moves to the middle of the place the pair took (from where the scene put it, so a
    /// second call finds the same middle), and does not stand off to one side.</summary>
    private static void TakeTheMiddle(SceneObject? kept, SceneObject? gone, float keptHome)
    {
        var a = kept?.GetComponent<RectTransform>();
        var b = gone?.GetComponent<RectTransform>();
        if (a is null || b is null || !ReferenceEquals(kept!.Parent, gone!.Parent)) return;
        a.anchoredPosition.X = (keptHome + b.anchoredPosition.X) / 2f;
    }

    private static float HomeX(SceneObject? poster) => poster?.GetComponent<RectTransform>()?.anchoredPosition.X ?? 0f;

    private void FindPosters()
    {
        _wanted1 = PortraitOf(wantedWindows?.FindChild("Wanted_1"));
        _wanted2 = PortraitOf(wantedWindows?.FindChild("Wanted_2"));
        _wanted1Text = TextOf(_wanted1.Poster, "Text");
        _wanted2Text = TextOf(_wanted2.Poster, "Text");
        var icons = shotWindows?.FindChild("Targets_icons");
        _firstIcon = PortraitOf(icons?.FindChild("first_icon"));
        _secondIcon = PortraitOf(icons?.FindChild("second_icon"));
        _wanted1Home = HomeX(_wanted1.Poster);
        _firstIconHome = HomeX(_firstIcon.Poster);
        _firstNum = TextOf(_firstIcon.Poster, "num");
        _secondNum = TextOf(_secondIcon.Poster, "num");
        _firstDone = ImageOf(_firstIcon.Poster, "Done");
        _secondDone = ImageOf(_secondIcon.Poster, "Done");
        _winIcons = winWindows?.FindChild("Icons");
        _winIconsOne = winWindows?.FindChild("Icons_one");
        _winPoster1 = PortraitOf(_winIcons?.FindChild("Wanted_1"));
        _winPoster2 = PortraitOf(_winIcons?.FindChild("Wanted_2"));
        _winOnePoster = PortraitOf(_winIconsOne?.FindChild("Wanted_1"));
        _rewardText = TextOf(winWindows, "Rewards/reward/Reward_Text");
        _headShotText = TextOf(winWindows, "Rewards/headShot/Headshot_Text");
        _musicState = TextOf(settingWindows, "Music_switch/State_Text");
        _vibroState = TextOf(settingWindows, "Vibro_switch/State_Text");
    }

    private static Portrait PortraitOf(SceneObject? poster) =>
        new(poster, ImageOf(poster, "jacket"), ImageOf(poster, "shirt"), ImageOf(poster, "cong"));

    private static Text? TextOf(SceneObject? parent, string path) => parent?.FindChild(path)?.GetComponent<Text>();

    private static Image? ImageOf(SceneObject? parent, string path) => parent?.FindChild(path)?.GetComponent<Image>();
}
