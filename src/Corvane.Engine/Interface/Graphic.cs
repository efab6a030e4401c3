namespace Corvane.Engine;

/// <summary>
/// An interface element that is drawn (image or text). Its rectangle comes from the
/// <see cref="RectTransform"/> on its object, or is its parent's rectangle when there is none. Elements
/// are drawn in hierarchy order (later siblings and children on top) and hit front to back.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint multiplied with the element's own colours (white by default).</summary>
    public Color color = Color.White;

    /// <summary>True when touches stop at this element (so they do not reach elements below or aim the view).
    /// Images catch touches by default; texts do not.</summary>
    public bool catchesPointer = true;

    /// <summary>The canvas that laid this element out last, or null when it is not under an enabled canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Rectangle in canvas units from the last layout pass (scales applied).</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>Rectangle in window pixels from the bottom-left, from the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Product of the alpha fades above and on this element, 0..1, from the last layout pass.</summary>
    public float FadeAlpha { get; internal set; } = 1f;

    /// <summary>Scale from canvas units to pixels for this element's text sizes (the canvas scale times the element's scales).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The colour to draw with: <see cref="color"/> with its alpha times <see cref="FadeAlpha"/>.</summary>
    public Color DrawColor => color.WithAlpha(color.A * FadeAlpha);

    /// <summary>True when a touch at <paramref name="screen"/> pixels stops at this element: it catches touches,
    /// is not faded out and contains the point.</summary>
    public virtual bool Catches(System.Numerics.Vector2 screen) => catchesPointer && FadeAlpha > 0f && ScreenRect.Contains(screen);
}
