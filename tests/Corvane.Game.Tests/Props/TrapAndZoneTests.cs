/*
 * Checks the props that act on whoever is near them: a hanging load released by a shot, a kill
 * zone and a safe area. Zones are placed dormant and take effect once activation is called, so the
 * tests compare both conditions. Bandits are moved or sent along a route into reach, and RunUntil
 * bounds how long the outcome may take.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Props;

public class TrapAndZoneTests
{
    [Fact]
    public void A_shot_releases_a_trap_whose_load_kills_the_bandit_below_spares_a_civilian_and_is_harmless_once_down()
    {
        using var f = new PropsFixture();
        var rig = f.Place("setpieces/hanging_girder", new Vector3(-2.15f, 0, 0));
        var trap = rig.GetComponent<TrapsActivation>()!;
        var girder = rig.FindChild("visualObject/cargo")!;
        var killer = girder.GetComponent<KillEnemy>()!;
        var below = f.Bandit("bandit_pistol", new Vector3(-0.6f, 0, 0));
        var civil = f.Civilian("civil_man", new Vector3(0.8f, 0, 0));
        f.Run(0.5f);
        Assert.True(girder.GetComponent<RigidBody>()!.IsKinematic);
        var rope = rig.FindChild("trigger/rope")!;

        f.ShootAt(rope, PropsFixture.ColliderCentre(rope) + new Vector3(0, 0, -10));

        Assert.True(trap.IsReleased);
        Assert.False(girder.GetComponent<RigidBody>()!.IsKinematic);
        // The rope is checked after one more step, whereas the release itself shows straight after
        // the shot.
        f.Host.Step();
        Assert.True(rope.IsDestroyed);
        f.RunUntil(() => below.IsDead, 2f, "the falling girder kills the bandit below");
        f.RunUntil(() => killer.IsHarmless, 3f, "the girder comes down");
        Assert.False(civil.IsDead);

        // Subtracting the girder's own height puts the bandit on the ground, 0.3 beside its
        // centre: a girder resting at height 0.4 gives a bandit at 0.
        var late = f.Bandit("bandit_riffle", girder.Transform.Position + new Vector3(0, -girder.Transform.Position.Y, 0.3f));
        f.Run(1f);
        Assert.False(late.IsDead);
        trap.activateTrap(); // a released trap is not released again
        Assert.True(trap.IsReleased);
    }

    [Fact]
    public void A_dormant_kill_zone_ignores_contacts_and_an_armed_one_kills_and_goes_five_seconds_after_its_first_contact()
    {
        using var f = new PropsFixture();
        var zone = f.Place("setpieces/kill_box_explosiv", new Vector3(10, 1, 0));
        var bandit = f.Bandit("bandit_pistol", new Vector3(10, 0, 0));
        f.Run(1f);
        Assert.False(bandit.IsDead);
        // Moved out before the zone is armed, so that the crate makes the first contact and not
        // the bandit.
        bandit.Transform.Position = new Vector3(0, 0, 0);
        f.Run(0.2f);

        zone.GetComponent<KillBoxCollider>()!.activation();
        var crate = f.Place("props/crate", new Vector3(10, 0.05f, 0));
        f.Host.Step(2);
        // Two steps are allowed for the contact to register, so this time may be up to 0.04
        // seconds late; the lower bound of 4.95 below leaves room for that.
        float firstContact = f.Time;
        f.Run(2f);
        // He enters two seconds after the crate. If his contact restarted the countdown, the zone
        // would last about seven seconds and miss the range.
        bandit.Transform.Position = new Vector3(10, 0, 0);
        f.RunUntil(() => bandit.IsDead, 0.5f, "the armed zone kills the bandit who walks in");
        f.RunUntil(() => zone.IsDestroyed, 4f, "the zone goes");
        Assert.InRange(f.Time - firstContact, 4.95f, 5.1f);
        Assert.False(crate.IsDestroyed);
    }

    [Theory]
    // armed, bandit's alarmed kind, alarm raised, stopped to shoot there
    [InlineData(true, BanditBase.attemptType.run, true, true)]
    [InlineData(true, BanditBase.attemptType.civil, true, false)]
    [InlineData(true, BanditBase.attemptType.run, false, false)]
    [InlineData(false, BanditBase.attemptType.run, true, false)]
    public void A_safe_area_stops_alarmed_runners_to_shoot_but_never_a_civil_one(bool armed, BanditBase.attemptType kind, bool alarm, bool stopped)
    {
        using var f = new PropsFixture();
        var area = f.Place("setpieces/save_area", new Vector3(0, 1, 0));
        var route = f.Route("run", loop: false, ("far", new Vector3(0, 0, -12)));
        var bandit = f.Bandit("bandit_pistol", new Vector3(0, 0, 0), b => { b.banditAttemptType = kind; b.wayPointsAttempt = route; });
        if (armed) area.GetComponent<SaveArea>()!.activation();
        f.Run(0.5f);
        if (alarm) f.Controller.AttamptEnemy();
        f.Run(1.5f);

        Assert.Equal(stopped, bandit.State == BanditBase.BanditState.shot);
        bool left = bandit.Transform.Position.Z < -2f;
        // A bandit gets away in one case out of four, the alarmed runner in a dormant area; the
        // others shoot, or stay within 2 of the start.
        Assert.Equal(kind == BanditBase.attemptType.run && alarm && !stopped, left);
    }
}
