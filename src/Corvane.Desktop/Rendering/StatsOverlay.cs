using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// The frame-stats overlay (F3, or --stats from the start): frames per second, the median frame time of the last
/// second, the world's draw calls and triangles, and whether GL draws in software. The line is written into a
/// reused UTF-8 buffer, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class StatsOverlay
{
    private const int FontSize = 20;

    private readonly FrameStats _frames = new();
    private readonly byte[] _line = new byte[160];
    private readonly byte[] _renderer;

    public StatsOverlay(bool visible)
    {
        Visible = visible;
        _renderer = Encoding.UTF8.GetBytes(GlInfo.IsSoftware ? "software GL" : "GPU");
    }

    public bool Visible { get; set; }

    /// <summary>A press of F3 (<paramref name="pressed"/>, from the frame's input) shows or hides the overlay.</summary>
    public void HandleKey(bool pressed)
    {
        if (pressed) Visible = !Visible;
    }

    /// <summary>Counts the frame and, when visible, draws the line in the top-left corner (call before EndDrawing).</summary>
    public void Draw(SceneRenderer world)
    {
        _frames.Add(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        if (!Visible) return;
        var w = new LineWriter(_line);
        w.Append(_frames.FramesPerSecond, null);
        w.Append(" fps  "u8);
        w.Append(_frames.MedianMilliseconds, "0.0");
        w.Append(" ms  "u8);
        w.Append(world.DrawCalls, null);
        w.Append(" draws  "u8);
        w.Append(world.Triangles / 1000.0, "0.0");
        w.Append("k tris  "u8);
        w.Append(_renderer);
        _line[w.Length] = 0;
        fixed (byte* p = _line)
        {
            var size = Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, FontSize, 2);
            Raylib.DrawRectangle(4, 4, (int)size.X + 12, FontSize + 8, new Raylib_cs.Color(0, 0, 0, 170));
            Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, new Vector2(10, 8), FontSize, 2, Raylib_cs.Color.RayWhite);
        }
    }

    /// <summary>Appends UTF-8 pieces and numbers to a fixed buffer (the last byte is kept for the terminating zero).</summary>
    private ref struct LineWriter(Span<byte> buffer)
    {
        private readonly Span<byte> _buffer = buffer;

        public int Length { get; private set; }

        public void Append(ReadOnlySpan<byte> text)
        {
            int n = Math.Min(text.Length, _buffer.Length - 1 - Length);
            text[..n].CopyTo(_buffer[Length..]);
            Length += n;
        }

        public void Append<T>(T value, string? format) where T : IUtf8SpanFormattable
        {
            if (value.TryFormat(_buffer[Length..^1], out int written, format, System.Globalization.CultureInfo.InvariantCulture)) Length += written;
        }
    }
}
