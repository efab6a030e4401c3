using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Services;
using Corvane.Game.Characters;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Level;

/// <summary>A bandit that dies on demand the way a real one does: it pays its kill and raises its death once.</summary>
public sealed class TestBandit : BanditBase
{
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        GameControll.gameControll!.setMoneyForKill();
        RaiseDead();
    }
}

/// <summary>A civilian (or the congressman) that dies on demand.</summary>
public sealed class TestCivil : CivilBase
{
    private bool _dead;

    public void Die()
    {
        if (_dead) return;
        _dead = true;
        RaiseDead();
    }
}

/// <summary>What stands below "Level_objects"/"enemy" in a fixture level.</summary>
public sealed record Character(string Name, bool Congressman = false, bool Civilian = false, bool Active = true);

/// <summary>How a fixture level is built.</summary>
public sealed record LevelLayout
{
    public Character[] Enemies { get; init; } = { new("bandit_1"), new("bandit_2") };
    public bool Gun { get; init; }
    /// <summary>The controller rides a car (its parent carries a <see cref="CarForCity_v2"/>).</summary>
    public bool OnCar { get; init; }
    /// <summary>The HUD object comes before the controller in scene order.</summary>
    public bool HudFirst { get; init; }
    /// <summary>A persistent-looking music object "soundBack" with a playing source.</summary>
    public bool Music { get; init; }
}

/// <summary>
/// A headless game with fixture level scenes named "level_N" (so their build index is N): a controller with
/// its headshot effect, "Level_objects"/"enemy" with the layout's characters, a hero tagged "Player", a main
/// camera with both camera controllers and the HUD, all as the shells or small test components.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    private readonly CodeSceneSource _scenes = new();

    public LevelFixture(Save? save = null, bool socialFails = false)
    {
        Host = new HeadlessHost();
        Runtime.Scenes.BuildOrder = SceneList.BuildOrder;
        Runtime.Scenes.Source = _scenes;
        Social = Runtime.AddSystem(new SocialClient(Runtime, new SocialClientOptions { FailToStart = socialFails }));
        if (save is not null) SaveFile.Write(Runtime.Data, save);
        _scenes.Add("boot", (_, rt) => rt.CreateObject("social").AddComponent<SocialManager>());
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public SocialClient Social { get; }
    public GameControll Controller => GameRegistry.Of(Runtime).Controller!;

    /// <summary>Registers level scene <paramref name="number"/> built from <paramref name="layout"/> (the default layout when null).</summary>
    public LevelFixture AddLevel(int number, LevelLayout? layout = null)
    {
        layout ??= new LevelLayout();
        _scenes.Add("level_" + number, (_, rt) => Build(rt, layout));
        return this;
    }

    /// <summary>Starts the social SDK in a boot scene (so the level's controller finds the registered manager).</summary>
    public LevelFixture StartSocial()
    {
        Runtime.Scenes.LoadScene("boot");
        Host.RunUntil(() => SocialManager.socialManager is not null, 10, "social SDK started");
        return this;
    }

    /// <summary>Loads level <paramref name="number"/> and runs its first frame.</summary>
    public GameControll Play(int number)
    {
        Runtime.Scenes.LoadScene("level_" + number);
        Host.Step();
        return Controller;
    }

    public TestBandit Bandit(string name) => Runtime.Find("Level_objects")!.FindChild("enemy/" + name)!.GetComponent<TestBandit>()!;
    public TestCivil Civil(string name) => Runtime.Find("Level_objects")!.FindChild("enemy/" + name)!.GetComponent<TestCivil>()!;

    public void KillAll()
    {
        foreach (var b in Runtime.Find("Level_objects")!.GetComponentsInChildren<TestBandit>(includeInactive: false)) b.Die();
        foreach (var c in Runtime.Find("Level_objects")!.GetComponentsInChildren<TestCivil>(includeInactive: false)) c.Die();
    }

    public Save ReadSave() => SaveFile.Load(Runtime.Data).Record;

    /// <summary>The analytics lines written so far, as parsed JSON objects.</summary>
    public List<JsonElement> AnalyticsLines()
    {
        var client = AnalyticsClient.Of(Runtime);
        client.WhenWritten().GetAwaiter().GetResult();
        return ReadLines(client.EventsPath);
    }

    /// <summary>The social app-event lines written so far.</summary>
    public List<JsonElement> SocialLines()
    {
        Social.WhenWritten().GetAwaiter().GetResult();
        return ReadLines(Social.AppEventsPath);
    }

    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        if (!File.Exists(path)) return lines;
        foreach (var line in File.ReadAllLines(path))
            using (var doc = JsonDocument.Parse(line)) lines.Add(doc.RootElement.Clone());
        return lines;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Builds a fixture level from <paramref name="layout"/> in the active scene.</summary>
    public static void Build(GameRuntime rt, LevelLayout layout)
    {
        rt.CreateObject("GameSetting").AddComponent<GameSetting>();
        if (layout.HudFirst) rt.CreateObject("HUD").AddComponent<HudProbe>();

        var holder = layout.OnCar ? rt.CreateObject("heroCar") : null;
        holder?.AddComponent<CarForCity_v2>();
        var controllerObject = rt.CreateObject("GameControll", holder);
        var controller = controllerObject.AddComponent<GameControll>();
        controller.isTommyGanLevel = layout.Gun;
        var effect = rt.CreateObject("effect", controllerObject);
        rt.CreateObject("Headshot", effect).AddComponent<ParticleEffect>().playOnEnable = false;

        var enemies = rt.CreateObject("enemy", rt.CreateObject("Level_objects"));
        foreach (var c in layout.Enemies)
        {
            var o = rt.CreateObject(c.Name, enemies);
            if (c.Congressman || c.Civilian) o.AddComponent<TestCivil>().isCongressman = c.Congressman;
            else o.AddComponent<TestBandit>();
            if (!c.Active) o.SetActive(false);
        }

        var heroObject = rt.CreateObject("hero");
        heroObject.Tag = "Player";
        heroObject.AddComponent<HeroController>();

        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraControll>();
        camera.AddComponent<CameraControllFPS>();

        if (!layout.HudFirst) rt.CreateObject("HUD").AddComponent<HudProbe>();
        if (layout.Music)
        {
            var music = rt.CreateObject("soundBack").AddComponent<AudioSource>();
            music.clip = new AudioClip("music", 30f, 1000, () => new float[30000]);
            music.loop = true;
            music.Play();
        }
    }
}

/// <summary>The HUD shell, remembering which controller its creation step saw.</summary>
public sealed class HudProbe : MainUI
{
    public GameControll? SeenAtCreation { get; private set; }

    protected override void OnCreate()
    {
        SeenAtCreation = GameControll.gameControll;
        GameRegistry.Of(Runtime).Hud = this;
    }
}
