namespace Corvane.Engine;

/// <summary>A region of a texture drawn by an interface <see cref="Image"/>. Sprites are made in code
/// (the art generators) and served by the resource store like textures.</summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="region"/> of <paramref name="texture"/> (pixels from the bottom-left),
    /// or the whole texture when no region is given. A region reaching outside the texture throws.</summary>
    public Sprite(string name, Texture texture, Rect? region = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = region ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"sprite '{name}': region {r} lies outside texture '{texture.Name}' ({texture.Width}×{texture.Height})");
        Name = name;
        Texture = texture;
        Region = r;
    }

    /// <summary>Name, usually the resource path.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>The region in texture pixels, from the bottom-left.</summary>
    public Rect Region { get; }

    /// <summary>The region in texture coordinates (0..1 from the bottom-left).</summary>
    public Rect Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    /// <summary>Lets the store serve a sprite for every texture path ("ui/cross" as a sprite is the texture "ui/cross").</summary>
    public static void ServeTexturesAsSprites(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Register<Sprite>(path => store.TryLoad<Texture>(path) is { } t ? new Sprite(path, t) : null);
    }
}
