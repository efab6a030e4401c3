namespace Corvane.Engine;

/// <summary>An RGBA8 image, rows from the bottom up (row 0 is the bottom, as texture coordinates are).</summary>
public sealed class Texture
{
    /// <summary>Creates a texture; <paramref name="pixels"/> holds width × height × 4 bytes and is kept, not copied.</summary>
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1×1");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture '{name}': expected {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The texture's name (its resource path).</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>True for nearest-neighbour sampling (crisp pixel art); false for bilinear.</summary>
    public bool PointFilter { get; init; }

    /// <summary>Grows when the pixels were edited in place; renderers re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Colour of pixel (x, y), y from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets pixel (x, y), y from the bottom (call <see cref="MarkChanged"/> when done).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = ((y * Width) + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }
}
