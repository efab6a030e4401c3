using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>The generated textures: walls, ground, the face and clothes atlases, signs, wood.</summary>
internal static class TextureArt
{
    /// <summary>Metres of wall one brick texture covers (it repeats).</summary>
    public const float BrickTile = 1.2f;

    /// <summary>Metres of wall one stone texture covers.</summary>
    public const float StoneTile = 1.6f;

    /// <summary>Shop-sign words, one per row of the sign atlas (row 0 at the bottom).</summary>
    public static readonly string[] SignWords = { "HOTEL", "BAR", "BANK", "CAFE", "DRUGS", "BARBER", "GROCERY", "TAILOR" };

    public static Texture Brick(string name, Color brick, int seed)
    {
        var c = new PaintCanvas(128, 128, seed);
        c.FillNoisy(0, 0, 128, 128, Palette.Mortar, 0.06f);
        for (int row = 0; row < 16; row++)
        {
            int shift = (row % 2) * 16;
            for (int col = -1; col < 4; col++)
            {
                var tone = PaintCanvas.Shade(brick, 0.82f + c.Next() * 0.3f);
                if (c.Next() < 0.06f) tone = PaintCanvas.Shade(Palette.Mix(brick, Palette.BrickBrown, 0.6f), 0.8f);
                int x0 = col * 32 + shift + 1, y0 = row * 8 + 1;
                c.FillNoisy(x0, y0, x0 + 30, y0 + 6, tone, 0.05f);
            }
        }
        return c.ToTexture(name);
    }

    public static Texture Stone(string name, Color stone, int seed)
    {
        var c = new PaintCanvas(128, 128, seed);
        c.FillNoisy(0, 0, 128, 128, PaintCanvas.Shade(stone, 0.7f), 0.05f);
        for (int row = 0; row < 4; row++)
        {
            int shift = (row % 2) * 32;
            for (int col = -1; col < 2; col++)
            {
                var tone = PaintCanvas.Shade(stone, 0.9f + c.Next() * 0.14f);
                int x0 = col * 64 + shift + 1, y0 = row * 32 + 1;
                c.FillNoisy(x0, y0, x0 + 62, y0 + 30, tone, 0.04f);
                c.Fill(x0, y0 + 29, x0 + 62, y0 + 30, PaintCanvas.Shade(tone, 1.08f));
            }
        }
        return c.ToTexture(name);
    }

    /// <summary>Worn asphalt, 4 m a tile: the grit of its stones, cracks sealed with tar (dark, a lighter lip), a few
    /// patched potholes and pale scuffs.</summary>
    public static Texture Asphalt(string name, int seed)
    {
        var c = new PaintCanvas(256, 256, seed);
        c.FillNoisy(0, 0, 256, 256, Palette.Asphalt, 0.1f);
        for (int i = 0; i < 1400; i++)
        {
            int x = c.Next(0, 256), y = c.Next(0, 256);
            c.Set(x, y, PaintCanvas.Shade(Palette.Asphalt, c.Next() < 0.6f ? 1.35f : 0.75f));
        }
        for (int i = 0; i < 9; i++)
        {
            float x = c.Next() * 256, y = c.Next() * 256;
            for (int s = 0; s < 7; s++)
            {
                float nx = x + (c.Next() - 0.5f) * 36, ny = y + (c.Next() - 0.5f) * 36;
                c.Line(x + 1, y + 1, nx + 1, ny + 1, 1.5f, PaintCanvas.Shade(Palette.Asphalt, 1.12f));
                c.Line(x, y, nx, ny, 1.5f, PaintCanvas.Shade(Palette.Asphalt, 0.7f));
                x = nx; y = ny;
            }
        }
        for (int i = 0; i < 5; i++)
            c.Ellipse(c.Next() * 256, c.Next() * 256, 10 + c.Next() * 16, 7 + c.Next() * 12, PaintCanvas.Shade(Palette.Asphalt, c.Next() < 0.5f ? 0.86f : 1.1f));
        for (int i = 0; i < 3; i++)
        {
            float x = c.Next() * 240, y = c.Next() * 240;
            c.Ellipse(x, y, 5, 4, PaintCanvas.Shade(Palette.Asphalt, 0.55f));
            c.Ellipse(x - 1, y + 1, 3, 2, PaintCanvas.Shade(Palette.Asphalt, 0.75f));
        }
        return c.ToTexture(name);
    }

    /// <summary>A metre of granite kerb: two stones with their mortar joints, speckled, worn paler along
    /// the top edge.</summary>
    public static Texture Kerb(string name, int seed)
    {
        var c = new PaintCanvas(64, 16, seed);
        c.FillNoisy(0, 0, 64, 16, Palette.Kerb, 0.08f);
        for (int i = 0; i < 120; i++) c.Set(c.Next(0, 64), c.Next(0, 16), PaintCanvas.Shade(Palette.Kerb, c.Next() < 0.5f ? 1.25f : 0.7f));
        c.Fill(0, 13, 64, 16, PaintCanvas.Shade(Palette.Kerb, 1.12f));
        c.Fill(0, 0, 2, 16, PaintCanvas.Shade(Palette.Kerb, 0.55f));
        c.Fill(31, 0, 33, 16, PaintCanvas.Shade(Palette.Kerb, 0.55f));
        return c.ToTexture(name);
    }

    public static Texture Pavement(string name, int seed)
    {
        var c = new PaintCanvas(128, 128, seed);
        c.Fill(0, 0, 128, 128, PaintCanvas.Shade(Palette.Slab, 0.7f));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                c.FillNoisy(x * 64 + 1, y * 64 + 1, x * 64 + 63, y * 64 + 63, PaintCanvas.Shade(Palette.Slab, 0.92f + c.Next() * 0.12f), 0.05f);
        return c.ToTexture(name);
    }

    public static Texture Wood(string name, Color wood, int seed, bool crate)
    {
        var c = new PaintCanvas(64, 64, seed);
        for (int plank = 0; plank < 4; plank++)
        {
            var tone = PaintCanvas.Shade(wood, 0.85f + c.Next() * 0.25f);
            c.FillNoisy(0, plank * 16, 64, plank * 16 + 15, tone, 0.07f);
            c.Fill(0, plank * 16 + 15, 64, plank * 16 + 16, Palette.WoodDark);
            for (int g = 0; g < 3; g++)
            {
                int y = plank * 16 + 2 + c.Next(0, 11);
                c.Line(c.Next(0, 20), y, c.Next(40, 64), y, 1, PaintCanvas.Shade(tone, 0.8f));
            }
        }
        if (crate)
        {
            c.Fill(0, 0, 64, 5, Palette.WoodDark);
            c.Fill(0, 59, 64, 64, Palette.WoodDark);
            c.Fill(0, 0, 5, 64, Palette.WoodDark);
            c.Fill(59, 0, 64, 64, Palette.WoodDark);
            c.Line(4, 4, 60, 60, 5, PaintCanvas.Shade(wood, 0.7f));
        }
        return c.ToTexture(name);
    }

    public static Texture Barrel(string name, int seed)
    {
        var c = new PaintCanvas(64, 64, seed);
        c.FillNoisy(0, 0, 64, 64, Palette.BarrelRed, 0.05f);
        foreach (var y in new[] { 8, 30, 52 }) c.Fill(0, y, 64, y + 4, PaintCanvas.Shade(Palette.Steel, 0.8f));
        for (int x = 0; x < 64; x += 8) c.Fill(x, 18, x + 4, 26, Palette.C(0xd8b23a));
        for (int x = 4; x < 64; x += 8) c.Fill(x, 18, x + 4, 26, Palette.CarBlack);
        return c.ToTexture(name);
    }

    public static Texture Awning(string name, Color colour, int seed)
    {
        var c = new PaintCanvas(64, 16, seed);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 16; y++)
                c.Set(x, y, PaintCanvas.Shade((x / 8) % 2 == 0 ? colour : Palette.Trim, 0.95f + c.Next() * 0.05f));
        return c.ToTexture(name);
    }

    /// <summary>Cells of the street-litter atlas, 4 × 2 of 64 pixels (row 0 at the bottom).</summary>
    public enum Litter { Manhole, Grate, Newspaper, CoalHole, Patch, Handbill, Leaves, Sett }

    /// <summary>The street's small things in one atlas: an iron manhole in its square frame, a gutter grate, a dropped
    /// newspaper, a coal-hole lid in its paving slab, a tar patch, a trodden handbill, fallen leaves on asphalt, a
    /// drain's setts. Every cell is opaque to its edge, so each lies on the street as a plain quad.</summary>
    public static Texture StreetLitter(string name)
    {
        var c = new PaintCanvas(256, 128, 760);
        var iron = Palette.C(0x3a3834);
        var tar = PaintCanvas.Shade(Palette.Asphalt, 0.85f);
        foreach (Litter cell in Enum.GetValues<Litter>())
        {
            int i = (int)cell, x0 = (i % 4) * 64, y0 = (i / 4) * 64, cx = x0 + 32, cy = y0 + 32;
            switch (cell)
            {
                case Litter.Manhole:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, PaintCanvas.Shade(iron, 0.85f), 0.06f);
                    c.Ellipse(cx, cy, 28, 28, PaintCanvas.Shade(iron, 1.25f));
                    c.Ellipse(cx, cy, 25, 25, iron);
                    // The raised lattice of the lid, and the maker's ring.
                    for (int k = -20; k <= 20; k += 5)
                    {
                        c.Line(cx + k, cy - MathF.Sqrt(625 - k * k), cx + k, cy + MathF.Sqrt(625 - k * k), 1, PaintCanvas.Shade(iron, 1.4f));
                        c.Line(cx - MathF.Sqrt(625 - k * k), cy + k, cx + MathF.Sqrt(625 - k * k), cy + k, 1, PaintCanvas.Shade(iron, 1.4f));
                    }
                    c.Ellipse(cx, cy, 8, 8, iron);
                    c.Ellipse(cx, cy, 6, 6, PaintCanvas.Shade(iron, 1.3f));
                    break;
                case Litter.Grate:
                    c.Fill(x0, y0, x0 + 64, y0 + 64, PaintCanvas.Shade(iron, 1.2f));
                    for (int x = x0 + 6; x < x0 + 60; x += 7) c.Fill(x, y0 + 5, x + 4, y0 + 59, Palette.C(0x141210));
                    break;
                case Litter.Newspaper:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, Palette.C(0xcfc6b0), 0.05f);
                    c.Fill(x0 + 5, y0 + 50, x0 + 59, y0 + 58, Palette.C(0x2a2622));
                    for (int col = 0; col < 3; col++)
                        for (int y = y0 + 6; y < y0 + 46; y += 3)
                            c.Fill(x0 + 5 + col * 19, y, x0 + 5 + col * 19 + c.Next(10, 17), y + 1, Palette.C(0x6a645a));
                    c.Fill(x0 + 24, y0 + 26, x0 + 40, y0 + 44, Palette.C(0x8a847a));
                    c.Line(x0, y0 + 32, x0 + 64, y0 + 30, 1, Palette.C(0xa8a090));
                    break;
                case Litter.CoalHole:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, PaintCanvas.Shade(Palette.Slab, 0.88f), 0.05f);
                    c.Ellipse(cx, cy, 20, 20, PaintCanvas.Shade(iron, 1.3f));
                    c.Ellipse(cx, cy, 18, 18, iron);
                    for (int a = 0; a < 8; a++)
                        c.Line(cx, cy, cx + 16 * MathF.Cos(a * MathF.PI / 4f), cy + 16 * MathF.Sin(a * MathF.PI / 4f), 1, PaintCanvas.Shade(iron, 1.5f));
                    break;
                case Litter.Patch:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, tar, 0.12f);
                    c.Fill(x0, y0, x0 + 64, y0 + 2, PaintCanvas.Shade(tar, 0.8f));
                    c.Fill(x0, y0 + 62, x0 + 64, y0 + 64, PaintCanvas.Shade(tar, 0.8f));
                    break;
                case Litter.Handbill:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, Palette.C(0xd8b86a), 0.06f);
                    c.Text("FIGHT", x0 + 4, y0 + 44, 2, Palette.C(0x8a2a20));
                    c.Text("SAT", x0 + 14, y0 + 26, 2, Palette.C(0x2a2622));
                    c.Fill(x0 + 6, y0 + 10, x0 + 58, y0 + 12, Palette.C(0x2a2622));
                    c.Line(x0 + 40, y0, x0 + 64, y0 + 30, 3, Palette.C(0x8a7a5a));
                    break;
                case Litter.Leaves:
                    c.FillNoisy(x0, y0, x0 + 64, y0 + 64, Palette.Asphalt, 0.1f);
                    var leaf = new[] { Palette.C(0x8a5a2a), Palette.C(0xa8742e), Palette.C(0x6a4a24), Palette.C(0x5e5a2a) };
                    for (int k = 0; k < 26; k++)
                        c.Ellipse(x0 + 4 + c.Next() * 56, y0 + 4 + c.Next() * 56, 2 + c.Next() * 3, 1.5f + c.Next() * 2, leaf[k % leaf.Length]);
                    break;
                case Litter.Sett:
                    c.Fill(x0, y0, x0 + 64, y0 + 64, PaintCanvas.Shade(Palette.Kerb, 0.6f));
                    // Granite setts in courses, each course shifted half a sett.
                    for (int y = 0; y < 8; y++)
                        for (int x = -1; x < 8; x++)
                        {
                            int sx = x0 + x * 8 + (y % 2) * 4;
                            int l = Math.Max(x0, sx + 1), rgt = Math.Min(x0 + 64, sx + 8);
                            if (rgt > l) c.FillNoisy(l, y0 + y * 8 + 1, rgt, y0 + y * 8 + 8, PaintCanvas.Shade(Palette.C(0x6e6862), 0.8f + c.Next() * 0.35f), 0.05f);
                        }
                    break;
            }
        }
        return c.ToTexture(name);
    }

    /// <summary>Bills pasted on the street's walls, one a column of the poster atlas (64 × 96 pixels each).</summary>
    public static readonly (string Top, string Bottom, int Paper, int Ink)[] Bills =
    {
        ("VOTE", "OHARA", 0xe6dcc0, 0x2e3e8c), ("BOXING", "FRIDAY", 0xd8b86a, 0x8a2a20),
        ("DRINK", "COLA 5C", 0xc8382c, 0xf2e6c8), ("CIRCUS", "TONITE", 0xe8d49a, 0x2a2622),
    };

    /// <summary>The poster atlas: each bill with its big word, a block of a picture, its second line and the small print,
    /// the paper browned at the edges and a corner torn away.</summary>
    public static Texture Posters(string name)
    {
        var c = new PaintCanvas(64 * Bills.Length, 96, 780);
        for (int i = 0; i < Bills.Length; i++)
        {
            var (top, bottom, paperHex, inkHex) = Bills[i];
            int x0 = i * 64;
            var paper = Palette.C(paperHex);
            var ink = Palette.C(inkHex);
            c.FillNoisy(x0, 0, x0 + 64, 96, paper, 0.06f);
            for (int y = 0; y < 96; y++)
                for (int x = x0; x < x0 + 64; x++)
                {
                    float edge = MathF.Min(MathF.Min(x - x0, x0 + 63 - x), MathF.Min(y, 95 - y));
                    if (edge < 5) c.Blend(x, y, Palette.C(0x6a5030).WithAlpha(0.3f * (1 - edge / 5f)));
                }
            int scale = PaintCanvas.TextWidth(top, 2) <= 58 ? 2 : 1;
            c.Text(top, x0 + (64 - PaintCanvas.TextWidth(top, scale)) / 2, 74, scale, ink);
            c.Fill(x0 + 12, 36, x0 + 52, 68, PaintCanvas.Shade(ink, 0.9f));
            c.Ellipse(x0 + 32, 54, 9, 9, paper);
            c.Fill(x0 + 24, 38, x0 + 40, 48, paper);
            c.Text(bottom, x0 + (64 - PaintCanvas.TextWidth(bottom, 1)) / 2, 24, 1, ink);
            for (int y = 8; y < 18; y += 3) c.Fill(x0 + 10, y, x0 + 54 - (y % 2) * 8, y + 1, PaintCanvas.Shade(ink, 0.7f));
            // A corner torn off shows the wall's grime behind.
            for (int k = 0; k < 9; k++) c.Fill(x0 + 64 - 9 + k, 0, x0 + 64, 9 - k, Palette.C(0x5a4a3a));
        }
        return c.ToTexture(name);
    }

    /// <summary>How many looks a sash window's glass comes in (curtains, nets, blinds, bare), by day and lit.</summary>
    public const int PaneLooks = 5;

    /// <summary>The sash panes' atlas: <see cref="PaneLooks"/> cells of 32 × 48 side by side, each a look of the glass
    /// (see <see cref="Pane"/>); lit, every room glows.</summary>
    public static Texture Panes(string name, bool lit)
    {
        var c = new PaintCanvas(32 * PaneLooks, 48, lit ? 701 : 700);
        for (int look = 0; look < PaneLooks; look++)
        {
            var cell = new PaintCanvas(32, 48, 700 + look * 2 + (lit ? 1 : 0));
            Pane(cell, look, lit);
            for (int y = 0; y < 48; y++)
                for (int x = 0; x < 32; x++) c.Set(look * 32 + x, y, cell.Get(x, y));
        }
        return c.ToTexture(name);
    }

    /// <summary>The texture coordinates of a look's cell in the panes' atlas.</summary>
    public static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) PaneCell(int look) =>
        (new(look / (float)PaneLooks + 0.004f, 0.01f), new((look + 1) / (float)PaneLooks - 0.004f, 0.99f));

    /// <summary>One look of a sash pane, v up: glass that keeps the sky at its top and a streak of reflection, and behind
    /// it drapes tied back, a net across the lower sash, a blind pulled half down, someone at the window, or a bare room
    /// with a pot on the sill. Lit, the room glows warm and the drapes and nets stand dark against it.</summary>
    private static void Pane(PaintCanvas c, int look, bool lit)
    {
        const int w = 32, h = 48;
        var drape = Palette.CurtainColours[look % Palette.CurtainColours.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (h - 1f);
                var glass = lit
                    ? PaintCanvas.Shade(Palette.GlassLit, 0.72f + 0.3f * (1f - MathF.Abs(x - w / 2f) / w * 1.6f) - 0.12f * t)
                    : Palette.Mix(PaintCanvas.Shade(Palette.Glass, 0.8f), Palette.C(0x7d8f9c), 0.15f + 0.45f * t * t);
                // A streak of reflected sky across the glass.
                float streak = MathF.Abs(x - y * 0.55f - 4f);
                if (!lit && streak < 3.5f) glass = Palette.Mix(glass, Palette.C(0xa8b8c2), 0.35f * (1f - streak / 3.5f));
                c.Set(x, y, PaintCanvas.Shade(glass, 0.97f + 0.06f * c.Next()));
            }
        var dark = lit ? PaintCanvas.Shade(drape, 0.55f) : PaintCanvas.Shade(drape, 0.85f);
        switch (look)
        {
            case 0:
                // Drapes at both sides, gathered at the middle of the window.
                for (int y = 0; y < h; y++)
                {
                    float gather = 1f - 0.45f * MathF.Exp(-MathF.Pow((y - h * 0.45f) / 6f, 2));
                    int width = (int)(8 * gather);
                    for (int x = 0; x < width; x++)
                    {
                        var fold = PaintCanvas.Shade(dark, x % 3 == 0 ? 0.8f : 1.05f);
                        c.Set(x, y, fold);
                        c.Set(w - 1 - x, y, fold);
                    }
                }
                break;
            case 1:
                // A net curtain over the lower sash: a pale lace letting a little through.
                var net = lit ? Palette.C(0xd8b67a) : Palette.C(0xc8c4b8);
                for (int y = 2; y < h / 2; y++)
                    for (int x = 0; x < w; x++)
                        c.Set(x, y, Palette.Mix(c.Get(x, y), (x + y) % 4 == 0 ? PaintCanvas.Shade(net, 0.8f) : net, 0.75f));
                break;
            case 2:
                // A roller blind pulled half down, its pull ring hanging from the hem.
                var blind = lit ? Palette.C(0xc89a58) : Palette.C(0xcdbb92);
                int hem = h / 2 + 4;
                c.FillNoisy(0, hem, w, h, blind, 0.03f);
                c.Fill(0, hem, w, hem + 1, PaintCanvas.Shade(blind, 0.7f));
                c.Ellipse(w / 2f, hem - 2, 1.5f, 1.5f, PaintCanvas.Shade(blind, 0.6f));
                break;
            case 4:
                // Someone at the window looking down at the street: head and shoulders, dark against a lit room.
                var figure = lit ? Palette.C(0x3a2a20) : Palette.C(0x2a2622);
                var face = lit ? Palette.C(0x8a5a3a) : Palette.C(0x7a6050);
                c.Fill(w / 2 - 9, 0, w / 2 + 9, 14, figure);
                c.Ellipse(w / 2f, 15, 9, 4, figure);
                c.Ellipse(w / 2f, 22, 4.5f, 5.5f, face);
                c.Fill(w / 2 - 5, 26, w / 2 + 5, 29, PaintCanvas.Shade(figure, 0.8f));
                for (int x = 0; x < 6; x++)
                    for (int y = 0; y < h; y++)
                        c.Set(w - 1 - x, y, PaintCanvas.Shade(dark, x % 3 == 0 ? 0.8f : 1.05f));
                break;
            default:
                // A bare room: a plant in its pot on the sill, the back of a chair.
                c.Fill(w / 2 - 3, 1, w / 2 + 3, 6, lit ? Palette.C(0x6a3a22) : Palette.C(0x8a4a2e));
                c.Ellipse(w / 2f, 9, 6, 4, lit ? Palette.C(0x2c3a1e) : Palette.C(0x3e5a2c));
                c.Fill(4, 1, 6, 14, PaintCanvas.Shade(dark, 0.6f));
                c.Fill(4, 12, 12, 14, PaintCanvas.Shade(dark, 0.6f));
                break;
        }
    }

    /// <summary>A shop's display window, v up: a warm room behind the glass with shelves of goods in colours a passer-by
    /// would stop for, a counter, gilt lettering along the top of the pane.</summary>
    public static Texture ShopWindow(string name, bool lit)
    {
        const int w = 64, h = 64;
        var c = new PaintCanvas(w, h, lit ? 741 : 740);
        var room = lit ? Palette.C(0xe8b868) : Palette.C(0x5a4a3a);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                c.Set(x, y, PaintCanvas.Shade(room, 0.85f + 0.2f * (1f - MathF.Abs(x - w / 2f) / w) + 0.03f * c.Next()));
        var shelf = lit ? Palette.C(0x6a4226) : Palette.C(0x3a2a1e);
        var goods = new[] { Palette.C(0xa8322a), Palette.C(0x2e5a3e), Palette.C(0xd8c8a0), Palette.C(0x3a4a7a), Palette.C(0xc89a3a), Palette.C(0x7a5a8a) };
        foreach (int sy in new[] { 14, 28, 42 })
        {
            c.Fill(0, sy, w, sy + 2, shelf);
            for (int x = 2; x < w - 4;)
            {
                int gw = c.Next(3, 7), gh = c.Next(4, 11);
                var g = goods[c.Next(0, goods.Length)];
                c.Fill(x, sy + 2, x + gw, sy + 2 + gh, lit ? g : PaintCanvas.Shade(g, 0.8f));
                c.Fill(x, sy + 1 + gh, x + gw, sy + 2 + gh, PaintCanvas.Shade(g, 1.3f));
                x += gw + c.Next(1, 3);
            }
        }
        // The counter along the bottom, and the reflection of the street across the glass by day.
        c.FillNoisy(0, 0, w, 9, PaintCanvas.Shade(shelf, 1.2f), 0.05f);
        if (!lit)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float streak = MathF.Abs(x - y * 0.7f - 10f);
                    if (streak < 6f) c.Set(x, y, Palette.Mix(c.Get(x, y), Palette.C(0xb0bcc4), 0.4f * (1f - streak / 6f)));
                }
        c.Fill(4, h - 6, w - 4, h - 5, Palette.C(0xd8b25a));
        return c.ToTexture(name);
    }

    /// <summary>Eight shop signs stacked in rows of 256 × 32 pixels: dark board, gilt letters.</summary>
    public static Texture Signs(string name) => SignBoards(name, SignWords, 7);

    /// <summary>Sign boards, one word per row of 256 × 32 pixels (row 0 at the bottom), on dark boards with gilt letters.</summary>
    public static Texture SignBoards(string name, string[] words, int seed)
    {
        var c = new PaintCanvas(256, 32 * words.Length, seed);
        var boards = new[] { Palette.C(0x2b2a3a), Palette.C(0x3a2420), Palette.C(0x23352c), Palette.C(0x2a2a2a) };
        for (int row = 0; row < words.Length; row++)
        {
            int y0 = row * 32;
            var board = boards[row % boards.Length];
            c.FillNoisy(0, y0, 256, y0 + 32, board, 0.04f);
            c.Fill(0, y0, 256, y0 + 2, Palette.C(0xb08a3e));
            c.Fill(0, y0 + 30, 256, y0 + 32, Palette.C(0xb08a3e));
            var word = words[row];
            int scale = PaintCanvas.TextWidth(word, 3) <= 230 ? 3 : 2;
            int w = PaintCanvas.TextWidth(word, scale);
            c.Text(word, (256 - w) / 2 + 1, y0 + (32 - 7 * scale) / 2 - 1, scale, Palette.C(0x4a3a1a));
            c.Text(word, (256 - w) / 2, y0 + (32 - 7 * scale) / 2, scale, Palette.C(0xe8c66a));
        }
        return c.ToTexture(name);
    }

    /// <summary>The face atlas: 4 × 4 cells of 64 pixels; cell (i, j) sits at texture offset (i / 4, j / 4).</summary>
    public static Texture Faces(string name)
    {
        var c = new PaintCanvas(256, 256, 11);
        var skin = Palette.SkinTones;
        var hair = Palette.HairTones;
        // Row 0: the bandits' plain faces and the dead face.
        Face(c, 0, 0, skin[1], hair[0], FaceLook.Stern, stubble: true);
        Face(c, 1, 0, skin[2], hair[1], FaceLook.Stern, moustache: true);
        Face(c, 2, 0, skin[0], hair[4], FaceLook.Stern, scar: true, stubble: true);
        Face(c, 3, 0, Palette.Mix(skin[0], Palette.C(0x9aa39a), 0.35f), hair[0], FaceLook.Dead);
        // Row 1: civilians: two men and a woman, and the congressman.
        Face(c, 0, 1, skin[0], hair[2], FaceLook.Calm);
        Face(c, 1, 1, skin[4], hair[2], FaceLook.Calm, woman: true);
        Face(c, 2, 1, skin[3], hair[0], FaceLook.Calm, moustache: true);
        Face(c, 3, 1, skin[0], hair[3], FaceLook.Calm, moustache: true);
        // Row 2: spare looks (the hero, more civilians).
        Face(c, 0, 2, skin[1], hair[1], FaceLook.Calm);
        Face(c, 1, 2, skin[2], hair[4], FaceLook.Calm, woman: true);
        Face(c, 2, 2, skin[4], hair[3], FaceLook.Calm);
        Face(c, 3, 2, skin[3], hair[1], FaceLook.Stern);
        // Row 3: alarmed faces.
        Face(c, 0, 3, skin[1], hair[0], FaceLook.Angry, stubble: true);
        Face(c, 1, 3, skin[0], hair[1], FaceLook.Alarmed);
        Face(c, 2, 3, skin[2], hair[0], FaceLook.Alarmed, moustache: true);
        Face(c, 3, 3, skin[4], hair[2], FaceLook.Alarmed, woman: true);
        return c.ToTexture(name);
    }

    private enum FaceLook { Calm, Stern, Angry, Alarmed, Dead }

    private static void Face(PaintCanvas c, int cx, int cy, Color skin, Color hair, FaceLook look,
        bool moustache = false, bool woman = false, bool scar = false, bool stubble = false)
    {
        int x0 = cx * 64, y0 = cy * 64;
        c.FillNoisy(x0, y0, x0 + 64, y0 + 64, skin, 0.03f);
        // Hair across the top, longer at the sides for women.
        c.Fill(x0, y0 + 54, x0 + 64, y0 + 64, hair);
        if (woman) { c.Fill(x0, y0 + 22, x0 + 7, y0 + 64, hair); c.Fill(x0 + 57, y0 + 22, x0 + 64, y0 + 64, hair); }
        else { c.Fill(x0, y0 + 40, x0 + 4, y0 + 64, hair); c.Fill(x0 + 60, y0 + 40, x0 + 64, y0 + 64, hair); }
        if (stubble) c.FillNoisy(x0 + 10, y0 + 4, x0 + 54, y0 + 22, Palette.Mix(skin, hair, 0.28f), 0.08f);
        var dark = Palette.C(0x1c1614);
        var white = Palette.C(0xefe8dc);
        int eyeY = y0 + 38;
        float browTilt = look switch { FaceLook.Angry or FaceLook.Stern => 3f, FaceLook.Alarmed => -3f, _ => 0f };
        int browY = look == FaceLook.Alarmed ? eyeY + 10 : eyeY + 7;
        foreach (var side in new[] { -1, 1 })
        {
            float ex = x0 + 32 + side * 12;
            if (look == FaceLook.Dead)
            {
                c.Line(ex - 4, eyeY - 4, ex + 4, eyeY + 4, 2, dark);
                c.Line(ex - 4, eyeY + 4, ex + 4, eyeY - 4, 2, dark);
                continue;
            }
            float ew = look == FaceLook.Alarmed ? 5.5f : 4.5f, eh = look == FaceLook.Alarmed ? 4.5f : 2.6f;
            c.Ellipse(ex, eyeY, ew, eh, white);
            c.Ellipse(ex, eyeY, 2.2f, 2.2f, dark);
            // Brows slant down towards the nose when stern or angry, up when alarmed.
            c.Line(ex - 6, browY + (side < 0 ? browTilt : -browTilt) * 0.5f, ex + 6, browY - (side < 0 ? browTilt : -browTilt) * 0.5f, look == FaceLook.Angry ? 3 : 2, woman ? PaintCanvas.Shade(hair, 0.8f) : hair);
            if (woman) c.Line(ex - 5, eyeY + 3, ex + 5, eyeY + 3, 1, dark);
        }
        // The jaw line and the cheekbones in shadow, so the face has bones under it.
        c.FillNoisy(x0 + 6, y0, x0 + 58, y0 + 3, PaintCanvas.Shade(skin, 0.78f), 0.03f);
        foreach (var side in new[] { -1, 1 })
            c.FillNoisy(x0 + 32 + side * 20 - 4, y0 + 8, x0 + 32 + side * 20 + 4, y0 + 26, PaintCanvas.Shade(skin, 0.9f), 0.02f);
        // Nose.
        c.Fill(x0 + 30, y0 + 26, x0 + 34, y0 + 36, PaintCanvas.Shade(skin, 0.85f));
        c.Fill(x0 + 29, y0 + 25, x0 + 35, y0 + 27, PaintCanvas.Shade(skin, 0.75f));
        if (moustache) c.Fill(x0 + 22, y0 + 19, x0 + 42, y0 + 23, hair);
        var lips = woman ? Palette.C(0xa3302e) : PaintCanvas.Shade(skin, 0.6f);
        switch (look)
        {
            case FaceLook.Alarmed:
                // A shout through the teeth, wider than it is tall, the corners pulled down.
                c.Fill(x0 + 24, y0 + 10, x0 + 40, y0 + 16, Palette.C(0x3a1614));
                c.Fill(x0 + 25, y0 + 14, x0 + 39, y0 + 16, white);
                c.Fill(x0 + 22, y0 + 9, x0 + 24, y0 + 12, lips);
                c.Fill(x0 + 40, y0 + 9, x0 + 42, y0 + 12, lips);
                break;
            case FaceLook.Angry:
                c.Fill(x0 + 22, y0 + 12, x0 + 42, y0 + 16, white);
                c.Fill(x0 + 22, y0 + 11, x0 + 42, y0 + 12, dark);
                c.Fill(x0 + 22, y0 + 16, x0 + 42, y0 + 17, dark);
                break;
            case FaceLook.Dead:
                c.Fill(x0 + 24, y0 + 13, x0 + 40, y0 + 15, dark);
                c.Ellipse(x0 + 35, y0 + 11, 3, 3, Palette.C(0xb04a4a));
                break;
            case FaceLook.Stern:
                c.Fill(x0 + 24, y0 + 14, x0 + 40, y0 + 16, lips);
                break;
            default:
                c.Fill(x0 + 24, y0 + 14, x0 + 40, y0 + 16, lips);
                c.Fill(x0 + 22, y0 + 16, x0 + 24, y0 + 17, lips);
                c.Fill(x0 + 40, y0 + 16, x0 + 42, y0 + 17, lips);
                break;
        }
        if (scar) c.Line(x0 + 46, y0 + 44, x0 + 40, y0 + 26, 1.5f, Palette.C(0xa86a5a));
    }

    /// <summary>Regions of one clothes variant, in texture units inside the bottom half of the atlas;
    /// the second variant is the same layout shifted up by 0.5.</summary>
    public static class ClothesRegion
    {
        public static readonly (float U0, float V0, float U1, float V1) Jacket = (0f, 0f, 0.5f, 0.25f);
        public static readonly (float U0, float V0, float U1, float V1) Trousers = (0.5f, 0f, 1f, 0.25f);
        public static readonly (float U0, float V0, float U1, float V1) Chest = (0f, 0.25f, 0.5f, 0.5f);
        public static readonly (float U0, float V0, float U1, float V1) Skin = (0.5f, 0.25f, 0.75f, 0.375f);
        public static readonly (float U0, float V0, float U1, float V1) Shoes = (0.75f, 0.25f, 1f, 0.375f);
        public static readonly (float U0, float V0, float U1, float V1) Shirt = (0.5f, 0.375f, 0.75f, 0.5f);
    }

    /// <summary>One outfit: jacket, trousers (or skirt), shirt, tie, skin and shoes; pinstripes for gangsters.</summary>
    public readonly record struct Outfit(Color Jacket, Color Trousers, Color Shirt, Color Tie, Color Skin, Color Shoes, bool Pinstripe = false, bool Dress = false);

    /// <summary>A clothes atlas of two outfits: the first at offset (0, 0), the second at (0, 0.5).</summary>
    public static Texture Clothes(string name, Outfit first, Outfit second, int seed)
    {
        var c = new PaintCanvas(128, 256, seed);
        PaintOutfit(c, 0, first);
        PaintOutfit(c, 128, second);
        return c.ToTexture(name);
    }

    private static void PaintOutfit(PaintCanvas c, int y0, Outfit o)
    {
        int R(float v) => (int)(v * 256);
        void Region((float U0, float V0, float U1, float V1) r, Color col, float noise)
            => c.FillNoisy((int)(r.U0 * 128), y0 + R(r.V0), (int)(r.U1 * 128), y0 + R(r.V1), col, noise);
        Region(ClothesRegion.Jacket, o.Jacket, 0.05f);
        Region(ClothesRegion.Trousers, o.Trousers, 0.05f);
        Region(ClothesRegion.Skin, o.Skin, 0.02f);
        Region(ClothesRegion.Shoes, o.Shoes, 0.05f);
        Region(ClothesRegion.Shirt, o.Shirt, 0.02f);
        if (o.Pinstripe)
        {
            for (int x = 2; x < 64; x += 6) c.Fill(x, y0, x + 1, y0 + 64, PaintCanvas.Shade(o.Jacket, 1.7f));
            for (int x = 66; x < 128; x += 6) c.Fill(x, y0, x + 1, y0 + 64, PaintCanvas.Shade(o.Trousers, 1.7f));
        }
        // The chest: jacket with a V of shirt and a tie, or a dress with a belt.
        var chest = ClothesRegion.Chest;
        int cx0 = 0, cy0 = y0 + R(chest.V0), cx1 = 64, cy1 = y0 + R(chest.V1);
        c.FillNoisy(cx0, cy0, cx1, cy1, o.Jacket, 0.05f);
        if (o.Pinstripe) for (int x = 2; x < 64; x += 6) c.Fill(x, cy0, x + 1, cy1, PaintCanvas.Shade(o.Jacket, 1.7f));
        if (o.Dress)
        {
            c.Fill(cx0, cy0 + 4, cx1, cy0 + 9, PaintCanvas.Shade(o.Jacket, 0.6f));
            c.Ellipse(32, cy1 - 2, 12, 10, o.Skin);
            for (int i = 0; i < 3; i++) c.Ellipse(32, cy1 - 14 - i * 3, 2, 1.5f, o.Tie);
        }
        else
        {
            for (int y = cy0 + 20; y < cy1; y++)
            {
                int half = (int)((y - (cy0 + 20)) * 0.55f);
                c.Fill(32 - half, y, 32 + half, y + 1, o.Shirt);
            }
            for (int y = cy0 + 22; y < cy1 - 2; y++) c.Fill(30, y, 34, y + 1, o.Tie);
            c.Fill(29, cy1 - 4, 35, cy1 - 1, o.Tie);
            for (int b = 0; b < 2; b++) c.Ellipse(32, cy0 + 8 + b * 7, 1.5f, 1.5f, PaintCanvas.Shade(o.Jacket, 0.5f));
        }
    }
}
