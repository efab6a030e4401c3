using System.Numerics;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class AimingAtWindowSizeTests
{
    [Theory]
    // A drag across a tenth of the window's height turns the view as far in a 540 × 960 desktop window as in a
    // 1080 × 1920 full-screen one: 192 reference pixels, 1/60 s × 3 × 192 = 9.6 degrees of pitch at 60 frames a second.
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_same_share_of_the_window_turns_the_view_as_far_at_any_window_size(int width, int height)
    {
        using var f = ShootingFixture.SniperLevel(screenWidth: width, screenHeight: height, tune: s => { s.limitTOP = -30f; s.limitDOWN = 30f; });
        f.PressFire();
        for (int i = 0; i < 8; i++) f.Move(new Vector2(0f, height / 10f / 8f));
        Assert.Equal(-9.6f, AimingCamera.WrapAngle(f.Operator.Transform.LocalEulerAngles.X), 2);
    }
}
