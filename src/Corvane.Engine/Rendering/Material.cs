using System.Numerics;

namespace Corvane.Engine;

/// <summary>How a material is shaded.</summary>
public enum ShadingMode
{
    /// <summary>Lit by sun, ambient and lamps, with fog.</summary>
    Lit,
    /// <summary>Colour and texture only (signs, glass glow, effects).</summary>
    Unlit,
    /// <summary>Unlit and blended by alpha (smoke, trails, windows).</summary>
    Transparent,
    /// <summary>Unlit and added to what is behind (muzzle flashes, fire).</summary>
    Additive,
}

/// <summary>Surface settings of a renderer: colour, texture with offset and scale, shading.</summary>
/// <remarks>Materials from the resource store are shared; a renderer makes its own copy the first time
/// its <see cref="MeshRenderer.Material"/> is read, so changing one character does not change another.</remarks>
public sealed class Material
{
    /// <summary>A material named <paramref name="name"/> with the default settings.</summary>
    public Material(string name) => Name = name;

    /// <summary>The material's name (its resource path, for shared ones).</summary>
    public string Name { get; set; }

    /// <summary>Multiplied with the texture and vertex colours (white by default).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture, or null for plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Offset of texture coordinates (atlas cell selection), in texture units.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Scale of texture coordinates (1, 1 by default).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Shading (lit by default).</summary>
    public ShadingMode Shading { get; set; } = ShadingMode.Lit;

    /// <summary>Light given off regardless of lighting (lit windows at night, lamp globes).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>True to draw both faces of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A copy with the same settings (the texture is shared).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
