using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Brick and stone city buildings: a façade facing -Z with a grid of sash windows, a cornice, and on
/// many a shop front with a sign and an awning; some carry a fire escape or a water tower on the
/// roof. The origin is the middle of the façade at street level; the building extends towards +Z.
/// </summary>
/// <remarks>Templates are "props/building_{n}" for n in 0 .. <see cref="Count"/> - 1; each is made of
/// the children "walls", "trim", "windows", "windows_lit" (the panes lit at night), and where present
/// "sign", "awning", "shop_windows" and "water_tower". A street dresses each building it places in a look of its own
/// (<see cref="Dress"/>). The root carries one static box collider around the block.</remarks>
internal static class BuildingArt
{
    public const int Count = 16;
    public const float BayWidth = 3.0f;
    public const float GroundFloor = 4.4f;
    public const float Storey = 3.3f;
    public const float Depth = 10f;

    public static readonly string[] Walls = { "brick_red", "brick_brown", "brick_ochre", "stone_cream", "stone_grey" };

    /// <summary>The look of one building, drawn from its index.</summary>
    public readonly record struct Plan(int Index, int Bays, int Floors, string Wall, bool Shop, int SignRow, int Awning, bool WaterTower, bool FireEscape)
    {
        public float Width => Bays * BayWidth + 0.6f;
        public float Height => GroundFloor + (Floors - 1) * Storey + 0.6f;
    }

    public static Plan PlanOf(int index)
    {
        var r = new Random(9000 + index * 7919);
        int bays = r.Next(2, 5);
        int floors = r.Next(2, 7);
        var wall = Walls[(index + r.Next(0, 2)) % Walls.Length];
        bool shop = r.NextDouble() < 0.7;
        int sign = r.Next(0, TextureArt.SignWords.Length);
        int awning = shop && r.NextDouble() < 0.75 ? r.Next(0, Palette.AwningColours.Length) : -1;
        bool tower = floors >= 4 && r.NextDouble() < 0.45;
        bool escape = floors >= 3 && !wall.StartsWith("stone", StringComparison.Ordinal) && r.NextDouble() < 0.5;
        return new Plan(index, bays, floors, wall, shop, sign, awning, tower, escape);
    }

    private static readonly Dictionary<int, Dictionary<string, Mesh>> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A building mesh by path "meshes/buildings/{n}/{part}", or null.</summary>
    public static Mesh? PartMesh(string path)
    {
        const string prefix = "meshes/buildings/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0 || !int.TryParse(rest[..slash], out int n) || n < 0 || n >= Count) return null;
        Dictionary<string, Mesh> parts;
        lock (Gate)
        {
            if (!Cache.TryGetValue(n, out parts!)) Cache[n] = parts = Build(n);
        }
        return parts.GetValueOrDefault(rest[(slash + 1)..]);
    }

    private static Dictionary<string, Mesh> Build(int n)
    {
        var s = PlanOf(n);
        var r = new Random(1234 + n * 31);
        string P(string part) => $"meshes/buildings/{n}/{part}";
        float w = s.Width, h = s.Height;
        bool stone = s.Wall.StartsWith("stone", StringComparison.Ordinal);
        float tile = stone ? TextureArt.StoneTile : TextureArt.BrickTile;

        var walls = new MeshBuilder();
        walls.Box(new Vector3(0, h / 2f, Depth / 2f), new Vector3(w, h, Depth), Color.White, 1f / tile, skipFaces: BoxFaces.Bottom | BoxFaces.Top);

        var trim = new MeshBuilder();
        var stoneTrim = stone ? PaintCanvas.Shade(Palette.StoneCream, 1.05f) : Palette.Trim;
        var frame = r.NextDouble() < 0.6 ? Palette.WindowFrame : Palette.WindowFrameDark;
        // Roof, parapet and cornice.
        trim.Box(new Vector3(0, h - 0.05f, Depth / 2f), new Vector3(w - 0.02f, 0.1f, Depth - 0.02f), Palette.C(0x3a3634), skipFaces: BoxFaces.Bottom);
        trim.Box(new Vector3(0, h - 0.25f, -0.12f), new Vector3(w + 0.36f, 0.4f, 0.3f), stoneTrim);
        trim.Box(new Vector3(0, h - 0.55f, -0.06f), new Vector3(w + 0.16f, 0.2f, 0.16f), PaintCanvas.Shade(stoneTrim, 0.9f));
        for (float x = -w / 2f + 0.3f; x < w / 2f - 0.2f; x += 0.45f)
            trim.Box(new Vector3(x, h - 0.72f, -0.04f), new Vector3(0.16f, 0.14f, 0.1f), PaintCanvas.Shade(stoneTrim, 0.85f));
        // Band course above the ground floor.
        trim.Box(new Vector3(0, GroundFloor + 0.05f, -0.06f), new Vector3(w + 0.1f, 0.28f, 0.14f), stoneTrim);
        // Quoins at the corners of brick buildings.
        if (!stone)
            for (float y = GroundFloor + 0.4f; y < h - 0.9f; y += 0.7f)
                foreach (var side in new[] { -1f, 1f })
                    trim.Box(new Vector3(side * (w / 2f - 0.2f), y, -0.02f), new Vector3(0.42f, 0.32f, 0.06f), PaintCanvas.Shade(stoneTrim, 0.95f));

        var dark = new MeshBuilder();
        var lit = new MeshBuilder();
        const float winW = 1.1f, winH = 1.75f;
        for (int f = 1; f < s.Floors; f++)
        {
            float y = GroundFloor + (f - 1) * Storey + 0.95f + winH / 2f;
            for (int b = 0; b < s.Bays; b++)
            {
                float x = -w / 2f + 0.3f + BayWidth * (b + 0.5f);
                Window(trim, r.NextDouble() < 0.35 ? lit : dark, new Vector3(x, y, 0), winW, winH, frame, stoneTrim, r);
            }
        }

        var sign = new MeshBuilder();
        var awning = new MeshBuilder();
        var display = new MeshBuilder();
        var bills = new MeshBuilder();
        if (s.Shop)
        {
            // Shop front: pilasters, dark wooden stall riser, big panes and a glazed door at one end.
            var wood = r.NextDouble() < 0.5 ? Palette.C(0x2e3a30) : Palette.C(0x3e2a22);
            foreach (var side in new[] { -1f, 1f })
                trim.Box(new Vector3(side * (w / 2f - 0.25f), GroundFloor / 2f, -0.08f), new Vector3(0.5f, GroundFloor, 0.16f), stoneTrim);
            float inner = w - 1.0f;
            float doorX = -inner / 2f + 0.65f;
            float shopL = doorX + 0.75f, shopR = inner / 2f;
            trim.Box(new Vector3((shopL + shopR) / 2f, 0.35f, -0.1f), new Vector3(shopR - shopL, 0.7f, 0.2f), wood);
            trim.Box(new Vector3((shopL + shopR) / 2f, 3.1f, -0.1f), new Vector3(shopR - shopL, 0.12f, 0.18f), wood);
            trim.Box(new Vector3(0, 3.65f, -0.12f), new Vector3(inner, 1.1f, 0.2f), wood);
            int panes = Math.Max(1, (int)((shopR - shopL) / 1.6f));
            float pw = (shopR - shopL) / panes;
            for (int i = 0; i < panes; i++)
            {
                float cx = shopL + pw * (i + 0.5f);
                // Each pane shows its own stretch of the display behind it.
                r.NextDouble();
                float u0 = (i % 3) / 3f;
                display.Panel(new Vector3(cx, 1.9f, -0.03f), new Vector2(pw - 0.12f, 2.3f), -Vector3.UnitZ, Color.White, new Vector2(u0, 0), new Vector2(u0 + 0.5f, 1));
                trim.Box(new Vector3(shopL + pw * i, 1.9f, -0.08f), new Vector3(0.08f, 2.4f, 0.1f), wood);
            }
            // The door.
            trim.Box(new Vector3(doorX, 1.45f, -0.06f), new Vector3(1.3f, 2.9f, 0.12f), wood);
            var doorGlass = TextureArt.PaneCell(1);
            (r.NextDouble() < 0.5 ? lit : dark).Panel(new Vector3(doorX, 1.75f, -0.13f), new Vector2(0.7f, 1.3f), -Vector3.UnitZ, Color.White, doorGlass.Min, doorGlass.Max);
            trim.Box(new Vector3(doorX, 0.06f, -0.3f), new Vector3(1.4f, 0.12f, 0.5f), Palette.StoneGrey);
            // The sign board across the fascia.
            float v0 = s.SignRow / (float)TextureArt.SignWords.Length, v1 = (s.SignRow + 1) / (float)TextureArt.SignWords.Length;
            sign.Panel(new Vector3(0, 3.65f, -0.23f), new Vector2(MathF.Min(inner - 0.2f, 6.4f), 0.8f), -Vector3.UnitZ, Color.White,
                new Vector2(0, v0 + 0.004f), new Vector2(1, v1 - 0.004f));
            // A blade sign on an iron bracket at the front's left end, so the shop shows to someone looking along the street.
            var blade = new Vector3(-w / 2f + 0.45f, 5.0f, -0.85f);
            foreach (var face in new[] { -1f, 1f })
                sign.Panel(blade + new Vector3(face * 0.03f, 0, 0), new Vector2(1.1f, 0.34f), face * Vector3.UnitX, Color.White,
                    new Vector2(0.2f, v0 + 0.004f), new Vector2(0.8f, v1 - 0.004f));
            trim.Box(blade + new Vector3(0, 0.22f, 0.1f), new Vector3(0.04f, 0.04f, 1.5f), Palette.C(0x26282a));
            trim.Box(blade + new Vector3(0, 0, 0), new Vector3(0.05f, 0.4f, 1.16f), Palette.C(0x2e2a26), skipFaces: BoxFaces.Left | BoxFaces.Right);
            if (s.Awning >= 0)
            {
                // Sloped canvas, then the scalloped valance hanging from its front edge.
                float aw = shopR - shopL + 0.2f, ax = (shopL + shopR) / 2f;
                var top = new Vector3(0, 3.05f, -0.2f);
                var front = new Vector3(0, 2.5f, -1.6f);
                var up = Vector3.Normalize(Vector3.Cross(new Vector3(1, 0, 0), front - top));
                if (up.Y < 0) up = -up;
                awning.Quad(new Vector3(ax - aw / 2f, top.Y, top.Z), new Vector3(ax - aw / 2f, front.Y, front.Z), new Vector3(ax + aw / 2f, front.Y, front.Z), new Vector3(ax + aw / 2f, top.Y, top.Z),
                    up, Color.White, new Vector2(0, 1), new Vector2(0, 0), new Vector2(aw / 1.2f, 0), new Vector2(aw / 1.2f, 1));
                awning.Panel(new Vector3(ax, 2.35f, -1.6f), new Vector2(aw, 0.3f), -Vector3.UnitZ, Color.White, Vector2.Zero, new Vector2(aw / 1.2f, 1));
                foreach (var side in new[] { -1f, 1f })
                    awning.Triangle(new Vector3(ax + side * aw / 2f, top.Y, top.Z), new Vector3(ax + side * aw / 2f, front.Y, front.Z), new Vector3(ax + side * aw / 2f, front.Y, top.Z),
                        new Vector3(side, 0, 0), Color.White, new Vector2(0, 1), new Vector2(0, 0), new Vector2(0.5f, 0));
            }
        }
        else
        {
            // A residential ground floor: a stoop and panelled door in the middle, windows either side.
            trim.Box(new Vector3(0, 1.5f, -0.08f), new Vector3(1.6f, 3.0f, 0.16f), stoneTrim);
            trim.Box(new Vector3(0, 1.35f, -0.14f), new Vector3(1.1f, 2.5f, 0.04f), Palette.C(0x3e2a22));
            // The door's brass: a knocker, the letter plate and the house number; a lantern on its bracket beside it,
            // lit after dark with the windows.
            var brass = Palette.C(0xb08a3e);
            trim.Panel(new Vector3(0, 1.75f, -0.165f), new Vector2(0.12f, 0.14f), -Vector3.UnitZ, brass);
            trim.Panel(new Vector3(0, 1.05f, -0.165f), new Vector2(0.3f, 0.07f), -Vector3.UnitZ, brass);
            trim.Panel(new Vector3(0, 2.78f, -0.165f), new Vector2(0.22f, 0.16f), -Vector3.UnitZ, PaintCanvas.Shade(brass, 0.8f));
            trim.Box(new Vector3(0.95f, 2.35f, -0.2f), new Vector3(0.04f, 0.04f, 0.3f), Palette.C(0x26282a), skipFaces: BoxFaces.Bottom | BoxFaces.Back);
            trim.Box(new Vector3(0.95f, 2.5f, -0.36f), new Vector3(0.2f, 0.04f, 0.2f), Palette.C(0x26282a), skipFaces: BoxFaces.Back);
            var lantern = TextureArt.PaneCell(3);
            foreach (var face in new[] { -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
                lit.Panel(new Vector3(0.95f, 2.33f, -0.36f) + face * 0.08f, new Vector2(0.16f, 0.26f), face, Color.White, lantern.Min, lantern.Max);
            for (int step = 0; step < 3; step++)
                trim.Box(new Vector3(0, 0.09f + step * 0.18f - 0.18f * 2 + 0.36f, -0.4f - (2 - step) * 0.3f), new Vector3(1.8f, 0.18f, 0.3f), Palette.StoneGrey);
            for (int b = 0; b < s.Bays; b++)
            {
                float x = -w / 2f + 0.3f + BayWidth * (b + 0.5f);
                if (MathF.Abs(x) < 1.2f) continue;
                Window(trim, r.NextDouble() < 0.4 ? lit : dark, new Vector3(x, 2.2f, 0), winW, winH, frame, stoneTrim, r);
            }
            Bills(bills, s, w, new Random(5150 + n * 13));
        }

        if (s.FireEscape) FireEscape(trim, s, w);
        RoofDressing(trim, w, h, new Random(4321 + n * 17));

        var parts = new Dictionary<string, Mesh>
        {
            ["walls"] = walls.Build(P("walls"), withColors: false),
            ["trim"] = trim.Build(P("trim")),
            ["windows"] = dark.Build(P("windows")),
            ["windows_lit"] = lit.Build(P("windows_lit")),
        };
        if (sign.VertexCount > 0) parts["sign"] = sign.Build(P("sign"));
        if (awning.VertexCount > 0) parts["awning"] = awning.Build(P("awning"));
        if (display.VertexCount > 0) parts["shop_windows"] = display.Build(P("shop_windows"));
        if (bills.VertexCount > 0) parts["bills"] = bills.Build(P("bills"));
        return parts;
    }

    /// <summary>Bills pasted on a house front's bare brick between its ground-floor windows and door, one or two to a
    /// gap, a little crooked, some over an older one.</summary>
    private static void Bills(MeshBuilder b, Plan s, float w, Random r)
    {
        // The ground floor's openings left to right: the door in the middle, a window in every other bay.
        var taken = new List<(float L, float R)> { (-0.8f, 0.8f) };
        for (int bay = 0; bay < s.Bays; bay++)
        {
            float x = -w / 2f + 0.3f + BayWidth * (bay + 0.5f);
            if (MathF.Abs(x) >= 1.2f) taken.Add((x - 0.72f, x + 0.72f));
        }
        taken.Sort((p, q) => p.L.CompareTo(q.L));
        float from = -w / 2f + 0.6f;
        foreach (var (l, rgt) in taken.Append((w / 2f - 0.6f, w / 2f)))
        {
            float left = from, right = l;
            from = MathF.Max(from, rgt);
            if (right - left >= 0.8f && r.NextDouble() >= 0.35) PasteBills(b, left, right, 1.75f, r);
        }
    }

    /// <summary>One or two bills (two where the gap is wide enough) across the bare wall from <paramref name="left"/> to
    /// <paramref name="right"/> in the front's plane, their middles near <paramref name="y"/>, a little crooked.</summary>
    public static void PasteBills(MeshBuilder b, float left, float right, float y, Random r)
    {
        int count = right - left > 1.5f && r.NextDouble() < 0.5 ? 2 : 1;
        for (int k = 0; k < count; k++)
        {
            int bill = r.Next(TextureArt.Bills.Length);
            float cx = left + (right - left) * (k + 0.5f) / count, tilt = (float)(r.NextDouble() - 0.5) * 0.12f;
            b.At(new Vector3(cx, y + (float)r.NextDouble() * 0.3f, -0.012f - k * 0.002f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt));
            b.Panel(Vector3.Zero, new Vector2(0.56f, 0.84f), -Vector3.UnitZ, Color.White,
                new Vector2(bill / (float)TextureArt.Bills.Length, 0), new Vector2((bill + 1) / (float)TextureArt.Bills.Length, 1));
            b.Reset();
        }
    }

    private static void Window(MeshBuilder trim, MeshBuilder panes, Vector3 c, float w, float h, Color frame, Color stone, Random r)
    {
        // A blind pulled partway down on some windows breaks up the grid, and each window shows its own room.
        float blind = r.NextDouble() < 0.3 ? (float)r.NextDouble() * 0.5f : 0f;
        var (uv0, uv1) = TextureArt.PaneCell(r.Next(TextureArt.PaneLooks));
        panes.Panel(c + new Vector3(0, -blind * h / 2f, -0.02f), new Vector2(w, h * (1 - blind)), -Vector3.UnitZ, Color.White, uv0, new Vector2(uv1.X, uv0.Y + (uv1.Y - uv0.Y) * (1 - blind)));
        if (blind > 0f) trim.Panel(c + new Vector3(0, h / 2f - blind * h / 2f, -0.025f), new Vector2(w, blind * h), -Vector3.UnitZ, Palette.C(0xd8c8a0));
        trim.Box(c + new Vector3(0, -h / 2f - 0.06f, -0.08f), new Vector3(w + 0.3f, 0.1f, 0.18f), stone);
        trim.Box(c + new Vector3(0, h / 2f + 0.12f, -0.05f), new Vector3(w + 0.34f, 0.24f, 0.1f), stone);
        trim.Box(c + new Vector3(-w / 2f, 0, -0.04f), new Vector3(0.07f, h, 0.08f), frame);
        trim.Box(c + new Vector3(w / 2f, 0, -0.04f), new Vector3(0.07f, h, 0.08f), frame);
        trim.Box(c + new Vector3(0, 0, -0.05f), new Vector3(w, 0.07f, 0.08f), frame);
        trim.Box(c + new Vector3(0, h / 2f, -0.04f), new Vector3(w, 0.06f, 0.08f), frame);
        trim.Box(c + new Vector3(0, h / 4f, -0.045f), new Vector3(0.035f, h / 2f, 0.05f), frame);
        // Now and then a window box of geraniums on the sill.
        if (r.NextDouble() < 0.1)
        {
            // Seen from the street and from the roofs across it: only the box's front and top, and the blooms' front.
            var sill = c + new Vector3(0, -h / 2f + 0.06f, -0.26f);
            const BoxFaces hidden = BoxFaces.Bottom | BoxFaces.Back | BoxFaces.Left | BoxFaces.Right;
            trim.Box(sill, new Vector3(w + 0.1f, 0.2f, 0.24f), Palette.C(0x5a4030), skipFaces: hidden);
            trim.Box(sill + new Vector3(0, 0.15f, 0), new Vector3(w, 0.1f, 0.2f), Palette.C(0x3e5a2c), skipFaces: hidden);
            for (int k = 0; k < 3; k++)
                trim.Panel(sill + new Vector3(-w / 2f + w * (k + 0.5f) / 3f, 0.23f, -0.105f), new Vector2(0.16f, 0.1f), -Vector3.UnitZ,
                    k % 2 == 0 ? Palette.C(0xc03a30) : Palette.C(0xe0d0c0));
        }
    }

    /// <summary>What a roof carries, seen from the roofs across the street: one or two brick chimney stacks with
    /// their clay pots, pigeons on the front, a vent pipe and the hatch of the roof stair.</summary>
    private static void RoofDressing(MeshBuilder trim, float w, float h, Random r)
    {
        var brick = PaintCanvas.Shade(Palette.BrickRed, 0.78f);
        var clay = Palette.C(0xa0563a);
        int stacks = w > 9f ? 2 : 1;
        for (int i = 0; i < stacks; i++)
        {
            float x = (float)(r.NextDouble() * 2 - 1) * (w / 2f - 1.2f), z = 2.5f + (float)r.NextDouble() * (Depth - 5f);
            trim.Box(new Vector3(x, h + 0.65f, z), new Vector3(0.95f, 1.3f, 0.55f), brick, skipFaces: BoxFaces.Bottom);
            trim.Box(new Vector3(x, h + 1.35f, z), new Vector3(1.05f, 0.1f, 0.65f), Palette.StoneGrey);
            int pots = 2 + r.Next(2);
            for (int k = 0; k < pots; k++)
                trim.Cylinder(new Vector3(x - 0.3f + 0.6f * k / Math.Max(1, pots - 1), h + 1.4f, z), Vector3.UnitY, 0.35f + 0.1f * (k % 2), 0.1f, 8, clay, topRadius: 0.08f);
        }
        // A few pigeons along the parapet's front, some facing the street, one turned away.
        var grey = Palette.C(0x7c7f86);
        int birds = r.Next(0, 4);
        float bx = (float)(r.NextDouble() * 2 - 1) * (w / 2f - 1.5f);
        for (int k = 0; k < birds; k++)
        {
            var at = new Vector3(bx + k * 0.32f + (float)r.NextDouble() * 0.1f, h, 0.1f);
            float turn = k == 1 ? 0.06f : -0.06f;
            trim.Rounded(at + new Vector3(0, 0.09f, 0), new Vector3(0.13f, 0.16f, 0.22f), grey, Vector2.Zero, Vector2.One, sides: 6, rings: 2);
            trim.Rounded(at + new Vector3(0, 0.2f, turn), new Vector3(0.07f, 0.07f, 0.07f), PaintCanvas.Shade(grey, 0.8f), Vector2.Zero, Vector2.One, squareness: 2f, sides: 6, rings: 2);
        }
        float vx = (float)(r.NextDouble() * 2 - 1) * (w / 2f - 1f);
        trim.Cylinder(new Vector3(vx, h, Depth * 0.7f), Vector3.UnitY, 0.9f, 0.07f, 8, Palette.Steel);
        trim.Box(new Vector3(-vx * 0.5f, h + 0.45f, Depth * 0.55f), new Vector3(1.2f, 0.9f, 1.4f), Palette.TrimDark, skipFaces: BoxFaces.Bottom);
    }

    private static void FireEscape(MeshBuilder b, Plan s, float w)
    {
        var iron = Palette.C(0x26282a);
        float x0 = w / 2f - 0.3f - BayWidth, x1 = w / 2f - 0.3f;
        if (s.Bays < 2) return;
        for (int f = 1; f < s.Floors; f++)
        {
            float y = GroundFloor + (f - 1) * Storey + 0.85f;
            b.Box(new Vector3((x0 + x1) / 2f, y, -0.6f), new Vector3(x1 - x0, 0.06f, 1.1f), iron);
            b.Box(new Vector3((x0 + x1) / 2f, y + 0.95f, -1.13f), new Vector3(x1 - x0, 0.05f, 0.05f), iron);
            for (float x = x0; x <= x1 + 0.01f; x += 0.5f)
                b.Box(new Vector3(x, y + 0.47f, -1.13f), new Vector3(0.03f, 0.95f, 0.03f), iron);
            if (f < s.Floors - 1)
            {
                // A ladder slanting up to the next landing.
                var from = new Vector3(x0 + 0.4f, y, -0.75f);
                var to = new Vector3(x1 - 0.4f, y + Storey, -0.75f);
                var dir = to - from;
                float len = dir.Length();
                var rot = EulerMath.FromToRotation(Vector3.UnitY, dir / len);
                b.At((from + to) / 2f, rot);
                b.Box(new Vector3(-0.0f, 0, -0.22f), new Vector3(0.04f, len, 0.04f), iron);
                b.Box(new Vector3(0, 0, 0.22f), new Vector3(0.04f, len, 0.04f), iron);
                for (float t = -len / 2f + 0.25f; t < len / 2f; t += 0.3f) b.Box(new Vector3(0, t, 0), new Vector3(0.03f, 0.03f, 0.44f), iron);
                b.Reset();
            }
        }
    }

    /// <summary>Tints a wall's texture is laid in: as built, and darker with soot.</summary>
    public static readonly Color[] WallTints = { Color.White, new(0.8f, 0.78f, 0.76f) };

    /// <summary>Gives a placed building a look of its own, drawn from <paramref name="r"/>, so a street of the sixteen
    /// plans does not repeat itself: its wall (another brick or stone of the same family, maybe sooty) and its awning's
    /// colour; after dark (<paramref name="night"/>) its lit panes and shop windows glow. Shapes, sizes and colliders stay
    /// as planned, and the looks are few materials, so the street still draws in a few batches.</summary>
    public static void Dress(SceneObject building, int index, Random r, bool night, ResourceStore store, string requester)
    {
        var plan = PlanOf(index);
        bool stone = plan.Wall.StartsWith("stone", StringComparison.Ordinal);
        var family = Walls.Where(w => w.StartsWith("stone", StringComparison.Ordinal) == stone).ToArray();
        string wall = family[r.Next(family.Length)];
        int tint = r.Next(WallTints.Length);
        int awning = r.Next(Palette.AwningColours.Length);
        void Set(string part, string material)
        {
            if (building.FindChild(part)?.GetComponent<MeshRenderer>() is { } renderer)
                renderer.SharedMaterial = store.Load<Material>("materials/" + material, requester);
        }
        Set("walls", tint == 0 ? wall : $"{wall}_{tint}");
        if (night)
        {
            Set("windows_lit", "panes_lit");
            Set("shop_windows", "shop_window_lit");
        }
        if (plan.Awning >= 0) Set("awning", "awning_" + awning);
    }

    /// <summary>The template "props/building_{n}", or null.</summary>
    public static SceneObject? Template(ResourceStore store, int n)
    {
        if (n < 0 || n >= Count) return null;
        var s = PlanOf(n);
        string req = "props/building_" + n;
        var root = SceneObject.CreateTemplate("building_" + n);
        // One static box for the whole block: shots stop at the walls, bodies land against them.
        ArtPhysics.Box(root, new Vector3(0, s.Height / 2f, Depth / 2f), new Vector3(s.Width, s.Height, Depth));
        void Part(string part, string material)
        {
            var mesh = store.TryLoad<Mesh>($"meshes/buildings/{n}/{part}");
            if (mesh is null || mesh.Vertices.Length == 0) return;
            var o = SceneObject.CreateTemplate(part);
            o.SetParent(root, keepWorldPose: false);
            PeopleArt.AddStaticRenderer(o, mesh, store.Load<Material>(material, req));
        }
        Part("walls", "materials/" + s.Wall);
        Part("trim", "materials/plain");
        Part("windows", "materials/panes");
        Part("windows_lit", "materials/panes");
        Part("sign", "materials/signs");
        Part("shop_windows", "materials/shop_window");
        Part("bills", "materials/posters");
        if (s.Awning >= 0) Part("awning", "materials/awning_" + s.Awning);
        if (s.WaterTower)
        {
            var tower = StreetArt.WaterTower(store);
            tower.SetParent(root, keepWorldPose: false);
            tower.Transform.LocalPosition = new Vector3((n % 2 == 0 ? -1 : 1) * MathF.Max(0, s.Width / 2f - 2.2f), s.Height, Depth * 0.6f);
        }
        return root;
    }
}
