/*
 * Covers the tommy gun's fire cycle: pull, steady fire, empty drum, reload and release, then the
 * end of the level, the drive level and the button's hint. The tests act mostly through the
 * fixture's finger, where every Hold frame is 1/60 s, and read the result from the camera's
 * operState, the hero's CountAmo and the animator's flags. A few call fpsShot or levelWin directly
 * to hit a moment the finger cannot choose.
 */
using Corvane.Engine.Hosting;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Shooting;
using GunState = Corvane.Game.Shooting.CameraControllFPS.StateOperType;

namespace Corvane.Game.Tests.Shooting;

public class GunCameraTests
{
    [Fact]
    public void Holding_the_button_empties_the_drum_at_ten_a_second_reloads_and_fires_on_by_itself()
    {
        using var f = ShootingFixture.GunLevel();
        var bandit = f.Bandit("bandit", 25f);
        f.PressFire();
        Assert.Equal(GunState.shot, f.Gun!.operState);
        Assert.True(f.Game.IsAttempt);
        f.Hold(60);
        // PressFire and 60 held frames make about one second, so ten bullets, with one either way
        // for where the first and last shots fall.
        Assert.InRange(HeroController.GunMagazine - f.Hero.CountAmo, 9, 11);
        Assert.All(bandit.Hits, h => Assert.Equal(30, h.Damage));

        // The cap of 400 frames, under seven seconds, turns a gun that stops firing into a failed
        // assertion instead of an endless loop.
        int frames = 0;
        while (f.Hero.CountAmo > 0 && frames++ < 400) f.Hold(1);
        Assert.Equal(0, f.Hero.CountAmo);
        Assert.Equal(GunState.idle, f.Gun.operState);
        // The state falls to idle with the last bullet, but the animator hears of the reload only
        // a frame later.
        f.Hold(1);
        Assert.True(f.HeroAnimator.GetBool("reload"));

        // The finger stays down through the reload. The count jumps from zero to a full drum in
        // one step, and the state is back at shot by the same frame without a new press.
        frames = 0;
        while (f.Hero.CountAmo == 0 && frames++ < 200) f.Hold(1);
        Assert.Equal(HeroController.GunMagazine, f.Hero.CountAmo);
        Assert.Equal(GunState.shot, f.Gun.operState);
        f.Hold(30);
        Assert.True(f.Hero.CountAmo < HeroController.GunMagazine, "the fire resumed after the reload");
    }

    [Fact]
    public void Releasing_during_the_reload_leaves_the_gun_quiet_when_it_ends()
    {
        using var f = ShootingFixture.GunLevel();
        f.PressFire();
        int frames = 0;
        while (f.Hero.CountAmo > 0 && frames++ < 400) f.Hold(1);
        f.Release();
        f.Host.RunUntil(() => f.Hero.CountAmo == HeroController.GunMagazine, 200, "the reload ends");
        // The two magazine sounds: "Mag_in" at once, "Mag_out" 0.7 s later; one shot sound per bullet.
        var first = Assert.Single(f.Audio.PlaysOf("sound/Weapons/Hero_tommy/Mag_in"));
        var second = Assert.Single(f.Audio.PlaysOf("sound/Weapons/Hero_tommy/Mag_out"));
        // Compared to one decimal.
        Assert.Equal(0.7f, second.StartTime - first.StartTime, 1);
        Assert.Equal(HeroController.GunMagazine, f.Audio.PlaysOf("sound/Weapons/Hero_tommy/Tommy_Hero_shoot").Count());
        f.Host.Step(30);
        Assert.Equal(GunState.idle, f.Gun!.operState);
        Assert.Equal(HeroController.GunMagazine, f.Hero.CountAmo);
    }

    [Fact]
    public void A_firing_event_during_the_reload_or_after_the_level_ended_fires_nothing()
    {
        using var f = ShootingFixture.GunLevel();
        f.PressFire();
        int frames = 0;
        while (f.Hero.CountAmo > 0 && frames++ < 400) f.Hold(1);
        // Calls the firing event by hand while the drum is empty: the count must stay at zero and
        // not go below it.
        f.Hero.fpsShot();
        Assert.Equal(0, f.Hero.CountAmo);
        f.Release();
        f.Host.RunUntil(() => f.Hero.CountAmo == HeroController.GunMagazine, 200, "the reload ends");
        // The drum is full again, so an empty one cannot be what holds this shot back.
        f.Gun!.LevelEnd = true;
        f.Hero.fpsShot();
        Assert.Equal(HeroController.GunMagazine, f.Hero.CountAmo);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_fire_and_the_next_pull_does_not_alarm_again()
    {
        using var f = ShootingFixture.GunLevel();
        // Placed under the operator before the pull, so that the release has an object to destroy.
        var stop = f.Runtime.CreateObject("stopShot", f.Operator);
        int alarms = 0;
        f.Game.OnAttemptEvent += () => alarms++;
        f.PressFire();
        f.Hold(10);
        f.Release();
        Assert.Equal(GunState.idle, f.Gun!.operState);
        Assert.False(f.HeroAnimator.GetBool("shot"));
        Assert.True(stop.IsDestroyed);
        Assert.True(f.Hud.shotWindows!.ActiveSelf);
        Assert.True(f.Hud.shotWindows.FindChild("Bullets_cont")!.ActiveSelf);
        int left = f.Hero.CountAmo;
        // Half a second, in which a gun still firing would use about five bullets.
        f.Host.Step(30);
        Assert.Equal(left, f.Hero.CountAmo);
        f.PressFire();
        f.Hold(10);
        // The handler was added before the first pull, so the count covers both pulls and only the
        // first raised the event.
        Assert.Equal(1, alarms);
    }

    [Fact]
    public void After_a_win_the_input_stops_only_after_the_wait()
    {
        using var f = ShootingFixture.GunLevel();
        f.PressFire();
        f.Gun!.levelWin(100, 20);
        // Dragged straight after the win, the view still turns. The wait therefore outlasts this
        // frame but ends within the 40 held ones below.
        f.Move(new Vector2(20f, 0f));
        Assert.True(AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y) > 0.5f);
        f.Hold(40);
        Assert.Equal(GunState.idle, f.Gun.operState);
        Assert.False(f.HeroAnimator.GetBool("shot"));
        var yaw = f.Operator.Transform.LocalEulerAngles.Y;
        f.Move(new Vector2(20f, 0f));
        Assert.Equal(yaw, f.Operator.Transform.LocalEulerAngles.Y, 4);
    }

    [Fact]
    public void In_a_drive_level_the_first_pull_raises_the_controller_back_by_its_unit()
    {
        using var f = ShootingFixture.GunLevel(drive: true);
        var controller = f.Game.Transform;
        // In a drive level the controller hangs under the car and has been lowered by one unit by
        // the time the fixture returns.
        Assert.Equal(-1f, controller.LocalPosition.Y, 4);
        f.PressFire();
        // The rise is gradual: about 13 frames in it is still on the way, and 20 frames later it
        // has arrived.
        f.Hold(12);
        Assert.InRange(controller.LocalPosition.Y, -0.6f, -0.2f);
        f.Hold(20);
        Assert.Equal(0f, controller.LocalPosition.Y, 4);
        f.Release();
        // A second pull must not add another unit, which would leave the controller at 1.
        f.PressFire();
        f.Hold(30);
        Assert.Equal(0f, controller.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_fire_button_of_a_gun_level_says_tap_to_fire_under_its_cross()
    {
        using var gun = ShootingFixture.GunLevel();
        // The fixture writes "AIM" into every hint, so this text was put there by the game, while
        // the sniper level leaves the hint as it was.
        Assert.Equal("TAP\nTO FIRE", gun.Hud.Owner.FindChild("Cross/hint")!.GetComponent<Text>()!.text);
        using var sniper = ShootingFixture.SniperLevel();
        Assert.Equal("AIM", sniper.Hud.Owner.FindChild("Cross/hint")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Firing_frames_allocate_nothing()
    {
        using var f = ShootingFixture.GunLevel();
        f.Box("wall", 20f, size: new Vector3(10f, 10f, 0.5f));
        // The sound player is measured on its own, with a silent output (SteadyFireSoundTests): the recorder here keeps
        // a record per play.
        f.Runtime.Destroy(f.Runtime.Find("Sound")!);
        f.PressFire();
        // Fires for more than a second first, so that one-time allocations are over before the
        // probe measures.
        f.Hold(70);
        Assert.Equal(0, AllocationProbe.Steady(() => f.Hold(20)));
        // A gun that had gone quiet would allocate nothing either; the low count shows that
        // bullets were spent.
        Assert.True(f.Hero.CountAmo < 40);
    }
}
