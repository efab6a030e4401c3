using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The buildings and set dressing that give each level its own face: a stone bank with a portico, a
/// warehouse with loading doors, a speakeasy with its spy-hole door, a distillery hall with copper stills,
/// a rally platform hung with bunting, dock cranes, crate stacks, bollards and casks.
/// </summary>
/// <remarks>Templates are "props/street/{kind}" for the kinds in <see cref="Kinds"/>. Buildings follow the
/// convention of <see cref="BuildingArt"/>: the façade faces -Z with its middle at the origin, the block runs
/// towards +Z, and the children "walls", "trim", "windows", "windows_lit" and "sign" carry the parts (the street
/// lights "windows_lit" by night). Every piece is static scenery; pieces agents must walk round carry a
/// <see cref="NavObstacle"/>, and the platform's deck a <see cref="NavSurface"/>.</remarks>
internal static class LandmarkArt
{
    /// <summary>Landmark kinds, by template name under "props/street/".</summary>
    public static readonly string[] Kinds =
    {
        "bank", "warehouse", "speakeasy", "distillery", "platform", "bunting", "crane", "crate_stack", "casks",
        "still", "bollard", "fire_escape", "fire_escape_top", "yard_wall", "quay", "roof_edge", "pier_shed",
    };

    /// <summary>Words of the landmark sign atlas, one per row (row 0 at the bottom).</summary>
    public static readonly string[] SignWords = { "NATIONAL BANK", "WAREHOUSE 7", "PIER 9", "DISTILLERY", "VOTE O'MALLEY", "MILLER & SONS", "DANGER", "NO ENTRY" };

    public const float Depth = BuildingArt.Depth;

    /// <summary>A 1 m cube standing on its origin, for parapets, floors and walls sized by their transform.</summary>
    public const string UnitBox = "meshes/landmarks/unit_box";

    /// <summary>Width along the street (metres) and roof height of the building kinds.</summary>
    public static (float Width, float Height) Size(string kind) => kind switch
    {
        "bank" => (16f, 13f),
        "warehouse" => (20f, 9f),
        "speakeasy" => (7.5f, 11.2f),
        "distillery" => (18f, 10f),
        "pier_shed" => (24f, 8f),
        _ => (0f, 0f),
    };

    /// <summary>The kinds that stand in a lot along the street like a building.</summary>
    public static bool IsBuilding(string kind) => Size(kind).Width > 0f;

    public static Texture SignTexture(string path) => TextureArt.SignBoards(path, SignWords, 41);

    /// <summary>The landmarks' own materials ("materials/{name}"), or null; <paramref name="texture"/> loads a texture by name.</summary>
    public static Material? MaterialAt(string path, string name, Func<string, Texture> texture) => name switch
    {
        "landmark_signs" => new Material(path) { MainTexture = texture("landmark_signs") },
        "copper" => new Material(path) { Color = Palette.C(0xb0683a) },
        "alley_floor" => new Material(path) { Color = Palette.C(0x55504a) },
        "yard_floor" => new Material(path) { Color = Palette.C(0x7a7064) },
        "apron" => new Material(path) { Color = Palette.C(0x8a8478) },
        _ => null,
    };

    private static readonly Dictionary<string, Dictionary<string, Mesh>> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A part mesh by path "meshes/landmarks/{kind}/{part}", or null.</summary>
    public static Mesh? PartMesh(string path)
    {
        const string prefix = "meshes/landmarks/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        if (path == UnitBox)
        {
            var box = new MeshBuilder();
            box.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White, skipFaces: BoxFaces.Bottom);
            return box.Build(path);
        }
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return null;
        var kind = rest[..slash];
        if (Array.IndexOf(Kinds, kind) < 0) return null;
        Dictionary<string, Mesh> parts;
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out parts!)) Cache[kind] = parts = Build(kind);
        }
        return parts.GetValueOrDefault(rest[(slash + 1)..]);
    }

    /// <summary>The parts of one kind: each a mesh builder named after the child it goes on.</summary>
    private sealed class Parts
    {
        public readonly MeshBuilder Walls = new(), Trim = new(), Windows = new(), Lit = new(), Sign = new(), Wood = new(), Metal = new(), Bills = new();

        public Dictionary<string, Mesh> Build(string kind)
        {
            var d = new Dictionary<string, Mesh>();
            void Add(string part, MeshBuilder b, bool colors = true)
            {
                if (b.VertexCount > 0) d[part] = b.Build($"meshes/landmarks/{kind}/{part}", colors);
            }
            Add("walls", Walls, colors: false);
            Add("trim", Trim);
            Add("windows", Windows);
            Add("windows_lit", Lit);
            Add("sign", Sign);
            Add("wood", Wood);
            Add("metal", Metal);
            Add("bills", Bills);
            return d;
        }
    }

    /// <summary>The material of each part child.</summary>
    private static string MaterialOf(string kind, string part) => part switch
    {
        "walls" => "materials/" + WallOf(kind),
        "windows" or "windows_lit" => "materials/window",
        "sign" => "materials/landmark_signs",
        "wood" => "materials/tank_wood",
        "metal" => "materials/copper",
        "bills" => "materials/posters",
        _ => "materials/plain",
    };

    private static string WallOf(string kind) => kind switch
    {
        "bank" => "stone_cream",
        "warehouse" => "brick_brown",
        "speakeasy" => "brick_red",
        "distillery" => "brick_ochre",
        "yard_wall" => "brick_brown",
        "quay" => "stone_grey",
        "roof_edge" => "brick_red",
        "pier_shed" => "stone_grey",
        _ => "plain",
    };

    private static Dictionary<string, Mesh> Build(string kind)
    {
        var p = new Parts();
        switch (kind)
        {
            case "bank": Bank(p); break;
            case "warehouse": Warehouse(p); break;
            case "speakeasy": Speakeasy(p); break;
            case "distillery": Distillery(p); break;
            case "platform": Platform(p); break;
            // High over the street and small, so a swag across a sight line frames the scope rather than fills it.
            case "bunting": Bunting(p.Trim, 17f, 10.4f, size: 0.6f); break;
            case "crane": Crane(p); break;
            case "crate_stack": CrateStack(p.Wood); break;
            case "casks": Casks(p.Wood, p.Trim); break;
            case "still": Still(p.Metal, p.Trim); break;
            case "bollard": p.Trim.Cylinder(Vector3.Zero, Vector3.UnitY, 0.7f, 0.22f, 10, Palette.CastIron, topRadius: 0.18f); p.Trim.Sphere(new Vector3(0, 0.72f, 0), 0.2f, 3, Palette.CastIron); break;
            case "fire_escape": FireEscape(p.Trim, ladder: true); break;
            case "fire_escape_top": FireEscape(p.Trim, ladder: false); break;
            case "yard_wall": YardWall(p); break;
            case "quay": Quay(p); break;
            case "roof_edge": RoofEdge(p); break;
            case "pier_shed": PierShed(p); break;
        }
        return p.Build(kind);
    }

    // ---- the buildings -------------------------------------------------------------------------

    private static void Block(Parts p, string kind, float w, float h, bool openFront = false)
    {
        float tile = WallOf(kind).StartsWith("stone", StringComparison.Ordinal) ? TextureArt.StoneTile : TextureArt.BrickTile;
        var skip = BoxFaces.Bottom | BoxFaces.Top | (openFront ? BoxFaces.Front : BoxFaces.None);
        p.Walls.Box(new Vector3(0, h / 2f, Depth / 2f), new Vector3(w, h, Depth), Color.White, 1f / tile, skipFaces: skip);
        p.Trim.Box(new Vector3(0, h - 0.05f, Depth / 2f), new Vector3(w - 0.02f, 0.1f, Depth - 0.02f), Palette.C(0x3a3634), skipFaces: BoxFaces.Bottom);
    }

    private static void SignBoard(MeshBuilder b, int row, Vector3 centre, Vector2 size)
    {
        float v0 = row / (float)SignWords.Length, v1 = (row + 1) / (float)SignWords.Length;
        b.Panel(centre, size, -Vector3.UnitZ, Color.White, new Vector2(0, v0 + 0.004f), new Vector2(1, v1 - 0.004f));
    }

    private static void Pane(MeshBuilder trim, MeshBuilder pane, Vector3 c, float w, float h, Color frame)
    {
        pane.Panel(c + new Vector3(0, 0, -0.02f), new Vector2(w, h), -Vector3.UnitZ, Color.White);
        trim.Box(c + new Vector3(0, -h / 2f - 0.06f, -0.08f), new Vector3(w + 0.3f, 0.1f, 0.18f), Palette.Trim);
        trim.Box(c + new Vector3(-w / 2f, 0, -0.04f), new Vector3(0.07f, h, 0.08f), frame);
        trim.Box(c + new Vector3(w / 2f, 0, -0.04f), new Vector3(0.07f, h, 0.08f), frame);
        trim.Box(c + new Vector3(0, 0, -0.05f), new Vector3(w, 0.07f, 0.08f), frame);
    }

    /// <summary>A stone bank: steps, four columns under a pediment, bronze doors, tall windows.</summary>
    private static void Bank(Parts p)
    {
        var (w, h) = Size("bank");
        Block(p, "bank", w, h);
        var stone = PaintCanvas.Shade(Palette.StoneCream, 1.08f);
        var shade = PaintCanvas.Shade(Palette.StoneCream, 0.85f);
        // Rusticated base course and the cornice.
        p.Trim.Box(new Vector3(0, 0.6f, -0.08f), new Vector3(w + 0.1f, 1.2f, 0.18f), shade);
        p.Trim.Box(new Vector3(0, h - 0.35f, -0.2f), new Vector3(w + 0.5f, 0.6f, 0.45f), stone);
        // Steps up to the doors (low enough to walk over).
        for (int s = 0; s < 2; s++)
            p.Trim.Box(new Vector3(0, 0.09f + s * 0.1f, -1.3f + s * 0.3f), new Vector3(11.6f - s * 0.6f, 0.18f + s * 0.02f, 0.9f), Palette.StoneGrey);
        // Columns with bases and capitals.
        foreach (var x in ColumnsX)
        {
            p.Trim.Box(new Vector3(x, 0.45f, -1.0f), new Vector3(1.1f, 0.5f, 1.1f), stone);
            p.Trim.Cylinder(new Vector3(x, 0.7f, -1.0f), Vector3.UnitY, 7.6f, 0.42f, 12, stone, topRadius: 0.36f);
            p.Trim.Box(new Vector3(x, 8.45f, -1.0f), new Vector3(1.05f, 0.3f, 1.05f), stone);
        }
        // Entablature with the name, the pediment above.
        p.Trim.Box(new Vector3(0, 9.1f, -0.95f), new Vector3(12.4f, 1.1f, 1.9f), stone);
        SignBoard(p.Sign, 0, new Vector3(0, 9.1f, -1.92f), new Vector2(8.5f, 0.85f));
        p.Trim.Prism(new[] { new Vector2(-6.4f, 9.65f), new Vector2(6.4f, 9.65f), new Vector2(0, 11.6f) }, -1.9f, 0f, stone, shade);
        // Bronze doors and the tall windows between the columns.
        p.Trim.Box(new Vector3(0, 2.3f, -0.06f), new Vector3(2.6f, 4.2f, 0.12f), Palette.C(0x5a4630));
        p.Trim.Box(new Vector3(0, 2.3f, -0.13f), new Vector3(0.06f, 4.0f, 0.04f), Palette.C(0xb08a3e));
        foreach (var x in new[] { -3f, 3f })
            Pane(p.Trim, p.Lit, new Vector3(x, 4.2f, 0), 1.5f, 5.2f, Palette.WindowFrameDark);
        foreach (var x in new[] { -6.9f, 6.9f })
        {
            Pane(p.Trim, p.Windows, new Vector3(x, 3.4f, 0), 1.2f, 2.4f, Palette.WindowFrameDark);
            Pane(p.Trim, p.Lit, new Vector3(x, 8.2f, 0), 1.2f, 2.4f, Palette.WindowFrameDark);
        }
    }

    /// <summary>Where the bank's columns stand along its front (x, metres from the middle); each gets its own collider.</summary>
    private static readonly float[] ColumnsX = { -4.8f, -1.6f, 1.6f, 4.8f };

    /// <summary>Depth of the warehouse's open loading bay, and the x of its middle on the façade.</summary>
    public const float BayDepth = 3f, BayX = 5.5f;

    /// <summary>A brick warehouse: two loading doors (one open), high small windows, a painted name band.</summary>
    private static void Warehouse(Parts p)
    {
        var (w, h) = Size("warehouse");
        Block(p, "warehouse", w, h, openFront: true);
        // The front wall round the open bay (thin slabs, so only their fronts show).
        const float bw = 4.4f, bh = 4.3f;
        float left = BayX - bw / 2f, right = BayX + bw / 2f, tileUv = 1f / TextureArt.BrickTile;
        p.Walls.Box(new Vector3((-w / 2f + left) / 2f, h / 2f, 0.005f), new Vector3(left + w / 2f, h, 0.01f), Color.White, tileUv, skipFaces: ~BoxFaces.Front);
        p.Walls.Box(new Vector3((right + w / 2f) / 2f, h / 2f, 0.005f), new Vector3(w / 2f - right, h, 0.01f), Color.White, tileUv, skipFaces: ~BoxFaces.Front);
        p.Walls.Box(new Vector3(BayX, (bh + h) / 2f, 0.005f), new Vector3(bw, h - bh, 0.01f), Color.White, tileUv, skipFaces: ~BoxFaces.Front);
        p.Trim.Box(new Vector3(0, h - 0.3f, -0.1f), new Vector3(w + 0.2f, 0.6f, 0.25f), Palette.TrimDark);
        p.Trim.Box(new Vector3(0, 0.4f, -0.05f), new Vector3(w, 0.8f, 0.1f), Palette.StoneDark);
        foreach (var (x, open) in new[] { (-BayX, false), (BayX, true) })
        {
            // Timber frame round the opening; the open door shows the dark hall and its leaf slid aside.
            p.Trim.Box(new Vector3(x, 4.45f, -0.1f), new Vector3(4.8f, 0.3f, 0.2f), Palette.WoodDark);
            foreach (var side in new[] { -1f, 1f }) p.Trim.Box(new Vector3(x + side * 2.3f, 2.2f, -0.1f), new Vector3(0.2f, 4.4f, 0.2f), Palette.WoodDark);
            if (open)
            {
                // The open door is a real bay, 3 m deep, dark inside, its leaf slid aside along the wall.
                // Dim, not black: timber walls a dark coat stands out against, and goods stacked in the corners.
                var inside = Palette.C(0x4a4036);
                p.Trim.Panel(new Vector3(x, 2.15f, BayDepth), new Vector2(4.4f, 4.3f), -Vector3.UnitZ, Palette.C(0x5a4c3c));
                foreach (var (cx, cz, size, tone) in new[] { (-1.7f, 2.5f, 0.8f, 0x8a6a44), (-1.75f, 2.45f, 0.6f, 0x9a7a50), (1.75f, 2.55f, 0.7f, 0x7a5e3e) })
                {
                    float y = cx < 0 && size < 0.7f ? 0.8f + size / 2f : size / 2f;
                    p.Trim.Box(new Vector3(x + cx, y, cz), new Vector3(size, size, size), Palette.C(tone), skipFaces: BoxFaces.Bottom);
                }
                p.Trim.Panel(new Vector3(x, 4.3f, BayDepth / 2f), new Vector2(4.4f, BayDepth), -Vector3.UnitY, inside);
                p.Trim.Panel(new Vector3(x - 2.2f, 2.15f, BayDepth / 2f), new Vector2(BayDepth, 4.3f), Vector3.UnitX, inside);
                p.Trim.Panel(new Vector3(x + 2.2f, 2.15f, BayDepth / 2f), new Vector2(BayDepth, 4.3f), -Vector3.UnitX, inside);
                p.Trim.Panel(new Vector3(x, 0.01f, BayDepth / 2f), new Vector2(4.4f, BayDepth), Vector3.UnitY, Palette.StoneDark);
                p.Wood.Box(new Vector3(x - 4.6f, 2.15f, -0.25f), new Vector3(4.2f, 4.3f, 0.12f), Color.White, 0.5f);
            }
            else p.Wood.Box(new Vector3(x, 2.15f, -0.08f), new Vector3(4.4f, 4.3f, 0.12f), Color.White, 0.5f);
            // A hoist beam above each door.
            p.Trim.Box(new Vector3(x, h - 1.0f, -0.8f), new Vector3(0.25f, 0.25f, 1.6f), Palette.Steel);
        }
        // Painted name band between the doors and the windows, and bills on the brick between the doors.
        SignBoard(p.Sign, 1, new Vector3(0, 5.5f, -0.03f), new Vector2(9f, 1.1f));
        BuildingArt.PasteBills(p.Bills, -2.7f, -0.9f, 1.8f, new Random(51));
        BuildingArt.PasteBills(p.Bills, 0.9f, 2.7f, 1.7f, new Random(52));
        BuildingArt.PasteBills(p.Bills, -w / 2f + 0.4f, -BayX - 2.6f, 1.75f, new Random(53));
        BuildingArt.PasteBills(p.Bills, BayX + 2.6f, w / 2f - 0.4f, 1.8f, new Random(54));
        for (float x = -w / 2f + 1.5f; x < w / 2f - 1f; x += 2.4f)
            Pane(p.Trim, (int)(x * 7) % 3 == 0 ? p.Lit : p.Windows, new Vector3(x, 7.1f, 0), 1.2f, 1.0f, Palette.WindowFrameDark);
    }

    /// <summary>A narrow tenement whose ground floor hides a club: a heavy door with a spy hole, a caged lamp, a
    /// laundry's faded sign and a boarded window.</summary>
    private static void Speakeasy(Parts p)
    {
        var (w, h) = Size("speakeasy");
        Block(p, "speakeasy", w, h);
        p.Trim.Box(new Vector3(0, h - 0.25f, -0.12f), new Vector3(w + 0.36f, 0.4f, 0.3f), Palette.Trim);
        p.Trim.Box(new Vector3(0, 4.45f, -0.06f), new Vector3(w + 0.1f, 0.28f, 0.14f), Palette.Trim);
        for (int f = 0; f < 2; f++)
            foreach (var x in new[] { -1.9f, 1.9f })
                Pane(p.Trim, (f + (x > 0 ? 1 : 0)) % 2 == 0 ? p.Lit : p.Windows, new Vector3(x, 6.6f + f * 3.3f, 0), 1.1f, 1.75f, Palette.WindowFrame);
        // The door, set in a stone surround, with its spy-hole slot and a step.
        p.Trim.Box(new Vector3(-1.5f, 1.45f, -0.1f), new Vector3(1.7f, 2.9f, 0.2f), Palette.StoneGrey);
        p.Trim.Box(new Vector3(-1.5f, 1.3f, -0.16f), new Vector3(1.1f, 2.5f, 0.06f), Palette.C(0x2a1c16));
        p.Trim.Box(new Vector3(-1.5f, 1.95f, -0.2f), new Vector3(0.36f, 0.1f, 0.03f), Palette.C(0x0c0a08));
        p.Trim.Box(new Vector3(-1.5f, 0.07f, -0.45f), new Vector3(1.8f, 0.14f, 0.6f), Palette.StoneGrey);
        // The caged lamp over it, lit by night with the windows.
        p.Trim.Box(new Vector3(-1.5f, 3.25f, -0.35f), new Vector3(0.06f, 0.06f, 0.5f), Palette.CastIron);
        p.Lit.Box(new Vector3(-1.5f, 3.05f, -0.55f), new Vector3(0.22f, 0.3f, 0.22f), Color.White);
        // A boarded shop window with the old laundry sign above.
        p.Trim.Panel(new Vector3(1.6f, 1.9f, -0.02f), new Vector2(2.6f, 2.2f), -Vector3.UnitZ, Palette.C(0x1c1a18));
        for (int i = 0; i < 4; i++)
            p.Wood.Box(new Vector3(1.6f, 1.1f + i * 0.55f, -0.07f), new Vector3(2.8f, 0.32f, 0.05f), Color.White, 0.6f);
        SignBoard(p.Sign, 5, new Vector3(0.2f, 3.7f, -0.08f), new Vector2(5.6f, 0.7f));
    }

    /// <summary>The distillery hall at the back of its yard: a tall brick shed with a chimney and a painted name.</summary>
    private static void Distillery(Parts p)
    {
        var (w, h) = Size("distillery");
        Block(p, "distillery", w, h);
        p.Trim.Box(new Vector3(0, h - 0.3f, -0.1f), new Vector3(w + 0.3f, 0.6f, 0.25f), Palette.TrimDark);
        p.Trim.Box(new Vector3(w / 2f - 2.5f, h + 5f, 5f), new Vector3(1.6f, 10f, 1.6f), PaintCanvas.Shade(Palette.BrickRed, 0.8f));
        p.Trim.Box(new Vector3(w / 2f - 2.5f, h + 10.1f, 5f), new Vector3(1.9f, 0.3f, 1.9f), Palette.TrimDark);
        // The open door shows the still-room's gloom, not a hole, and bills are pasted on the wall beside it.
        p.Trim.Panel(new Vector3(0, 2.3f, -0.02f), new Vector2(5f, 4.6f), -Vector3.UnitZ, Palette.C(0x3a3028));
        p.Wood.Box(new Vector3(-5.2f, 2.3f, -0.2f), new Vector3(5f, 4.6f, 0.12f), Color.White, 0.5f);
        BuildingArt.PasteBills(p.Bills, 2.9f, 4.4f, 1.6f, new Random(61));
        BuildingArt.PasteBills(p.Bills, 4.6f, 6.4f, 1.7f, new Random(62));
        SignBoard(p.Sign, 3, new Vector3(0, 6.3f, -0.03f), new Vector2(9f, 1.2f));
        foreach (var x in new[] { -7f, -3.5f, 3.5f, 7f })
            Pane(p.Trim, x > 0 ? p.Lit : p.Windows, new Vector3(x, 8f, 0), 1.4f, 1.6f, Palette.WindowFrameDark);
    }

    // ---- set dressing ----------------------------------------------------------------------------

    /// <summary>A timber stage 7 × 4 m, 1.2 m high, with steps at the back, a lectern, two flag poles and bunting,
    /// and the candidate's banner on its skirt.</summary>
    private static void Platform(Parts p)
    {
        p.Wood.Box(new Vector3(0, 1.15f, 0), new Vector3(7f, 0.1f, 4f), Color.White, 0.6f);
        p.Trim.Box(new Vector3(0, 0.55f, 0), new Vector3(6.9f, 1.1f, 3.9f), Palette.C(0x2e3e5c));
        SignBoard(p.Sign, 4, new Vector3(0, 0.6f, -1.97f), new Vector2(5.8f, 0.9f));
        for (int s = 0; s < 4; s++) p.Wood.Box(new Vector3(2.6f, 0.15f + s * 0.28f, 2.3f + (3 - s) * 0.3f), new Vector3(1.2f, 0.3f, 0.3f), Color.White, 0.6f);
        p.Wood.Box(new Vector3(0, 1.75f, -1.2f), new Vector3(0.7f, 1.1f, 0.5f), Color.White, 0.6f);
        // Tall poles: the flags and their swag fly well over the speaker's head, so a look at the stage from a
        // roof finds the people on it, not the flags.
        foreach (var side in new[] { -1f, 1f })
        {
            var top = new Vector3(side * 3.4f, 7.6f, 1.8f);
            p.Trim.Cylinder(new Vector3(side * 3.4f, 1.2f, 1.8f), Vector3.UnitY, 6.4f, 0.05f, 6, Palette.Chrome);
            p.Trim.Box(top + new Vector3(-side * 0.6f, -0.45f, 0), new Vector3(1.2f, 0.8f, 0.02f), Palette.C(0xa8322c));
            p.Trim.Box(top + new Vector3(-side * 0.6f, -0.3f, -0.01f), new Vector3(1.2f, 0.12f, 0.02f), Palette.C(0xeae2d2));
            p.Trim.Box(top + new Vector3(-side * 0.26f, -0.22f, -0.02f), new Vector3(0.5f, 0.36f, 0.03f), Palette.C(0x2e3e8c));
            p.Trim.Box(top + new Vector3(-side * 0.95f, -0.5f, -0.02f), new Vector3(0.5f, 0.1f, 0.03f), Palette.C(0xeae2d2));
        }
        Bunting(p.Trim, 6.8f, 7.7f, z: 1.8f, size: 0.7f);
    }

    /// <summary>Swags of little red, white and blue pennants across <paramref name="span"/> metres of X at
    /// <paramref name="height"/>, sagging a metre in the middle; <paramref name="size"/> scales the pennants, their spacing and the sag.</summary>
    private static void Bunting(MeshBuilder b, float span, float height, float z = 0f, float size = 1f)
    {
        var colours = new[] { Palette.C(0xa8322c), Palette.C(0xeae2d2), Palette.C(0x2e3e8c) };
        int flags = (int)(span / (0.55f * size));
        for (int i = 0; i <= flags; i++)
        {
            float x = -span / 2f + span * i / flags;
            float t = x / (span / 2f);
            float y = height - size * (1 - t * t);
            var c = colours[i % colours.Length];
            float hw = 0.2f * size, drop = 0.45f * size;
            b.Triangle(new Vector3(x - hw, y, z), new Vector3(x + hw, y, z), new Vector3(x, y - drop, z), -Vector3.UnitZ, c);
            b.Triangle(new Vector3(x + hw, y, z), new Vector3(x - hw, y, z), new Vector3(x, y - drop, z), Vector3.UnitZ, c);
            if (i < flags)
            {
                float x1 = -span / 2f + span * (i + 1) / flags, t1 = x1 / (span / 2f);
                float y1 = height - size * (1 - t1 * t1);
                var mid = new Vector3((x + x1) / 2f, (y + y1) / 2f, z);
                var dir = new Vector3(x1 - x, y1 - y, 0);
                b.At(mid, EulerMath.FromToRotation(Vector3.UnitX, Vector3.Normalize(dir)));
                b.Box(Vector3.Zero, new Vector3(dir.Length(), 0.02f, 0.02f), Palette.C(0x3a3430));
                b.Reset();
            }
        }
    }

    /// <summary>A dockside crane: a lattice tower on a portal, a cab, a jib reaching out over -Z and a hook.</summary>
    private static void Crane(Parts p)
    {
        var steel = Palette.C(0x6a3a26);
        var dark = Palette.C(0x3a2a22);
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
            p.Trim.Box(new Vector3(x, 2.5f, z), new Vector3(0.35f, 5f, 0.35f), steel);
        p.Trim.Box(new Vector3(0, 5.1f, 0), new Vector3(4f, 0.4f, 4f), dark);
        // The tower: four legs with cross braces.
        foreach (var (x, z) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
            p.Trim.Box(new Vector3(x, 10f, z), new Vector3(0.18f, 9.6f, 0.18f), steel);
        for (float y = 6f; y < 14.5f; y += 1.6f)
        {
            p.Trim.Box(new Vector3(0, y, -0.8f), new Vector3(1.6f, 0.1f, 0.1f), steel);
            p.Trim.Box(new Vector3(0, y, 0.8f), new Vector3(1.6f, 0.1f, 0.1f), steel);
            p.Trim.Box(new Vector3(-0.8f, y, 0), new Vector3(0.1f, 0.1f, 1.6f), steel);
            p.Trim.Box(new Vector3(0.8f, y, 0), new Vector3(0.1f, 0.1f, 1.6f), steel);
        }
        p.Trim.Box(new Vector3(0, 15.6f, 0.6f), new Vector3(2.4f, 2.0f, 3f), Palette.C(0x8c6a2e));
        p.Trim.Box(new Vector3(0, 15.9f, -0.92f), new Vector3(1.6f, 0.8f, 0.05f), Palette.Glass);
        // The jib, out over the water, and its counterweight behind.
        p.Trim.Box(new Vector3(0, 16.9f, -7f), new Vector3(0.6f, 0.5f, 14f), steel);
        p.Trim.Box(new Vector3(0, 16.9f, 3.5f), new Vector3(1.6f, 1.2f, 1.6f), dark);
        p.Trim.Box(new Vector3(0, 12.9f, -13.5f), new Vector3(0.04f, 8f, 0.04f), Palette.C(0x202020));
        p.Trim.Box(new Vector3(0, 8.8f, -13.5f), new Vector3(0.4f, 0.3f, 0.25f), Palette.C(0x202020));
    }

    private static void CrateStack(MeshBuilder b)
    {
        // Six crates: four on the ground, two on top, a little askew.
        var spots = new[] { (-0.6f, 0f, -0.6f), (0.6f, 0f, -0.6f), (-0.6f, 0f, 0.6f), (0.6f, 0f, 0.6f), (-0.3f, 1.2f, -0.2f), (0.65f, 1.2f, 0.35f) };
        int i = 0;
        foreach (var (x, y, z) in spots)
        {
            b.At(new Vector3(x, y, z), EulerMath.FromEuler(0, (i++ * 37 % 11) - 5, 0));
            b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.18f, 1.2f, 1.18f), Color.White, 0.8f);
            b.Reset();
        }
    }

    private static void Casks(MeshBuilder wood, MeshBuilder trim)
    {
        // A rack of casks lying on their sides, three below, two above.
        var hoop = Palette.C(0x2a2826);
        var spots = new[] { (-0.9f, 0.45f), (0f, 0.45f), (0.9f, 0.45f), (-0.45f, 1.22f), (0.45f, 1.22f) };
        foreach (var (x, y) in spots)
        {
            wood.Cylinder(new Vector3(x, y, -0.7f), Vector3.UnitZ, 1.4f, 0.44f, 10, Color.White);
            foreach (var z in new[] { -0.55f, 0.55f })
                trim.Cylinder(new Vector3(x, y, z - 0.04f), Vector3.UnitZ, 0.08f, 0.455f, 10, hoop, caps: false);
        }
        trim.Box(new Vector3(0, 0.05f, 0), new Vector3(2.8f, 0.1f, 1.6f), Palette.WoodDark);
    }

    private static void Still(MeshBuilder copper, MeshBuilder trim)
    {
        // A copper pot still on a brick firebox, its swan neck running to a condenser drum.
        trim.Box(new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1f, 2.2f), PaintCanvas.Shade(Palette.BrickRed, 0.75f));
        copper.Cylinder(new Vector3(0, 1f, 0), Vector3.UnitY, 1.6f, 1.0f, 14, Color.White, topRadius: 0.9f);
        copper.Sphere(new Vector3(0, 2.6f, 0), 0.9f, 5, Color.White, new Vector3(1f, 0.7f, 1f));
        copper.Cylinder(new Vector3(0, 3.1f, 0), Vector3.UnitY, 0.8f, 0.2f, 8, Color.White, topRadius: 0.12f);
        copper.Cylinder(new Vector3(0, 3.85f, 0), new Vector3(1, -0.35f, 0), 2.2f, 0.1f, 8, Color.White);
        copper.Cylinder(new Vector3(2.2f, 0f, 0), Vector3.UnitY, 2.4f, 0.55f, 12, Color.White);
    }

    /// <summary>One landing of a fire escape, 3 m wide and 1.1 m deep in front of the wall (at -Z), with its railing
    /// and, below every landing but the top one, the ladder up to the next.</summary>
    private static void FireEscape(MeshBuilder b, bool ladder)
    {
        var iron = Palette.C(0x26282a);
        b.Box(new Vector3(0, 0, -0.6f), new Vector3(3f, 0.06f, 1.1f), iron);
        b.Box(new Vector3(0, 0.95f, -1.13f), new Vector3(3f, 0.05f, 0.05f), iron);
        for (float x = -1.5f; x <= 1.51f; x += 0.5f) b.Box(new Vector3(x, 0.47f, -1.13f), new Vector3(0.03f, 0.95f, 0.03f), iron);
        foreach (var x in new[] { -1.5f, 1.5f }) b.Box(new Vector3(x, 0.47f, -0.6f), new Vector3(0.03f, 0.95f, 1.1f), iron);
        if (!ladder) return;
        var from = new Vector3(-1.1f, 0, -0.75f);
        var to = new Vector3(1.1f, BuildingArt.Storey, -0.75f);
        var dir = to - from;
        float len = dir.Length();
        b.At((from + to) / 2f, EulerMath.FromToRotation(Vector3.UnitY, dir / len));
        b.Box(new Vector3(0, 0, -0.22f), new Vector3(0.04f, len, 0.04f), iron);
        b.Box(new Vector3(0, 0, 0.22f), new Vector3(0.04f, len, 0.04f), iron);
        for (float t = -len / 2f + 0.25f; t < len / 2f; t += 0.3f) b.Box(new Vector3(0, t, 0), new Vector3(0.03f, 0.03f, 0.44f), iron);
        b.Reset();
    }

    /// <summary>Height of the fire-escape landing of upper floor <paramref name="floor"/> (0 = first floor).</summary>
    public static float LandingHeight(int floor) => BuildingArt.GroundFloor + floor * BuildingArt.Storey + 0.85f;

    /// <summary>A 10 m stretch of brick yard wall, 2.6 m high, with coping, facing -Z.</summary>
    private static void YardWall(Parts p)
    {
        p.Walls.Box(new Vector3(0, 1.3f, 0.2f), new Vector3(10f, 2.6f, 0.4f), Color.White, 1f / TextureArt.BrickTile, skipFaces: BoxFaces.Bottom);
        p.Trim.Box(new Vector3(0, 2.66f, 0.2f), new Vector3(10.1f, 0.12f, 0.55f), Palette.StoneGrey);
    }

    /// <summary>A 10 m stretch of quay: the stone edge dropping 1.5 m to the water, the water itself out to 40 m.</summary>
    private static void Quay(Parts p)
    {
        p.Walls.Box(new Vector3(0, -0.75f, 0.3f), new Vector3(10f, 1.5f, 0.6f), Color.White, 1f / TextureArt.StoneTile, skipFaces: BoxFaces.Bottom | BoxFaces.Back);
        p.Trim.Box(new Vector3(0, 0.05f, 0.3f), new Vector3(10f, 0.2f, 0.7f), Palette.StoneGrey);
        p.Trim.Panel(new Vector3(0, -1.2f, 20.6f), new Vector2(10f, 40f), Vector3.UnitY, Palette.C(0x2c3e44));
        // Timber fenders hung on the edge.
        foreach (var x in new[] { -3f, 2f }) p.Trim.Box(new Vector3(x, -0.6f, 0.66f), new Vector3(0.3f, 1.2f, 0.12f), Palette.WoodDark);
    }

    /// <summary>The shed at the head of a pier: a long low store of corrugated iron on a stone plinth under a gable,
    /// "PIER 9" painted across it, its big sliding doors (one drawn back on the dark inside), a lamp over each, cargo
    /// nets hung to dry and a lifebuoy by the door.</summary>
    private static void PierShed(Parts p)
    {
        var (w, h) = Size("pier_shed");
        Block(p, "pier_shed", w, h);
        var iron = Palette.C(0x5e6e6a);
        // Corrugations: ribs across the front, in two tones as the paint has weathered.
        for (float x = -w / 2f + 0.2f; x < w / 2f; x += 0.45f)
            p.Trim.Box(new Vector3(x, h / 2f + 0.6f, -0.03f), new Vector3(0.16f, h - 1.2f, 0.06f), PaintCanvas.Shade(iron, (int)(x * 3f) % 4 == 0 ? 0.82f : 0.95f));
        p.Trim.Box(new Vector3(0, 0.6f, -0.06f), new Vector3(w + 0.1f, 1.2f, 0.14f), Palette.StoneDark);
        // The gable and its barge boards.
        p.Trim.Prism(new[] { new Vector2(-w / 2f - 0.3f, h), new Vector2(w / 2f + 0.3f, h), new Vector2(0, h + 3.2f) }, -0.25f, 0.2f, PaintCanvas.Shade(iron, 0.85f), Palette.C(0x3a4440));
        SignBoard(p.Sign, 2, new Vector3(0, h + 0.9f, -0.27f), new Vector2(6.5f, 1.2f));
        foreach (var (x, open) in new[] { (-6f, false), (6f, true) })
        {
            p.Trim.Box(new Vector3(x, 5.1f, -0.12f), new Vector3(5.6f, 0.25f, 0.24f), Palette.WoodDark);
            p.Trim.Box(new Vector3(x, 5.35f, -0.3f), new Vector3(5.8f, 0.08f, 0.12f), Palette.Steel);
            var door = Palette.C(0x2f4a3e);
            if (open)
            {
                p.Trim.Panel(new Vector3(x, 2.5f, -0.02f), new Vector2(5f, 5f), -Vector3.UnitZ, Palette.C(0x121312));
                p.Trim.Box(new Vector3(x - 5.2f, 2.5f, -0.2f), new Vector3(5f, 5f, 0.1f), door);
            }
            else
            {
                p.Trim.Box(new Vector3(x, 2.5f, -0.1f), new Vector3(5f, 5f, 0.1f), door);
                for (int k = 0; k < 4; k++) p.Trim.Box(new Vector3(x - 1.875f + 1.25f * k, 2.5f, -0.17f), new Vector3(0.08f, 4.8f, 0.04f), PaintCanvas.Shade(door, 0.75f));
            }
            p.Lit.Box(new Vector3(x, 5.8f, -0.45f), new Vector3(0.5f, 0.25f, 0.3f), Color.White);
        }
        // Cargo nets hung on the wall between the doors, and a lifebuoy.
        var rope = Palette.C(0x9a8a62);
        for (int i = 0; i < 5; i++) p.Trim.Box(new Vector3(-0.9f + 0.45f * i, 3.2f, -0.08f), new Vector3(0.04f, 2.6f, 0.04f), rope);
        for (int i = 0; i < 6; i++) p.Trim.Box(new Vector3(0, 2.0f + 0.45f * i, -0.09f), new Vector3(1.9f, 0.04f, 0.04f), rope);
        p.Trim.Cylinder(new Vector3(2.6f, 2.2f, -0.12f), -Vector3.UnitZ, 0.1f, 0.36f, 12, Palette.C(0xd8d0c0));
        p.Trim.Cylinder(new Vector3(2.6f, 2.2f, -0.23f), -Vector3.UnitZ, 0.01f, 0.2f, 12, Palette.C(0x2a2624));
        foreach (var a in new[] { 45f, 135f, 225f, 315f })
            p.Trim.Box(new Vector3(2.6f + 0.3f * MathF.Cos(a * MathF.PI / 180f), 2.2f + 0.3f * MathF.Sin(a * MathF.PI / 180f), -0.23f), new Vector3(0.12f, 0.12f, 0.02f), Palette.C(0xb03a2e));
    }

    /// <summary>Length of one stretch of <see cref="RoofEdge"/> along the roof's front, and its height over the roof.</summary>
    public const float RoofEdgeLength = 2.5f, ParapetHeight = 0.65f, ParapetThickness = 0.3f;

    /// <summary>A 2.5 m stretch of the parapet a sniper crouches behind, seen from the roof (the street lies beyond
    /// -Z): a brick wall under a jointed stone coping with its drip, soot run down from the coping, a damp band
    /// and lead flashing where it meets the roof, and a strip of tar paper with its seams.</summary>
    private static void RoofEdge(Parts p)
    {
        const float w = RoofEdgeLength, h = ParapetHeight, t = ParapetThickness;
        p.Walls.Box(new Vector3(0, h / 2f, t / 2f), new Vector3(w, h, t), Color.White, 1f / TextureArt.BrickTile, skipFaces: BoxFaces.Bottom | BoxFaces.Top);
        var stone = Palette.C(0xb4ab9a);
        // Coping stones with dark joints between them, overhanging both faces, and the drip under the roof side.
        for (int i = 0; i < 3; i++)
        {
            float x = -w / 2f + w / 3f * (i + 0.5f);
            p.Trim.Box(new Vector3(x, h + 0.05f, t / 2f), new Vector3(w / 3f - 0.012f, 0.1f, t + 0.12f), PaintCanvas.Shade(stone, 0.93f + 0.07f * i));
        }
        p.Trim.Box(new Vector3(0, h + 0.035f, t / 2f), new Vector3(w, 0.07f, t + 0.1f), Palette.C(0x2e2a26));
        p.Trim.Box(new Vector3(0, h - 0.02f, t + 0.045f), new Vector3(w, 0.03f, 0.03f), PaintCanvas.Shade(stone, 0.7f));
        // Weather on the coping's top: rain-darkened patches, lichen and a pigeon's leavings.
        (float X, float Z, float W, float D, int Rgb)[] stains =
        {
            (-0.9f, 0.02f, 0.35f, 0.2f, 0x8a8272), (-0.15f, -0.06f, 0.22f, 0.12f, 0x7e8a5e), (0.55f, 0.04f, 0.4f, 0.16f, 0x908878),
            (1.0f, -0.08f, 0.12f, 0.1f, 0xd8d4c8), (0.2f, 0.1f, 0.16f, 0.08f, 0x6e7a50),
        };
        foreach (var (x, z, sw, sd, rgb) in stains)
            p.Trim.Panel(new Vector3(x, h + 0.102f, t / 2f + z), new Vector2(sw, sd), Vector3.UnitY, Palette.C(rgb));
        // Soot and rain streaks down the roof side from the coping, of uneven length.
        var soot = Palette.C(0x3e2e28);
        float[] streaks = { -1.05f, -0.6f, -0.12f, 0.34f, 0.8f, 1.1f };
        for (int i = 0; i < streaks.Length; i++)
        {
            float len = 0.18f + 0.09f * ((i * 7) % 5);
            p.Trim.Panel(new Vector3(streaks[i], h - 0.04f - len / 2f, t + 0.004f), new Vector2(0.05f + 0.02f * (i % 3), len), Vector3.UnitZ, soot);
        }
        // The damp band at the foot, the lead flashing turned onto the roof, and the tar paper with its seams.
        p.Trim.Panel(new Vector3(0, 0.2f, t + 0.004f), new Vector2(w, 0.12f), Vector3.UnitZ, Palette.C(0x4a332a));
        p.Trim.Box(new Vector3(0, 0.07f, t + 0.012f), new Vector3(w, 0.14f, 0.02f), Palette.C(0x6c7074));
        p.Trim.Box(new Vector3(0, 0.006f, t + 0.12f), new Vector3(w, 0.012f, 0.2f), Palette.C(0x5e6266));
        var tar = Palette.C(0x2c2a28);
        p.Trim.Panel(new Vector3(0, 0.004f, t + 1.6f), new Vector2(w, 3f), Vector3.UnitY, tar);
        for (int i = 0; i < 3; i++)
            p.Trim.Panel(new Vector3(0, 0.007f, t + 0.6f + i * 0.95f), new Vector2(w, 0.05f), Vector3.UnitY, PaintCanvas.Shade(tar, 1.35f));
    }

    // ---- templates -------------------------------------------------------------------------------

    /// <summary>The template "props/street/{kind}", or null.</summary>
    public static SceneObject? Template(ResourceStore store, string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0) return null;
        string req = "props/street/" + kind;
        var root = SceneObject.CreateTemplate(kind);
        foreach (var part in new[] { "walls", "trim", "windows", "windows_lit", "sign", "wood", "metal", "bills" })
        {
            var mesh = store.TryLoad<Mesh>($"meshes/landmarks/{kind}/{part}");
            if (mesh is null) continue;
            var o = SceneObject.CreateTemplate(part);
            o.SetParent(root, keepWorldPose: false);
            PeopleArt.AddStaticRenderer(o, mesh, store.Load<Material>(MaterialOf(kind, part), req));
        }
        var (w, h) = Size(kind);
        if (w > 0f && kind != "warehouse") ArtPhysics.Box(root, new Vector3(0, h / 2f, Depth / 2f), new Vector3(w, h, Depth));
        switch (kind)
        {
            case "warehouse":
                // Four boxes round the open bay, so a man can stand in it and be shot from the street.
                const float bw = 4.4f, bh = 4.3f;
                float left = BayX - bw / 2f, right = BayX + bw / 2f;
                ArtPhysics.Box(root, new Vector3(0, h / 2f, (BayDepth + Depth) / 2f), new Vector3(w, h, Depth - BayDepth));
                ArtPhysics.Box(root, new Vector3((-w / 2f + left) / 2f, h / 2f, BayDepth / 2f), new Vector3(left + w / 2f, h, BayDepth));
                ArtPhysics.Box(root, new Vector3((right + w / 2f) / 2f, h / 2f, BayDepth / 2f), new Vector3(w / 2f - right, h, BayDepth));
                ArtPhysics.Box(root, new Vector3(BayX, (bh + h) / 2f, BayDepth / 2f), new Vector3(bw, h - bh, BayDepth));
                var bay = root.AddComponent<NavSurface>();
                bay.center = new Vector3(BayX, 0f, BayDepth / 2f);
                bay.size = new Vector3(bw, 0f, BayDepth);
                // A bare bulb in the bay, so a man standing in it shows against the dark hall by night.
                Bulb(store, req, root, "bay_lamp", new Vector3(BayX, bh - 0.5f, 1.2f), 7f, 1.5f);
                break;
            case "distillery":
                // A lamp over the yard door lights the men who come out of it.
                Bulb(store, req, root, "door_lamp", new Vector3(0, 5.0f, -0.7f), 13f, 1.8f);
                break;
            case "pier_shed":
                foreach (var x in new[] { -6f, 6f }) Bulb(store, req, root, "door_lamp", new Vector3(x, 5.6f, -0.7f), 12f, 1.6f);
                break;
            case "bank":
                foreach (var x in ColumnsX) Solid(root, new Vector3(x, 4.3f, -1.0f), new Vector3(0.9f, 8.6f, 0.9f));
                ArtPhysics.Box(root, new Vector3(0, 10.3f, -0.95f), new Vector3(12.8f, 2.6f, 1.9f));
                break;
            case "platform":
                Solid(root, new Vector3(0, 0.6f, 0), new Vector3(7f, 1.2f, 4f));
                var deck = root.AddComponent<NavSurface>();
                deck.center = new Vector3(0, 1.2f, 0);
                deck.size = new Vector3(7f, 0f, 4f);
                break;
            case "crane": Solid(root, new Vector3(0, 2.7f, 0), new Vector3(4f, 5.4f, 4f)); break;
            case "crate_stack": Solid(root, new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 2.4f)); break;
            case "casks": Solid(root, new Vector3(0, 0.85f, 0), new Vector3(2.8f, 1.7f, 1.6f)); break;
            case "still": Solid(root, new Vector3(0.6f, 1.6f, 0), new Vector3(3.6f, 3.2f, 2.2f)); break;
            case "bollard": Solid(root, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.8f, 0.45f)); break;
            case "yard_wall": Solid(root, new Vector3(0, 1.3f, 0.2f), new Vector3(10f, 2.6f, 0.4f)); break;
        }
        return root;
    }

    /// <summary>A bare lit bulb with the warm light it gives, <paramref name="range"/> metres, under <paramref name="root"/>.</summary>
    private static void Bulb(ResourceStore store, string req, SceneObject root, string name, Vector3 at, float range, float intensity)
    {
        var bulb = SceneObject.CreateTemplate(name);
        bulb.SetParent(root, keepWorldPose: false);
        bulb.Transform.LocalPosition = at;
        bulb.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        PeopleArt.AddStaticRenderer(bulb, store.Load<Mesh>("meshes/props/lamp_globe", req), store.Load<Material>("materials/lamp_globe_lit", req));
        var light = bulb.AddComponent<PointLight>();
        light.color = new Color(1f, 0.8f, 0.5f);
        light.range = range;
        light.intensity = intensity;
    }

    /// <summary>A shot-stopping box that agents walk round.</summary>
    private static void Solid(SceneObject root, Vector3 centre, Vector3 size)
    {
        ArtPhysics.Box(root, centre, size);
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.center = centre;
        obstacle.size = size;
    }
}
