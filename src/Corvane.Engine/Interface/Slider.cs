namespace Corvane.Engine;

/// <summary>
/// A horizontal slider: the element on its object is the track; a finger pressed on it sets the value from where it
/// is along the track, and dragging moves it (off the track too, held at the ends). The thumb, when given, is placed
/// along the track at the value by its anchors.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownReceiver, IPointerDragReceiver
{
    /// <summary>The value at the track's left end (0 by default).</summary>
    public float minValue;

    /// <summary>The value at the track's right end (1 by default).</summary>
    public float maxValue = 1f;

    /// <summary>The value at creation; read and set through <see cref="Value"/>.</summary>
    public float value;

    /// <summary>The object moved along the track to show the value, or none.</summary>
    public SceneObject? thumb;

    /// <summary>Raised when a finger changes the value (not when code sets it).</summary>
    public event Action<Slider>? ValueChanged;

    /// <summary>The value, held between <see cref="minValue"/> and <see cref="maxValue"/>; setting it moves the thumb.</summary>
    public float Value
    {
        get => value;
        set
        {
            float low = Math.Min(minValue, maxValue), high = Math.Max(minValue, maxValue);
            this.value = float.IsFinite(value) ? Math.Clamp(value, low, high) : low;
            PlaceThumb();
        }
    }

    /// <summary>Where the value lies along the track, 0 at the left end to 1 at the right.</summary>
    public float Fraction => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);

    /// <inheritdoc/>
    protected override void OnCreate() => Value = value;

    /// <inheritdoc/>
    public void OnPointerDown(in PointerEvent e) => Follow(e);

    /// <inheritdoc/>
    public void OnPointerDrag(in PointerEvent e) => Follow(e);

    private void Follow(in PointerEvent e)
    {
        if (Owner.GetComponent<Graphic>() is not { } track || track.ScreenRect.Width <= 0f) return;
        float t = Math.Clamp((e.ScreenPosition.X - track.ScreenRect.X) / track.ScreenRect.Width, 0f, 1f);
        float before = value;
        Value = minValue + (maxValue - minValue) * t;
        if (value != before) ValueChanged?.Invoke(this);
    }

    private void PlaceThumb()
    {
        if (thumb?.GetComponent<RectTransform>() is not { } rect) return;
        float t = Fraction;
        rect.anchorMin = new System.Numerics.Vector2(t, rect.anchorMin.Y);
        rect.anchorMax = new System.Numerics.Vector2(t, rect.anchorMax.Y);
    }
}
