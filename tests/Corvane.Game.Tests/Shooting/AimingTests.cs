using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Shooting;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Shooting;

/// <summary>Aiming measured in what the player sees: the picture under the pointer, at any frame rate and window size.</summary>
public class AimingTests(ITestOutputHelper output)
{
    /// <summary>Where the pointer is, as a share of the window's height from the press, at <paramref name="t"/> real
    /// seconds: a quick sweep to the right and up, a pause, then a slow correction back.</summary>
    private static Vector2 PointerPath(float t)
    {
        if (t < 0.2f) return new Vector2(0.4f, 0.1f) * (t / 0.2f);
        if (t < 0.4f) return new Vector2(0.4f, 0.1f);
        float slow = Math.Min(t - 0.4f, 1f);
        return new Vector2(0.4f - 0.15f * slow, 0.1f - 0.05f * slow);
    }

    /// <summary>Raises the scope, runs the pointer along <see cref="PointerPath"/> and gives the yaw and pitch it ends at.</summary>
    private static Vector2 TurnAlongPath(float frameStep, int width, int height)
    {
        using var f = ShootingFixture.SniperLevel(frameStep, screenWidth: width, screenHeight: height);
        f.RaiseAndAim();
        var start = f.Operator.Transform.LocalEulerAngles;
        var at = Vector2.Zero;
        for (float t = frameStep; t <= 1.5f + 1e-4f; t += frameStep)
        {
            var next = PointerPath(t) * height;
            f.Move(next - at);
            at = next;
        }
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        var end = f.Operator.Transform.LocalEulerAngles;
        return new Vector2(AimingCamera.WrapAngle(end.Y - start.Y), AimingCamera.WrapAngle(end.X - start.X));
    }

    [Fact]
    public void The_same_pointer_path_turns_the_view_the_same_at_any_frame_rate_and_window_size()
    {
        var reference = TurnAlongPath(1f / 60f, 540, 960);
        // Right and up: the yaw grows, the pitch falls, and the quick sweep went far beyond what the scope shows.
        Assert.True(reference.X > 20f, $"yaw {reference.X}");
        Assert.True(reference.Y < -2f, $"pitch {reference.Y}");
        foreach (var (step, w, h) in new[] { (1f / 10f, 540, 960), (1f / 30f, 540, 960), (1f / 60f, 1080, 1920), (1f / 10f, 1080, 1920) })
        {
            var turn = TurnAlongPath(step, w, h);
            output.WriteLine($"{1f / step:0} fps, {w}x{h}: yaw {turn.X:0.000}, pitch {turn.Y:0.000} (60 fps, 540x960: {reference.X:0.000}, {reference.Y:0.000})");
            Assert.True(MathF.Abs(turn.X - reference.X) <= 0.05f * MathF.Abs(reference.X), $"{1f / step:0} fps, {w}x{h}: yaw {turn.X} against {reference.X}");
            Assert.True(MathF.Abs(turn.Y - reference.Y) <= 0.05f * MathF.Abs(reference.Y), $"{1f / step:0} fps, {w}x{h}: pitch {turn.Y} against {reference.Y}");
        }
    }

    [Theory]
    // window, scope up: a slow move of one pointer pixel moves the picture by 1 to 3 pixels, zoomed in or not
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    public void A_slow_one_pixel_move_moves_the_picture_by_one_to_three_pixels(int width, int height, bool scoped)
    {
        using var f = ShootingFixture.SniperLevel(screenWidth: width, screenHeight: height);
        if (scoped) f.RaiseAndAim();
        else f.Host.Touch(TouchPhase.Began, new Vector2(width * 0.5f, height * 0.3f));
        if (!scoped) f.Host.Step();
        var mark = f.Camera.Transform.Position + f.Camera.Transform.Forward * 50f;
        for (int i = 0; i < 10; i++)
        {
            var before = f.Camera.WorldToScreenPoint(mark);
            if (scoped) f.Move(new Vector2(1f, 0f));
            else
            {
                f.Host.Touch(TouchPhase.Moved, new Vector2(width * 0.5f + i + 1, height * 0.3f));
                f.Host.Step();
            }
            float moved = Vector2.Distance(new Vector2(before.X, before.Y), AsScreen(f.Camera.WorldToScreenPoint(mark)));
            if (i == 0) output.WriteLine($"{width}x{height}, {(scoped ? "scope" : "cover")} (field of view {f.Camera.fieldOfView:0.0}): one pointer pixel moved the picture {moved:0.00} pixels");
            Assert.InRange(moved, 1f, 3f);
        }
    }

    private static Vector2 AsScreen(Vector3 p) => new(p.X, p.Y);

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void A_quick_move_of_one_window_height_crosses_the_whole_yaw_range_in_the_scope(float frameStep)
    {
        using var f = ShootingFixture.SniperLevel(frameStep);
        f.RaiseAndAim();
        Assert.True(f.Camera.fieldOfView < 20f, "the scope is zoomed in");
        for (int i = 0; i < 10; i++) f.Move(new Vector2(-96f, 0f));
        Assert.Equal(f.Setting.limitLEFT, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y), 2);
        // One window height (960 pixels) in a quarter of a second.
        int frames = (int)MathF.Round(0.25f / frameStep);
        for (int i = 0; i < frames; i++) f.Move(new Vector2(960f / frames, 0f));
        Assert.Equal(f.Setting.limitRIGHT, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void The_sensitivity_scales_the_turn_and_the_vertical_switch_turns_the_pitch_round()
    {
        float Turn(float sensitivity, bool invert, out float pitch)
        {
            using var f = ShootingFixture.SniperLevel();
            f.RaiseAndAim();
            f.SniperCamera.sensitivity = sensitivity;
            f.SniperCamera.invertVertical = invert;
            for (int i = 0; i < 10; i++) f.Move(new Vector2(2f, 2f));
            var e = f.Operator.Transform.LocalEulerAngles;
            pitch = AimingCamera.WrapAngle(e.X);
            return AimingCamera.WrapAngle(e.Y);
        }
        float one = Turn(1f, false, out float up);
        float two = Turn(2f, true, out float down);
        Assert.Equal(2f * one, two, 3);
        Assert.True(up < 0f && down > 0f, $"pitch {up} then {down}");
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_reaches_the_fire_button_as_a_tap()
    {
        using var f = ShootingFixture.SniperLevel();
        f.Host.Touch(TouchPhase.Ended, f.FireButtonAt, fingerId: 7);
        f.Host.Step();
        // The rifle came up at the press; the lift that came with it lowers it again: no shot, no cartridge.
        Assert.NotEqual(StateOperType.idle, f.SniperCamera.operState);
        f.Host.Step();
        Assert.Equal(StateOperType.runningToCover, f.SniperCamera.operState);
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        Assert.False(f.Game.IsAttempt);
    }

    [Fact]
    public void A_press_cancelled_by_a_lost_focus_lowers_the_rifle_without_a_shot()
    {
        using var f = ShootingFixture.SniperLevel();
        f.RaiseAndAim();
        f.Host.Touch(TouchPhase.Canceled, f.FireButtonAt);
        f.Host.Step();
        Assert.Equal(StateOperType.runningToCover, f.SniperCamera.operState);
        f.WaitForCover();
        Assert.Equal(HeroController.SniperMagazine, f.Hero.CountAmo);
        Assert.False(f.Game.IsAttempt);
    }

    [Fact]
    public void The_fire_button_pressed_on_the_paused_world_raises_the_scope_once_it_runs_again()
    {
        using var f = ShootingFixture.SniperLevel();
        f.Runtime.Clock.Paused = true;
        f.PressFire();
        f.Hold(10);
        f.Runtime.Clock.Paused = false;
        f.Hold(40);
        Assert.Equal(StateOperType.aiming, f.SniperCamera.operState);
        f.Release();
        f.WaitForCover();
        Assert.Equal(HeroController.SniperMagazine - 1, f.Hero.CountAmo);
    }
}
