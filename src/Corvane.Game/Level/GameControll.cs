using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Services;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Level;

/// <summary>
/// The hub of one level: decides the level kind, counts the enemies into the mark's slot and the
/// others' slot, keeps the kills, money and headshots, declares the win (with the slow motion of the
/// last kill, or the bullet camera's showing of it) or the loss, saves and advances the level number,
/// raises the level-wide alarm, and reports the level's start and finish.
/// </summary>
/// <remarks>
/// <para>Its creation step runs before the HUD's (which reads <see cref="gameControll"/> and the level
/// kind) whatever the scene order; the counting waits for the first frame, when every character exists.</para>
/// <para>A level moves one way: playing, alarmed, then won or lost, never both: a mark that dies after the
/// hero (a late barrel chain) does not win, and a hero hit after the win does not lose.</para>
/// <para>The scene must hold "Level_objects"/"enemy" with at least one counted enemy below it, an object
/// tagged "Player" with the <see cref="HeroController"/>, the main camera with the camera controller of the
/// level kind, the HUD, and "effect"/"Headshot" below this object; a scene document that lacks one is
/// reported when it is read (<see cref="CheckScene"/>).</para>
/// </remarks>
[CreationOrder(-100)]
public class GameControll : Behaviour, ISceneContentCheck
{
    /// <summary>Alarm handler: no arguments, no result.</summary>
    public delegate void onAttempt();

    /// <summary>Money paid for a bandit's death.</summary>
    public const int MoneyForKill = 5;

    /// <summary>Money paid for a headshot.</summary>
    public const int MoneyForHeadShot = 10;

    /// <summary>The extra grace time (seconds) a loss saves, so the retry is a little kinder.</summary>
    public const float HelpAfterLoss = 0.6f;

    /// <summary>The most extra grace time (seconds) taken from a save file; more would make the hero untouchable.</summary>
    public const float MaxHelpSeconds = 5f;

    /// <summary>Time scale of the last kill's slow motion, and how long it lasts in seconds of game time.</summary>
    public const float SlowMotionScale = 0.5f, SlowMotionSeconds = 1f;

    /// <summary>Names the controller looks for in its scene.</summary>
    public const string LevelObjectsName = "Level_objects", EnemyRootName = "enemy", HeroTag = "Player",
        HeadshotPath = "effect/Headshot", MusicObjectName = "soundBack";

    /// <summary>The controller of the current game's running level (<see cref="GameRegistry"/>).</summary>
    public static GameControll? gameControll => GameRegistry.Current?.Controller;

    private Save _saveGame = new();
    private int _currLevel = 1;
    // The level the save file holds: it differs from the one played when a level was opened directly, and only a
    // win moves it (never down).
    private int _levelReached = 1;
    private int _money;
    private int _headShot;
    private bool _musicEnable = true;
    private bool _vibroEnable = true;
    private bool _levelWIN;
    private bool _isAttempt;

    /// <summary>Set while the settings or the restart window is open: characters freeze and the cameras
    /// ignore dragging. The time scale is not touched.</summary>
    [NonSerialized] public bool pause;

    /// <summary>The hero: the component on the object tagged "Player", found at creation.</summary>
    [NonSerialized] public HeroController? hero;

    private MainUI? _mainUI;
    private int _firstSlotEnemy;
    private int _firstSlotEnemyKill;
    private int _secondSlotEnemy;
    private int _secondSlotEnemyKill;
    private int _levelCountForAds;
    private float _timeToDamageHero = 3f;
    private float _timeToDamageHeroHelp;
    private float _timerLevelPlay;
    private CameraControll? _camContr;
    private CameraControllFPS? _camContrFPS;
    private BulletCamera? _bulletCamera;
    // The win window's opening, kept for the bullet camera to call when it has shown the winning shot.
    private Action? _openWinWindow;
    private bool _winShotShown;

    /// <summary>The hero's maximum health (the hero copies it at its set-up).</summary>
    [NonSerialized] public int maxHPHero = 100;

    /// <summary>The damage of one hero shot (the hero copies it at its set-up).</summary>
    [NonSerialized] public int damageHero = 80;

    private CarForCity_v2? _carHero;
    private AnalyticsClient _analytics = null!;
    private GameRegistry _registry = null!;
    private int _moneyForLevel = 100;
    private int _tempMoney;
    // The level's earnings as the win found them: the window opened after the bullet camera shows these.
    private int _winMoney;
    private AudioSource? backGraundMusic;

    /// <summary>The alarm: every handler removes itself when called, so each reacts once.</summary>
    public event onAttempt? OnAttemptEvent;

    /// <summary>The level is a first-person gun level (a drive level when this object also rides a car).</summary>
    public bool isTommyGanLevel;

    private SceneObject? _sheadShotEff;
    private ParticleEffect? _sheadShotParticles;
    private bool _heroLost;
    private bool _slowMotionOn;

    /// <summary>Vibration switch (the camera shake pulses the haptics only when it is on).</summary>
    public bool VibroEnable { get => _vibroEnable; set => _vibroEnable = value; }

    /// <summary>Music switch.</summary>
    public bool MusicEnable { get => _musicEnable; set => _musicEnable = value; }

    /// <summary>The player's money (the level's earnings join it only when the reward is claimed); never below 0.</summary>
    public int Money { get => _money; set => _money = Math.Max(0, value); }

    /// <summary>The level number being played: from 1, growing past 15 (the scene is folded back, see <see cref="LevelLoop"/>);
    /// after a win, the level the claim goes on to.</summary>
    public int CurrLevel { get => _currLevel; protected set => _currLevel = value; }

    /// <summary>True once the alarm has been raised (never cleared).</summary>
    public bool IsAttempt { get => _isAttempt; protected set => _isAttempt = value; }

    /// <summary>The hero's grace time in seconds after a hit.</summary>
    public float TimeToDamageHero { get => _timeToDamageHero; protected set => _timeToDamageHero = value; }

    /// <summary>The car the hero rides in a drive level, else null.</summary>
    public CarForCity_v2? CarHero => _carHero;

    /// <summary>Money earned in this level by kills and headshots.</summary>
    public int TempMoney => _tempMoney;

    /// <summary>Headshots scored in this level.</summary>
    public int HeadShots => _headShot;

    /// <summary>True once the level is won.</summary>
    public bool IsLevelWon => _levelWIN;

    /// <summary>Seconds of game time since the level started.</summary>
    public float TimerLevelPlay => _timerLevelPlay;

    /// <summary>The first slot (the mark) and the second (the other bandits): counted and killed.</summary>
    public (int Count, int Killed) FirstSlot => (_firstSlotEnemy, _firstSlotEnemyKill);

    /// <inheritdoc cref="FirstSlot"/>
    public (int Count, int Killed) SecondSlot => (_secondSlotEnemy, _secondSlotEnemyKill);

    /// <summary>The level kind as reported: "normal" (sniper), "gun", or "drive" (a gun level riding a car).</summary>
    public string LevelType => !isTommyGanLevel ? "normal" : _carHero is null ? "gun" : "drive";

    // ---- hooks ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        loadGame();
        _registry = GameRegistry.Of(Runtime);
        _registry.Controller = this;
        _timeToDamageHero = Math.Clamp(2.5f - 0.1f * _currLevel, 2.4f, 2.5f) + _timeToDamageHeroHelp;
        hero = Runtime.FindWithTag(HeroTag)?.GetComponent<HeroController>();
        _analytics = AnalyticsClient.Of(Runtime);
    }

    protected override void OnStart()
    {
        _levelCountForAds++;
        _sheadShotEff = Owner.FindChild(HeadshotPath);
        _sheadShotParticles = _sheadShotEff?.GetComponent<ParticleEffect>();
        _mainUI = _registry.Hud;
        var camera = Runtime.FindWithTag(Camera.MainCameraTag);
        _camContr = camera?.GetComponent<CameraControll>();
        _camContrFPS = camera?.GetComponent<CameraControllFPS>();
        _bulletCamera = camera?.GetComponent<BulletCamera>();
        if (isTommyGanLevel && Owner.Parent is { } parent) _carHero = parent.GetComponent<CarForCity_v2>();
        CountEnemies();
        backGraundMusic = Runtime.Find(MusicObjectName)?.GetComponent<AudioSource>();
        SendEvent("level_start", new Dictionary<string, object>
        {
            ["level"] = LevelName(),
            ["level_type"] = LevelType,
            ["level_count"] = _levelCountForAds,
            ["level_loop"] = StaticFunction.getLoopCount(),
        }, true);
    }

    protected override void OnUpdate()
    {
        _timerLevelPlay += Runtime.Clock.DeltaTime;
        if (_registry.DevMenuEnable) ReadDeveloperKeys();
    }

    protected override void OnDestroy()
    {
        // The slow motion's routine dies with the level: a claim or restart inside it must not leave the
        // next level at half speed.
        if (_slowMotionOn) Runtime.Clock.TimeScale = 1f;
        GameRegistry.Of(Runtime).Forget(this);
    }

    // ---- counting -------------------------------------------------------------------------------

    private void CountEnemies()
    {
        var root = EnemyRoot(Runtime.Find(LevelObjectsName))
            ?? throw new InvalidOperationException($"the level has no active '{LevelObjectsName}/{EnemyRootName}' holding its enemies");

        bool isCongressman = false;
        var civilians = root.GetComponentsInChildren<CivilBase>();
        for (int i = 0; i < civilians.Count; i++)
        {
            if (!civilians[i].isCongressman) continue;
            isCongressman = true;
            _firstSlotEnemy++;
            civilians[i].OnDeadEvent += minusFirstSlot;
            break;
        }

        var bandits = root.GetComponentsInChildren<BanditBase>();
        bool isJacket = !isCongressman && AnyJacket(bandits);
        for (int i = 0; i < bandits.Count; i++)
        {
            if (isCongressman || (isJacket && !IsJacket(bandits[i])))
            {
                _secondSlotEnemy++;
                bandits[i].OnDeadEvent += minusSecondSlot;
            }
            else
            {
                _firstSlotEnemy++;
                bandits[i].OnDeadEvent += minusFirstSlot;
            }
        }

        _mainUI?.setEnemyStartTextUI(isCongressman, isJacket, _firstSlotEnemy, _firstSlotEnemyKill, _secondSlotEnemy, _secondSlotEnemyKill);
    }

    private static SceneObject? EnemyRoot(SceneObject? levelObjects)
    {
        var root = levelObjects?.FindChild(EnemyRootName);
        return root is { ActiveInHierarchy: true } ? root : null;
    }

    private static bool IsJacket(BanditBase bandit) => bandit.Name.Contains("jacket", StringComparison.Ordinal);

    private static bool AnyJacket(List<BanditBase> bandits)
    {
        for (int i = 0; i < bandits.Count; i++)
            if (IsJacket(bandits[i])) return true;
        return false;
    }

    // ---- kills, win and loss ----------------------------------------------------------------------

    /// <summary>A counted mark died.</summary>
    public void minusFirstSlot()
    {
        _firstSlotEnemyKill++;
        _mainUI?.setEnemyFirstTextUI(_firstSlotEnemy, _firstSlotEnemyKill, false);
        checkWin();
    }

    /// <summary>A counted other bandit died.</summary>
    public void minusSecondSlot()
    {
        _secondSlotEnemyKill++;
        _mainUI?.setEnemySecondTextUI(_secondSlotEnemy, _secondSlotEnemyKill, false);
        checkWin();
    }

    /// <summary>When every counted enemy is dead (and the hero is not): the win, with the slow motion of the last kill, or
    /// in a sniper level whose last kill is a bullet in a person, that shot shown again by the bullet camera first.</summary>
    public void checkWin()
    {
        if (IsHeroLost()) return;
        if (_firstSlotEnemy + _secondSlotEnemy != _firstSlotEnemyKill + _secondSlotEnemyKill) return;
        _winShotShown = !_levelWIN && !isTommyGanLevel && _bulletCamera is not null && _camContr is not null
            && _bulletCamera.TryPlay(_openWinWindow ??= OpenWinWindow);
        if (!_winShotShown) slowTime();
        win();
    }

    /// <summary>Half speed for one second of game time (two of real time).</summary>
    public void slowTime()
    {
        Runtime.Clock.TimeScale = SlowMotionScale;
        _slowMotionOn = true;
        StartRoutine(SlowMotion());
    }

    private IEnumerator<Wait> SlowMotion()
    {
        yield return Wait.ForSeconds(SlowMotionSeconds);
        Runtime.Clock.TimeScale = 1f;
        _slowMotionOn = false;
    }

    /// <summary>The level is won: saves the next level number, opens the win window through the camera and
    /// reports the finish. Once only, and never after the hero's death.</summary>
    public void win()
    {
        if (_levelWIN || IsHeroLost()) return;
        _mainUI?.lastChance?.SetActive(false);
        _mainUI?.blockRestart();
        _levelWIN = true;
        _timeToDamageHeroHelp = 0f;
        int played = _currLevel;
        _levelReached = LevelLoop.ReachedByWin(_levelReached, _currLevel);
        _currLevel = _levelReached;
        saveGame();
        PersonalBests.RecordWin(Runtime, LevelLoop.SceneNumber(played), new LevelBest(_timerLevelPlay, _headShot, _moneyForLevel + _tempMoney));
        if (isTommyGanLevel)
        {
            _camContrFPS?.levelWin(_moneyForLevel, _tempMoney);
        }
        else if (_camContr is not null)
        {
            // While the bullet camera shows the shot the rifle takes no more input, and the window waits for it.
            if (_winShotShown) _camContr.LevelEnd = true;
            _camContr.gunGoToPlace();
            if (!_winShotShown) _camContr.levelWin(_moneyForLevel, _tempMoney);
        }
        _winMoney = _tempMoney;
        SendFinish("win", "100");
    }

    private void OpenWinWindow() => _camContr?.levelWin(_moneyForLevel, _winMoney);

    /// <summary>The hero's health is spent: the lose window and the finish report. Once only, and never after the win.</summary>
    public void heroDead()
    {
        if (_levelWIN || IsHeroLost()) return;
        _heroLost = true;
        lose();
        hero?.dead();
        SendFinish("lose_kill", getProcentProgress());
    }

    /// <summary>Shows the loss and saves the extra grace time for the retry.</summary>
    public void lose()
    {
        _mainUI?.showLoseUI();
        _timeToDamageHeroHelp = HelpAfterLoss;
        saveGame();
    }

    private bool IsHeroLost() => _heroLost || (EngineObject.IsAlive(hero) && hero.HeroDead);

    /// <summary>The end flag of this level kind's camera controller (set by the win and by the hero's death).</summary>
    public bool levelEnd() => isTommyGanLevel ? _camContrFPS is { LevelEnd: true } : _camContr is { LevelEnd: true };

    /// <summary>Share of the counted enemies killed, in whole percent (truncated); 0 in a level with none counted.</summary>
    public int getProcentProgress()
    {
        int total = _firstSlotEnemy + _secondSlotEnemy;
        if (total <= 0) return 0;
        return (int)((float)(_firstSlotEnemyKill + _secondSlotEnemyKill) / total * 100f);
    }

    // ---- money, headshots, alarm --------------------------------------------------------------------

    /// <summary>A bandit died (counted or not): 5 to the level's money.</summary>
    public void setMoneyForKill() => _tempMoney = SaturatingAdd(_tempMoney, MoneyForKill);

    /// <summary>Adds <paramref name="amount"/> to the wallet; a full wallet stays full instead of wrapping round.</summary>
    public void AddMoney(int amount) => Money = SaturatingAdd(_money, amount);

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A headshot at <paramref name="pos"/> (world space): plays the effect there (not from a car) and pays 10.</summary>
    public void sheadShot(Vector3 pos)
    {
        if (_sheadShotEff is not null && _carHero is null)
        {
            _sheadShotEff.Transform.Position = pos;
            _sheadShotParticles?.Play();
        }
        _headShot++;
        _tempMoney = SaturatingAdd(_tempMoney, MoneyForHeadShot);
    }

    /// <summary>Raises the alarm: every handler subscribed since the last raise runs once.</summary>
    public void AttamptEnemy()
    {
        OnAttemptEvent?.Invoke();
        _isAttempt = true;
    }

    // ---- scenes and the save file ---------------------------------------------------------------

    /// <summary>Plays this level again (nothing saved changes: a loss saved only the grace time).</summary>
    public void restart() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);

    /// <summary>After the claim of a win: the city map when the game has it (a person's game), else the scene of the
    /// current level number.</summary>
    public void winAndLoadScreen() => Runtime.Scenes.LoadScene(_registry.LevelMapOn ? SceneList.CityMap : LevelLoop.SceneName(_currLevel));

    /// <summary>Same as <see cref="winAndLoadScreen"/>.</summary>
    public void nextLevel() => winAndLoadScreen();

    /// <summary>Writes the money, level number, switches, grace time and level count to the save file
    /// (the two unused flags keep what was read).</summary>
    public void saveGame()
    {
        _saveGame.money = _money;
        _saveGame.currLevel = _levelReached;
        _saveGame.musucEnable = _musicEnable;
        _saveGame.vibroEnable = _vibroEnable;
        _saveGame.timeToDamageHeroHelp = _timeToDamageHeroHelp;
        _saveGame.levelCountForAds = _levelCountForAds;
        SaveFile.Write(Runtime, _saveGame);
    }

    /// <summary>Reads the save file (a fresh record when it is missing or damaged). A level number below 1 counts
    /// as 1; the level played is the one of the open scene
    /// (see <see cref="LevelLoop.LevelPlayed"/>); money below 0 counts as 0; the extra grace time is kept within 0 to 5 s.</summary>
    public void loadGame()
    {
        _saveGame = SaveFile.Read(Runtime);
        Money = _saveGame.money;
        _levelReached = LevelLoop.PlayableLevel(_saveGame.currLevel);
        _currLevel = LevelLoop.LevelPlayed(_levelReached, Runtime.Scenes.ActiveScene.Name);
        _musicEnable = _saveGame.musucEnable;
        _vibroEnable = _saveGame.vibroEnable;
        _timeToDamageHeroHelp = float.IsNaN(_saveGame.timeToDamageHeroHelp) ? 0f : Math.Clamp(_saveGame.timeToDamageHeroHelp, 0f, MaxHelpSeconds);
        _levelCountForAds = _saveGame.levelCountForAds;
    }

    // ---- music ----------------------------------------------------------------------------------------

    /// <summary>Pauses the background music, when there is one and it plays.</summary>
    public void stopMusic()
    {
        if (backGraundMusic is not null && backGraundMusic.IsPlaying) backGraundMusic.Pause();
    }

    /// <summary>Resumes the background music at the global volume, when there is one.</summary>
    public void playMusic()
    {
        if (backGraundMusic is null) return;
        backGraundMusic.Volume = AudioListener.GetVolume(Runtime);
        if (!backGraundMusic.IsPlaying) backGraundMusic.Resume();
    }

    // ---- events ---------------------------------------------------------------------------------------

    /// <summary>Reports <paramref name="event_name"/> to the analytics client (with <paramref name="dict"/> as its
    /// parameters when given); <paramref name="isLevelSend"/> sends the buffered events at once.</summary>
    public void SendEvent(string event_name, Dictionary<string, object>? dict, bool isLevelSend)
    {
        if (dict is null) _analytics.LogEvent(event_name);
        else _analytics.LogEvent(event_name, dict);
        if (isLevelSend) _analytics.Flush();
    }

    /// <summary>Logs an app event through the social SDK, when it has started by now: a level opened before the SDK
    /// finished starting still reports its end.</summary>
    public void socialEventSend(string event_name, float cost, Dictionary<string, object> parameters)
    {
        var social = _registry.Social;
        if (EngineObject.IsAlive(social)) social.LogEvent(event_name, cost, parameters);
    }

    private void SendFinish(string result, object progress)
    {
        socialEventSend("level_end", 0f, new Dictionary<string, object>
        {
            ["num"] = Runtime.Scenes.ActiveScene.BuildIndex,
            ["case"] = result,
        });
        SendEvent("level_finish", new Dictionary<string, object>
        {
            ["level"] = LevelName(),
            ["result"] = result,
            ["time"] = (int)MathF.Round(_timerLevelPlay),
            ["level_count"] = _levelCountForAds,
            ["level_loop"] = StaticFunction.getLoopCount(),
            ["progress"] = progress,
            ["level_type"] = LevelType,
        }, true);
    }

    // Analytics name a level by its scene's build index, not by the player's level number.
    private string LevelName() => "level_" + Runtime.Scenes.ActiveScene.BuildIndex;

    // ---- developer keys -----------------------------------------------------------------------------

    private void ReadDeveloperKeys()
    {
        var input = Runtime.Input;
        if (input.GetKey(Key.Alpha1)) heroDead();
        if (input.GetKey(Key.Alpha2)) win();
        // On the press: held, it would reload the level (and report another start) every frame.
        if (input.GetKeyDown(Key.Alpha3)) restart();
        if (input.GetKey(Key.Alpha4)) AttamptEnemy();
    }

    // ---- content check ----------------------------------------------------------------------------------

    /// <summary>Reports what this scene lacks of what the controller needs.</summary>
    public void CheckScene(SceneContent scene, ContentReport report)
    {
        var root = scene.Find(LevelObjectsName)?.FindChild(EnemyRootName);
        if (root is null || !SceneContent.IsActive(root))
            report.Error(this, null, $"the scene has no active '{LevelObjectsName}/{EnemyRootName}' to hold the counted enemies");
        else if (!HasCountedEnemy(root))
            report.Error(this, null, $"no bandit or congressman stands active below '{LevelObjectsName}/{EnemyRootName}': the level could never be won");

        var heroObject = scene.FindWithTag(HeroTag);
        if (heroObject is null) report.Error(this, nameof(hero), $"the scene has no active object tagged '{HeroTag}' (the hero)");
        else if (heroObject.GetComponent<HeroController>() is null)
            report.Error(this, nameof(hero), $"'{heroObject.Path}' is tagged '{HeroTag}' but has no {nameof(HeroController)}");

        var camera = scene.FindWithTag(Camera.MainCameraTag);
        var controller = isTommyGanLevel ? nameof(CameraControllFPS) : nameof(CameraControll);
        if (camera is null) report.Error(this, null, $"the scene has no active object tagged '{Camera.MainCameraTag}' (the main camera)");
        else if (isTommyGanLevel ? camera.GetComponent<CameraControllFPS>() is null : camera.GetComponent<CameraControll>() is null)
            report.Error(this, nameof(isTommyGanLevel), $"the main camera '{camera.Path}' has no {controller} for this level kind");

        if (scene.FindComponent<MainUI>() is null) report.Error(this, null, $"the scene has no active {nameof(MainUI)} (the HUD)");

        var effect = Owner.FindChild(HeadshotPath);
        if (effect is null) report.Error(this, null, $"'{Owner.Path}' has no child '{HeadshotPath}' (the headshot effect)");
        else if (effect.GetComponent<ParticleEffect>() is null)
            report.Error(this, null, $"'{effect.Path}' has no {nameof(ParticleEffect)} (the headshot effect)");

        // The hero rides his own car the whole level: a random repaint would throw a gaudy hood across his view.
        if (isTommyGanLevel && Owner.Parent is { } car && car.GetComponent<CarForCity_v2>() is not null
            && car.GetComponent<CarSwicherCity>() is { Enabled: true })
            report.Error(this, null, $"the hero's car '{car.Path}' would be repainted at random: give its {nameof(CarSwicherCity)} \"enabled\": false");
    }

    private static bool HasCountedEnemy(SceneObject root)
    {
        var bandits = new List<BanditBase>();
        SceneContent.CollectActive(root, bandits);
        if (bandits.Count > 0) return true;
        var civilians = new List<CivilBase>();
        SceneContent.CollectActive(root, civilians);
        foreach (var c in civilians)
            if (c.isCongressman) return true;
        return false;
    }
}
