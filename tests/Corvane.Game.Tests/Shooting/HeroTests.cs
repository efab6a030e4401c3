/*
 * Covers how the hero takes damage and what his death does to the weapon, for the rifle and for
 * the tommy gun. Hits are given by calling setDamage directly, so no enemy has to aim; whether one
 * counts depends on the camera's state and on the grace time. The death tests call dead() and then
 * try to fire, to see that LevelEnd keeps the weapon down.
 */
using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class HeroTests
{
    /// <summary>
    /// Only a Transform is handed to setDamage, so an empty object is enough to stand for the
    /// enemy.
    /// </summary>
    private static Transform Shooter(ShootingFixture f) => f.Runtime.CreateObject("shooter").Transform;

    [Fact]
    public void Enemy_hits_count_only_while_aiming_after_the_grace_time_and_the_eighth_kills()
    {
        using var f = ShootingFixture.SniperLevel();
        var shooter = Shooter(f);
        f.Hero.setDamage(shooter);                       // in cover
        f.PressFire();
        f.Hero.setDamage(shooter);                       // rising
        Assert.Equal(100, f.Hero.CurrHP);
        f.RaiseAndAim();
        f.Hero.setDamage(shooter);                       // aiming, but the grace time of the rise is not out
        Assert.Equal(100, f.Hero.CurrHP);

        var seen = new List<int>();
        for (int hit = 0; hit < 8; hit++)
        {
            // The cast cuts off the fraction and the extra frame makes up for it, so the grace
            // time is surely over: 0.5 s would give 31 frames.
            f.Hold((int)(f.Game.TimeToDamageHero * 60f) + 1);
            f.Hero.setDamage(shooter);
            f.Hero.setDamage(shooter);                   // a second bullet in the same frame finds the grace time refilled
            seen.Add(f.Hero.CurrHP);
        }
        // Each hit takes 12. The eighth leaves 4 and the hero is dead all the same, so death does
        // not wait for zero.
        Assert.Equal(new[] { 88, 76, 64, 52, 40, 28, 16, 4 }, seen);
        Assert.True(f.Hero.HeroDead);
        Assert.True(f.SniperCamera.LevelEnd);
    }

    [Fact]
    public void Hits_after_the_shot_and_after_the_level_ended_do_nothing()
    {
        using var f = ShootingFixture.SniperLevel();
        var shooter = Shooter(f);
        f.RaiseAndAim();
        f.Hold(200);
        f.Release();
        // The shot has moved the camera from aiming to impact, and a hit outside aiming does not
        // count.
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        f.Hero.setDamage(shooter);
        Assert.Equal(100, f.Hero.CurrHP);
    }

    [Fact]
    public void The_gun_hero_is_hurt_at_once_by_the_first_hit_and_does_30_damage_with_80()
    {
        using var f = ShootingFixture.GunLevel();
        var shooter = Shooter(f);
        Assert.Equal(30, f.Hero.getDamage());
        Assert.Equal(HeroController.GunMagazine, f.Hero.CountAmo);
        // No wait comes before this hit, unlike with the rifle. It starts the grace time itself,
        // so the second one in the same frame takes nothing.
        f.Hero.setDamage(shooter);
        Assert.Equal(88, f.Hero.CurrHP);
        f.Hero.setDamage(shooter);
        Assert.Equal(88, f.Hero.CurrHP);
    }

    [Fact]
    public void The_sniper_hero_dies_as_a_ragdoll_and_the_rifle_goes_down_for_good()
    {
        using var f = ShootingFixture.SniperLevel();
        f.RaiseAndAim();
        f.Hero.dead();
        Assert.True(f.Hero.HeroDead);
        Assert.False(f.HeroAnimator.Enabled);
        Assert.True(f.SniperCamera.LevelEnd);
        // No frame has passed since dead(), so the rifle is sent down within that call.
        Assert.Equal(StateOperType.runningToCover, f.SniperCamera.operState);
        f.Release();
        f.WaitForCover();
        f.PressFire();
        Assert.Equal(StateOperType.idle, f.SniperCamera.operState);
    }

    [Fact]
    public void The_gun_hero_drops_his_arms_and_his_gun_fires_no_more()
    {
        using var f = ShootingFixture.GunLevel();
        f.Hero.dead();
        Assert.True(f.Gun!.LevelEnd);
        // The gun hero keeps his animator running and needs these frames to pass over into the
        // "dead" state, where the sniper's animator is switched off for the ragdoll.
        f.Host.Step(20);
        Assert.True(f.HeroAnimator.GetCurrentState().IsName("dead"));
        f.Gun.shot();
        Assert.Equal(HeroController.GunMagazine, f.Hero.CountAmo);
    }
}
