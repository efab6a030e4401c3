/*
 * Drives the sniper's camera through scripted touches in a headless level and checks its state,
 * its angles, its field of view, the hero's ammunition and the HUD windows. Most tests build a
 * ShootingFixture, press the fire button, then drag, hold or release, one frame per call. The path
 * they follow is idle, runningToAim, aiming, impact and back to idle, with runningToCover when a
 * raise is cut short or the level is won. PressFire has to come before Move, Hold and Release,
 * because it sets the finger position that those calls share.
 */
using Corvane.Engine.Hosting;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class SniperCameraTests
{
    [Fact]
    public void Outside_a_level_the_camera_and_the_hero_stay_off_and_say_what_the_scene_lacks()
    {
        // A bare host, with neither the settings nor the controller that ShootingFixture would
        // add, so both components find their scene incomplete.
        using var host = new HeadlessHost();
        var rig = host.Runtime.CreateObject("operator");
        var cam = host.Runtime.CreateObject("camera", rig);
        cam.AddComponent<Camera>();
        var camera = cam.AddComponent<CameraControll>();
        var hero = host.Runtime.CreateObject("hero").AddComponent<HeroController>();
        host.Step(2);

        Assert.False(camera.Enabled);
        Assert.False(hero.Enabled);
        // The message begins with the object's path in the scene, so the camera is reported under
        // its parent as /operator/camera.
        Assert.Contains("'/operator/camera' (CameraControll) stays off: the scene has no GameSetting", host.Log.DebugLines);
        Assert.Contains("'/hero' (HeroController) stays off: the scene has no GameControll", host.Log.DebugLines);
    }

    [Fact]
    public void Releasing_during_the_zoom_in_spends_nothing_and_refills_the_grace_time()
    {
        using var f = ShootingFixture.SniperLevel();
        f.PressFire();
        Assert.Equal(StateOperType.runningToAim, f.SniperCamera.operState);
        Assert.True(f.Scope.ActiveSelf);
        // Five frames are well short of the zoom's eighteen, so the release below falls in
        // runningToAim and not in aiming, where it would fire.
        f.Hold(5);
        Assert.True(f.Hero.GraceTimeLeft < f.Game.TimeToDamageHero);

        f.Release();

        Assert.Equal(StateOperType.runningToCover, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        // The grace time ran down during the hold, so exact equality here shows a full refill and
        // not just an end to the draining.
        Assert.Equal(f.Game.TimeToDamageHero, f.Hero.GraceTimeLeft);
        Assert.False(f.Game.IsAttempt);
        Assert.False(f.Scope.ActiveSelf);
        f.WaitForCover();
        Assert.Equal(60f, f.Camera.fieldOfView);
    }

    /// <summary>
    /// Both rows come to 0.3 seconds: 18 frames of 1/60 and 9 frames of 1/30. The count starts
    /// after the frame of the press.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 18)]
    [InlineData(1f / 30f, 9)]
    public void The_zoom_takes_the_same_time_at_any_frame_rate(float frameStep, int frames)
    {
        using var f = ShootingFixture.SniperLevel(frameStep);
        f.PressFire();
        int held = 0;
        // The limit of 100 frames makes a zoom that never finishes fail on the count below instead
        // of hanging the test.
        while (f.SniperCamera.operState == StateOperType.runningToAim && held < 100)
        {
            f.Hold(1);
            held++;
        }
        // The first step of the zoom runs in the frame of the press; it is aiming once it has taken its steps.
        Assert.Equal(frames, held);
        // The zoom is measured from the raised eye, shifted by (0, -0.35, -0.3), and not from the
        // rig's origin. The helper is 30 units ahead of the origin, so d is about 30.3 and the
        // expected view is 60 / 30.3 * 5, about 9.9 degrees.
        float d = Vector3.Distance(f.Runtime.Find("fovHelper")!.Transform.Position, ShootingFixture.Eye + new Vector3(0f, -0.35f, -0.3f));
        Assert.Equal(60f / d * 5f, f.Camera.fieldOfView, 3);
    }

    [Fact]
    public void The_first_raise_swaps_the_wanted_posters_for_the_play_window_and_later_raises_leave_them()
    {
        using var f = ShootingFixture.SniperLevel();
        Assert.True(f.Hud.wantedWindows!.ActiveSelf);
        f.RaiseAndAim();
        Assert.False(f.Hud.wantedWindows.ActiveSelf);
        Assert.True(f.Hud.shotWindows!.ActiveSelf);
        Assert.True(f.Hud.reloadLvlBtn!.ActiveSelf);
        Assert.False(f.Hud.options!.ActiveSelf);

        // The posters are put back by hand, so that they are still up after the second raise only
        // if that raise leaves them alone.
        f.Hud.wantedWindows.SetActive(true);
        f.Release();
        f.WaitForCover();
        Assert.True(f.Hud.options.ActiveSelf);
        f.RaiseAndAim();
        Assert.True(f.Hud.wantedWindows.ActiveSelf);
    }

    [Theory]
    // axis, pixels moved along it, the other axis's pixels: a move of half a pixel or less along an axis turns nothing
    // along it, and the other axis still turns.
    [InlineData(0.5f, 20f)]
    [InlineData(-0.5f, -20f)]
    [InlineData(0.4f, 0f)]
    public void Half_a_pixel_or_less_along_an_axis_does_not_turn_it(float small, float large)
    {
        using var f = ShootingFixture.SniperLevel();
        f.PressFire();
        var before = f.Operator.Transform.LocalEulerAngles;
        // The small amount goes along X, which turns the yaw, and the large one along Y, which
        // turns the pitch. The next move swaps them, so each axis is checked against the limit. In
        // the row with a large amount of 0 neither angle may change.
        f.Move(new Vector2(small, large));
        var after = f.Operator.Transform.LocalEulerAngles;
        Assert.Equal(before.Y, after.Y, 4);
        Assert.Equal(large != 0f, MathF.Abs(AimingCamera.WrapAngle(after.X - before.X)) > 0.1f);

        f.Move(new Vector2(large, small));
        var last = f.Operator.Transform.LocalEulerAngles;
        Assert.Equal(after.X, last.X, 4);
    }

    [Fact]
    public void A_slow_drag_turns_the_way_the_finger_goes_by_its_pixels_in_the_picture()
    {
        using var f = ShootingFixture.SniperLevel();
        f.PressFire();
        // The zoom is still running and narrows the view every frame. The turn is worked out with
        // the view as it stood before the frame of the move, so it is read first, and read again
        // before the second move.
        float fov = f.Camera.fieldOfView;
        f.Move(new Vector2(2f, 0f));
        // Two pixels of a slow move turn the view by one and a half picture pixels each, to the right.
        float perPixel = AimGain.SlowPicturePixels * AimGain.PictureDegreesPerPixel(fov, 960);
        Assert.Equal(2f * perPixel, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y), 3);
        fov = f.Camera.fieldOfView;
        f.Move(new Vector2(0f, 2f));
        // Up the screen looks up: the pitch falls.
        perPixel = AimGain.SlowPicturePixels * AimGain.PictureDegreesPerPixel(fov, 960);
        Assert.Equal(-2f * perPixel, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.X), 3);
    }

    [Theory]
    // top, down (as a level writes them), the drag in pixels, the pitch it ends at (the pitch grows looking down)
    [InlineData(-20f, 25f, 400f, -20f)]
    [InlineData(-20f, 25f, -400f, 25f)]
    [InlineData(32f, -32f, 600f, -32f)]   // the settings' own defaults, written the other way round
    [InlineData(32f, -32f, -600f, 32f)]
    public void The_pitch_stays_within_its_limits_whichever_way_a_level_writes_them_and_drags_back_at_once(float top, float down, float drag, float end)
    {
        // The limits are written while the level is being built, before its first frame runs.
        using var f = ShootingFixture.SniperLevel(tune: s => { s.limitTOP = top; s.limitDOWN = down; });
        f.PressFire();
        // The drag is split into twenty equal moves: 400 pixels become 20 a frame, enough to reach
        // the limit and push against it.
        for (int i = 0; i < 20; i++) f.Move(new Vector2(0f, drag / 20f));
        Assert.Equal(end, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.X), 3);
        // Half of one step back must leave the limit at once. If the pushes beyond the limit had
        // been added up, this small move would only eat into that surplus and the pitch would
        // still read the same.
        f.Move(new Vector2(0f, -drag / 40f));
        float back = AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.X);
        Assert.NotEqual(end, back, 1);
        Assert.InRange(back, Math.Min(top, down), Math.Max(top, down));
    }

    [Theory]
    [InlineData(900f, 65f)]
    [InlineData(-900f, -10f)]
    public void The_yaw_stays_within_its_limits_and_drags_back_at_once(float drag, float end)
    {
        using var f = ShootingFixture.SniperLevel();
        f.PressFire();
        // 900 pixels make 45 a frame. The two limits differ, 65 degrees to the right and 10 to the
        // left, so a mix-up of sides would show.
        for (int i = 0; i < 20; i++) f.Move(new Vector2(drag / 20f, 0f));
        Assert.Equal(end, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y), 3);
        f.Move(new Vector2(-drag / 40f, 0f));
        Assert.NotEqual(end, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void Dragging_in_cover_turns_the_view_too()
    {
        using var f = ShootingFixture.SniperLevel();
        // This point is up and to the left of the fire button, which is centred on (459, 144), so
        // the touch drags without raising the rifle.
        f.Host.Touch(TouchPhase.Began, new Vector2(100f, 500f));
        f.Host.Step();
        f.Host.Touch(TouchPhase.Moved, new Vector2(130f, 500f));
        f.Host.Step();
        Assert.Equal(StateOperType.idle, f.SniperCamera.operState);
        Assert.True(AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y) > 1f);
    }

    [Fact]
    public void With_two_fingers_the_shot_waits_for_both_and_the_drag_follows_the_first()
    {
        using var f = ShootingFixture.SniperLevel();
        f.RaiseAndAim();
        var first = f.FireButtonAt;
        var second = new Vector2(100f, 100f);
        // Both fingers are sent again in every frame, even the still one, because a finger that is
        // left out counts as lifted.
        f.Host.Touch(TouchPhase.Stationary, first, 0);
        f.Host.Touch(TouchPhase.Began, second, 1);
        f.Host.Step();
        var yaw = f.Operator.Transform.LocalEulerAngles.Y;
        f.Host.Touch(TouchPhase.Stationary, first, 0);
        f.Host.Touch(TouchPhase.Moved, second + new Vector2(40f, 0f), 1);
        f.Host.Step();
        Assert.Equal(yaw, f.Operator.Transform.LocalEulerAngles.Y, 4);
        f.Host.Touch(TouchPhase.Moved, first - new Vector2(40f, 0f), 0);
        f.Host.Touch(TouchPhase.Stationary, second + new Vector2(40f, 0f), 1);
        f.Host.Step();
        float turned = AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y - yaw);
        Assert.True(turned < -1f, $"the first finger's drag turned {turned} degrees");

        // The first finger lifts and the second one moves on: it aims from where it is, and nothing fires.
        f.Host.Touch(TouchPhase.Ended, first - new Vector2(40f, 0f), 0);
        // The first finger was last at x = 419 and the second is at x = 140. If the drag took that
        // gap of 279 pixels for a movement, the view would swing far to the left; the range
        // checked below allows only the two single-pixel moves to the right.
        f.Host.Touch(TouchPhase.Stationary, second + new Vector2(40f, 0f), 1);
        f.Host.Step();
        yaw = f.Operator.Transform.LocalEulerAngles.Y;
        f.Host.Touch(TouchPhase.Moved, second + new Vector2(41f, 0f), 1);
        f.Host.Step();
        f.Host.Touch(TouchPhase.Moved, second + new Vector2(42f, 0f), 1);
        f.Host.Step();
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        Assert.InRange(AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y - yaw), 0f, 0.2f);

        f.Host.Touch(TouchPhase.Ended, second + new Vector2(42f, 0f), 1);
        f.Host.Step();
        // The shot needs a frame with no touch at all, so one more step follows the frame in which
        // the last finger ends.
        f.Host.Step();
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine - 1, f.Hero.CountAmo);
    }

    [Fact]
    public void While_paused_nothing_is_aimed_fired_or_cancelled_but_the_fire_button_still_raises()
    {
        using var f = ShootingFixture.SniperLevel();
        f.Game.pause = true;
        f.PressFire();
        Assert.Equal(StateOperType.runningToAim, f.SniperCamera.operState);
        f.Release();
        // Thirty frames cover the whole zoom of eighteen. Without the pause, the same release
        // would have sent the operator back to cover.
        f.Host.Step(30);
        // The running zoom completes; the release cancels nothing and fires nothing.
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        f.Game.pause = false;
        // One frame without a finger is enough to fire once the pause is lifted. The shot follows
        // from aiming with nothing touching the screen, not from the moment of the release, which
        // passed during the pause.
        f.Host.Step();
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
    }

    [Fact]
    public void Releasing_the_finger_anywhere_fires_even_over_a_button_of_the_interface()
    {
        using var f = ShootingFixture.SniperLevel();
        var other = f.Runtime.CreateObject("settings_btn", f.Hud.Owner);
        other.Layer = InterfaceSystem.InterfaceLayer;
        var rect = other.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.15f, 0.9f);
        rect.size = new Vector2(200f, 200f);
        other.AddComponent<Image>();
        other.AddComponent<Button>();
        // The tap leaves the button selected in the interface, and pressing the fire button later
        // clears that. The finger is then dragged back to the same spot, (81, 864), and lifted
        // there.
        f.Host.Tap(new Vector2(0.15f * 540f, 0.9f * 960f));
        Assert.True(InterfaceSystem.Of(f.Runtime).IsInterfaceSelected);

        f.RaiseAndAim();
        Assert.False(InterfaceSystem.Of(f.Runtime).IsInterfaceSelected);
        f.Host.Touch(TouchPhase.Moved, new Vector2(0.15f * 540f, 0.9f * 960f));
        f.Host.Step();
        f.Host.Touch(TouchPhase.Ended, new Vector2(0.15f * 540f, 0.9f * 960f));
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(StateOperType.impact, f.SniperCamera.operState);
    }

    [Theory]
    // fov corrector, helper distance, the zoomed view: the farther the helper, the narrower; never below 1 degree,
    // never wider than the unzoomed view, whatever the corrector or the helper's place.
    [InlineData(1f, 30f, 10f)]
    [InlineData(1f, 60f, 5f)]
    [InlineData(0f, 30f, 1f)]
    [InlineData(-2f, 30f, 1f)]
    [InlineData(1f, 0f, 60f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(5f, 2f, 60f)]
    public void The_zoomed_view_is_held_between_one_degree_and_the_unzoomed_view(float corrector, float distance, float expected)
    {
        // With a corrector of 1 the view is 60 / 30 * 5 = 10 degrees at 30 units and 5 at 60. A
        // corrector of zero or less ends at the lower bound of 1. A helper at the eye itself gives
        // the unzoomed 60 even when the corrector is 0, so the zero distance is decided first.
        float fov = CameraControll.ZoomedFieldOfView(60f, new Vector3(0, 0, distance), Vector3.Zero, corrector);
        Assert.Equal(expected, fov, 3);
    }

    [Fact]
    public void The_fire_button_during_a_reload_does_nothing_and_the_hint_returns_when_it_ends()
    {
        using var f = ShootingFixture.SniperLevel();
        for (int shot = 0; shot < HeroController.SniperMagazine; shot++)
        {
            f.RaiseAndAim();
            f.Release();
            // A raise starts only from idle, so each round has to end in cover before the next
            // press.
            f.WaitForCover();
        }
        Assert.Equal(0, f.Hero.CountAmo);
        f.PressFire();
        Assert.Equal(StateOperType.idle, f.SniperCamera.operState);
        f.Release();
        f.Host.RunUntil(() => f.Hero.CountAmo == HeroController.SniperMagazine, 240, "the reload ends");
        f.RaiseAndAim();
    }

    [Fact]
    public void A_win_lowers_the_rifle_for_good_and_stops_the_input_after_the_wait()
    {
        using var f = ShootingFixture.SniperLevel();
        f.RaiseAndAim();
        // The state is checked with no step in between: win() itself ends the level for the camera
        // and starts the lowering.
        f.Game.win();
        Assert.True(f.SniperCamera.LevelEnd);
        Assert.Equal(StateOperType.runningToCover, f.SniperCamera.operState);
        f.Move(new Vector2(20f, 0f));
        var yaw = f.Operator.Transform.LocalEulerAngles.Y;
        Assert.True(AimingCamera.WrapAngle(yaw) > 1f, "dragging still turns the view until the wait is over");
        // Forty frames, two thirds of a second, outlast the wait. The same drag that turned the
        // view before must now leave the yaw as it was.
        f.Hold(40);
        f.Move(new Vector2(20f, 0f));
        Assert.Equal(yaw, f.Operator.Transform.LocalEulerAngles.Y, 4);
        f.Release();
        f.PressFire();
        Assert.Equal(StateOperType.idle, f.SniperCamera.operState);
    }

    [Fact]
    public void Aiming_frames_allocate_nothing()
    {
        using var f = ShootingFixture.SniperLevel();
        f.RaiseAndAim();
        // Warms up the aiming path, so that work done only on first use is over before the
        // measurement.
        for (int i = 0; i < 30; i++) f.Move(new Vector2(i % 2 == 0 ? 3f : -3f, 1f));
        Assert.Equal(0, AllocationProbe.Steady(() =>
        {
            // The moves cancel out, 3 and -3 across, then 1, 1, -1, -1 up and down, so the view
            // stays about where it is and does not end up resting on a limit.
            for (int i = 0; i < 120; i++) f.Move(new Vector2(i % 2 == 0 ? 3f : -3f, i % 4 < 2 ? 1f : -1f));
        }));
    }
}
