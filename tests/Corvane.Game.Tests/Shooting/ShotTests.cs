/*
 * Fires shots in a sniper level built by the fixture and checks who is hit, where the impact
 * effect appears and what the shot changes in the view, sounds, magazine and operator state. A
 * test usually places its targets at distances in front of the eye, fires through the shared
 * helper, which leaves the operator in the impact state, and then steps frames until the result is
 * due. The tests of recoil, waiting and reload count frames, so they depend on the fixture's frame
 * step.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class ShotTests
{
    private static ParticleEffect Impact(ShootingFixture f) =>
        f.LevelObjects.FindChild("Bullet_Explosion_Fire")!.GetComponent<ParticleEffect>()!;

    /// <summary>
    /// Aims fully before releasing, because a release during the zoom-in goes back to cover without
    /// spending a cartridge. The assertion makes a shot that never fired fail here, before a later
    /// check could pass for the wrong reason.
    /// </summary>
    private static void Shoot(ShootingFixture f)
    {
        f.RaiseAndAim();
        f.Release();
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
    }

    [Fact]
    public void Two_bandits_in_a_line_are_both_hit_nearest_first_with_the_gun_position_and_the_damage()
    {
        using var f = ShootingFixture.SniperLevel();
        // The far bandit is created first, so a log in creation order would read far, near and
        // fail.
        var far = f.Bandit("far", 30f);
        var near = f.Bandit("near", 20f);
        var wall = f.Box("wall", 40f, size: new Vector3(4f, 4f, 0.5f));
        Shoot(f);

        Assert.Equal(new[] { "near", "far" }, f.HitLog);
        var (hit, gun, damage) = near.Hits[0];
        Assert.Equal("spine", hit.Object!.Name);
        Assert.Equal(80, damage);
        Assert.Equal(ShootingFixture.Eye.Z, gun.Z, 1);
        Assert.Equal(ShootingFixture.Eye.Y, gun.Y, 1);
        // The impact shows where the bullet first met something: the near bandit, not the wall behind.
        var impact = Impact(f);
        Assert.True(impact.IsPlaying);
        Assert.Equal(near.Hits[0].Hit.Point, impact.Transform.Position);
        _ = wall;
    }

    /// <summary>
    /// An empty last column means the effect must not play. "spine" stands for the bandit himself
    /// at 20; any other name stands for the obstacle at 10.
    /// </summary>
    public static TheoryData<string, string, string[], string> InFront => new()
    {
        // what stands 10 units in front of a bandit at 20, its tag, who is hit, where the impact shows
        { "wall", "Untagged", Array.Empty<string>(), "wall" },
        { "barrel_1", "explosiv", new[] { "bandit" }, "barrel_1" },
        { "car_body", "car", new[] { "bandit" }, "car_body" },
        { "props_crate", "Untagged", Array.Empty<string>(), "props_crate" },
        { "shop_window", "Untagged", Array.Empty<string>(), "shop_window" },
        { "hat", "Untagged", new[] { "bandit" }, "" },            // a knocked-off hat is passed by, and shows no impact
        { "collider", "Untagged", new[] { "bandit" }, "spine" },  // a helper collider: the impact looks past it
        { "killBox", "Untagged", new[] { "bandit" }, "" },        // a skipped zone nearest: no impact at all
        { "trap_rope", "traps", new[] { "bandit" }, "trap_rope" }, // a trap part hung nowhere: nothing, the bullet goes on
    };

    [Theory]
    [MemberData(nameof(InFront))]
    public void What_stands_in_front_of_a_bandit_decides_whether_he_is_hit_and_where_the_impact_shows(string name, string tag, string[] hit, string impactOn)
    {
        using var f = ShootingFixture.SniperLevel();
        var bandit = f.Bandit("bandit", 20f);
        var obstacle = f.Box(name, 10f, tag);
        Shoot(f);

        Assert.Equal(hit, f.HitLog);
        var impact = Impact(f);
        if (impactOn.Length == 0)
        {
            Assert.False(impact.IsPlaying);
            return;
        }
        Assert.True(impact.IsPlaying);
        float z = impact.Transform.Position.Z - ShootingFixture.Eye.Z;
        float expected = impactOn == "spine" ? 20f : 10f;
        // The effect shows 0.15 units nearer than the distance the object was given: 9.85 for an
        // obstacle at 10, 19.85 for the bandit at 20.
        Assert.Equal(expected - 0.15f, z, 2);
        _ = (bandit, obstacle);
    }

    [Fact]
    public void A_hat_still_on_a_head_counts_as_the_person_hit()
    {
        using var f = ShootingFixture.SniperLevel();
        var bandit = f.Bandit("bandit", 20f);
        // Passing the bandit's object ties the hat to him. One bullet then gives him two hits, the
        // hat at 10 and the spine at 20, in order of distance.
        var hat = f.Box("hat", 10f, "Human", bandit.Owner);
        Shoot(f);
        Assert.Equal(new[] { "hat", "spine" }, bandit.Hits.Select(h => h.Hit.Object!.Name));
        _ = hat;
    }

    [Fact]
    public void A_prop_is_pushed_away_from_the_gun_harder_the_farther_it_is_and_stops_the_bullet()
    {
        using var f = ShootingFixture.SniperLevel();
        var bandit = f.Bandit("bandit", 30f);
        var crate = f.Box("props_crate", 12f);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        // With gravity on, the crate could drop out of the line of fire while the rifle is being
        // raised.
        body.UseGravity = false;
        f.Host.Step();
        Shoot(f);
        Assert.Empty(f.HitLog);
        // 10 × 12.x units of impulse on 20 kg: about 6 m/s along the shot.
        Assert.InRange(body.Velocity.Z, 5.5f, 6.8f);
        _ = bandit;
    }

    [Fact]
    public void A_shot_after_the_level_ended_does_nothing()
    {
        using var f = ShootingFixture.SniperLevel();
        f.Bandit("bandit", 20f);
        f.RaiseAndAim();
        // The flag is set after aiming and without win(), which would also lower the rifle, so the
        // release itself is what gets tested.
        f.SniperCamera.LevelEnd = true;
        f.Release();
        Assert.Empty(f.HitLog);
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        Assert.False(f.Game.IsAttempt);
    }

    [Fact]
    public void Every_shot_alarms_the_level_kicks_the_view_up_and_returns_it()
    {
        using var f = ShootingFixture.SniperLevel();
        var camera = f.Camera.Transform;
        var rest = camera.LocalRotation;
        Shoot(f);
        Assert.True(f.Game.IsAttempt);
        Assert.False(f.ExitButton.ActiveSelf);
        f.Host.Step();
        Assert.Single(f.Audio.Plays, p => p.Key.StartsWith("sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_", StringComparison.Ordinal));
        f.Host.Step(6);
        // WrapAngle gives a signed angle, so a kick upwards reads as a small negative pitch and
        // not as one just under 360.
        float pitch = AimingCamera.WrapAngle(camera.LocalEulerAngles.X);
        Assert.InRange(pitch, -2f, -0.8f);
        f.WaitForCover();
        // A dot product above 0.99999 means the two rotations differ by about half a degree at
        // most, which leaves room for rounding in the return.
        Assert.True(Quaternion.Dot(rest, camera.LocalRotation) > 0.99999f);
        Assert.True(f.ExitButton.ActiveSelf);
    }

    [Fact]
    public void With_the_finger_down_again_during_the_recoil_the_operator_aims_on_and_the_release_fires_again()
    {
        using var f = ShootingFixture.SniperLevel();
        Shoot(f);
        f.PressFire();
        f.Hold(30);
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        Assert.True(f.ExitButton.ActiveSelf);
        f.Release();
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine - 2, f.Hero.CountAmo);
    }

    [Fact]
    public void The_last_cartridge_sends_the_operator_to_cover_and_only_there_the_reload_starts()
    {
        using var f = ShootingFixture.SniperLevel();
        // Leaves exactly one cartridge. Each round has to reach cover before the next raise.
        for (int i = 0; i < HeroController.SniperMagazine - 1; i++)
        {
            Shoot(f);
            f.WaitForCover();
        }
        Shoot(f);
        Assert.Equal(0, f.Hero.CountAmo);
        Assert.False(f.Hud.reloadBar!.ActiveSelf);
        f.Host.RunUntil(() => f.SniperCamera.operState == StateOperType.runningToCover, 60, "the recoil ends and the operator goes to cover");
        f.Host.Step();
        // The sound and the bar begin as soon as the operator heads for cover, while the
        // animation, and with it the refill, waits until he is there.
        var reload = Assert.Single(f.Audio.PlaysOf("sound/Weapons/Hero_sniper/Riffle_Reload_after_shoot"));
        Assert.Equal(0.4f, reload.SourceVolume);
        Assert.True(f.Hud.reloadBar.ActiveSelf);
        Assert.False(f.HeroAnimator.GetCurrentState().IsName("reload"));
        f.WaitForCover();
        f.Host.Step(2);
        Assert.True(f.HeroAnimator.GetCurrentState().IsName("reload"));
        f.Host.RunUntil(() => f.Hero.CountAmo == HeroController.SniperMagazine, 200, "the reload animation ends");
        Assert.False(f.HeroAnimator.IsTriggerSet("ToReload"));
        Assert.False(f.Hud.reloadBar.ActiveSelf);
    }

    [Fact]
    public void Without_the_recoil_the_shot_waits_and_goes_back_to_cover()
    {
        using var f = ShootingFixture.SniperLevel(tune: s => s.impactRiffle = false);
        var camera = f.Camera.Transform;
        var rest = camera.LocalRotation;
        Shoot(f);
        f.Host.Step();
        Assert.DoesNotContain(f.Audio.Plays, p => p.Key.Contains("shoot", StringComparison.Ordinal));
        f.Host.Step(20);
        // 21 steps of 1/60 s are 0.35 s, still short of the 0.5 s wait, so the operator has not
        // moved on yet.
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        Assert.Equal(rest, camera.LocalRotation);
        f.Host.RunUntil(() => f.SniperCamera.operState == StateOperType.runningToCover, 30, "after 0.4 + 0.1 s the operator goes to cover");
    }

    [Fact]
    public void A_finger_that_comes_back_during_the_wait_after_the_recoil_aims_again_a_little_later()
    {
        using var f = ShootingFixture.SniperLevel();
        Shoot(f);
        // The kick and the return take 21 frames; the wait for the finger then begins.
        f.Host.Step(22);
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        f.PressFire();
        f.Hold(5);
        // Five frames after the finger's return the state is still impact, so the wait is not cut
        // short at once; fifteen more are enough to be aiming.
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        f.Hold(15);
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        Assert.True(f.ExitButton.ActiveSelf);
    }
}
