using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>
/// A small level played by the scripted player: the settings, the controller, the HUD, the operator rig of the
/// level's kind and the hero from their templates, and a few real bandits from their templates standing on an open
/// square in front of the hero, within the aiming limits. The claim of a win opens the next level, an empty scene here.
/// </summary>
internal sealed class AutoplayFixture : IDisposable
{
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public GameControll Game { get; }
    public MainUI Hud { get; }

    private AutoplayFixture(bool gunLevel, int seed, (float X, float Z)[] bandits)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        var rt = Runtime;
        GameStartup.Install(rt);
        var scenes = new CodeSceneSource();
        for (int i = 1; i <= SceneList.LevelCount; i++) scenes.Add("level_" + i, (_, _) => { });
        rt.Scenes.Source = scenes;
        using (rt.BeginCreationBatch())
        {
            rt.CreateObject("GameSetting").AddComponent<GameSetting>();
            Game = rt.CreateObject("GameControll").AddComponent<GameControll>();
            Game.isTommyGanLevel = gunLevel;
            var enemy = rt.CreateObject("enemy", rt.CreateObject("Level_objects"));
            rt.CreateObject("fovHelper").Transform.Position = Eye + new Vector3(0f, 0f, 30f);
            var ground = rt.CreateObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            ground.AddComponent<NavSurface>();

            var hud = rt.Instantiate("hud/HUD", Vector3.Zero, Quaternion.Identity);
            Hud = hud.GetComponent<MainUI>()!;

            rt.Instantiate(gunLevel ? "hero/operator_gun" : "hero/operator", Eye, Quaternion.Identity);
            if (!gunLevel) rt.Instantiate("hero/hero", new Vector3(1.5f, 0f, -1f), Quaternion.Identity).Tag = "Player";
            for (int i = 0; i < bandits.Length; i++)
                rt.Instantiate("characters/bandit_riffle", new Vector3(bandits[i].X, 0f, bandits[i].Z), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f), enemy)
                    .Name = "bandit_riffle_" + i;
        }
        Host.Step();
    }

    /// <summary>Three bandits a sniper sees from cover: in the middle, to the right, further off to the left.</summary>
    public static AutoplayFixture Sniper(int seed = 1) => new(false, seed, new[] { (0f, 20f), (6f, 24f), (-3f, 30f) });

    /// <summary>Four bandits across the square for the tommy gun, within its aiming limits (10° left to 65° right).</summary>
    public static AutoplayFixture Gun(int seed = 1) => new(true, seed, new[] { (-1f, 12f), (3f, 14f), (6f, 12f), (10f, 16f) });

    public void Dispose()
    {
        Host.Dispose();
    }
}
