/*
 * Checks how anchors, pivot, anchored position, size and local scale become rectangles, and which
 * graphics a canvas draws and in what order. The tests build elements through InterfaceFixture,
 * add graphics to them, then step the host before reading CanvasRect, ScreenRect or the canvas's
 * graphics. Canvas units count from the bottom-left corner with y upward. In a 1080 by 1920 window
 * one unit is one pixel, so tests not concerned with window size can use plain numbers.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.Interface;

public class LayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// The scale is sqrt(width / 1080 * height / 1920). In the landscape row the two ratios cancel
    /// out to 1, while the 1000 by 1000 window gives about 0.694.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        // Window, expected pixels per canvas unit (geometric blend of the width and height ratios).
        { 1080, 1920, 1f },
        { 540, 960, 0.5f },
        { 1000, 1000, MathF.Sqrt(1000f / 1080f * (1000f / 1920f)) },
        { 1920, 1080, MathF.Sqrt(1920f / 1080f * (1080f / 1920f)) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_and_pivots_place_elements_at_every_window_size(int width, int height, float scale)
    {
        using var f = new InterfaceFixture(width, height);
        // The canvas has no fixed size in units: it is the window divided by the scale, so 540 by
        // 960 gives 1080 by 1920 units but 1000 by 1000 gives about 1440 by 1440.
        var canvasW = width / scale;
        var canvasH = height / scale;

        // A health bar hung from the top-left corner by its own top-left corner.
        var bar = f.Element("bar", null, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -40), new Vector2(450, 60));
        // A window inset 50 units on every side.
        var window = f.Element("window", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-100, -100));
        // A button in the window's lower-right corner, placed by its own lower-right corner.
        var button = f.Element("button", window, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(200, 80));
        var images = new[] { bar, window, button }.Select(o => o.AddComponent<Image>()).ToArray();
        f.Host.Step();

        Assert.Equal(scale, f.Canvas.Scale, 4);
        // The top edge is 40 below the canvas top and the bar is 60 high, so its bottom edge,
        // which the rect stores as Y, is at canvasH - 100.
        AssertRect(new Rect(20, canvasH - 100, 450, 60), images[0].CanvasRect);
        // With stretched anchors the size is added to the parent's span, so -100 with a centred
        // pivot takes 50 off both ends.
        AssertRect(new Rect(50, 50, canvasW - 100, canvasH - 100), images[1].CanvasRect);
        AssertRect(new Rect(canvasW - 50 - 10 - 200, 50 + 10, 200, 80), images[2].CanvasRect);
        // The screen rect is the canvas rect times the scale, position as well as size, and still
        // counts y from the bottom.
        AssertRect(new Rect(20 * scale, (canvasH - 100) * scale, 450 * scale, 60 * scale), images[0].ScreenRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 390f, 910f)]  // centred pivot: the element straddles its anchor point
    [InlineData(0f, 0f, 490f, 960f)]      // bottom-left pivot: the element grows right and up from it
    [InlineData(1f, 1f, 290f, 860f)]      // top-right pivot: it grows left and down
    public void The_pivot_decides_which_point_the_anchored_position_places(float px, float py, float x, float y)
    {
        using var f = new InterfaceFixture(1080, 1920);
        var e = f.Element("e", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(px, py), new Vector2(-50, 0), new Vector2(200, 100));
        var image = e.AddComponent<Image>();
        f.Host.Step();
        // The anchor is the canvas centre (540, 960), so the position puts the pivot at (490,
        // 960). The rect starts at that point minus pivot times size: with a centred pivot, 490 -
        // 100 = 390 and 960 - 50 = 910.
        AssertRect(new Rect(x, y, 200, 100), image.CanvasRect);
    }

    [Fact]
    public void A_scaled_element_scales_itself_and_its_children_about_its_pivot()
    {
        using var f = new InterfaceFixture(1080, 1920);
        var panel = f.Box("panel", new Vector2(540, 960), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var child = f.Element("child", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(50, 40));
        var p = panel.AddComponent<Image>();
        var c = child.AddComponent<Image>();
        f.Host.Step();

        // Scaling turns 400 by 200 into 800 by 100 around the unmoved centre (540, 960), so the
        // corner is at 540 - 400 = 140 and 960 - 50 = 910.
        AssertRect(new Rect(140, 910, 800, 100), p.CanvasRect);
        // The child sits 10, 20 from the panel's corner, both distances scaled with the panel.
        AssertRect(new Rect(140 + 20, 910 + 10, 100, 20), c.CanvasRect);
    }

    [Fact]
    public void Setting_width_and_horizontal_position_moves_only_the_horizontal_edges()
    {
        using var f = new InterfaceFixture(540, 960);
        var bar = f.Element("bar_base", null, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(20, -30), new Vector2(450, 40));
        var image = bar.AddComponent<Image>();
        f.Host.Step();
        var rt = bar.GetComponent<RectTransform>()!;
        var before = image.CanvasRect;

        rt.Width = 200;
        // Only X is replaced; Y stays at -30, so the vertical edges must not move.
        rt.anchoredPosition = rt.anchoredPosition with { X = -125 };
        f.Host.Step();

        Assert.Equal(200, rt.Width, 3);
        // The pivot is at half the width: 540 - 125 puts it at 415, and the left edge lies 100
        // further left, at 315. The window is 540 pixels wide, but the canvas is 1080 units.
        AssertRect(new Rect(540 - 125 - 100, before.Y, 200, before.Height), image.CanvasRect);
    }

    [Fact]
    public void Width_of_stretched_anchors_counts_the_parent_span()
    {
        using var f = new InterfaceFixture(1080, 1920);
        var fill = f.Element("fill", null, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 30));
        var image = fill.AddComponent<Image>();
        f.Host.Step();
        var rt = fill.GetComponent<RectTransform>()!;
        // The anchors span the whole canvas, so a size of 0 still means a width of 1080.
        Assert.Equal(1080, rt.Width, 3);

        rt.Width = 300;
        f.Host.Step();

        // Setting Width stores the difference from the anchored span: 300 - 1080 = -780.
        Assert.Equal(-780, rt.size.X, 3);
        Assert.Equal(300, image.CanvasRect.Width, 3);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end, and NaN, which has no nearer end, counts as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_and_cuts_the_drawn_part(float set, float expected)
    {
        using var f = new InterfaceFixture(1080, 1920);
        var bar = f.Box("bar", new Vector2(540, 960), new Vector2(400, 50));
        var image = bar.AddComponent<Image>();
        image.fillMethod = ImageFill.Horizontal;
        image.FillAmount = set;
        f.Host.Step();

        Assert.Equal(expected, image.FillAmount, 4);
        image.GetDrawRects(out var drawn, out var uv);
        // The box runs from 340 to 740. A fill of 0.3 draws 120 units from the left edge, and the
        // texture part shrinks by the same fraction, so the picture is cut, not squeezed.
        Assert.Equal(340, drawn.X, 2);
        Assert.Equal(400 * expected, drawn.Width, 2);
        Assert.Equal(expected, uv.Width, 4);

        image.fillFromEnd = true;
        image.GetDrawRects(out var fromEnd, out _);
        // Filling from the end keeps the right edge at 740 and moves the left one: a fill of 0.3
        // starts at 620.
        Assert.Equal(740, fromEnd.X + fromEnd.Width, 2);
        Assert.Equal(400 * expected, fromEnd.Width, 2);

        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount, 4);
    }

    [Fact]
    public void Hidden_and_disabled_elements_are_not_drawn_and_order_follows_the_hierarchy()
    {
        using var f = new InterfaceFixture();
        var back = f.Box("back", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<Image>();
        var window = f.Box("window", new Vector2(540, 960), new Vector2(600, 600));
        var windowImage = window.AddComponent<Image>();
        var label = window.AddComponent<Text>();
        var hidden = f.Box("hidden", new Vector2(100, 100), new Vector2(10, 10));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var off = f.Box("off", new Vector2(100, 100), new Vector2(10, 10)).AddComponent<Image>();
        off.Enabled = false;
        f.Host.Step();

        // Parents and earlier siblings come first, and graphics on one object follow the order
        // they were added, so the label is drawn over its window's image. Both ways of hiding, an
        // inactive object and a disabled component, leave the list.
        Assert.Equal(new Graphic[] { back, windowImage, label }, f.Canvas.Graphics.ToArray());
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance &&
            MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
