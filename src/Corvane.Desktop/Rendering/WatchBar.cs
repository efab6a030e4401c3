using System.Numerics;
using Corvane.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// The strip along the foot of the window while a level is watched, in the HUD's paper and ink: a "LEAVE" button, a
/// "WATCHING" label with the time, and the bar of the whole level with a red fill up to the frame shown; pressing or
/// dragging on the bar asks for that frame. It takes the player's finger (the watched game gets only its recording).
/// </summary>
internal sealed class WatchBar : IDisposable
{
    private static readonly Color Paper = new(232, 220, 192, 240), Ink = new(42, 29, 20, 255), Red = new(163, 34, 27, 255),
        Groove = new(120, 98, 74, 255), Shade = new(0, 0, 0, 150);

    private readonly TextDrawer _text = new();
    private bool _dragging;
    private int _finger = -1;
    private (int Second, int Length) _labelFor = (-1, -1);
    private string _label = "";

    /// <summary>Frame the bar was pressed or dragged to in the last <see cref="Update"/>, or null.</summary>
    public int? Target { get; private set; }

    /// <summary>True when "LEAVE" (or Escape) was pressed in the last <see cref="Update"/>.</summary>
    public bool Leave { get; private set; }

    /// <summary>Reads the finger (the mouse, as the game gets it: engine pixels from the bottom-left) against the
    /// strip's places in a window of <paramref name="width"/> by <paramref name="height"/>, for a level of
    /// <paramref name="length"/> frames.</summary>
    public void Update(int width, int height, int length, Touch? finger, bool escapePressed)
    {
        var (leave, bar) = Places(width, height);
        Leave = escapePressed;
        Target = null;
        if (finger is not { } t) return;
        var at = new Vector2(t.Position.X, height - t.Position.Y);
        // A new finger is a press, whether it began this frame or was a tap that began and ended in it.
        if (t.FingerId != _finger)
        {
            _finger = t.FingerId;
            Leave |= Inside(leave, at);
            _dragging = Inside(Grown(bar, 12f), at);
        }
        if (_dragging && length > 0) Target = (int)MathF.Round(Math.Clamp((at.X - bar.X) / bar.Width, 0f, 1f) * length);
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _dragging = false;
    }

    /// <summary>Draws the strip: frame <paramref name="frame"/> of <paramref name="length"/>, steps of
    /// <paramref name="step"/> seconds.</summary>
    public void Draw(int width, int height, int frame, int length, float step)
    {
        var (leave, bar) = Places(width, height);
        float strip = StripHeight(height);
        Raylib.DrawRectangle(0, (int)(height - strip), width, (int)strip, Shade);
        Raylib.DrawRectangleRec(leave, Paper);
        Raylib.DrawRectangleLinesEx(leave, 2f, Ink);
        float size = leave.Height * 0.5f;
        _text.Draw("LEAVE", leave.X, leave.Y, leave.Width, leave.Height, size, 0f, TextAlignment.MiddleCenter, Ink);
        var label = new Rectangle(bar.X, leave.Y, bar.Width, leave.Height * 0.45f);
        _text.Draw(Label(frame, length, step), label.X, label.Y, label.Width, label.Height,
            size * 0.7f, 0f, TextAlignment.MiddleLeft, Paper);
        Raylib.DrawRectangleRec(bar, Groove);
        float share = length > 0 ? Math.Clamp((float)frame / length, 0f, 1f) : 0f;
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * share, bar.Height), Red);
        var knob = new Rectangle(bar.X + bar.Width * share - bar.Height * 0.5f, bar.Y - bar.Height * 0.5f, bar.Height, bar.Height * 2f);
        Raylib.DrawRectangleRec(knob, Paper);
        Raylib.DrawRectangleLinesEx(knob, 2f, Ink);
    }

    public void Dispose() => _text.Dispose();

    private static float StripHeight(int height) => MathF.Max(56f, height * 0.075f);

    /// <summary>The button at the left and the bar beside it, in raylib pixels from the top-left.</summary>
    private static (Rectangle Leave, Rectangle Bar) Places(int width, int height)
    {
        float strip = StripHeight(height), margin = strip * 0.18f;
        var leave = new Rectangle(margin, height - strip + margin, strip * 2.4f, strip - 2f * margin);
        float left = leave.X + leave.Width + margin * 2f;
        var bar = new Rectangle(left, height - margin - strip * 0.22f, MathF.Max(10f, width - left - margin * 2f), strip * 0.14f);
        return (leave, bar);
    }

    private static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Width && p.Y < r.Y + r.Height;

    /// <summary>"WATCHING 0:12 / 1:05", made again only when a second turns.</summary>
    private string Label(int frame, int length, float step)
    {
        var key = ((int)(frame * step), length);
        if (key != _labelFor)
        {
            _labelFor = key;
            _label = $"WATCHING  {Clock(frame * step)} / {Clock(length * step)}";
        }
        return _label;
    }

    private static string Clock(float seconds)
    {
        int s = (int)seconds;
        return $"{s / 60}:{s % 60:00}";
    }
}
