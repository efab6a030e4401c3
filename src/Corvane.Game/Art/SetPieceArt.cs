using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Art of the set pieces and the crowd: the stencilled explosive barrel, the crate of bottles, the hanging
/// load (a cargo net of crates on a rope, and a girder) with its crane arm, the cracked shop pane, spinning
/// signs and shutters, placards with painted slogans, the congressman's sash, and the particle looks of the
/// blasts (fire, smoke, debris, sparks), the glass shards and the bottle burst. Paths start with
/// "textures/setpieces/", "materials/setpieces/", "meshes/setpieces/" and, for effects, ".../fx/".
/// </summary>
internal static class SetPieceArt
{
    /// <summary>The slogans painted on placards, one per placard variant.</summary>
    public static readonly string[] Slogans = { "VOTE HARDING", "NO MORE GANGS", "CLEAN CITY", "DRY LAW NOW" };

    public static void Install(ResourceStore store)
    {
        store.Register<Texture>(TextureAt);
        store.Register<Material>(path => MaterialAt(store, path));
        store.Register<Mesh>(MeshAt);
    }

    // ---- textures -------------------------------------------------------------------------------

    private static Texture? TextureAt(string path)
    {
        switch (path)
        {
            case "textures/setpieces/barrel_explosiv": return BarrelStencil(path);
            case "textures/setpieces/glass_cracked": return CrackedGlass(path);
            case "textures/setpieces/sign_spin": return SpinSign(path);
            case "textures/setpieces/shutter": return Shutter(path);
            case "textures/fx/puff": return Puff(path);
            case "textures/fx/shard": return Shard(path);
            case "textures/fx/chunk": return Chunk(path);
        }
        const string placard = "textures/setpieces/placard_";
        if (path.StartsWith(placard, StringComparison.Ordinal) && int.TryParse(path[placard.Length..], out int n) && n >= 0 && n < Slogans.Length)
            return Placard(path, n);
        return null;
    }

    /// <summary>Red drum with steel hoops and a white stencil: "DANGER" over a flame, "TNT" below; wraps once round.</summary>
    private static Texture BarrelStencil(string name)
    {
        var c = new PaintCanvas(128, 64, 31);
        c.FillNoisy(0, 0, 128, 64, Palette.C(0xb2281c), 0.06f);
        foreach (var y in new[] { 2, 30, 58 }) c.FillNoisy(0, y, 128, y + 4, PaintCanvas.Shade(Palette.Steel, 0.85f), 0.08f);
        var stencil = Palette.C(0xeee6d2);
        for (int side = 0; side < 2; side++)
        {
            int x0 = side * 64;
            c.Text("DANGER", x0 + (64 - PaintCanvas.TextWidth("DANGER", 1)) / 2, 48, 1, stencil);
            // A flame: three tongues above a base.
            c.Ellipse(x0 + 32, 38, 5, 4, stencil);
            c.Ellipse(x0 + 29, 42, 2, 4, stencil);
            c.Ellipse(x0 + 35, 42, 2, 4, stencil);
            c.Ellipse(x0 + 32, 44, 2, 5, stencil);
            c.Text("TNT", x0 + (64 - PaintCanvas.TextWidth("TNT", 2)) / 2, 12, 2, stencil);
            // Worn paint: a few chips showing bare steel.
            for (int i = 0; i < 14; i++)
            {
                int x = x0 + c.Next(0, 64), y = c.Next(6, 58);
                c.Fill(x, y, x + 1 + c.Next(0, 2), y + 1, PaintCanvas.Shade(Palette.Steel, 0.7f));
            }
        }
        // The drum's texture runs round it the other way from the way it is painted: mirror it so the stencil reads.
        var mirrored = new PaintCanvas(c.Width, c.Height, 0);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) mirrored.Set(x, y, c.Get(c.Width - 1 - x, y));
        return mirrored.ToTexture(name);
    }

    /// <summary>Tinted glass with a star of cracks from a hit left of centre (alpha carries the glass).</summary>
    private static Texture CrackedGlass(string name)
    {
        var c = new PaintCanvas(64, 96, 37);
        c.Fill(0, 0, 64, 96, new Color(0.55f, 0.62f, 0.66f, 0.45f));
        var crack = new Color(0.93f, 0.96f, 1f, 0.95f);
        float cx = 26, cy = 58;
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + c.Next() * 0.4f;
            float len = 18f + c.Next() * 34f;
            float mx = cx + MathF.Cos(a) * len * 0.5f + (c.Next() - 0.5f) * 6f, my = cy + MathF.Sin(a) * len * 0.5f + (c.Next() - 0.5f) * 6f;
            c.Line(cx, cy, mx, my, 1f, crack);
            c.Line(mx, my, cx + MathF.Cos(a + 0.2f) * len, cy + MathF.Sin(a + 0.2f) * len, 1f, crack);
        }
        for (int ring = 1; ring <= 2; ring++)
        {
            float r = ring * 7f;
            for (int i = 0; i < 12; i++)
            {
                float a0 = i * MathF.Tau / 12f, a1 = (i + 1) * MathF.Tau / 12f;
                c.Line(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r * 1.1f, cy + MathF.Sin(a1) * r * 1.1f, 1f, crack);
            }
        }
        c.Ellipse(cx, cy, 2.5f, 2.5f, new Color(0.2f, 0.22f, 0.25f, 0.9f));
        return c.ToTexture(name);
    }

    /// <summary>A blade sign: cream board, red border, "HOTEL" on one half and "BAR" on the other (one per side).</summary>
    private static Texture SpinSign(string name)
    {
        var c = new PaintCanvas(128, 32, 41);
        c.FillNoisy(0, 0, 128, 32, Palette.C(0xe8dcc0), 0.04f);
        foreach (var (x0, word) in new[] { (0, "HOTEL"), (64, "BAR") })
        {
            c.Fill(x0, 0, x0 + 64, 3, Palette.C(0x9a2a22));
            c.Fill(x0, 29, x0 + 64, 32, Palette.C(0x9a2a22));
            c.Fill(x0, 0, x0 + 3, 32, Palette.C(0x9a2a22));
            c.Fill(x0 + 61, 0, x0 + 64, 32, Palette.C(0x9a2a22));
            c.Text(word, x0 + (64 - PaintCanvas.TextWidth(word, 2)) / 2, 9, 2, Palette.C(0x2a2430));
        }
        return c.ToTexture(name);
    }

    /// <summary>Louvre blades of a ventilation shutter: painted green slats with dark gaps.</summary>
    private static Texture Shutter(string name)
    {
        var c = new PaintCanvas(32, 32, 43);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                c.Set(x, y, (y % 8) < 6 ? PaintCanvas.Shade(Palette.C(0x3e5a44), 0.9f + 0.2f * (y % 8) / 6f) : Palette.C(0x1a201c));
        return c.ToTexture(name);
    }

    /// <summary>A hand-painted cardboard placard: pale board, bold slogan in two lines, a painted underline.</summary>
    private static Texture Placard(string name, int variant)
    {
        var boards = new[] { Palette.C(0xf0e6cc), Palette.C(0xe8d9a8), Palette.C(0xf4efe2), Palette.C(0xdcc9a0) };
        var inks = new[] { Palette.C(0x9a1e1e), Palette.C(0x1e2a5a), Palette.C(0x1e3a22), Palette.C(0x2a2420) };
        var c = new PaintCanvas(128, 64, 50 + variant);
        c.FillNoisy(0, 0, 128, 64, boards[variant], 0.05f);
        var words = Slogans[variant].Split(' ');
        string top = words.Length > 2 ? words[0] + " " + words[1] : words[0];
        string bottom = words.Length > 2 ? string.Join(' ', words, 2, words.Length - 2) : string.Join(' ', words, 1, words.Length - 1);
        foreach (var (line, y) in new[] { (top, 36), (bottom, 12) })
        {
            int scale = PaintCanvas.TextWidth(line, 3) <= 118 ? 3 : 2;
            c.Text(line, (128 - PaintCanvas.TextWidth(line, scale)) / 2, y, scale, inks[variant]);
        }
        c.Line(14, 7, 114, 8, 2f, inks[variant]);
        return c.ToTexture(name);
    }

    /// <summary>A soft round puff (white, alpha falling off to the rim): fire and smoke particles.</summary>
    private static Texture Puff(string name)
    {
        var c = new PaintCanvas(32, 32, 61);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = (x - 15.5f) / 15.5f, dy = (y - 15.5f) / 15.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (0.85f + 0.15f * c.Next());
                c.Set(x, y, new Color(1f, 1f, 1f, a));
            }
        return c.ToTexture(name);
    }

    /// <summary>A sliver of glass: a pale triangle with a bright edge.</summary>
    private static Texture Shard(string name)
    {
        var c = new PaintCanvas(16, 16, 67);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool inside = x >= y / 2 && x <= 15 - y / 3;
                if (!inside) { c.Set(x, y, new Color(1, 1, 1, 0)); continue; }
                bool edge = x == y / 2 || x == 15 - y / 3;
                c.Set(x, y, edge ? new Color(1f, 1f, 1f, 1f) : new Color(0.85f, 0.92f, 0.96f, 0.65f));
            }
        return c.ToTexture(name);
    }

    /// <summary>A ragged chunk of debris (solid, with a lighter face).</summary>
    private static Texture Chunk(string name)
    {
        var c = new PaintCanvas(16, 16, 71);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float dx = (x - 7.5f) / 7.5f, dy = (y - 7.5f) / 7.5f;
                bool inside = MathF.Abs(dx) + MathF.Abs(dy) * 0.8f < 0.95f - 0.25f * c.Next();
                c.Set(x, y, inside ? (dy > 0.1f ? new Color(0.75f, 0.75f, 0.75f, 1f) : Color.White) : new Color(1, 1, 1, 0));
            }
        return c.ToTexture(name);
    }

    // ---- materials ------------------------------------------------------------------------------

    private static Material? MaterialAt(ResourceStore store, string path)
    {
        Texture Tex(string t) => store.Load<Texture>(t, path);
        switch (path)
        {
            case "materials/setpieces/barrel_explosiv": return new Material(path) { MainTexture = Tex("textures/setpieces/barrel_explosiv") };
            case "materials/setpieces/glass_cracked":
                return new Material(path) { MainTexture = Tex("textures/setpieces/glass_cracked"), Shading = ShadingMode.Transparent, DoubleSided = true };
            case "materials/setpieces/sign_spin": return new Material(path) { MainTexture = Tex("textures/setpieces/sign_spin"), DoubleSided = true };
            case "materials/setpieces/shutter": return new Material(path) { MainTexture = Tex("textures/setpieces/shutter"), DoubleSided = true };
            case "materials/setpieces/wood": return new Material(path) { MainTexture = Tex("textures/crate") };
            case "materials/setpieces/iron": return new Material(path) { Color = Palette.CastIron };
            case "materials/setpieces/girder": return new Material(path) { Color = Palette.C(0x8a3a26) };
            case "materials/setpieces/rope": return new Material(path) { Color = Palette.C(0xb49a6a) };
            case "materials/setpieces/net": return new Material(path) { Color = Palette.C(0x8c7650) };
            case "materials/setpieces/sash": return new Material(path) { Color = Palette.C(0xd8c07a), Emission = new Color(0.08f, 0.06f, 0.02f) };
            case "materials/setpieces/rosette": return new Material(path) { Color = Palette.C(0xb0222a) };
            case "materials/fx/fire": return new Material(path) { MainTexture = Tex("textures/fx/puff"), Shading = ShadingMode.Additive };
            case "materials/fx/spark": return new Material(path) { MainTexture = Tex("textures/fx/puff"), Shading = ShadingMode.Additive };
            case "materials/fx/smoke": return new Material(path) { MainTexture = Tex("textures/fx/puff"), Shading = ShadingMode.Transparent };
            case "materials/fx/debris": return new Material(path) { MainTexture = Tex("textures/fx/chunk"), Shading = ShadingMode.Transparent };
            case "materials/fx/glass": return new Material(path) { MainTexture = Tex("textures/fx/shard"), Shading = ShadingMode.Transparent };
            case "materials/fx/liquid": return new Material(path) { MainTexture = Tex("textures/fx/puff"), Shading = ShadingMode.Transparent };
        }
        const string placard = "materials/setpieces/placard_";
        if (path.StartsWith(placard, StringComparison.Ordinal) && store.TryLoad<Texture>("textures/setpieces/placard_" + path[placard.Length..]) is { } board)
            return new Material(path) { MainTexture = board, DoubleSided = true };
        return null;
    }

    /// <summary>The one barrel drum: the explosive set piece's, and the street's loose barrels'.</summary>
    public const string BarrelMesh = "meshes/setpieces/barrel_explosiv";

    // ---- meshes ---------------------------------------------------------------------------------

    private static Mesh? MeshAt(string path) => path switch
    {
        BarrelMesh => Barrel(path),
        "meshes/setpieces/placard" => PlacardBoard(path),
        "meshes/setpieces/placard_pole" => PlacardPole(path),
        "meshes/setpieces/sash" => Sash(path),
        "meshes/setpieces/rope" => Rope(path),
        "meshes/setpieces/cargo" => Cargo(path),
        "meshes/setpieces/cargo_net" => CargoNet(path),
        "meshes/setpieces/girder" => Girder(path),
        "meshes/setpieces/crane_arm" => CraneArm(path),
        "meshes/setpieces/bottle_crate" => BottleCrate(path),
        "meshes/setpieces/sign_board" => SignBoard(path),
        "meshes/setpieces/sign_bracket" => SignBracket(path),
        "meshes/setpieces/shutter_fan" => ShutterFan(path),
        "meshes/setpieces/shutter_frame" => ShutterFrame(path),
        "meshes/setpieces/window_frame" => WindowFrame(path),
        _ => null,
    };

    /// <summary>A drum 0.9 tall, the stencil texture wrapped once round, dark lids.</summary>
    private static Mesh Barrel(string path)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, Vector3.UnitY, 0.45f, 0.29f, 16, Color.White, topRadius: 0.31f, caps: false);
        b.Cylinder(new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.45f, 0.31f, 16, Color.White, topRadius: 0.29f, caps: false);
        b.Cylinder(new Vector3(0, 0.01f, 0), Vector3.UnitY, 0.88f, 0.285f, 16, Palette.C(0x3a1410), caps: true);
        // The bung on the lid.
        b.Cylinder(new Vector3(0.14f, 0.89f, 0), Vector3.UnitY, 0.03f, 0.04f, 8, Palette.C(0x2a2a2a));
        return b.Build(path);
    }

    /// <summary>A board 0.9 × 0.45 on top of where the pole ends; the slogan on both faces.</summary>
    private static Mesh PlacardBoard(string path)
    {
        var b = new MeshBuilder();
        b.Panel(new Vector3(0, 0, -0.012f), new Vector2(0.9f, 0.45f), -Vector3.UnitZ, Color.White, Vector2.Zero, Vector2.One);
        b.Panel(new Vector3(0, 0, 0.012f), new Vector2(0.9f, 0.45f), Vector3.UnitZ, Color.White, Vector2.Zero, Vector2.One);
        b.Box(new Vector3(0, 0.23f, 0), new Vector3(0.92f, 0.02f, 0.03f), Palette.Wood);
        b.Box(new Vector3(0, -0.23f, 0), new Vector3(0.92f, 0.02f, 0.03f), Palette.Wood);
        return b.Build(path);
    }

    private static Mesh PlacardPole(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.35f, 0.03f), new Vector3(0.035f, 1.1f, 0.035f), Palette.Wood);
        return b.Build(path);
    }

    /// <summary>A gold sash from the left shoulder to the right hip, front and back, with a red rosette; sits on a man's spine bone.</summary>
    private static Mesh Sash(string path)
    {
        var b = new MeshBuilder();
        var gold = Color.White;
        foreach (float z in new[] { -0.122f, 0.122f })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var a = new Vector3(-0.2f, 0.5f, z);
            var d = new Vector3(0.2f, 0.04f, z);
            var side = Vector3.Normalize(Vector3.Cross(d - a, Vector3.UnitZ)) * 0.045f;
            b.Quad(a - side, a + side, d + side, d - side, n, gold, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
        }
        // Over the shoulder.
        b.Box(new Vector3(-0.17f, 0.5f, 0), new Vector3(0.09f, 0.012f, 0.25f), gold);
        b.Sphere(new Vector3(0.12f, 0.14f, -0.13f), 0.035f, 4, Palette.C(0xb0222a), new Vector3(1, 1, 0.4f));
        return b.Build(path);
    }

    /// <summary>A rope 1 unit long hanging down from the object's origin.</summary>
    private static Mesh Rope(string path)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -1f, 0), Vector3.UnitY, 1f, 0.025f, 6, Color.White);
        return b.Build(path);
    }

    /// <summary>Three crates lashed together (the origin at the bundle's centre): 1.6 wide, 1.2 tall.</summary>
    private static Mesh Cargo(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.4f, -0.3f, 0), new Vector3(0.78f, 0.6f, 0.8f), Color.White);
        b.Box(new Vector3(0.4f, -0.3f, 0.02f), new Vector3(0.78f, 0.6f, 0.76f), PaintCanvas.Shade(Color.White, 0.88f));
        b.Box(new Vector3(0.05f, 0.3f, -0.02f), new Vector3(0.8f, 0.6f, 0.74f), PaintCanvas.Shade(Color.White, 0.94f));
        return b.Build(path);
    }

    /// <summary>The cargo net round the bundle: cords over every face and the four lines up to the hook.</summary>
    private static Mesh CargoNet(string path)
    {
        var b = new MeshBuilder();
        var cord = Color.White;
        for (int i = 0; i < 5; i++)
        {
            float x = -0.8f + i * 0.4f;
            b.Box(new Vector3(x, 0, -0.41f), new Vector3(0.02f, 1.22f, 0.02f), cord);
            b.Box(new Vector3(x, 0, 0.41f), new Vector3(0.02f, 1.22f, 0.02f), cord);
        }
        for (int j = 0; j < 4; j++)
        {
            float y = -0.6f + j * 0.4f;
            b.Box(new Vector3(0, y, -0.41f), new Vector3(1.62f, 0.02f, 0.02f), cord);
            b.Box(new Vector3(0, y, 0.41f), new Vector3(1.62f, 0.02f, 0.02f), cord);
            b.Box(new Vector3(-0.81f, y, 0), new Vector3(0.02f, 0.02f, 0.82f), cord);
            b.Box(new Vector3(0.81f, y, 0), new Vector3(0.02f, 0.02f, 0.82f), cord);
        }
        foreach (var corner in new[] { new Vector3(-0.8f, 0.6f, -0.4f), new Vector3(0.8f, 0.6f, -0.4f), new Vector3(-0.8f, 0.6f, 0.4f), new Vector3(0.8f, 0.6f, 0.4f) })
        {
            var top = new Vector3(0, 1.3f, 0);
            b.Cylinder(corner, top - corner, (top - corner).Length(), 0.015f, 4, cord, caps: false);
        }
        return b.Build(path);
    }

    /// <summary>A steel I-beam 3 long along X, centred.</summary>
    private static Mesh Girder(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.13f, 0), new Vector3(3f, 0.04f, 0.3f), Color.White);
        b.Box(new Vector3(0, -0.13f, 0), new Vector3(3f, 0.04f, 0.3f), Color.White);
        b.Box(Vector3.Zero, new Vector3(3f, 0.24f, 0.05f), PaintCanvas.Shade(Color.White, 0.85f));
        for (int i = 0; i < 7; i++)
            b.Box(new Vector3(-1.35f + i * 0.45f, 0.155f, 0.1f), new Vector3(0.03f, 0.012f, 0.03f), PaintCanvas.Shade(Color.White, 0.7f));
        return b.Build(path);
    }

    /// <summary>A wall crane: an upright post and an arm 2.2 long along +X with a pulley at its end (origin at the post's foot on the wall).</summary>
    private static Mesh CraneArm(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(0.18f, 1.6f, 0.18f), Color.White);
        b.Box(new Vector3(1.1f, 0.7f, 0), new Vector3(2.3f, 0.16f, 0.16f), Color.White);
        var brace0 = new Vector3(0.05f, -0.6f, 0);
        var brace1 = new Vector3(1.4f, 0.65f, 0);
        b.Cylinder(brace0, brace1 - brace0, (brace1 - brace0).Length(), 0.04f, 6, Color.White);
        b.Cylinder(new Vector3(2.15f, 0.55f, -0.05f), Vector3.UnitZ, 0.1f, 0.1f, 10, Palette.C(0x6a6a66));
        return b.Build(path);
    }

    /// <summary>An open wooden bottle crate 0.6 × 0.3 × 0.4 with a divider grid (origin at the bottom's centre).</summary>
    private static Mesh BottleCrate(string path)
    {
        var b = new MeshBuilder();
        var wood = Color.White;
        b.Box(new Vector3(0, 0.01f, 0), new Vector3(0.6f, 0.02f, 0.4f), wood);
        b.Box(new Vector3(0, 0.12f, -0.19f), new Vector3(0.6f, 0.22f, 0.02f), wood);
        b.Box(new Vector3(0, 0.12f, 0.19f), new Vector3(0.6f, 0.22f, 0.02f), wood);
        b.Box(new Vector3(-0.29f, 0.12f, 0), new Vector3(0.02f, 0.22f, 0.36f), wood);
        b.Box(new Vector3(0.29f, 0.12f, 0), new Vector3(0.02f, 0.22f, 0.36f), wood);
        for (int i = 1; i < 3; i++) b.Box(new Vector3(-0.3f + i * 0.2f, 0.1f, 0), new Vector3(0.01f, 0.16f, 0.36f), PaintCanvas.Shade(wood, 0.8f));
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.56f, 0.16f, 0.01f), PaintCanvas.Shade(wood, 0.8f));
        // Hand holes.
        b.Box(new Vector3(-0.31f, 0.17f, 0), new Vector3(0.01f, 0.04f, 0.12f), Palette.WoodDark);
        b.Box(new Vector3(0.31f, 0.17f, 0), new Vector3(0.01f, 0.04f, 0.12f), Palette.WoodDark);
        return b.Build(path);
    }

    /// <summary>A blade sign 1.0 × 0.5, one word per face (the texture's halves), hung below its origin.</summary>
    private static Mesh SignBoard(string path)
    {
        var b = new MeshBuilder();
        b.Panel(new Vector3(0, -0.3f, -0.021f), new Vector2(1f, 0.5f), -Vector3.UnitZ, Color.White, Vector2.Zero, new Vector2(0.5f, 1f));
        b.Panel(new Vector3(0, -0.3f, 0.021f), new Vector2(1f, 0.5f), Vector3.UnitZ, Color.White, new Vector2(0.5f, 0f), Vector2.One);
        b.Box(new Vector3(0, -0.3f, 0), new Vector3(1.04f, 0.54f, 0.04f), Palette.C(0x6a2a22));
        b.Box(new Vector3(0, -0.02f, 0), new Vector3(0.04f, 0.06f, 0.04f), Palette.CastIron);
        return b.Build(path);
    }

    /// <summary>A wrought-iron bracket from the wall out along +X, the sign's pivot 0.7 out.</summary>
    private static Mesh SignBracket(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.4f, 0.05f, 0), new Vector3(0.8f, 0.05f, 0.05f), Color.White);
        b.Box(new Vector3(0.02f, -0.1f, 0), new Vector3(0.04f, 0.35f, 0.12f), Color.White);
        var s = new Vector3(0.03f, -0.25f, 0);
        var e = new Vector3(0.5f, 0.04f, 0);
        b.Cylinder(s, e - s, (e - s).Length(), 0.015f, 5, Color.White);
        return b.Build(path);
    }

    /// <summary>A louvred fan disc 0.8 across, turning about its own Z axis: six slanted blades round a hub.</summary>
    private static Mesh ShutterFan(string path)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f);
            b.At(Vector3.Zero, rot);
            b.Box(new Vector3(0.21f, 0, 0), new Vector3(0.36f, 0.16f, 0.015f), Color.White);
        }
        b.Reset();
        b.Cylinder(new Vector3(0, 0, -0.04f), Vector3.UnitZ, 0.08f, 0.06f, 10, Palette.C(0x2a2a2a));
        return b.Build(path);
    }

    /// <summary>The square housing of a fan in a wall, 1.0 across, open in the middle.</summary>
    private static Mesh ShutterFrame(string path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.47f, 0), new Vector3(1f, 0.06f, 0.12f), Color.White);
        b.Box(new Vector3(0, -0.47f, 0), new Vector3(1f, 0.06f, 0.12f), Color.White);
        b.Box(new Vector3(-0.47f, 0, 0), new Vector3(0.06f, 0.88f, 0.12f), Color.White);
        b.Box(new Vector3(0.47f, 0, 0), new Vector3(0.06f, 0.88f, 0.12f), Color.White);
        b.Box(new Vector3(0, 0, 0.05f), new Vector3(0.9f, 0.04f, 0.02f), Color.White);
        return b.Build(path);
    }

    /// <summary>A shop-window frame round a 1.1 × 1.75 pane: sill, head, jambs and a transom bar.</summary>
    private static Mesh WindowFrame(string path)
    {
        var b = new MeshBuilder();
        var frame = Color.White;
        b.Box(new Vector3(0, -0.93f, 0.02f), new Vector3(1.3f, 0.1f, 0.16f), frame);
        b.Box(new Vector3(0, 0.93f, 0.02f), new Vector3(1.3f, 0.1f, 0.1f), frame);
        b.Box(new Vector3(-0.6f, 0, 0.02f), new Vector3(0.1f, 1.96f, 0.1f), frame);
        b.Box(new Vector3(0.6f, 0, 0.02f), new Vector3(0.1f, 1.96f, 0.1f), frame);
        b.Box(new Vector3(0, 0.5f, 0.02f), new Vector3(1.1f, 0.05f, 0.06f), frame);
        return b.Build(path);
    }
}
