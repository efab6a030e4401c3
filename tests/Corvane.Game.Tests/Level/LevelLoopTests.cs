/*
 * Pins how a running level number becomes a scene and a loop count, when a screen counts as a
 * tablet, which camera's flag ends a level, and that steady frames allocate nothing. The first
 * test calls LevelLoop alone; the others build level_1 in a LevelFixture and call Play to get a
 * controller before reading the rule under test.
 */
using Corvane.Engine.Hosting;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>The level loop and the small shared rules: folding, loop count, screen shape, the end flag, steady frames.</summary>
public class LevelLoopTests
{
    /// <summary>
    /// The rows agree with (level - 1) % 15 + 1 for the scene and (level - 1) / 15 + 1 for the
    /// loop: level 30 gives 15 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(15, 15, 1)]
    [InlineData(16, 1, 2)]
    [InlineData(30, 15, 2)]
    [InlineData(31, 1, 3)]
    [InlineData(int.MaxValue, 7, 143165577)] // (2^31 - 1 - 15) / 15 folds, then 7 remains: no loop to wait for
    public void A_level_number_folds_onto_a_scene_and_counts_its_pass(int level, int scene, int loop)
    {
        Assert.Equal("level_" + scene, LevelLoop.SceneName(level));
        Assert.Equal(loop, LevelLoop.LoopCount(level));
    }

    [Fact]
    public void The_loop_count_follows_the_running_level_number()
    {
        // Level 16 plays in scene level_1, so a count of 2 can only come from the saved number.
        using var f = new LevelFixture(new Save { currLevel = 16 }).AddLevel(1);
        Assert.Equal(1, StaticFunction.getLoopCount()); // no level yet
        f.Play(1);
        Assert.Equal(2, StaticFunction.getLoopCount());
    }

    /// <summary>
    /// 540 / 960 is exactly 0.5625 and not above the limit; 1536 / 2048 is 0.75. A height of 0 must
    /// answer false.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)] // 9:16 exactly is a phone
    [InlineData(1080, 2400, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(100, 0, false)]
    public void A_screen_wider_than_nine_by_sixteen_is_a_tablet(int width, int height, bool tablet)
    {
        using var f = new LevelFixture().AddLevel(1);
        f.Play(1);
        f.Runtime.Screen.Width = width;
        f.Runtime.Screen.Height = height;
        Assert.Equal(tablet, StaticFunction.isTable());
    }

    /// <summary>
    /// The two camera flags differ in each row, so reading the wrong one fails.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    public void The_level_end_is_the_flag_of_the_camera_of_the_level_kind(bool gun, bool sniperEnded, bool gunEnded, bool ended)
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Gun = gun });
        var gc = f.Play(1);
        var camera = f.Runtime.FindWithTag(Camera.MainCameraTag)!;
        camera.GetComponent<Corvane.Game.Shooting.CameraControll>()!.LevelEnd = sniperEnded;
        camera.GetComponent<Corvane.Game.Shooting.CameraControllFPS>()!.LevelEnd = gunEnded;
        Assert.Equal(ended, gc.levelEnd());
    }

    [Fact]
    public void Steady_frames_of_a_level_allocate_nothing()
    {
        using var f = new LevelFixture().AddLevel(1, new LevelLayout { Music = true });
        f.Play(1);
        // Lets one-time allocations of the first frames pass before measuring.
        f.Host.Step(30);
        Assert.Equal(0, AllocationProbe.Steady(() => f.Host.Step(120)));
    }
}
