using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvane.Engine;

/// <summary>
/// The root of a screen interface. Its reference size (1080 × 1920 canvas units by default, portrait)
/// is scaled to the window: the scale is taken between the width ratio and the height ratio by
/// <see cref="matchHeight"/> (geometric blend), and the canvas then spans the whole window. Canvas units,
/// like screen pixels, count from the bottom-left with +y up. Every element below the canvas object
/// (and graphics on the canvas object itself) is laid out, drawn in hierarchy order and hit front to back.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Reference width in canvas units (1080 by default; values of 0 or less count as 1080).</summary>
    public float referenceWidth = 1080f;

    /// <summary>Reference height in canvas units (1920 by default; values of 0 or less count as 1920).</summary>
    public float referenceHeight = 1920f;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (0.5 by default); clamped to 0..1.</summary>
    public float matchHeight = 0.5f;

    /// <summary>Canvases are drawn in increasing order and hit in decreasing order (0 by default).</summary>
    public int sortOrder;

    private List<Graphic> _graphics = new();
    private RenderWorld? _world;
    private InterfaceSystem? _system;

    /// <summary>Window pixels per canvas unit, from the last layout pass.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units (the window divided by <see cref="Scale"/>), from the last layout pass.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The drawn elements in drawing order (back to front), from the last layout pass. Valid until the next pass.</summary>
    public ReadOnlySpan<Graphic> Graphics => CollectionsMarshal.AsSpan(_graphics);

    /// <summary>The scale for a window of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float rw = referenceWidth > 0f ? referenceWidth : 1080f;
        float rh = referenceHeight > 0f ? referenceHeight : 1920f;
        float m = Math.Clamp(float.IsFinite(matchHeight) ? matchHeight : 0.5f, 0f, 1f);
        float logW = MathF.Log2(screenWidth / rw);
        float logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>A point in window pixels as canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    /// <summary>A point in canvas units as window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _system ??= InterfaceSystem.Of(Runtime);
        _world.Add(this);
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _world?.Remove(this);
        for (int i = 0; i < _graphics.Count; i++)
            if (ReferenceEquals(_graphics[i].Canvas, this)) _graphics[i].Canvas = null;
        _graphics.Clear();
    }

    /// <summary>Lays out every element below the canvas for the current window size and rebuilds the
    /// drawing list. The interface system calls it before handling touches and at the end of each frame.</summary>
    public void Refresh()
    {
        var screen = Runtime.Screen;
        Scale = ScaleFor(screen.Width, screen.Height);
        Size = new Vector2(screen.Width, screen.Height) / Scale;
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Canvas = null;
        _graphics.Clear();
        var root = new Rect(0f, 0f, Size.X, Size.Y);
        Walk(Owner, root, Vector2.One, Vector2.Zero, 1f, isRoot: true);
    }

    internal override void OnCopied()
    {
        // A copy lays itself out anew into a list of its own.
        _graphics = new List<Graphic>();
        _world = null;
        _system = null;
    }

    private void Walk(SceneObject obj, Rect parentLayout, Vector2 scale, Vector2 offset, float alpha, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        RectTransform? rt = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is RectTransform r && !r.IsDestroyed) { rt = r; break; }
        }
        var layout = parentLayout;
        if (!isRoot && rt is not null) layout = rt.Layout(parentLayout);
        else if (rt is not null) rt.LayoutRect = layout;
        if (rt is not null)
        {
            var s = obj.Transform.LocalScale;
            if (s.X != 1f || s.Y != 1f)
            {
                // Scale about the pivot, composed with the scaling of the ancestors.
                var p = rt.PivotPoint(layout);
                var local = new Vector2(s.X, s.Y);
                offset = p * (Vector2.One - local) * scale + offset;
                scale = local * scale;
            }
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AlphaFade fade && fade.IsActiveAndEnabled) alpha *= fade.Alpha;
        var canvasRect = new Rect(layout.X * scale.X + offset.X, layout.Y * scale.Y + offset.Y, layout.Width * scale.X, layout.Height * scale.Y);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.Canvas = this;
            g.CanvasRect = canvasRect;
            g.ScreenRect = canvasRect.Scaled(Scale);
            g.FadeAlpha = alpha;
            g.PixelScale = Scale * scale.Y;
            _graphics.Add(g);
        }
        var kids = obj.ChildList;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], layout, scale, offset, alpha, isRoot: false);
    }
}
