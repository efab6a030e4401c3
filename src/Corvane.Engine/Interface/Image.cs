namespace Corvane.Engine;

/// <summary>How an image is cut by its fill amount.</summary>
public enum ImageFill
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Cut from left to right (or right to left with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Cut from bottom to top (or top to bottom with <see cref="Image.fillFromEnd"/>).</summary>
    Vertical,
}

/// <summary>A sprite (or a plain colour block when it has none) filling its rectangle, optionally cut by a fill amount (bars).</summary>
public sealed class Image : Graphic
{
    /// <summary>What to draw; a plain rectangle of <see cref="Graphic.color"/> when null.</summary>
    public Sprite? sprite;

    /// <summary>How the fill amount cuts the image (not at all by default).</summary>
    public ImageFill fillMethod = ImageFill.None;

    /// <summary>True to keep the far end (right or top) and cut from the start instead.</summary>
    public bool fillFromEnd;

    /// <summary>Share of the image shown, 0..1 (1 by default); documents set it, code uses <see cref="FillAmount"/>.</summary>
    [SceneField] private float fillAmount = 1f;

    /// <summary>The fill amount clamped to 0..1 (NaN counts as 0). Setting stores the clamped value.</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    /// <summary>The part of <see cref="Graphic.ScreenRect"/> to draw, and the matching part of the sprite in texture
    /// coordinates (0..1 of the whole texture).</summary>
    public void GetDrawRects(out Rect screen, out Rect uv)
    {
        screen = ScreenRect;
        uv = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        if (fillMethod == ImageFill.None) return;
        float f = FillAmount;
        if (fillMethod == ImageFill.Horizontal)
        {
            float cut = screen.Width * (1f - f), cutUv = uv.Width * (1f - f);
            screen = fillFromEnd ? screen with { X = screen.X + cut, Width = screen.Width - cut } : screen with { Width = screen.Width - cut };
            uv = fillFromEnd ? uv with { X = uv.X + cutUv, Width = uv.Width - cutUv } : uv with { Width = uv.Width - cutUv };
        }
        else
        {
            float cut = screen.Height * (1f - f), cutUv = uv.Height * (1f - f);
            screen = fillFromEnd ? screen with { Y = screen.Y + cut, Height = screen.Height - cut } : screen with { Height = screen.Height - cut };
            uv = fillFromEnd ? uv with { Y = uv.Y + cutUv, Height = uv.Height - cutUv } : uv with { Height = uv.Height - cutUv };
        }
    }

    /// <summary>Touches stop only on the visible (filled) part.</summary>
    public override bool Catches(System.Numerics.Vector2 screen)
    {
        if (!catchesPointer || FadeAlpha <= 0f) return false;
        GetDrawRects(out var r, out _);
        return r.Contains(screen);
    }

    private static float Clamp01(float v) => v >= 0f ? (v <= 1f ? v : 1f) : 0f;
}
