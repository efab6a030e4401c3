using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Hud;

/// <summary>A level stripped to what the HUD talks to, loaded as the scene "hud_fixture": the settings, the controller
/// (kept from its first-frame count, so the HUD starts as the scene has it), an empty enemy container, a main camera
/// at (5, 1, -3) looking along +Z, and the shipped HUD template. Sound goes to a recorder.</summary>
internal sealed class HudFixture : IDisposable
{
    private readonly CodeSceneSource _levels = new();

    public HudFixture(bool gunLevel = false, Save? saved = null, float frameStep = 1f / 60f)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });
        var rt = Runtime;
        Corvane.Game.Art.ArtGenerators.Install(rt.Resources);
        GameContent.Install(rt, null, _levels);
        if (saved is not null) SaveFile.Write(rt.Data, saved);
        Audio = AudioSystem.Install(rt, new RecordingAudioOutput(rt));
        _levels.Add("hud_fixture", (_, r) => Build(r, gunLevel));
        rt.Scenes.LoadScene("hud_fixture");
        Host.Step();
    }

    private static void Build(GameRuntime rt, bool gunLevel)
    {
        rt.CreateObject("GameSetting").AddComponent<GameSetting>();
        var game = rt.CreateObject("GameControll").AddComponent<GameControll>();
        game.isTommyGanLevel = gunLevel;
        game.Enabled = false;
        rt.CreateObject("enemy", rt.CreateObject("Level_objects"));
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(5f, 1f, -3f);
        cam.AddComponent<Camera>();
        rt.Instantiate("hud/HUD", Vector3.Zero, Quaternion.Identity);
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public RecordingAudioOutput Audio { get; }
    public GameSetting Setting => Runtime.FindComponent<GameSetting>()!;
    public GameControll Game => Runtime.FindComponent<GameControll>()!;
    public Camera Camera => Camera.FindMain(Runtime)!;
    public SceneObject Canvas => Runtime.Find("Canvas")!;
    public MainUI Hud => Canvas.GetComponent<MainUI>()!;

    public SceneObject Part(string path) => Canvas.FindChild(path) ?? throw new InvalidOperationException($"the HUD has no '{path}'");

    public string TextAt(string path) => Part(path).GetComponent<Text>()!.text;

    public bool ImageOn(string path) => Part(path).GetComponent<Image>()!.Enabled;

    public string Money => TextAt("MONEY_count/Money_count_Text");

    public void Dispose()
    {
        Host.Dispose();
    }
}
