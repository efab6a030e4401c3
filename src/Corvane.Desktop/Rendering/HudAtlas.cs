using Raylib_cs;
using EngineTexture = Corvane.Engine.Texture;

namespace Corvane.Desktop.Rendering;

/// <summary>Where a texture's texels lie in the GPU texture an interface draw reads them from: the texture itself
/// (offset 0), its place in the <see cref="HudAtlas"/>, or a reduced copy (<see cref="ReducedTextures"/>) with
/// <paramref name="Scale"/> of the texture's texels to one of its own.</summary>
internal readonly record struct TexturePlace(Texture2D Texture, float X, float Y, float Scale = 1f)
{
    /// <summary>The rectangle of the GPU texture holding texels [x, x + width) × [y, y + height) of the texture, read
    /// with a negative height: texture rows run bottom-up, and raylib flips a source of negative height.</summary>
    public Rectangle Source(float x, float y, float width, float height) => new(X + x / Scale, Y + y / Scale, width / Scale, -height / Scale);
}

/// <summary>
/// The interface's sprites packed into one texture, so the sprites of an interface are one run of raylib's batch
/// instead of a draw for every change of texture. (Plain rectangles keep raylib's own white texel: read from the
/// atlas, with its filtering, they cost a software rasterizer more than the changes of texture they spare.)
/// Every texture keeps a border of its own texels wrapped round, as the repeat wrap of its own texture would read
/// them, and lies on a grid of <see cref="Border"/> texels, so filtering and the mip levels read what they read
/// from the texture alone. A texture too large for the atlas, one drawn by point sampling, or one that does not fit
/// any more is drawn from its own texture.
/// </summary>
internal sealed unsafe class HudAtlas : IDisposable
{
    /// <summary>Atlas side in texels.</summary>
    public const int Side = 1024;

    /// <summary>Texels of wrapped border around each texture, and the grid the textures lie on (the mip levels down to
    /// this size box the same texels as the texture's own).</summary>
    public const int Border = 16;

    /// <summary>Textures larger than this on either side keep their own texture.</summary>
    public const int MaxSide = 512;

    private readonly GpuCache _gpu;
    private readonly Dictionary<EngineTexture, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly byte[] _pixels = new byte[Side * Side * 4];
    private readonly Texture2D _texture;
    private int _shelfX, _shelfY, _shelfHeight;

    private sealed class Slot
    {
        public int X, Y, Version;
    }

    public HudAtlas(GpuCache gpu)
    {
        _gpu = gpu;
        var img = Raylib.GenImageColor(Side, Side, new Raylib_cs.Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Upload();
        // Trilinear filtering is taken only by a texture that has its mip levels.
        var withLevels = _texture;
        withLevels.Mipmaps = MipLevels;
        Raylib.SetTextureFilter(withLevels, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    private static int MipLevels => (int)Math.Log2(Side) + 1;

    /// <summary>Atlas uploads so far (the first and one for every texture added or changed).</summary>
    public int Uploads { get; private set; }

    /// <summary>The atlas texture (one texture for its whole life: a texture added later is copied into it).</summary>
    public Texture2D Texture => _texture;

    /// <summary>Where to read <paramref name="texture"/> from: its place in the atlas (packed there the first time it
    /// is asked for, and copied again when it changes), or its own GPU texture.</summary>
    public TexturePlace Place(EngineTexture texture)
    {
        if (_slots.TryGetValue(texture, out var slot) || TryAdd(texture, out slot))
        {
            if (slot.Version != texture.Version)
            {
                Copy(texture, slot);
                // What is already batched was placed with the texels as they were.
                Rlgl.DrawRenderBatchActive();
                Upload();
            }
            return new TexturePlace(_texture, slot.X, slot.Y);
        }
        return new TexturePlace(Own(texture), 0, 0);
    }

    /// <summary>The texture's own GPU texture.</summary>
    public Texture2D Own(EngineTexture texture) => _gpu.Get(texture);

    /// <summary>Shelf packing: textures side by side along a shelf, a new shelf above when one is full.</summary>
    private bool TryAdd(EngineTexture texture, out Slot slot)
    {
        slot = null!;
        if (texture.PointFilter || texture.Width > MaxSide || texture.Height > MaxSide) return false;
        int w = Grid(texture.Width + 2 * Border), h = Grid(texture.Height + 2 * Border);
        if (_shelfX + w > Side)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Side) return false;
        slot = new Slot { X = _shelfX + Border, Y = _shelfY + Border, Version = texture.Version - 1 };
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        _slots.Add(texture, slot);
        return true;
    }

    private static int Grid(int n) => (n + Border - 1) / Border * Border;

    /// <summary>Copies the texels and the wrapped border round them (rows bottom-up, as the texture's own upload).</summary>
    private void Copy(EngineTexture texture, Slot slot)
    {
        int w = texture.Width, h = texture.Height;
        var src = texture.Pixels;
        for (int y = -Border; y < h + Border; y++)
        {
            int sy = ((y % h) + h) % h;
            int row = ((slot.Y + y) * Side + slot.X) * 4;
            for (int x = -Border; x < w + Border; x++)
            {
                int sx = ((x % w) + w) % w;
                int s = (sy * w + sx) * 4, d = row + x * 4;
                _pixels[d] = src[s];
                _pixels[d + 1] = src[s + 1];
                _pixels[d + 2] = src[s + 2];
                _pixels[d + 3] = src[s + 3];
            }
        }
        slot.Version = texture.Version;
    }

    /// <summary>Sends the texels to the GPU and makes the mip levels anew.</summary>
    private void Upload()
    {
        var texture = _texture;
        fixed (byte* px = _pixels) Raylib.UpdateTexture(texture, px);
        Raylib.GenTextureMipmaps(ref texture);
        Uploads++;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
