using Corvane.Engine;

namespace Corvane.Game.Hud;

/// <summary>
/// The hero's health as a bar of eight fixed steps: each step sets the width and the horizontal place of the
/// child "bar_base"; a quarter of the health raises the HUD's low-health warning, and below an eighth the
/// bar disappears until <see cref="enabledBar"/> brings it back.
/// </summary>
public class HeroHealBar : Behaviour
{
    /// <summary>One step of the bar: from this share of the health on, this width and horizontal position.</summary>
    private readonly record struct Step(float From, float Width, float X);

    // From full down; a share below the last step (or above full) hides the bar.
    private static readonly Step[] Steps =
    {
        new(0.875f, 425f, 0f),
        new(0.75f, 400f, -25f),
        new(0.625f, 350f, -50f),
        new(0.5f, 300f, -75f),
        new(0.375f, 250f, -100f),
        new(0.25f, 200f, -125f),
        new(0.125f, 150f, -150f),
    };

    private const float FullWidth = 450f, FullX = 20f;
    private const float WarningShare = 0.25f;

    private RectTransform? _tr;

    protected override void OnStart() => _tr ??= FindBar();

    /// <summary>Shows <paramref name="currHP"/> of <paramref name="maxHP"/>. Nothing happens without a "bar_base".</summary>
    public void setUIBar(int currHP, int maxHP)
    {
        _tr ??= FindBar();
        if (_tr is null) return;
        float r = currHP / (float)maxHP;
        if (r == 1f)
        {
            Place(FullWidth, FullX);
            return;
        }
        for (int i = 0; i < Steps.Length; i++)
        {
            var step = Steps[i];
            if (r < step.From || r >= 1f) continue;
            Place(step.Width, step.X);
            if (step.From == WarningShare) MainUI.mainUI?.lastChance?.SetActive(true);
            return;
        }
        _tr.Owner.SetActive(false);
    }

    /// <summary>Shows the bar again and clears the "bar_kill" mark if there is one.</summary>
    public void enabledBar()
    {
        _tr ??= FindBar();
        _tr?.Owner.SetActive(true);
        var kill = Owner.FindChild("bar_kill")?.GetComponent<Image>();
        if (kill is not null) kill.Enabled = false;
    }

    private void Place(float width, float x)
    {
        _tr!.Width = width;
        _tr.AnchoredPosition = _tr.AnchoredPosition with { X = x };
    }

    private RectTransform? FindBar() => Owner.FindChild("bar_base")?.GetComponent<RectTransform>();
}
