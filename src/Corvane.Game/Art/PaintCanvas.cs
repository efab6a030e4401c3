using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// A small RGBA paint surface for generated textures: rows from the bottom, as engine textures
/// and texture coordinates are. Every random choice comes from the canvas's own seeded source.
/// </summary>
internal sealed class PaintCanvas
{
    private readonly byte[] _px;
    private readonly Random _random;

    public PaintCanvas(int width, int height, int seed)
    {
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
        _random = new Random(seed);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A random value in [0, 1) from the canvas's own source.</summary>
    public float Next() => (float)_random.NextDouble();

    /// <summary>A random whole number in [min, max).</summary>
    public int Next(int min, int max) => _random.Next(min, max);

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a;
    }

    public Color Get(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Blends <paramref name="c"/> over the pixel by its alpha.</summary>
    public void Blend(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var under = Get(x, y);
        Set(x, y, new Color(under.R + (c.R - under.R) * c.A, under.G + (c.G - under.G) * c.A, under.B + (c.B - under.B) * c.A, MathF.Max(under.A, c.A)));
    }

    /// <summary>Fills the rectangle x0 ≤ x &lt; x1, y0 ≤ y &lt; y1 (y from the bottom).</summary>
    public void Fill(int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                Set(x, y, c);
    }

    /// <summary>Fills the rectangle, each pixel varied in brightness by up to ±<paramref name="amount"/>.</summary>
    public void FillNoisy(int x0, int y0, int x1, int y1, Color c, float amount)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                Set(x, y, Shade(c, 1f + (Next() * 2f - 1f) * amount));
    }

    /// <summary>A filled ellipse centred on (cx, cy).</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        for (int y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
            for (int x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(x, y, c);
            }
    }

    /// <summary>A line of the given thickness from (x0, y0) to (x1, y1).</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 2) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Ellipse(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, thickness / 2f, thickness / 2f, c);
        }
    }

    /// <summary>Writes <paramref name="text"/> in the built-in 5×7 capitals, <paramref name="scale"/> pixels per dot,
    /// with its lower-left corner at (x, y).</summary>
    public void Text(string text, int x, int y, int scale, Color c)
    {
        foreach (var ch in text)
        {
            var glyph = PixelFont.Glyph(ch);
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if (glyph[row][col] == '#')
                        Fill(x + col * scale, y + (6 - row) * scale, x + (col + 1) * scale, y + (7 - row) * scale, c);
            x += 6 * scale;
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> written at <paramref name="scale"/>.</summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * 6 - 1) * scale;

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    public Texture ToTexture(string name, bool pointFilter = false) => new(name, Width, Height, (byte[])_px.Clone()) { PointFilter = pointFilter };
}
