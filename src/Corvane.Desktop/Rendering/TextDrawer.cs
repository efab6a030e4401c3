using System.Numerics;
using System.Text;
using Corvane.Engine;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Draws texts with the game's font (a serif from the system when there is one, raylib's own
/// otherwise), line by line from a reused UTF-8 buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    };

    private readonly bool _ownFont;
    private byte[] _utf8 = new byte[256];

    public TextDrawer()
    {
        Font = Raylib.GetFontDefault();
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, 64, null, 0);
            if (f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            Font = f;
            _ownFont = true;
            break;
        }
    }

    public Font Font { get; }

    /// <summary>Draws <paramref name="text"/> ("\n" breaks lines) with its block placed in the box (left, top,
    /// width, height in raylib pixels from the top-left) by <paramref name="alignment"/>.</summary>
    public void Draw(string? text, float left, float top, float width, float height, float size, float lineSpacing, TextAlignment alignment, Raylib_cs.Color colour)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || colour.A == 0) return;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineHeight = size * (lineSpacing > 0f ? lineSpacing : 1.2f);
        float blockHeight = size + (lines - 1) * lineHeight;
        float y = top + (height - blockHeight) * (1f - alignment.Vertical());
        float h = alignment.Horizontal();
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(start, end - start);
            int need = Encoding.UTF8.GetMaxByteCount(span.Length) + 1;
            if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
            int n = Encoding.UTF8.GetBytes(span, _utf8);
            _utf8[n] = 0;
            fixed (byte* p = _utf8)
            {
                var measure = Raylib.MeasureTextEx(Font, (sbyte*)p, size, size * 0.05f);
                float x = left + (width - measure.X) * h;
                Raylib.DrawTextEx(Font, (sbyte*)p, new Vector2(x, y), size, size * 0.05f, colour);
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(Font);
    }
}
