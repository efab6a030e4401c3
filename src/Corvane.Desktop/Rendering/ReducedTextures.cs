using Raylib_cs;
using EngineTexture = Corvane.Engine.Texture;

namespace Corvane.Desktop.Rendering;

/// <summary>The GPU texture an interface draw reads a texture's texels from: the texture itself, or a reduced copy
/// (<see cref="ReducedTextures"/>) with <paramref name="Scale"/> of the texture's texels to one of its own.</summary>
internal readonly record struct TexturePlace(Texture2D Texture, float Scale = 1f)
{
    /// <summary>The rectangle of the GPU texture holding texels [x, x + width) × [y, y + height) of the texture, read
    /// with a negative height: texture rows run bottom-up, and raylib flips a source of negative height.</summary>
    public Rectangle Source(float x, float y, float width, float height) => new(x / Scale, y / Scale, width / Scale, -height / Scale);
}

/// <summary>
/// Copies of large interface textures halved in size once or more, for a sprite drawn at exactly that reduction on
/// whole pixels (the scope's 1080×1920 mask over a 540×960 window). Filtering the texture there reads its mip level of
/// that size and nothing else, texel for pixel; the copy holds that level alone and is read by plain bilinear
/// filtering, which gives the same colours for half the texel reads (a software rasterizer pays for each).
/// </summary>
public sealed unsafe class ReducedTextures : IDisposable
{
    /// <summary>How far from a whole pixel and an exact halving a drawing may be and still count as one.</summary>
    private const float Slack = 1e-3f;

    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version, int Halvings)> _reduced = new(ReferenceEqualityComparer.Instance);

    /// <summary>Halvings of <paramref name="texture"/> that give it the size of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels drawn at (<paramref name="x"/>, <paramref name="y"/>), or 0 when there is
    /// no such exact fit.</summary>
    public static int HalvingsFor(EngineTexture texture, float x, float y, float width, float height)
    {
        if (MathF.Abs(x - MathF.Round(x)) > Slack || MathF.Abs(y - MathF.Round(y)) > Slack || width < 1f) return 0;
        float ratio = texture.Width / width;
        int halvings = (int)MathF.Round(MathF.Log2(ratio));
        if (halvings < 1 || MathF.Abs(ratio - (1 << halvings)) > Slack * ratio) return 0;
        if (MathF.Abs(texture.Height / height - ratio) > Slack * ratio) return 0;
        if (texture.Width % (1 << halvings) != 0 || texture.Height % (1 << halvings) != 0) return 0;
        return halvings;
    }

    /// <summary>The copy of <paramref name="texture"/> halved <paramref name="halvings"/> times (made again when the
    /// texture changes).</summary>
    public Texture2D Get(EngineTexture texture, int halvings)
    {
        if (_reduced.TryGetValue(texture, out var known))
        {
            if (known.Version == texture.Version && known.Halvings == halvings) return known.Texture;
            Raylib.UnloadTexture(known.Texture);
        }
        var made = Upload(Halve(texture.Pixels, texture.Width, texture.Height, halvings), texture.Width >> halvings, texture.Height >> halvings);
        _reduced[texture] = (made, texture.Version, halvings);
        return made;
    }

    /// <summary>Each halving averages 2×2 texels, as the mip levels are made, rounding to the nearest.</summary>
    public static byte[] Halve(byte[] pixels, int width, int height, int halvings)
    {
        for (int n = 0; n < halvings; n++)
        {
            int w = width / 2, h = height / 2;
            var half = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = ((2 * y) * width + 2 * x) * 4 + c, b = a + width * 4;
                        half[(y * w + x) * 4 + c] = (byte)((pixels[a] + pixels[a + 4] + pixels[b] + pixels[b + 4] + 2) / 4);
                    }
            pixels = half;
            width = w;
            height = h;
        }
        return pixels;
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        byte* px = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, px, pixels.Length, pixels.Length);
        var img = new Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var r in _reduced.Values) Raylib.UnloadTexture(r.Texture);
        _reduced.Clear();
    }
}
