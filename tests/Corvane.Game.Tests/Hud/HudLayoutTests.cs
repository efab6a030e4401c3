using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Hud;

namespace Corvane.Game.Tests.Hud;

/// <summary>Every HUD window as the preview scenes show it, at portrait and landscape window sizes: its parts stay on
/// the screen and do not cover each other, the start window leaves the aiming hint readable, and the money counter
/// drawn above the windows covers none of their parts, also after the window changes shape.</summary>
public class HudLayoutTests
{
    public static TheoryData<string, string, int, int> Cases()
    {
        var cases = new TheoryData<string, string, int, int>();
        var windows = new[] { ("test_hud", "WANTED_window"), ("test_hud_play", "SHOT_window"), ("test_hud_win", "WIN_window"), ("test_hud_lose", "LOSE_window"), ("test_hud_settings", "SETTINGS_window") };
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720), (1920, 1080) })
            foreach (var (scene, window) in windows) cases.Add(scene, window, w, h);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_window_fits_the_screen_and_its_parts_do_not_cover_each_other(string scene, string window, int width, int height)
    {
        // Opened on a portrait window and then resized, as F11 does to a window on a landscape screen.
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(5);
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        // The win and lose windows open after the level's wait; the count-up runs its course.
        host.Step(150);
        var canvas = MainUI.mainUI!.Owner.GetComponent<Canvas>()!;
        var hud = canvas.Owner;
        var shown = hud.FindChild(window)!;
        Assert.True(shown.ActiveInHierarchy, $"{scene} shows {window}");
        var screen = new Rect(0f, 0f, width, height);

        var parts = Parts(canvas, shown);
        Assert.NotEmpty(parts);
        // Backdrops (a shade, a panel) are the parts that hold two or more of the others.
        var fronts = parts.Where(p => parts.Count(q => !ReferenceEquals(p.Obj, q.Obj) && Holds(p.Rect, q.Rect)) < 2).ToList();
        foreach (var p in parts) AssertOnScreen(p.Rect, screen, $"{scene} {width}x{height}: '{p.Obj.Path}'");
        for (int i = 0; i < fronts.Count; i++)
            for (int j = i + 1; j < fronts.Count; j++)
                AssertApart(fronts[i], fronts[j], $"{scene} {width}x{height}");

        // What is shown beside the window: on the screen; the hint beside the posters and the money above every window
        // cover none of the window's own parts.
        foreach (var widget in hud.Children.Where(c => c.ActiveInHierarchy && !ReferenceEquals(c, shown)))
            if (RectOf(canvas, widget) is { } r) AssertOnScreen(r, screen, $"{scene} {width}x{height}: '{widget.Path}'");
        var readable = new List<string> { "MONEY_count" };
        if (window == "WANTED_window") readable.Add("HELPER");
        foreach (var name in readable)
        {
            var widget = hud.FindChild(name)!;
            if (!widget.ActiveInHierarchy || RectOf(canvas, widget) is not { } r) continue;
            foreach (var f in fronts) AssertApart((widget, r), f, $"{scene} {width}x{height}");
        }
    }

    private static List<(SceneObject Obj, Rect Rect)> Parts(Canvas canvas, SceneObject window)
    {
        var parts = new List<(SceneObject, Rect)>();
        foreach (var child in window.Children)
            if (child.ActiveInHierarchy && RectOf(canvas, child) is { } r) parts.Add((child, r));
        return parts;
    }

    /// <summary>The union of the screen rectangles of everything drawn at or below <paramref name="obj"/>.</summary>
    private static Rect? RectOf(Canvas canvas, SceneObject obj)
    {
        Vector2? min = null, max = null;
        foreach (var g in canvas.Graphics)
        {
            if (!IsAtOrBelow(g.Owner, obj) || g.FadeAlpha <= 0f) continue;
            var r = g.ScreenRect;
            min = min is { } a ? Vector2.Min(a, r.Min) : r.Min;
            max = max is { } b ? Vector2.Max(b, r.Max) : r.Max;
        }
        return min is { } lo && max is { } hi ? new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y) : null;
    }

    private static bool IsAtOrBelow(SceneObject? o, SceneObject root)
    {
        for (; o is not null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    private static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static void AssertOnScreen(Rect r, Rect screen, string what) =>
        Assert.True(Holds(screen, r), $"{what} at {r} leaves the {screen.Width}x{screen.Height} screen");

    private static void AssertApart((SceneObject Obj, Rect Rect) a, (SceneObject Obj, Rect Rect) b, string where)
    {
        float w = MathF.Min(a.Rect.Max.X, b.Rect.Max.X) - MathF.Max(a.Rect.X, b.Rect.X);
        float h = MathF.Min(a.Rect.Max.Y, b.Rect.Max.Y) - MathF.Max(a.Rect.Y, b.Rect.Y);
        Assert.False(w > 1f && h > 1f, $"{where}: '{a.Obj.Path}' at {a.Rect} and '{b.Obj.Path}' at {b.Rect} cover each other");
    }
}
