using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Hud;

/// <summary>
/// Keeps the HUD's windows whole on any window shape from 9:16 to 16:9. The windows are laid out for the portrait
/// canvas (1080 × 1920 reference units); on a wider or shorter window they are laid out in a safe area of that shape,
/// centred and scaled down until its shorter side fits the canvas, so nothing in them overlaps or leaves the screen.
/// A part that stretches over its whole window (a shade) is its backdrop and still covers the whole screen. A single
/// widget in the list (the aiming hint) keeps its place relative to the safe area. The HUD's corner widgets (money,
/// buttons) are not in the list: they stay at the corners of the window. Refitted whenever the window changes size.
/// </summary>
public sealed class HudSafeArea : Behaviour
{
    /// <summary>The windows and widgets to keep in the safe area: a window stretched over the canvas is given the safe
    /// area's rectangle, a widget anchored at a point is placed where that point falls in the safe area.</summary>
    public SceneObject[] windows = Array.Empty<SceneObject>();

    private Canvas? _canvas;
    // Where the scene put each widget (its anchored position), so every fit starts from the layout as designed.
    private Vector2[] _home = Array.Empty<Vector2>();
    private bool[] _stretched = Array.Empty<bool>();
    private int _width = -1, _height = -1;

    /// <summary>Canvas units of the safe area per reference unit, from the last fit (1 on a 9:16 window).</summary>
    public float Fit { get; private set; } = 1f;

    protected override void OnStart()
    {
        _canvas = Owner.GetComponent<Canvas>();
        _home = new Vector2[windows.Length];
        _stretched = new bool[windows.Length];
        for (int i = 0; i < windows.Length; i++)
        {
            if (windows[i]?.GetComponent<RectTransform>() is not { } rt) continue;
            _home[i] = rt.anchoredPosition;
            _stretched[i] = rt.anchorMin != rt.anchorMax;
        }
        Refit();
    }

    protected override void OnUpdate()
    {
        if (Runtime.Screen.Width != _width || Runtime.Screen.Height != _height) Refit();
    }

    private void Refit()
    {
        _width = Runtime.Screen.Width;
        _height = Runtime.Screen.Height;
        if (_canvas is null || _width <= 0 || _height <= 0) return;
        var reference = new Vector2(_canvas.referenceWidth > 0f ? _canvas.referenceWidth : 1080f, _canvas.referenceHeight > 0f ? _canvas.referenceHeight : 1920f);
        var canvas = new Vector2(_width, _height) / _canvas.ScaleFor(_width, _height);
        Fit = MathF.Min(1f, MathF.Min(canvas.X / reference.X, canvas.Y / reference.Y));
        var safeSize = reference * Fit;
        var safeMin = (canvas - safeSize) * 0.5f;
        for (int i = 0; i < windows.Length; i++)
        {
            var window = windows[i];
            if (window is null || window.GetComponent<RectTransform>() is not { } rt) continue;
            window.Transform.LocalScale = new Vector3(Fit, Fit, 1f);
            if (_stretched[i])
            {
                FitWindow(window, rt, reference, canvas);
                continue;
            }
            // The anchor point as it falls in the safe area, and the designed offset from it at the safe area's scale.
            rt.AnchoredPosition = safeMin + rt.anchorMin * safeSize + _home[i] * Fit - rt.anchorMin * canvas;
        }
    }

    private void FitWindow(SceneObject window, RectTransform rt, Vector2 reference, Vector2 canvas)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.size = reference;
        var parts = window.Children;
        for (int p = 0; p < parts.Count; p++)
            if (parts[p].GetComponent<RectTransform>() is { } part && IsBackdrop(part))
                part.size = canvas / Fit - reference;
    }

    // A part anchored to its window's four sides: it fills the window, and so the screen.
    private static bool IsBackdrop(RectTransform part) =>
        part.anchorMin == Vector2.Zero && part.anchorMax == Vector2.One && part.anchoredPosition == Vector2.Zero;
}
