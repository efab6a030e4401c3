/*
 * Runs two shooting scenes on a headless host and checks the outcome through the scene objects
 * themselves. Each test gets its own host from Load, finds the hero by the "Player" tag, then
 * advances the simulation and reads ammunition, flashes, trails or the camera state. No input is
 * sent from here, so the firing has to come from the loaded scene. Both end by requiring an empty
 * error log.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

/// <summary>The look-at scenes play as the desktop program plays them: the scripted finger fires, the bandits answer.</summary>
public class TestSceneTests
{
    /// <summary>
    /// Installs the game and registers the damage text before loading the scene, so both are in
    /// place when its objects start. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        // The floating damage number is the HUD's; a plain world text stands in for it here.
        host.Runtime.Resources.Register<SceneObject>(path => path == BanditBase.DamageTextResource ? DamageText() : null);
        host.Runtime.Scenes.LoadScene(scene);
        return host;
    }

    private static SceneObject DamageText()
    {
        var t = SceneObject.CreateTemplate("textDamage");
        t.AddComponent<WorldText>();
        return t;
    }

    [Fact]
    public void In_the_gun_scene_the_held_finger_empties_the_drum_with_flashes_and_the_alarmed_bandits_fire_trails()
    {
        using var host = Load("test_shooting_gun");
        var hero = host.Runtime.FindWithTag("Player")!.GetComponent<HeroController>()!;
        var flash = hero.Owner.FindChild("arms/gun/muzzle/flash")!;
        int flashes = 0, trails = 0;
        bool wasOn = false;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            if (flash.ActiveSelf && !wasOn) flashes++;
            // Remembering the previous step counts only off-to-on changes: off, on, on, off, on
            // gives 2 flashes, not 3.
            wasOn = flash.ActiveSelf;
            // Counts steps during which a trail exists, not shots, so only a comparison with zero
            // is meaningful.
            if (host.Runtime.Find("Bullet_trail") is not null) trails++;
        }
        Assert.True(hero.CountAmo < HeroController.GunMagazine - 20, $"{HeroController.GunMagazine - hero.CountAmo} bullets in 4 s of fire");
        Assert.True(flashes > 20, $"{flashes} muzzle flashes");
        Assert.True(trails > 0, "the bandits fire back");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void In_the_sniper_scene_the_finger_raises_the_rifle_fires_once_and_goes_back_to_cover()
    {
        using var host = Load("test_shooting");
        var camera = Camera.FindMain(host.Runtime)!.Owner.GetComponent<CameraControll>()!;
        var hero = host.Runtime.FindWithTag("Player")!.GetComponent<HeroController>()!;
        host.RunUntil(() => camera.operState == StateOperType.aiming, 120, "the rifle is up");
        host.RunUntil(() => camera.operState == StateOperType.impact, 120, "the shot");
        // Checked at impact, before the return to cover, so exactly one round must be gone by
        // then.
        Assert.Equal(HeroController.SniperMagazine - 1, hero.CountAmo);
        host.RunUntil(() => camera.operState == StateOperType.idle, 120, "back in cover");
        Assert.Empty(host.Log.Errors);
    }
}
