/*
 * Holds the art code's shared colours as static fields, each built once from a packed hex number
 * through C. Code such as PeopleArt reads them by name, takes skin tones by index, and calls C
 * itself for one-off colours of clothes, hats and guns. The arrays are readonly only as
 * references: writing to an element would change it for all readers.
 */
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>The city's colours: warm, a little washed out, like a hand-tinted photograph of the twenties.</summary>
internal static class Palette
{
    public static readonly Color BrickRed = C(0x8a4a3a);
    public static readonly Color BrickBrown = C(0x6e4a3a);
    public static readonly Color BrickOchre = C(0x9a6e4c);
    public static readonly Color Mortar = C(0xb8ab96);
    public static readonly Color StoneCream = C(0xc9b99a);
    public static readonly Color StoneGrey = C(0x9b968c);
    public static readonly Color StoneDark = C(0x6f6a62);
    public static readonly Color Trim = C(0xd8cdb4);
    public static readonly Color TrimDark = C(0x5a544c);
    public static readonly Color WindowFrame = C(0xe2dccb);
    public static readonly Color WindowFrameDark = C(0x3d3a34);
    public static readonly Color Glass = C(0x3a4650);
    public static readonly Color GlassLit = C(0xf2c879);
    public static readonly Color Asphalt = C(0x4a4744);
    public static readonly Color Slab = C(0x9c968a);
    public static readonly Color Kerb = C(0x85807a);
    public static readonly Color Rail = C(0x7c7872);
    public static readonly Color CastIron = C(0x2f3a33);
    public static readonly Color LampGlow = C(0xffd99a);
    public static readonly Color Wood = C(0x7a5a3c);
    public static readonly Color WoodDark = C(0x4e3826);
    public static readonly Color Steel = C(0x5d5e5c);
    public static readonly Color Chrome = C(0xc9c6bd);
    public static readonly Color Tyre = C(0x1f1e1c);
    public static readonly Color CarBlack = C(0x1e1f22);
    public static readonly Color Burnt = C(0x2a2624);
    public static readonly Color BurntRust = C(0x4d3527);
    public static readonly Color BarrelRed = C(0x9c2f24);
    public static readonly Color BottleGreen = C(0x2f5a3a);

    /// <summary>
    /// Order and length matter: PeopleArt.ClothesTexture picks tones by fixed index, up to skin[4]
    /// for civil_woman, so a shorter array would throw there and a reordered one would change
    /// people's skin.
    /// </summary>
    public static readonly Color[] SkinTones = { C(0xe0b898), C(0xd2a47e), C(0xb98461), C(0x8d5e42), C(0xf0cdb0) };
    public static readonly Color[] HairTones = { C(0x2a1f18), C(0x4a3322), C(0x6e4f32), C(0x8c8378), C(0x1a1716) };
    /// <summary>
    /// The first paint repeats CarBlack's number instead of referring to it, so a change to one
    /// leaves the other as it was.
    /// </summary>
    public static readonly Color[] CarPaints = { C(0x1e1f22), C(0x2f3f34), C(0x5a2a26), C(0x2d3850), C(0x6a6250), C(0xb79a3e) };
    /// <summary>Drapes behind the windows of the street: oxblood, bottle green, mustard, faded blue.</summary>
    public static readonly Color[] CurtainColours = { C(0x8a3a30), C(0x3a5a40), C(0xb08a3a), C(0x4a5a7a) };
        public static readonly Color[] AwningColours = { C(0x7a2e2a), C(0x2f5140), C(0x2e3e5c), C(0x8c6a2e) };

    /// <summary>
    /// Unpacks 0xRRGGBB by shifting, each byte cast keeping just the low eight bits: 0x8a4a3a gives
    /// 138, 74, 58. Bits above the lowest 24 are dropped, so an alpha put there has no effect.
    /// </summary>
    public static Color C(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Passes t on unchanged: 0 gives a, 1 gives b.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
