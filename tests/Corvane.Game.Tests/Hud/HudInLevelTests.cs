using Corvane.Engine;

namespace Corvane.Game.Tests.Hud;

/// <summary>The shipped HUD template as a level wears it: what the fire button and the counters show by level kind.</summary>
public class HudInLevelTests
{
    [Theory]
    [InlineData(true, "HOLD THE TRIGGER TO FIRE\nDRAG TO SWEEP THE GUN ONTO THEM")]
    [InlineData(false, "HOLD THE TRIGGER AND DRAG TO AIM\nTHE RIFLE FIRES WHEN YOU LET GO")]
    public void The_hint_says_how_the_level_kind_fires(bool gunLevel, string hint)
    {
        using var f = new HudFixture(gunLevel);
        var shown = f.Part("HELPER").GetComponentsInChildren<Text>();
        Assert.Equal(hint, Assert.Single(shown).text);
    }

    [Theory]
    [InlineData(true, "TAP\nTO FIRE")]
    [InlineData(false, "HOLD\nTO AIM")]
    public void The_fire_buttons_label_says_how_the_level_kind_fires(bool gunLevel, string label)
    {
        using var f = new HudFixture(gunLevel);
        // The label sits beside the button, under the button's parent, as the button looks for it.
        Assert.Same(f.Part("FIRE_button").Parent, f.Part("Cross").Parent);
        Assert.Equal(label, f.TextAt("Cross/Text"));
        Assert.True(f.Part("Cross").ActiveInHierarchy);
        // The crosshair of the level kind is still the HUD's own "CROSS".
        Assert.Equal(!gunLevel, f.Part("CROSS").ActiveSelf);
        Assert.Equal(gunLevel, f.Part("CROSS_PISTOL").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_counter_of_the_level_kind_shows_and_it_is_the_one_that_counts(bool gunLevel)
    {
        using var f = new HudFixture(gunLevel);
        const string play = "SHOT_window/Bullets_cont", scope = "SCOPE/Bullets_cont";
        f.Hud.setAmoUI(3);
        f.Part("SHOT_window").SetActive(true);
        f.Part("SCOPE").SetActive(!gunLevel);
        var (live, unused) = gunLevel ? (play, scope) : (scope, play);
        Assert.Equal("3", f.TextAt(live + "/Count"));
        Assert.True(f.Part(live).ActiveInHierarchy);
        // The other kind's counter is never written, so it must not stand on the screen with a stale number.
        Assert.False(f.Part(unused).ActiveInHierarchy);
    }
}
