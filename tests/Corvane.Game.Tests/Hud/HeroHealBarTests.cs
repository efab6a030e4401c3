/*
 * Checks the hero's health bar, the damage numbers and the cost of steady HUD frames. HudFixture
 * builds the HUD and finds its parts by path; the bar tests call setUIBar with health and maximum,
 * then read the width, position and visibility of bar_base and the LAST_CHANCE warning. The bar
 * moves in fixed rows, so the inputs sit on both sides of row limits.
 */
using Corvane.Engine.Hosting;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;

namespace Corvane.Game.Tests.Hud;

public class HeroHealBarTests
{
    /// <summary>
    /// 87 and 88 fall either side of seven eighths (87.5), giving widths 400 and 425. 25 and 24 do
    /// the same at a quarter, and only 25 raises the warning here.
    /// </summary>
    [Theory]
    [InlineData(100, 450f, 20f, false)]
    [InlineData(87, 400f, -25f, false)]
    [InlineData(88, 425f, 0f, false)]
    [InlineData(25, 200f, -125f, true)]
    [InlineData(24, 150f, -150f, false)]
    public void The_bar_steps_to_the_row_of_the_health_share(int hp, float width, float x, bool warning)
    {
        using var f = new HudFixture();
        var bar = f.Part("SHOT_window/Health").GetComponent<HeroHealBar>()!;
        var rect = f.Part("SHOT_window/Health/bar_base").GetComponent<RectTransform>()!;
        // Height and vertical position are noted first, because a step may change only the width
        // and the horizontal position.
        float height = rect.size.Y, y = rect.anchoredPosition.Y;

        bar.setUIBar(hp, 100);

        Assert.Equal(width, rect.Width);
        Assert.Equal(x, rect.anchoredPosition.X);
        Assert.Equal(height, rect.size.Y);
        Assert.Equal(y, rect.anchoredPosition.Y);
        Assert.Equal(warning, f.Part("LAST_CHANCE").ActiveSelf);
        Assert.True(rect.Owner.ActiveSelf);
    }

    [Fact]
    public void Below_an_eighth_the_bar_hides_until_it_is_enabled_again()
    {
        using var f = new HudFixture();
        var bar = f.Part("SHOT_window/Health").GetComponent<HeroHealBar>()!;
        var barBase = f.Part("SHOT_window/Health/bar_base");
        // 12 of 100 is just under an eighth (12.5). Full health afterwards does not bring the bar
        // back; only enabledBar does.
        bar.setUIBar(12, 100);
        Assert.False(barBase.ActiveSelf);
        bar.setUIBar(100, 100);
        Assert.False(barBase.ActiveSelf);
        bar.enabledBar();
        Assert.True(barBase.ActiveSelf);
    }

    [Fact]
    public void The_heros_hits_step_the_bar_down_one_row_each_and_raise_the_warning_at_28()
    {
        using var f = new HudFixture();
        var bar = f.Part("SHOT_window/Health").GetComponent<HeroHealBar>()!;
        var rect = f.Part("SHOT_window/Health/bar_base").GetComponent<RectTransform>()!;
        var widths = new List<float>();
        // The loop passes 88, 76, 64, 52, 40, 28 and 16, seven values for the seven widths below.
        for (int hp = 88; hp > 10; hp -= 12)
        {
            bar.setUIBar(hp, 100);
            widths.Add(rect.Width);
            // At 16 the warning is still up from 28. On a fresh HUD, 24 gives the same width of
            // 150 without raising it.
            Assert.Equal(hp == 28 || hp == 16, f.Part("LAST_CHANCE").ActiveSelf);
        }
        Assert.Equal(new[] { 425f, 400f, 350f, 300f, 250f, 200f, 150f }, widths);
    }

    [Fact]
    public void A_bar_without_its_base_does_nothing()
    {
        using var f = new HudFixture();
        // This object has no bar_base child. There is nothing to assert: the test passes if
        // neither call nor the frame throws.
        var lone = f.Runtime.CreateObject("Health").AddComponent<HeroHealBar>();
        lone.setUIBar(50, 100);
        lone.enabledBar();
        f.Host.Step();
    }

    [Fact]
    public void A_damage_number_rises_a_step_a_frame_and_is_gone_after_two_seconds()
    {
        using var f = new HudFixture();
        // As a wounded bandit makes it: from the resource, with the number written into its text.
        var number = f.Runtime.Instantiate("VFX/textDamage", Vector3.Zero, Quaternion.Identity);
        var text = number.GetComponentInChildren<WorldText>()!;
        text.Text = "80";
        Assert.NotNull(number.GetComponent<TextDamageUI>());
        // The number stands to one side of the point the bandit gives, off his face.
        Assert.True(MathF.Abs(text.Owner.Transform.Position.X - number.Transform.Position.X) > 0.5f);
        f.Host.Step(60);
        // Sixty frames lift it from 0 to about 0.6, or 0.01 a frame.
        Assert.InRange(number.Transform.Position.Y, 0.58f, 0.62f);
        f.Host.RunFor(1.05f);
        Assert.True(number.IsDestroyed);
    }
}

public class HudSteadyFrameTests
{
    [Fact]
    public void Steady_frames_of_the_hud_with_its_animations_running_allocate_nothing()
    {
        // The next lines set going the scope's animator, the reload bar, the damage marker for a
        // shooter and a damage number, so that their updates are part of what is measured.
        using var f = new HudFixture(gunLevel: true);
        var shooter = f.Runtime.CreateObject("bandit");
        shooter.Transform.Position = new Vector3(0f, 3f, 10f);
        f.Part("SCOPE").SetActive(true);
        f.Part("SCOPE").GetComponent<Animator>()!.SetBool("ToShot", true);
        f.Hud.enableReloadBar();
        f.Hud.setDamageHeroUI(shooter.Transform);
        f.Runtime.CreateObject("textDamage").AddComponent<TextDamageUI>();
        // These frames run before measuring, so that one-time allocations at the start are not
        // counted.
        f.Host.Step(5);
        Assert.Equal(0, AllocationProbe.Steady(() => f.Host.Step(30)));
    }
}
