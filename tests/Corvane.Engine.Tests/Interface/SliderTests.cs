/*
 * Drives a slider with simulated touches on a headless host and checks its value, its thumb's
 * anchors and how often it reports a change.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.Interface;

public class SliderTests
{
    [Fact]
    public void A_press_sets_the_value_where_it_lands_and_a_drag_follows_the_finger_held_at_the_ends()
    {
        using var f = new InterfaceFixture(540, 960);
        // A track 600 canvas units wide around the middle (from 240 to 840), its thumb a child.
        var track = f.Box("track", new Vector2(540, 960), new Vector2(600, 80));
        track.AddComponent<Image>();
        var thumb = f.Box("thumb", new Vector2(0, 0), new Vector2(60, 60), track);
        var slider = track.AddComponent<Slider>();
        slider.minValue = 0.25f;
        slider.maxValue = 4f;
        slider.thumb = thumb;
        // Set before the handler is attached, so this change is not among those counted.
        slider.Value = 1f;
        var changes = new List<float>();
        slider.ValueChanged += s => changes.Add(s.Value);
        f.Host.Step();
        // The anchor is the value's share of the range: (1 - 0.25) / 3.75 = 0.2.
        Assert.Equal(0.2f, thumb.GetComponent<RectTransform>()!.anchorMin.X, 3);

        f.Host.Touch(TouchPhase.Began, f.Px(new Vector2(390, 960)));
        f.Host.Step();
        // The press is 150 units into the 600-unit track, a quarter of the way, giving 1.1875.
        Assert.Equal(0.25f + 3.75f * 0.25f, slider.Value, 3);
        // Beyond the right end and well below the track, yet the held finger still drives the
        // value, which stops at the maximum.
        f.Host.Touch(TouchPhase.Moved, f.Px(new Vector2(1000, 700)));
        f.Host.Step();
        Assert.Equal(4f, slider.Value, 3);
        Assert.Equal(1f, thumb.GetComponent<RectTransform>()!.anchorMax.X, 3);
        f.Host.Release(f.Px(new Vector2(1000, 700)));
        // A drag that starts elsewhere does not move it.
        f.Host.Drag(f.Px(new Vector2(100, 100)), f.Px(new Vector2(540, 960)), 4);
        Assert.Equal(4f, slider.Value, 3);
        Assert.Equal(new[] { 0.25f + 3.75f * 0.25f, 4f }, changes.Select(v => MathF.Round(v, 4)));
    }
}
