using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Layout of an interface element inside its parent's rectangle, in the canvas's reference units
/// (1080 × 1920 for the portrait canvas). The anchors are fractions of the parent (0,0 bottom-left,
/// 1,1 top-right); the pivot is a fraction of the element itself; the anchored position moves the
/// pivot from the anchor point; the size is added to the span between the anchors (so with both
/// anchors equal it is the element's width and height). The object's local scale (x, y) scales the
/// element and everything below it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0.5, 0.5 by default).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0.5, 0.5 by default).</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element that the anchored position places, as a fraction of its size (0.5, 0.5 by default).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (0, 0 by default).</summary>
    public Vector2 anchoredPosition;

    /// <summary>Offset of the pivot from the anchor point in canvas units (<see cref="anchoredPosition"/>), as set at
    /// run time.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size added to the anchor span, in canvas units (100 × 100 by default).</summary>
    public Vector2 size = new(100f, 100f);

    /// <summary>The rectangle of the last layout pass, in canvas units before any scaling (see <see cref="Canvas.Refresh"/>).</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>The width of the element in canvas units, from its current settings. Setting it changes
    /// <see cref="size"/>.x so that, with its anchors, the element is that wide (stretched anchors use the parent's
    /// width of the last layout pass; before any pass the parent counts as 0 wide).</summary>
    public float Width
    {
        get => ComputeRect(anchorMin, anchorMax, pivot, anchoredPosition, size, new Rect(0, 0, _parentWidth, _parentHeight)).Width;
        set => size.X = value - (anchorMax.X - anchorMin.X) * _parentWidth;
    }

    /// <summary>The height of the element (see <see cref="Width"/>).</summary>
    public float Height
    {
        get => ComputeRect(anchorMin, anchorMax, pivot, anchoredPosition, size, new Rect(0, 0, _parentWidth, _parentHeight)).Height;
        set => size.Y = value - (anchorMax.Y - anchorMin.Y) * _parentHeight;
    }

    private float _parentWidth;
    private float _parentHeight;

    /// <summary>Lays this element out in <paramref name="parent"/> (canvas units) and remembers the result.</summary>
    public Rect Layout(Rect parent)
    {
        _parentWidth = parent.Width;
        _parentHeight = parent.Height;
        var r = ComputeRect(anchorMin, anchorMax, pivot, anchoredPosition, size, parent);
        LayoutRect = r;
        return r;
    }

    /// <summary>The rectangle of an element with these settings inside <paramref name="parent"/>.</summary>
    public static Rect ComputeRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size, Rect parent)
    {
        float minX = parent.X + anchorMin.X * parent.Width;
        float maxX = parent.X + anchorMax.X * parent.Width;
        float minY = parent.Y + anchorMin.Y * parent.Height;
        float maxY = parent.Y + anchorMax.Y * parent.Height;
        float w = maxX - minX + size.X;
        float h = maxY - minY + size.Y;
        float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>The pivot point of <paramref name="rect"/> for this element.</summary>
    internal Vector2 PivotPoint(Rect rect) => new(rect.X + pivot.X * rect.Width, rect.Y + pivot.Y * rect.Height);
}
