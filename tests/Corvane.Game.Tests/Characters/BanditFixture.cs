using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Characters;

/// <summary>What a fixture street records: every shot (a bullet trail made at a muzzle) and every damage number.</summary>
public sealed class ShotRecord : Behaviour
{
    [ThreadStatic] public static List<(float Time, Vector3 Where, SceneObject Parent)>? Shots;

    // Copies made at set-up to fill the trail pool are made at the root: only a copy under a parent is a shot.
    protected override void OnCreate()
    {
        if (Owner.Parent is { } parent) Shots?.Add((Runtime.Clock.Time, Transform.Position, parent));
    }
}

/// <summary>
/// A small street for bandits: a static ground, "Level_objects"/"enemy", the level controller, a hero tagged
/// "Player" 30 m away on a roof with his "forShot" point, and a main camera with its shake. Bandits are the
/// shipped templates ("characters/bandit_riffle", ...). The bullet trail and the damage number are fixture
/// templates that record what was made. One physics step per frame (0.02 s).
/// </summary>
public sealed class BanditFixture : IDisposable
{
    public static readonly Vector3 HeroAt = new(0, 6, 30);

    public BanditFixture(int seed = 1, bool gunLevel = false, bool driveLevel = false)
    {
        ShotRecord.Shots = new List<(float, Vector3, SceneObject)>();
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameStep = 0.02f });
        GameStartup.Install(Runtime);
        Runtime.Resources.Register<SceneObject>(path => path switch
        {
            BanditBase.TrailResource => Trail,
            BanditBase.DamageTextResource => DamageText,
            _ => null,
        });

        var ground = Runtime.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var level = Runtime.CreateObject("Level_objects");
        Enemies = Runtime.CreateObject("enemy", level);

        var camera = Runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = HeroAt + new Vector3(0, 1.6f, 0);
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraShake>();
        camera.AddComponent<CameraControll>();
        camera.AddComponent<CameraControllFPS>();

        var hero = Runtime.CreateObject("hero");
        hero.Tag = "Player";
        hero.Transform.Position = HeroAt;
        Hero = hero.AddComponent<HeroController>();
        Runtime.CreateObject("forShot", hero).Transform.Position = HeroAt + new Vector3(0, 1.6f, 0);

        var holder = driveLevel ? Runtime.CreateObject("hero_car") : null;
        holder?.AddComponent<CarForCity_v2>();
        using (Runtime.BeginCreationBatch())
        {
            var gc = Runtime.CreateObject("GameControll", holder);
            Controller = gc.AddComponent<GameControll>();
            Controller.isTommyGanLevel = gunLevel || driveLevel;
            Controller.hero = Hero;
        }
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public SceneObject Enemies { get; }
    public GameControll Controller { get; }
    public HeroController Hero { get; }
    public float Time => Runtime.Clock.Time;
    public List<(float Time, Vector3 Where, SceneObject Parent)> Shots => ShotRecord.Shots!;

    private static SceneObject Trail
    {
        get
        {
            var t = SceneObject.CreateTemplate("Bullet_trail");
            t.AddComponent<ShotRecord>();
            return t;
        }
    }

    private static SceneObject DamageText
    {
        get
        {
            var t = SceneObject.CreateTemplate("textDamage");
            t.AddComponent<WorldText>();
            return t;
        }
    }

    /// <summary>A route holder under "Level_objects" with points named and placed as given.</summary>
    public SceneObject Route(string name, bool loop, params (string Name, Vector3 At)[] points)
    {
        using (Runtime.BeginCreationBatch())
        {
            var holder = Runtime.CreateObject(name, Runtime.Find("Level_objects"));
            holder.AddComponent<WayPointManager>().loop = loop;
            foreach (var (n, at) in points) Runtime.CreateObject(n, holder).Transform.Position = at;
            return holder;
        }
    }

    /// <summary>A bandit of a shipped template under the enemy container, set as <paramref name="set"/> says before
    /// its first frame.</summary>
    public BanditBase Bandit(string template, Vector3 at, Action<BanditBase>? set = null, string? name = null)
    {
        using (Runtime.BeginCreationBatch())
        {
            var o = Runtime.Instantiate("characters/" + template, at, Quaternion.Identity, Enemies);
            if (name is not null) o.Name = name;
            var bandit = o.GetComponent<BanditBase>()!;
            set?.Invoke(bandit);
            return bandit;
        }
    }

    /// <summary>The hit record of a shot from the hero's side at <paramref name="partName"/> of <paramref name="bandit"/>.</summary>
    public RaycastHit HitOn(BanditBase bandit, string partName)
    {
        var collider = bandit.Owner.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.Owner.Name == partName);
        var part = collider.Owner;
        var target = part.Transform.TransformPoint(collider switch
        {
            BoxCollider box => box.Center,
            CapsuleCollider capsule => capsule.Center,
            _ => new Vector3(0, 0.06f, 0), // a hat's hull
        });
        var from = target + new Vector3(0, 0, 20);
        var hits = new List<RaycastHit>();
        Physics.Of(Runtime).RayCastAll(from, Vector3.Normalize(target - from), 40f, Physics.AllLayersExcept(30), hits);
        hits.Sort(RaycastHit.ByDistance);
        return hits.First(h => h.Object == part);
    }

    public int RunUntil(Func<bool> condition, float seconds, string description) =>
        Host.RunUntil(condition, (int)(seconds / 0.02f), description);

    public void Dispose()
    {
        Host.Dispose();
        ShotRecord.Shots = null;
    }
}
