using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Services;
using Corvane.Game.Audio;
using Corvane.Game.Level;
using Corvane.Game.Props;
using Corvane.Game.Tests.Level;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>Counts the new body variants its car's switcher puts on after the first (four variants: each draw changes it).</summary>
public sealed class RepaintCounter : Behaviour
{
    private CarSwicherCity? _switcher;
    private int _last;

    public int Draws;

    protected override void OnStart()
    {
        _switcher = Owner.GetComponent<CarSwicherCity>();
        _last = _switcher!.Variant;
    }

    protected override void OnUpdate()
    {
        if (_switcher!.Variant == _last) return;
        _last = _switcher.Variant;
        Draws++;
    }
}

/// <summary>
/// A fixture level (the game controller, hero, camera, HUD, sound player, optionally the controller riding a hero car)
/// with the cars a test adds as it is built: one physics step per frame, every sound recorded.
/// </summary>
internal sealed class CarFixture : IDisposable
{
    private readonly CodeSceneSource _scenes = new();

    public CarFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        GameStartup.Install(Runtime);
        Audio = AudioSystem.Install(Runtime, new RecordingAudioOutput(Runtime));
        Runtime.Scenes.BuildOrder = SceneList.BuildOrder;
        Runtime.Scenes.Source = _scenes;
        Runtime.AddSystem(new SocialClient(Runtime, new SocialClientOptions()));
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public RecordingAudioOutput Audio { get; }

    /// <summary>Loads the level built by <paramref name="build"/> and runs its first frame; with <paramref name="heroCar"/>
    /// the controller rides the object "heroCar", which <paramref name="build"/> makes a car of.</summary>
    public void Load(Action<GameRuntime> build, bool heroCar = false)
    {
        _scenes.Add("level_1", (_, rt) =>
        {
            LevelFixture.Build(rt, new LevelLayout { Gun = heroCar, OnCar = heroCar });
            rt.CreateObject("Sound").AddComponent<SoundControll>();
            var ground = rt.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 300f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 1000f);
            build(rt);
        });
        Runtime.Scenes.LoadScene("level_1");
        Host.Step();
    }

    /// <summary>Tyre sounds played so far (the voices are reused once over, so by key: a test counting them drives one car).</summary>
    public int Squeals() => Audio.Plays.Count(p => p.Key.StartsWith("sound/Cars/Brakes/brakes_", StringComparison.Ordinal));

    /// <summary>A bare car: a kinematic body with a box, the four wheels spinning, a window pane with a body of its own.</summary>
    public static SceneObject Car(GameRuntime rt, string name, Vector3 at, SceneObject? existing = null)
    {
        var car = existing ?? rt.CreateObject(name);
        car.Transform.Position = at;
        car.Tag = "car";
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1.2f, 4f);
        box.Center = new Vector3(0, 0.6f, 0);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1300f;
        body.IsKinematic = true;
        foreach (var (wheel, x, z) in new[] { ("wheel_FL", -0.74f, 1.45f), ("wheel_FR", 0.74f, 1.45f), ("wheel_RL", -0.74f, -1.3f), ("wheel_RR", 0.74f, -1.3f) })
        {
            var w = rt.CreateObject(wheel, car);
            w.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            w.Tag = "car";
            w.AddComponent<TwistObject>().axis = TwistObject.Axis.x;
        }
        var pane = rt.CreateObject("window_front", car);
        pane.Transform.LocalPosition = new Vector3(0, 1.3f, 0.7f);
        pane.AddComponent<BoxCollider>().IsTrigger = true;
        pane.AddComponent<RigidBody>().IsKinematic = true;
        return car;
    }

    /// <summary>Gives <paramref name="car"/> a body-variant switcher of four variants and a <see cref="RepaintCounter"/>.</summary>
    public static void Paintable(SceneObject car)
    {
        var variants = new SceneObject[4];
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i] = car.Runtime!.CreateObject("variant_" + i, car);
            variants[i].AddComponent<CarConteinerMeshCity>();
        }
        car.AddComponent<CarSwicherCity>().AllBody = variants;
        car.AddComponent<RepaintCounter>();
    }

    /// <summary>A path car on a new path through <paramref name="anchors"/> (world positions).</summary>
    public static CarForCity_v2 PathCar(GameRuntime rt, string name, Vector3[] anchors, bool closed, SceneObject? existing = null)
    {
        var path = rt.CreateObject("path_" + name).AddComponent<BezierPath>();
        path.SetAnchors(anchors, closed);
        var car = Car(rt, name, anchors[0], existing);
        var driver = car.GetComponent<CarForCity_v2>() ?? car.AddComponent<CarForCity_v2>();
        driver.Way = path;
        return driver;
    }

    /// <summary>A straight road along +z at <paramref name="x"/>, <paramref name="length"/> metres from z = <paramref name="from"/>.</summary>
    public static Vector3[] Straight(float x, float length, float from = 0f) =>
        new[] { new Vector3(x, 0, from), new Vector3(x, 0, from + length / 2f), new Vector3(x, 0, from + length) };

    public void Dispose() => Host.Dispose();
}
