using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Shooting;

/// <summary>
/// A small level for the shooting rules: the settings, the controller, a HUD with the scope, the play window and the
/// fire button, "Level_objects", "fovHelper", the operator rig of the level's kind from its template and a plain hero
/// with his animator graph. The street is empty: tests put walls, bandits and barrels in front of the camera.
/// </summary>
internal sealed class ShootingFixture : IDisposable
{
    /// <summary>Where the camera looks from when it aims (the operator rig's origin); it looks along +Z.</summary>
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    /// <summary>Where the fire button sits on the screen (pixels from the bottom-left of the 540 × 960 screen).</summary>
    public Vector2 FireButtonAt { get; }

    public HeadlessHost Host { get; }
    /// <summary>Every sound the level played.</summary>
    public RecordingAudioOutput Audio { get; }
    public GameRuntime Runtime => Host.Runtime;
    public GameSetting Setting { get; }
    public GameControll Game { get; }
    public MainUI Hud { get; }
    public HeroController Hero { get; }
    public Animator HeroAnimator { get; }
    public SceneObject Operator { get; }
    public Camera Camera { get; }
    public CameraControll? Sniper { get; }
    public CameraControllFPS? Gun { get; }
    public SceneObject Scope { get; }
    public SceneObject ExitButton { get; }
    public SceneObject LevelObjects { get; }

    private ShootingFixture(bool gunLevel, float frameStep, Action<GameSetting>? tune, int screenWidth, int screenHeight, bool drive = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var rt = Runtime;
        GameStartup.Install(rt);
        Audio = AudioSystem.Install(rt, new RecordingAudioOutput(rt));
        using (rt.BeginCreationBatch())
        {
            Setting = rt.CreateObject("GameSetting").AddComponent<GameSetting>();
            rt.CreateObject("Sound").AddComponent<SoundControll>();
            tune?.Invoke(Setting);
            var car = drive ? rt.CreateObject("heroCar") : null;
            car?.AddComponent<CarForCity_v2>();
            Game = rt.CreateObject("GameControll", car).AddComponent<GameControll>();
            Game.isTommyGanLevel = gunLevel;
            LevelObjects = rt.CreateObject("Level_objects");
            rt.CreateObject("enemy", LevelObjects);
            rt.CreateObject("fovHelper").Transform.Position = Eye + new Vector3(0f, 0f, 30f);

            var canvas = rt.CreateObject("HUD");
            canvas.Layer = InterfaceSystem.InterfaceLayer;
            canvas.AddComponent<Canvas>();
            Hud = canvas.AddComponent<MainUI>();
            Scope = UiChild(canvas, "scope", active: false);
            ExitButton = UiChild(Scope, "EXIT_btn", active: true);
            Hud.scope = Scope;
            Hud.options = UiChild(canvas, "options", active: true);
            Hud.reloadLvlBtn = UiChild(canvas, "reloadLvlBtn", active: false);
            Hud.shotWindows = UiChild(canvas, "shotWindows", active: false);
            UiChild(Hud.shotWindows, "Health", active: true).AddComponent<HeroHealBar>();
            UiChild(Hud.shotWindows, "Bullets_cont", active: false);
            Hud.wantedWindows = UiChild(canvas, "WANTED_window", active: true);
            Hud.reloadBar = UiChild(canvas, "reloadBar", active: false);
            UiChild(UiChild(canvas, "Cross", active: true), "hint", active: true).AddComponent<Text>().text = "AIM";
            var fire = UiChild(canvas, "fire_btn", active: true);
            var rect = fire.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = new Vector2(0.85f, 0.15f);
            rect.size = new Vector2(300f, 300f);
            fire.AddComponent<Image>();
            fire.AddComponent<ButtonToShotUI>();
            FireButtonAt = new Vector2(0.85f * screenWidth, 0.15f * screenHeight);

            var rig = rt.Instantiate(gunLevel ? "hero/operator_gun" : "hero/operator", Eye, Quaternion.Identity);
            Operator = rig;
            var cameraObject = rig.FindChild("Main Camera")!;
            Camera = cameraObject.GetComponent<Camera>()!;
            Sniper = cameraObject.GetComponent<CameraControll>();
            Gun = cameraObject.GetComponent<CameraControllFPS>();

            SceneObject heroObject;
            if (gunLevel) heroObject = cameraObject.FindChild("hero")!;
            else
            {
                heroObject = rt.CreateObject("hero");
                heroObject.Tag = "Player";
                heroObject.Transform.Position = new Vector3(1.5f, 0f, -1f);
                HeroAnimatorFor(heroObject, "animators/hero");
                heroObject.AddComponent<HeroController>();
            }
            HeroAnimator = heroObject.GetComponent<Animator>()!;
            Hero = heroObject.GetComponent<HeroController>()!;
        }
    }

    private void HeroAnimatorFor(SceneObject hero, string graph) =>
        hero.AddComponent<Animator>().graph = Runtime.Resources.Load<AnimatorGraph>(graph, "fixture");

    private SceneObject UiChild(SceneObject parent, string name, bool active)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Layer = InterfaceSystem.InterfaceLayer;
        o.SetActive(active);
        return o;
    }

    public static ShootingFixture SniperLevel(float frameStep = 1f / 60f, Action<GameSetting>? tune = null, int screenWidth = 540, int screenHeight = 960)
    {
        var f = new ShootingFixture(false, frameStep, tune, screenWidth, screenHeight);
        f.Host.Step();
        return f;
    }

    public static ShootingFixture GunLevel(float frameStep = 1f / 60f, bool drive = false)
    {
        var f = new ShootingFixture(true, frameStep, null, 540, 960, drive);
        f.Host.Step();
        return f;
    }

    public CameraControll SniperCamera => Sniper!;

    // ---- the finger ------------------------------------------------------------------------------

    private Vector2 _finger;

    /// <summary>The finger goes down on the fire button (one frame).</summary>
    public void PressFire()
    {
        _finger = FireButtonAt;
        Host.Touch(TouchPhase.Began, _finger);
        Host.Step();
    }

    /// <summary>The finger stays down, still, for <paramref name="frames"/> frames.</summary>
    public void Hold(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Touch(TouchPhase.Stationary, _finger);
            Host.Step();
        }
    }

    /// <summary>The finger moves by <paramref name="pixels"/> in one frame.</summary>
    public void Move(Vector2 pixels)
    {
        var from = _finger;
        _finger += pixels;
        Host.Touch(TouchPhase.Moved, _finger, 0, _finger - from);
        Host.Step();
    }

    /// <summary>The finger comes up (one frame with the ended touch, then the first frame with no touch).</summary>
    public void Release()
    {
        Host.Touch(TouchPhase.Ended, _finger);
        Host.Step();
        Host.Step();
    }

    /// <summary>Raises the rifle and holds the finger until the scope is up.</summary>
    public void RaiseAndAim()
    {
        PressFire();
        for (int i = 0; i < 120 && SniperCamera.operState != StateOperType.aiming; i++) Hold(1);
        Assert.Equal(StateOperType.aiming, SniperCamera.operState);
    }

    /// <summary>Holds the finger off the screen until the operator is back in cover (at most 4 seconds).</summary>
    public void WaitForCover() => Host.RunUntil(() => SniperCamera.operState == StateOperType.idle, 240, "back in cover");

    // ---- the street ------------------------------------------------------------------------------

    /// <summary>A solid box <paramref name="distance"/> units in front of the eye (static, or with a kinematic body).</summary>
    public SceneObject Box(string name, float distance, string tag = SceneObject.Untagged, SceneObject? parent = null, Vector3? size = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = Eye + new Vector3(0f, 0f, distance);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(0.6f, 0.6f, 0.3f);
        return o;
    }

    /// <summary>The names of the probe bandits hit so far, in order.</summary>
    public List<string> HitLog { get; } = new();

    /// <summary>A bandit standing <paramref name="distance"/> units in front of the eye: one body part, tagged "Human".</summary>
    public ProbeBandit Bandit(string name, float distance)
    {
        var root = Runtime.CreateObject(name, LevelObjects.FindChild("enemy"));
        var bandit = root.AddComponent<ProbeBandit>();
        bandit.log = HitLog;
        Box("spine", distance, "Human", root);
        return bandit;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A bandit that records the hits it is given (the bandit's own reactions are not the shot's business).</summary>
internal sealed class ProbeBandit : BanditBase
{
    public readonly List<(RaycastHit Hit, Vector3 GunPos, int Damage)> Hits = new();

    /// <summary>Where every probe of the fixture writes its name when hit, in the order of the hits.</summary>
    public List<string>? log;

    public override void addDamage(RaycastHit rc, Vector3 gunPos, int damage)
    {
        Hits.Add((rc, gunPos, damage));
        log?.Add(Name);
    }
}
