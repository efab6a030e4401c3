using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Low-poly people built from rigid parts on a bone tree the animator moves: "hips" → "spine" →
/// "neck" → "head" (with "face" and the hats), arms "arm_L"/"forearm_L" and legs "leg_L"/"shin_L"
/// (and their "_R" twins). Each part carries its mesh and is tagged "Human". Faces and clothes are
/// cells of the face and clothes atlases, chosen through the material's texture offset.
/// </summary>
/// <remarks>Every bone part is a kinematic body with a solid collider and a joint to its parent part (a
/// ragdoll waiting to be switched on); the hats and the weapon ("TommyGun" or "Revolver") are kinematic
/// bodies of their own, not jointed, so they come loose. The root carries no collider or body: its
/// character components and the navigation agent move it.</remarks>
internal static class PeopleArt
{
    /// <summary>The kinds of people, by template name under "characters/".</summary>
    public static readonly string[] Kinds = { "civil_man", "civil_woman", "bandit", "bandit_jacket", "bandit_boss", "congressman", "hero" };

    /// <summary>Bone paths below a character's root, parents first.</summary>
    public static readonly string[] BonePaths =
    {
        "hips", "hips/spine", "hips/spine/neck", "hips/spine/neck/head",
        "hips/spine/arm_L", "hips/spine/arm_L/forearm_L", "hips/spine/arm_R", "hips/spine/arm_R/forearm_R",
        "hips/leg_L", "hips/leg_L/shin_L", "hips/leg_R", "hips/leg_R/shin_R",
    };

    /// <summary>Hat variants civilians choose from (all inactive in the template).</summary>
    public static readonly string[] CivilHats = { "hat_fedora", "hat_bowler", "hat_cap" };

    /// <summary>Default face cell (texture offset) of each kind.</summary>
    public static Vector2 DefaultFace(string kind) => kind switch
    {
        "civil_man" => new Vector2(0f, 0.25f),
        "civil_woman" => new Vector2(0.25f, 0.25f),
        "congressman" => new Vector2(0.75f, 0.25f),
        "hero" => new Vector2(0f, 0.5f),
        "bandit_jacket" => new Vector2(0.25f, 0f),
        "bandit_boss" => new Vector2(0.5f, 0f),
        _ => new Vector2(0f, 0f),
    };

    private const float HipHeight = 0.95f;
    // Heavy for their size on purpose: the hit pushes of the game are large impulses (a hat's blast of 250, a
    // shot body's 10 x distance + 250 up), and with these masses a knocked-off hat pops up a metre or two and a
    // shot person is thrown back a few steps instead of flying down the street.
    private const float HatMass = 20f;

    /// <summary>The weapon names the shot rules skip and the no-shooting zones look for.</summary>
    public const string TommyGunName = "TommyGun", RevolverName = "Revolver", RifleName = "RiffleGun";

    /// <summary>The weapons a bandit can carry; "characters/{kind}/{weapon}" is a bandit of that kind carrying it.</summary>
    public static readonly string[] Weapons = { "rifle", "pistol", "tommy" };

    /// <summary>Names of the muzzle flashes: the bandit's shooting rhythm is read from them (a rifle's holds
    /// "Riffle", a Tommy gun's "gun", a pistol's neither).</summary>
    public const string RifleFlash = "Riffle_flash", TommyFlash = "tommygun_flash", PistolFlash = "Revolver_flash";

    private static readonly Vector2 FaceCell = new(0.25f, 0.25f);

    public static Texture ClothesTexture(string kind)
    {
        var skin = Palette.SkinTones;
        TextureArt.Outfit O(int jacket, int trousers, int shirt, int tie, Color sk, bool pin = false, bool dress = false) =>
            new(Palette.C(jacket), Palette.C(trousers), Palette.C(shirt), Palette.C(tie), sk, Palette.C(0x231a14), pin, dress);
        return kind switch
        {
            "civil_man" => TextureArt.Clothes("textures/clothes_civil_man", O(0x6b5a44, 0x4d4438, 0xe6dcc8, 0x7a2e2a, skin[0]), O(0x55585a, 0x3e4042, 0xd8dce0, 0x2e3e5c, skin[2]), 101),
            "civil_woman" => TextureArt.Clothes("textures/clothes_civil_woman", O(0x7a4a52, 0x6a3e46, 0xf0e4d4, 0xe8dcc0, skin[4], dress: true), O(0x3f5a58, 0x34504e, 0xf0e4d4, 0xd8b23a, skin[0], dress: true), 102),
            "bandit" => TextureArt.Clothes("textures/clothes_bandit", O(0x26262a, 0x202024, 0xd8d4cc, 0x6a1e1e, skin[1], pin: true), O(0x3a3430, 0x2c2826, 0xcfc8b8, 0x1e1e22, skin[2], pin: true), 103),
            // The marks wear loud red coats (a brick and a rust, as their posters show them), found far down a street
            // among the dark suits.
            "bandit_jacket" => TextureArt.Clothes("textures/clothes_bandit_jacket", O(0x9a2e24, 0x24242a, 0xe0dccf, 0xd8b23a, skin[1]), O(0xaa4a26, 0x24242a, 0xe0dccf, 0x1e1e22, skin[0]), 104),
            "bandit_boss" => TextureArt.Clothes("textures/clothes_bandit_boss", O(0xd8d0bc, 0xc9c0aa, 0x2a2a2a, 0x8a1e1e, skin[0], pin: true), O(0x2a2c38, 0x24262e, 0xe8e4da, 0xb08a3e, skin[0], pin: true), 105),
            "congressman" => TextureArt.Clothes("textures/clothes_congressman", O(0x1c1c22, 0x2a2a30, 0xf4f0e8, 0x8a1e2a, skin[0]), O(0x3a3a40, 0x2a2a30, 0xf4f0e8, 0x2e3e5c, skin[0]), 106),
            _ => TextureArt.Clothes("textures/clothes_hero", O(0x4a4030, 0x3a3428, 0xcfc4ac, 0x4a3a22, skin[1]), O(0x2e3630, 0x2a2a26, 0xcfc4ac, 0x4a3a22, skin[1]), 107),
        };
    }

    // ---- part meshes --------------------------------------------------------------------------

    /// <summary>The mesh of one body part; names are "meshes/characters/{man|woman}/{part}".</summary>
    public static Mesh? PartMesh(string path)
    {
        const string prefix = "meshes/characters/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return rest switch
        {
            "face" => FaceMesh(path),
            "hat_fedora" or "hat_bowler" or "hat_cap" or "hat_cloche" or "hat_topper" => HatMesh(path, rest),
            "tommy_gun" => TommyGun(path),
            "rifle" => Rifle(path),
            "pistol" => Pistol(path),
            _ => null,
        };
        var body = rest[..slash];
        if (body is not ("man" or "woman")) return null;
        return Part(path, rest[(slash + 1)..], body == "woman");
    }

    private static Mesh? Part(string path, string part, bool woman)
    {
        var b = new MeshBuilder();
        var R = TextureArt.ClothesRegion.Jacket;
        var skin = TextureArt.ClothesRegion.Skin;
        var legs = woman ? skin : TextureArt.ClothesRegion.Trousers;
        switch (part)
        {
            case "hips":
                if (woman) Round(b, new Vector3(0, -0.12f, 0), new Vector3(0.42f, 0.36f, 0.3f), TextureArt.ClothesRegion.Trousers, profile: Skirt, sides: 8);
                else Round(b, new Vector3(0, -0.03f, 0), new Vector3(0.36f, 0.24f, 0.22f), TextureArt.ClothesRegion.Trousers, sides: 8);
                break;
            case "spine":
                Round(b, new Vector3(0, 0.26f, 0), new Vector3(woman ? 0.36f : 0.42f, 0.54f, 0.25f), R, front: TextureArt.ClothesRegion.Chest, profile: Torso, sides: 10);
                break;
            case "neck":
                Round(b, new Vector3(0, 0.03f, 0), new Vector3(0.1f, 0.1f, 0.1f), skin, squareness: 2f);
                break;
            case "head":
                Round(b, new Vector3(0, HeadY, 0), HeadSize, skin, profile: HeadProfile, squareness: HeadSquareness, sides: 10, rings: 4);
                // Hair: a shell over the crown, and down the back of the head (longer for women).
                Round(b, new Vector3(0, 0.232f, -0.008f), new Vector3(0.232f, 0.07f, 0.25f), TextureArt.ClothesRegion.Shoes, squareness: HeadSquareness);
                Round(b, new Vector3(0, woman ? 0.13f : 0.16f, -0.07f), new Vector3(0.23f, woman ? 0.24f : 0.17f, 0.12f), TextureArt.ClothesRegion.Shoes, squareness: HeadSquareness);
                // Ears.
                foreach (var side in new[] { -1f, 1f })
                    Round(b, new Vector3(side * 0.112f, 0.12f, -0.005f), new Vector3(0.022f, 0.06f, 0.045f), skin, squareness: 2f, sides: 6, rings: 2);
                break;
            case "arm_L":
            case "arm_R":
                // The shoulder's ball, then the upper arm narrowing to the elbow.
                Round(b, new Vector3(0, -0.035f, 0), new Vector3(0.13f, 0.13f, 0.135f), R, squareness: 2f, sides: 8, rings: 3);
                Round(b, new Vector3(0, -0.16f, 0), new Vector3(0.12f, 0.31f, 0.125f), R, profile: Limb);
                break;
            case "forearm_L":
            case "forearm_R":
                Round(b, new Vector3(0, -0.13f, 0), new Vector3(0.11f, 0.28f, 0.115f), R, profile: Limb);
                // The hand: a palm with the fingers together and a thumb along the front.
                Round(b, new Vector3(0, -0.32f, 0.005f), new Vector3(0.07f, 0.12f, 0.095f), skin, profile: Hand, squareness: 2.5f);
                Round(b, new Vector3(0, -0.295f, 0.05f), new Vector3(0.03f, 0.065f, 0.032f), skin, squareness: 2f, sides: 6, rings: 2);
                break;
            case "leg_L":
            case "leg_R":
                Round(b, new Vector3(0, -0.22f, 0), new Vector3(0.16f, 0.47f, 0.165f), legs, profile: Limb);
                break;
            case "shin_L":
            case "shin_R":
                // The knee, the shin tapering to the ankle, and a shoe with its toe cap.
                Round(b, new Vector3(0, -0.01f, 0.003f), new Vector3(woman ? 0.1f : 0.13f, 0.09f, woman ? 0.11f : 0.14f), legs, squareness: 2f, sides: 8, rings: 2);
                Round(b, new Vector3(0, -0.2f, 0), new Vector3(woman ? 0.1f : 0.13f, 0.4f, woman ? 0.11f : 0.14f), legs, profile: Limb);
                Round(b, new Vector3(0, -0.43f, 0.04f), new Vector3(woman ? 0.095f : 0.125f, 0.075f, 0.26f), TextureArt.ClothesRegion.Shoes, profile: Shoe, squareness: 2.5f);
                break;
            default:
                return null;
        }
        return b.Build(path);
    }

    /// <summary>A rounded part showing a clothes region (inset a pixel's worth, so sampling never bleeds across
    /// regions), the +Z side (the way the character looks) showing <paramref name="front"/> when given.</summary>
    private static void Round(MeshBuilder b, Vector3 centre, Vector3 size, (float U0, float V0, float U1, float V1) region,
        (float U0, float V0, float U1, float V1)? front = null, Func<float, Vector2>? profile = null, float squareness = 3f, int sides = 6, int rings = 3)
    {
        const float inset = 0.01f;
        (Vector2, Vector2) Inset((float U0, float V0, float U1, float V1) r) => (new Vector2(r.U0 + inset, r.V0 + inset), new Vector2(r.U1 - inset, r.V1 - inset));
        var (lo, hi) = Inset(region);
        b.Rounded(centre, size, Color.White, lo, hi, profile, sides, rings, squareness, front is { } f ? Inset(f) : null);
    }

    // Profiles (X and Z scale along the height, t 0 at the bottom): the shapes that make a body read as one.
    private static Vector2 Torso(float t) => t switch
    {
        < 0.3f => new Vector2(0.86f + 0.14f * t / 0.3f, 0.92f + 0.08f * t / 0.3f),
        > 0.82f => new Vector2(1f - 0.2f * (t - 0.82f) / 0.18f, 1f - 0.22f * (t - 0.82f) / 0.18f),
        _ => Vector2.One,
    };

    // Limbs taper gently and are drawn in only a little at their ends, so each meets the ball of its joint.
    private static Vector2 Limb(float t) => new Vector2(0.86f + 0.14f * t) * (t is < 0.15f or > 0.85f ? 0.94f : 1f);

    private static Vector2 Skirt(float t) => MeshBuilder.DomedEnds(t) * (1.08f - 0.16f * t);

    private static Vector2 Hand(float t) => MeshBuilder.DomedEnds(t) * new Vector2(0.8f + 0.2f * t, 0.85f + 0.15f * t);

    private static Vector2 Shoe(float t) => t < 0.5f ? new Vector2(1f, 1f) : MeshBuilder.DomedEnds(t);

    /// <summary>The head: a jaw that narrows to the chin, full cheeks and temples, a domed crown.</summary>
    private static Vector2 HeadProfile(float t) => t switch
    {
        < 0.3f => new Vector2(0.76f + 0.24f * MathF.Sqrt(t / 0.3f), 0.86f + 0.14f * t / 0.3f),
        > 0.8f => new Vector2(1f - 0.22f * MathF.Pow((t - 0.8f) / 0.2f, 2f), 1f - 0.18f * MathF.Pow((t - 0.8f) / 0.2f, 2f)),
        _ => Vector2.One,
    };

    private const float HeadY = 0.13f, HeadSquareness = 4f;
    private static readonly Vector3 HeadSize = new(0.22f, 0.26f, 0.24f);

    private static Mesh FaceMesh(string path)
    {
        // The face looks along the character's forward axis (+Z) and reads like a photograph to someone standing in
        // front of it; it is a grid that follows the head's curve, just proud of it, so the jaw and cheeks turn away.
        var b = new MeshBuilder();
        const int columns = 6, rows = 5;
        var lo = new Vector2(0.004f, 0.004f);
        var hi = FaceCell - new Vector2(0.004f, 0.004f);
        Vector3 At(int i, int j, out Vector3 normal)
        {
            float u = i / (float)columns, t = j / (float)rows;
            var scale = HeadProfile(t);
            float hx = HeadSize.X / 2f * scale.X, hz = HeadSize.Z / 2f * scale.Y;
            float x = (u - 0.5f) * HeadSize.X * 0.96f;
            float q = MathF.Min(MathF.Abs(x) / hx, 1f);
            float z = hz * MathF.Pow(1f - MathF.Pow(q, HeadSquareness), 1f / HeadSquareness);
            normal = Vector3.Normalize(new Vector3(MathF.Sign(x) * MathF.Pow(q, HeadSquareness - 1f) / hx, 0f, MathF.Pow(MathF.Max(z / hz, 0.05f), HeadSquareness - 1f) / hz));
            return new Vector3(x, HeadY - HeadSize.Y / 2f + t * HeadSize.Y, z + 0.003f);
        }
        Vector2 Uv(int i, int j) => new(lo.X + (hi.X - lo.X) * i / columns, lo.Y + (hi.Y - lo.Y) * j / rows);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                var p0 = At(i, j, out var n0); var p1 = At(i, j + 1, out var n1); var p2 = At(i + 1, j + 1, out var n2); var p3 = At(i + 1, j, out var n3);
                b.SmoothQuad(p0, p1, p2, p3, n0, n1, n2, n3, Color.White, Uv(i, j), Uv(i, j + 1), Uv(i + 1, j + 1), Uv(i + 1, j));
            }
        return b.Build(path);
    }

    private static Mesh HatMesh(string path, string kind)
    {
        var b = new MeshBuilder();
        var felt = kind switch
        {
            "hat_bowler" => Palette.C(0x1e1c1a),
            "hat_cap" => Palette.C(0x6a6254),
            "hat_cloche" => Palette.C(0x7a3e4a),
            "hat_topper" => Palette.C(0x141416),
            _ => Palette.C(0x4a4238),
        };
        var band = kind == "hat_cloche" ? Palette.C(0xd8b23a) : Palette.C(0x1a1816);
        switch (kind)
        {
            case "hat_cap":
                b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.25f, 0.06f, 0.26f), felt);
                b.Box(new Vector3(0, 0.005f, 0.17f), new Vector3(0.22f, 0.015f, 0.1f), Canvas(felt, 0.8f));
                break;
            case "hat_bowler":
                b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.015f, 0.19f, 10, felt);
                b.Sphere(new Vector3(0, 0.02f, 0), 0.13f, 4, felt, new Vector3(1f, 0.9f, 1.05f));
                b.Cylinder(new Vector3(0, 0.015f, 0), Vector3.UnitY, 0.025f, 0.132f, 10, band, caps: false);
                break;
            case "hat_cloche":
                b.Sphere(new Vector3(0, 0.0f, 0), 0.14f, 4, felt, new Vector3(1f, 0.85f, 1.05f));
                b.Cylinder(new Vector3(0, -0.02f, 0), Vector3.UnitY, 0.03f, 0.145f, 10, band, caps: false);
                break;
            case "hat_topper":
                b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.015f, 0.2f, 12, felt);
                b.Cylinder(new Vector3(0, 0.015f, 0), Vector3.UnitY, 0.24f, 0.12f, 12, felt, topRadius: 0.13f);
                b.Cylinder(new Vector3(0, 0.015f, 0), Vector3.UnitY, 0.04f, 0.123f, 12, Palette.C(0x5a1e22), caps: false);
                break;
            default:
                // Fedora: wide brim, pinched crown, dark band.
                b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.015f, 0.2f, 12, felt);
                b.Cylinder(new Vector3(0, 0.015f, 0), Vector3.UnitY, 0.12f, 0.125f, 10, felt, topRadius: 0.105f);
                b.Cylinder(new Vector3(0, 0.015f, 0), Vector3.UnitY, 0.03f, 0.128f, 10, band, caps: false);
                b.Box(new Vector3(0, 0.13f, 0), new Vector3(0.04f, 0.015f, 0.16f), Canvas(felt, 0.7f));
                break;
        }
        return b.Build(path);
    }

    private static Color Canvas(Color c, float f) => PaintCanvas.Shade(c, f);

    private static Mesh TommyGun(string path)
    {
        // The drum-fed Thompson (barrel along +Z, muzzle at 0.625): a walnut butt stock and pistol grip, the blued
        // receiver with its charging knob and rear sight, the finned barrel ending in the slotted compensator, the
        // round drum under the receiver and the ribbed fore grip ahead of it.
        var b = new MeshBuilder();
        var blued = Palette.C(0x2a2c30);
        var dark = Palette.C(0x1c1d20);
        var walnut = Palette.C(0x7a4e2c);
        var walnutDark = PaintCanvas.Shade(walnut, 0.8f);
        b.Box(new Vector3(0, 0.0f, -0.14f), new Vector3(0.04f, 0.06f, 0.2f), walnut);
        b.Box(new Vector3(0, -0.035f, -0.2f), new Vector3(0.042f, 0.05f, 0.1f), walnutDark);
        b.Box(new Vector3(0, -0.002f, -0.246f), new Vector3(0.044f, 0.1f, 0.012f), dark);
        b.Box(new Vector3(0, 0.01f, 0.12f), new Vector3(0.05f, 0.055f, 0.3f), blued);
        b.Box(new Vector3(0, 0.042f, 0.09f), new Vector3(0.03f, 0.012f, 0.16f), dark);
        b.Box(new Vector3(0, 0.055f, 0.02f), new Vector3(0.016f, 0.018f, 0.02f), dark);
        b.Sphere(new Vector3(0, 0.052f, 0.17f), 0.009f, 3, Palette.Chrome);
        b.Box(new Vector3(0, -0.06f, -0.015f), new Vector3(0.03f, 0.08f, 0.04f), walnut);
        b.Box(new Vector3(0, -0.025f, 0.02f), new Vector3(0.012f, 0.03f, 0.03f), dark);
        b.Cylinder(new Vector3(0, 0.01f, 0.27f), Vector3.UnitZ, 0.3f, 0.012f, 8, blued);
        for (int i = 0; i < 8; i++)
            b.Cylinder(new Vector3(0, 0.01f, 0.28f + i * 0.018f), Vector3.UnitZ, 0.008f, 0.019f, 8, dark);
        b.Box(new Vector3(0, 0.012f, 0.6f), new Vector3(0.032f, 0.034f, 0.05f), dark);
        b.Box(new Vector3(0, 0.031f, 0.6f), new Vector3(0.01f, 0.004f, 0.04f), Palette.C(0x08080a));
        b.Box(new Vector3(0, 0.032f, 0.57f), new Vector3(0.006f, 0.014f, 0.008f), dark);
        // The drum: a squat disc with its winding key, seen end-on from the side.
        b.Cylinder(new Vector3(-0.022f, -0.08f, 0.17f), Vector3.UnitX, 0.044f, 0.07f, 14, blued, capColor: PaintCanvas.Shade(blued, 1.25f));
        b.Cylinder(new Vector3(0.022f, -0.08f, 0.17f), Vector3.UnitX, 0.006f, 0.016f, 8, Palette.Chrome);
        b.Box(new Vector3(0, -0.02f, 0.17f), new Vector3(0.03f, 0.03f, 0.05f), blued);
        // The fore grip with its finger ribs.
        b.Box(new Vector3(0, -0.045f, 0.38f), new Vector3(0.03f, 0.08f, 0.045f), walnut);
        for (int i = 0; i < 3; i++) b.Box(new Vector3(0, -0.03f - i * 0.022f, 0.405f), new Vector3(0.032f, 0.006f, 0.01f), walnutDark);
        return b.Build(path);
    }

    private static Mesh Rifle(string path)
    {
        // A bolt-action rifle: long wooden stock and fore-end, dark barrel and receiver, a bolt knob on the right.
        var b = new MeshBuilder();
        var metal = Palette.C(0x2a2a2c);
        b.Box(new Vector3(0, -0.035f, -0.2f), new Vector3(0.045f, 0.09f, 0.34f), Palette.Wood);   // butt
        b.Box(new Vector3(0, -0.01f, 0.2f), new Vector3(0.04f, 0.05f, 0.5f), Palette.WoodDark);   // fore-end
        b.Box(new Vector3(0, 0.02f, 0.06f), new Vector3(0.035f, 0.035f, 0.2f), metal);             // receiver
        b.Box(new Vector3(0, 0.025f, 0.45f), new Vector3(0.02f, 0.02f, 0.5f), metal);              // barrel
        b.Box(new Vector3(0.03f, 0.03f, 0.02f), new Vector3(0.03f, 0.015f, 0.015f), metal);         // bolt
        return b.Build(path);
    }

    private static Mesh Pistol(string path)
    {
        var b = new MeshBuilder();
        var metal = Palette.C(0x2a2a2c);
        b.Box(new Vector3(0, 0, 0.07f), new Vector3(0.03f, 0.04f, 0.16f), metal);
        b.Box(new Vector3(0, -0.05f, 0.0f), new Vector3(0.028f, 0.09f, 0.04f), Palette.WoodDark);
        return b.Build(path);
    }

    // ---- templates ----------------------------------------------------------------------------

    /// <summary>The template of one kind of person ("bandit", or "bandit/rifle" for a bandit carrying a chosen
    /// weapon), or null for an unknown kind.</summary>
    public static SceneObject? Template(ResourceStore store, string path)
    {
        int slash = path.IndexOf('/');
        var kind = slash < 0 ? path : path[..slash];
        var weapon = slash < 0 ? DefaultWeapon(kind) : path[(slash + 1)..];
        if (Array.IndexOf(Kinds, kind) < 0) return null;
        if (slash >= 0 && (!kind.StartsWith("bandit", StringComparison.Ordinal) || Array.IndexOf(Weapons, weapon) < 0)) return null;
        bool woman = kind == "civil_woman";
        string body = woman ? "woman" : "man";
        var clothes = store.Load<Material>("materials/characters/clothes_" + kind, "characters/" + kind);
        var root = SceneObject.CreateTemplate(kind);
        // The parts follow the animation at rest in the physics (queries test them where they are drawn) until
        // the ragdoll switch turns them dynamic.
        root.AddComponent<CharacterRig>();

        SceneObject Bone(string name, SceneObject parent, Vector3 at)
        {
            var o = SceneObject.CreateTemplate(name);
            o.Tag = "Human";
            o.SetParent(parent, keepWorldPose: false);
            o.Transform.LocalPosition = at;
            AddRenderer(o, store.Load<Mesh>($"meshes/characters/{body}/{name}", "characters/" + kind), clothes);
            return o;
        }

        var hips = Bone("hips", root, new Vector3(0, HipHeight, 0));
        var spine = Bone("spine", hips, new Vector3(0, 0.08f, 0));
        var neck = Bone("neck", spine, new Vector3(0, 0.52f, 0));
        var head = Bone("head", neck, new Vector3(0, 0.06f, 0));
        float shoulder = woman ? 0.24f : 0.27f;
        var armL = Bone("arm_L", spine, new Vector3(-shoulder, 0.48f, 0));
        var foreL = Bone("forearm_L", armL, new Vector3(0, -0.31f, 0));
        var armR = Bone("arm_R", spine, new Vector3(shoulder, 0.48f, 0));
        var foreR = Bone("forearm_R", armR, new Vector3(0, -0.31f, 0));
        var legL = Bone("leg_L", hips, new Vector3(-0.1f, -0.04f, 0));
        var shinL = Bone("shin_L", legL, new Vector3(0, -0.45f, 0));
        var legR = Bone("leg_R", hips, new Vector3(0.1f, -0.04f, 0));
        var shinR = Bone("shin_R", legR, new Vector3(0, -0.45f, 0));
        AddBodyPhysics(woman, hips, spine, neck, head, armL, foreL, armR, foreR, legL, shinL, legR, shinR);

        var face = SceneObject.CreateTemplate("face");
        face.Tag = "Human";
        face.SetParent(head, keepWorldPose: false);
        AddRenderer(face, store.Load<Mesh>("meshes/characters/face", kind), store.Load<Material>("materials/characters/face_" + kind, kind));

        var hatMat = store.Load<Material>("materials/characters/hat", kind);
        SceneObject Hat(string name, string mesh, bool active)
        {
            var h = SceneObject.CreateTemplate(name);
            h.Tag = "Human";
            h.SetParent(head, keepWorldPose: false);
            h.Transform.LocalPosition = new Vector3(0, 0.235f, 0);
            AddRenderer(h, store.Load<Mesh>("meshes/characters/" + mesh, kind), hatMat);
            // A hat sits on the head as a body of its own, so a hit can knock it off and send it flying. Its
            // hull is solid: a hat thrown off lands on the street instead of falling through it for ever, and it is
            // swept along its flight so a thin kerb or awning cannot let it through between two steps.
            var hatBody = ArtPhysics.Body(h, HatMass, kinematic: true);
            hatBody.AngularDrag = 0.5f;
            hatBody.ContinuousCollision = true;
            ArtPhysics.Mesh(h, convex: true);
            h.SetActive(active);
            return h;
        }

        switch (kind)
        {
            case "civil_man":
                foreach (var hat in CivilHats) Hat(hat, hat, active: false);
                break;
            case "civil_woman":
                Hat("hat_cloche", "hat_cloche", active: false);
                break;
            case "congressman":
                Hat("hat", "hat_topper", active: true);
                break;
            case "hero":
                Hat("hat", "hat_cap", active: true);
                break;
            default:
                Hat("hat", kind == "bandit_jacket" ? "hat_bowler" : "hat_fedora", active: true);
                break;
        }

        if (weapon is not null) AddWeapon(store, kind, weapon, foreR);
        ShadowArt.Add(store, root, new Vector2(0.75f, 0.6f), "characters/" + kind);
        return root;
    }

    /// <summary>The weapon a person carries when none is asked for: bandits a Tommy gun (a jacket a revolver), the
    /// hero a Tommy gun, civilians none.</summary>
    private static string? DefaultWeapon(string kind) =>
        kind == "bandit_jacket" ? "pistol" : kind.StartsWith("bandit", StringComparison.Ordinal) || kind == "hero" ? "tommy" : null;

    /// <summary>
    /// The weapon in the right hand, with its muzzle flash at the muzzle. It is named as the shot rules and the
    /// no-shooting zones know it: shots pass through anything called "Gun" or "Revolver", and the zones recognise
    /// a bandit's weapon by those names. The flash's name tells the bandit its rhythm. It is a body of its own,
    /// so a dying bandit drops it.
    /// </summary>
    private static void AddWeapon(ResourceStore store, string kind, string weapon, SceneObject hand)
    {
        var (name, mesh, mass, flash, muzzleZ) = weapon switch
        {
            "rifle" => (RifleName, "rifle", 4f, RifleFlash, 0.7f),
            "pistol" => (RevolverName, "pistol", 1.2f, PistolFlash, 0.16f),
            _ => (TommyGunName, "tommy_gun", 4.5f, TommyFlash, 0.63f),
        };
        var o = SceneObject.CreateTemplate(name);
        o.SetParent(hand, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(0, -0.3f, 0.05f);
        // The barrel runs along the forearm, so the weapon points where the arm points: down at the side while
        // the bandit walks, at the hero when he raises his arm to aim.
        o.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);
        AddRenderer(o, store.Load<Mesh>("meshes/characters/" + mesh, kind), store.Load<Material>("materials/plain", kind));
        ArtPhysics.Body(o, mass, kinematic: true).AngularDrag = 0.5f;
        // The box covers the whole gun, grip included: a body turns about its object's origin (the grip), and
        // one whose shape does not hold that point rocks on the ground for ever instead of coming to rest.
        switch (weapon)
        {
            case "rifle": ArtPhysics.Box(o, new Vector3(0, -0.02f, 0.16f), new Vector3(0.06f, 0.12f, 1.1f)); break;
            case "pistol": ArtPhysics.Box(o, new Vector3(0, -0.02f, 0.06f), new Vector3(0.04f, 0.1f, 0.18f)); break;
            default: ArtPhysics.Box(o, new Vector3(0, -0.02f, 0.19f), new Vector3(0.08f, 0.14f, 0.87f)); break;
        }
        var muzzle = SceneObject.CreateTemplate(flash);
        muzzle.SetParent(o, keepWorldPose: false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, muzzleZ);
        AddMuzzleFlash(muzzle, weapon == "tommy" ? 1.2f : 1f);
    }

    private static readonly Material FlashMaterial = new("materials/characters/muzzle_flash")
    {
        Color = new Color(1f, 0.85f, 0.45f), Emission = new Color(1f, 0.7f, 0.25f), Shading = ShadingMode.Unlit,
    };

    /// <summary>A short, bright burst of sparks thrown forward out of the muzzle, played by the shot.</summary>
    private static void AddMuzzleFlash(SceneObject muzzle, float size)
    {
        var fx = muzzle.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        fx.duration = 0.06f;
        fx.burstCount = 10;
        fx.lifetimeMin = 0.04f;
        fx.lifetimeMax = 0.09f;
        fx.speedMin = 2f;
        fx.speedMax = 5f;
        fx.startSize = 0.16f * size;
        fx.sizeVariation = 0.05f;
        fx.endSizeFactor = 0.3f;
        fx.startColor = new Color(1f, 0.92f, 0.6f);
        fx.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        fx.shape = ParticleShape.Cone;
        fx.coneAngle = 18f;
        fx.worldSpace = false;
        fx.maxParticles = 16;
        fx.material = FlashMaterial;
    }

    /// <summary>
    /// Colliders, bodies and joints of the body parts. Every part is a kinematic body the animation moves (resting in
    /// the character's rig while it lives), with
    /// a solid collider fitted a little inside its block (so neighbouring parts that are not jointed do not
    /// prop each other up once loose), and a joint to its parent part: when a ragdoll switch makes every body
    /// dynamic, the person collapses in one piece. Solid, because an ordinary character keeps its colliders
    /// solid all its life (only riders in cars switch theirs to trigger volumes, and back to solid when they
    /// get out or die), and its ragdoll must land on the street.
    /// </summary>
    private static void AddBodyPhysics(bool woman, SceneObject hips, SceneObject spine, SceneObject neck, SceneObject head,
        SceneObject armL, SceneObject foreL, SceneObject armR, SceneObject foreR, SceneObject legL, SceneObject shinL, SceneObject legR, SceneObject shinR)
    {
        if (woman) ArtPhysics.Box(hips, new Vector3(0, -0.12f, 0), new Vector3(0.4f, 0.34f, 0.28f));
        else ArtPhysics.Box(hips, new Vector3(0, -0.02f, 0), new Vector3(0.34f, 0.2f, 0.21f));
        ArtPhysics.Box(spine, new Vector3(0, 0.26f, 0), new Vector3(woman ? 0.34f : 0.4f, 0.5f, 0.23f));
        ArtPhysics.Box(neck, new Vector3(0, 0.03f, 0), new Vector3(0.09f, 0.08f, 0.09f));
        // The head's box stops where a hat's brim starts, so a hat never sits inside it.
        ArtPhysics.Box(head, new Vector3(0, 0.1175f, -0.005f), new Vector3(0.235f, 0.235f, 0.25f));
        foreach (var arm in new[] { armL, armR }) ArtPhysics.Capsule(arm, new Vector3(0, -0.15f, 0), 0.055f, 0.32f);
        foreach (var fore in new[] { foreL, foreR }) ArtPhysics.Capsule(fore, new Vector3(0, -0.17f, 0), 0.05f, 0.36f);
        foreach (var leg in new[] { legL, legR }) ArtPhysics.Capsule(leg, new Vector3(0, -0.22f, 0), 0.07f, 0.45f);
        // Shin and shoe together.
        foreach (var shin in new[] { shinL, shinR }) ArtPhysics.Box(shin, new Vector3(0, -0.23f, 0.03f), new Vector3(woman ? 0.1f : 0.12f, 0.46f, 0.2f));

        // A head weighs about what a head does (5 kg): at 15 kg it hung from the small neck like a hammer from a
        // thread, and the joint solver, unable to hold the pair, flung them off at thousands of metres a second.
        (SceneObject Part, float Mass)[] masses =
        {
            (hips, 30f), (spine, 42f), (neck, 4.5f), (head, 5f), (armL, 7.5f), (foreL, 6f), (armR, 7.5f), (foreR, 6f),
            (legL, 21f), (shinL, 12f), (legR, 21f), (shinR, 12f),
        };
        foreach (var (part, mass) in masses)
        {
            var body = ArtPhysics.Body(part, mass, kinematic: true);
            body.AngularDrag = 3f; // limbs settle instead of spinning on at their joints
        }

        // Joint limits in degrees: how far the part swings from its rest pose, and how far it turns about itself.
        ArtPhysics.Joint(spine, hips, cone: 25f, twist: 20f);     // waist
        ArtPhysics.Joint(neck, spine, cone: 20f, twist: 20f);
        ArtPhysics.Joint(head, neck, cone: 35f, twist: 40f);      // neck
        ArtPhysics.Joint(armL, spine, cone: 80f, twist: 45f);     // shoulders
        ArtPhysics.Joint(armR, spine, cone: 80f, twist: 45f);
        ArtPhysics.Joint(foreL, armL, cone: 70f, twist: 15f);     // elbows
        ArtPhysics.Joint(foreR, armR, cone: 70f, twist: 15f);
        ArtPhysics.Joint(legL, hips, cone: 55f, twist: 20f);      // hips
        ArtPhysics.Joint(legR, hips, cone: 55f, twist: 20f);
        ArtPhysics.Joint(shinL, legL, cone: 65f, twist: 5f);      // knees
        ArtPhysics.Joint(shinR, legR, cone: 65f, twist: 5f);
    }

    internal static MeshRenderer AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A renderer for scenery that never moves (buildings, ground, street furniture): the desktop renderer merges those.</summary>
    internal static MeshRenderer AddStaticRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = AddRenderer(o, mesh, material);
        r.isStatic = true;
        return r;
    }

    /// <summary>The face cell size in texture units (a quarter of the atlas each way).</summary>
    public static Vector2 FaceCellSize => FaceCell;
}
