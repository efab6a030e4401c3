using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The HUD's pictures, served as textures and sprites under "ui/...": aged poster paper, the three wanted
/// portraits (painted from the very face atlas the people wear, so a poster shows the bandit in the street),
/// the "done" stamp, crosshairs, a screen vignette, the four hit markers, the fire button and small icons.
/// </summary>
internal static class HudArt
{
    /// <summary>The portrait kinds of the posters and the look each is painted from.</summary>
    public static readonly (string Portrait, string Look)[] Portraits =
    {
        ("jacket", "bandit_jacket"), ("shirt", "bandit"), ("cong", "congressman"),
    };

    public static void Install(ResourceStore store)
    {
        store.Register<Texture>(path => TextureAt(store, path));
        store.Register<Sprite>(path => path.StartsWith("ui/", StringComparison.Ordinal) && store.TryLoad<Texture>(path) is { } t ? new Sprite(path, t) : null);
    }

    private static Texture? TextureAt(ResourceStore store, string path)
    {
        if (!path.StartsWith("ui/", StringComparison.Ordinal)) return null;
        var name = path[3..];
        if (name.StartsWith("portrait_", StringComparison.Ordinal))
        {
            int i = Array.FindIndex(Portraits, p => p.Portrait == name["portrait_".Length..]);
            return i < 0 ? null : Portrait(path, store.Load<Texture>("textures/faces", path), Portraits[i].Portrait, Portraits[i].Look);
        }
        return name switch
        {
            "paper" => Paper(path, 256, 340, 501),
            "paper_wide" => Paper(path, 360, 300, 502),
            "done" => Done(path),
            "cross" => SniperCross(path),
            "cross_pistol" => PistolCross(path),
            "vignette" => Vignette(path),
            "hit_left_top" => HitMarker(path, left: true, top: true),
            "hit_right_top" => HitMarker(path, left: false, top: true),
            "hit_left_down" => HitMarker(path, left: true, top: false),
            "hit_right_down" => HitMarker(path, left: false, top: false),
            "fire_button" => FireButton(path),
            "round_button" => RoundButton(path),
            "restart_button" => RestartButton(path),
            "bullet" => Bullet(path),
            "coin" => Coin(path),
            "bar_frame" => BarFrame(path),
            "bar_fill" => BarFill(path),
            _ => null,
        };
    }

    private static readonly Color Ink = Palette.C(0x2a1d14);
    private static readonly Color PaperCream = Palette.C(0xe6d3a8);
    private static readonly Color Brass = Palette.C(0xb8913e);
    private static readonly Color Blood = Palette.C(0xa3221b);

    /// <summary>Aged paper: cream with fibres and foxing, browned towards a ragged edge, a double ink border.</summary>
    private static Texture Paper(string name, int w, int h, int seed)
    {
        var c = new PaintCanvas(w, h, seed);
        c.FillNoisy(0, 0, w, h, PaperCream, 0.05f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float edge = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y));
                float brown = MathF.Max(0f, 1f - edge / 26f) * 0.35f;
                if (brown > 0f) c.Blend(x, y, Palette.C(0x8a6a3a).WithAlpha(brown));
                // A ragged edge: the outermost pixels are bitten off here and there.
                if (edge < 3 && c.Next() < 0.35f * (3 - edge)) c.Set(x, y, new Color(0, 0, 0, 0));
            }
        // Foxing: faint brown spots blended into the paper.
        for (int s = 0; s < 14; s++)
        {
            float cx = c.Next() * w, cy = c.Next() * h, rx = 3 + c.Next() * 10, ry = 3 + c.Next() * 8;
            for (int y = (int)(cy - ry); y <= cy + ry; y++)
                for (int x = (int)(cx - rx); x <= cx + rx; x++)
                    if ((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f && c.Get(x, y).A > 0f)
                        c.Blend(x, y, Palette.C(0x9a7a4a).WithAlpha(0.14f));
        }
        int m = 10;
        Frame(c, m, m, w - m, h - m, 3, Ink.WithAlpha(0.85f));
        Frame(c, m + 6, m + 6, w - m - 6, h - m - 6, 1, Ink.WithAlpha(0.7f));
        return c.ToTexture(name);
    }

    /// <summary>A wanted portrait: the look's face from the face atlas, his hat and clothes, on a sepia ground.</summary>
    private static Texture Portrait(string name, Texture faces, string portrait, string look)
    {
        const int size = 128;
        var c = new PaintCanvas(size, size, 510 + portrait.Length);
        for (int y = 0; y < size; y++)
            c.Fill(0, y, size, y + 1, Palette.Mix(Palette.C(0x8c7454), Palette.C(0xc9ae80), y / (float)size));
        var (jacket, shirt) = portrait switch
        {
            // The marks' loud red coat, as the player will see it down the street.
            "jacket" => (Palette.C(0x9a2e24), Palette.C(0xd9d2c0)),
            "cong" => (Palette.C(0x23262e), Palette.C(0xf2eee4)),
            _ => (Palette.C(0xe4dccb), Palette.C(0xe4dccb)),
        };
        // Shoulders and chest.
        c.Ellipse(64, 6, 60, 40, jacket);
        c.Fill(4, 0, 124, 8, jacket);
        if (portrait == "shirt")
        {
            // Shirt sleeves with braces and an open collar.
            c.Line(40, 0, 46, 40, 4, Palette.C(0x5a3a24));
            c.Line(88, 0, 82, 40, 4, Palette.C(0x5a3a24));
            c.Ellipse(64, 40, 10, 6, Palette.C(0xc8a07e));
        }
        else
        {
            c.Ellipse(64, 26, 16, 20, shirt);
            // Lapels meeting below the tie.
            c.Line(48, 44, 62, 6, 5, PaintCanvas.Shade(jacket, 1.5f));
            c.Line(80, 44, 66, 6, 5, PaintCanvas.Shade(jacket, 1.5f));
            if (portrait == "cong")
            {
                c.Ellipse(58, 38, 6, 4, Palette.C(0x1a1a1a));
                c.Ellipse(70, 38, 6, 4, Palette.C(0x1a1a1a));
            }
            else c.Line(64, 38, 64, 10, 5, Palette.C(0x8a2a26));
        }
        // The face, straight from the atlas cell the look wears in the street.
        var cell = PeopleArt.DefaultFace(look);
        int fx = (int)(cell.X * faces.Width), fy = (int)(cell.Y * faces.Height), cw = faces.Width / 4, ch = faces.Height / 4;
        int x0 = 64 - cw / 2, y0 = 42;
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                // Round the square cell into a head.
                float dx = (x - cw / 2f + 0.5f) / (cw / 2f), dy = (y - ch / 2f + 0.5f) / (ch / 2f);
                if (dx * dx * 1.15f + dy * dy > 1f) continue;
                c.Set(x0 + x, y0 + y, faces.GetPixel(fx + x, fy + y));
            }
        // Hats: a fedora for the bandits, a tall silk hat for the congressman.
        var hat = portrait == "cong" ? Palette.C(0x15151a) : portrait == "jacket" ? Palette.C(0x3a3026) : Palette.C(0x5b4a36);
        c.Fill(26, y0 + ch - 8, 102, y0 + ch - 2, hat);
        if (portrait == "cong") c.Fill(40, y0 + ch - 4, 88, y0 + ch + 30, hat);
        else
        {
            c.Ellipse(64, y0 + ch + 4, 25, 14, hat);
            c.Fill(40, y0 + ch - 3, 88, y0 + ch + 2, Palette.C(0x1c1814));
        }
        // A little grain and darkening at the corners, as a printed photograph.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - 64f) * (x - 64f) + (y - 64f) * (y - 64f)) / 90f;
                var p = c.Get(x, y);
                float grey = 0.3f * p.R + 0.59f * p.G + 0.11f * p.B;
                var sepia = Palette.Mix(p, new Color(grey * 1.07f, grey * 0.95f, grey * 0.78f), 0.35f);
                c.Set(x, y, PaintCanvas.Shade(sepia, 1f - 0.35f * d * d + 0.04f * (c.Next() - 0.5f)));
            }
        return c.ToTexture(name);
    }

    /// <summary>The "done" stamp: a red cross struck over a portrait.</summary>
    private static Texture Done(string name)
    {
        var c = new PaintCanvas(128, 128, 520);
        var red = Blood.WithAlpha(0.9f);
        c.Line(14, 14, 114, 114, 12, red);
        c.Line(14, 114, 114, 14, 12, red);
        return c.ToTexture(name);
    }

    private static Texture SniperCross(string name)
    {
        var c = new PaintCanvas(128, 128, 530);
        var line = new Color(0.08f, 0.06f, 0.05f, 0.9f);
        c.Line(0, 64, 52, 64, 2, line);
        c.Line(76, 64, 128, 64, 2, line);
        c.Line(64, 0, 64, 52, 2, line);
        c.Line(64, 76, 64, 128, 2, line);
        Ring(c, 64, 64, 30, 1.5f, line);
        c.Ellipse(64, 64, 2, 2, Blood);
        return c.ToTexture(name);
    }

    private static Texture PistolCross(string name)
    {
        var c = new PaintCanvas(96, 96, 531);
        var line = new Color(0.95f, 0.92f, 0.85f, 0.95f);
        var shadow = new Color(0f, 0f, 0f, 0.6f);
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            c.Line(48 + dx * 14 + 1, 48 + dy * 14 - 1, 48 + dx * 34 + 1, 48 + dy * 34 - 1, 5, shadow);
            c.Line(48 + dx * 14, 48 + dy * 14, 48 + dx * 34, 48 + dy * 34, 3, line);
        }
        c.Ellipse(48, 48, 3, 3, line);
        return c.ToTexture(name);
    }

    /// <summary>A soft dark rim all round the screen, clear in the middle (tinted by the low-health warning).</summary>
    private static Texture Vignette(string name)
    {
        const int w = 270, h = 480;
        var c = new PaintCanvas(w, h, 540);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                c.Set(x, y, new Color(1f, 1f, 1f, Math.Clamp((d - 0.55f) / 0.6f, 0f, 1f)));
            }
        return c.ToTexture(name);
    }

    /// <summary>A hit marker: a red glow in one corner of the screen, fading towards the middle.</summary>
    private static Texture HitMarker(string name, bool left, bool top)
    {
        const int size = 128;
        var c = new PaintCanvas(size, size, 550);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = left ? x : size - 1 - x, cy = top ? size - 1 - y : y;
                float d = MathF.Sqrt(cx * cx + cy * cy) / size;
                // Falls to nothing well inside the far edges, so the marker has no visible border.
                float a = Math.Clamp(1f - d / 0.85f, 0f, 1f);
                c.Set(x, y, Blood.WithAlpha(a * a * (3f - 2f * a)));
            }
        return c.ToTexture(name);
    }

    /// <summary>The fire button: a brass ring round a dark face with a crosshair.</summary>
    private static Texture FireButton(string name)
    {
        var c = RoundBase(560);
        var pale = Palette.C(0xf0e2bc);
        Ring(c, 64, 64, 26, 4, pale);
        c.Line(64, 26, 64, 52, 4, pale);
        c.Line(64, 76, 64, 102, 4, pale);
        c.Line(26, 64, 52, 64, 4, pale);
        c.Line(76, 64, 102, 64, 4, pale);
        c.Ellipse(64, 64, 4, 4, Blood);
        return c.ToTexture(name);
    }

    private static Texture RoundButton(string name) => RoundBase(561).ToTexture(name);

    /// <summary>The restart button: a pale arrow going round.</summary>
    private static Texture RestartButton(string name)
    {
        var c = RoundBase(562);
        var pale = Palette.C(0xf0e2bc);
        for (int i = 0; i < 40; i++)
        {
            float a0 = 0.5f + 5f * i / 40f, a1 = 0.5f + 5f * (i + 1) / 40f;
            c.Line(64 + 26 * MathF.Cos(a0), 64 + 26 * MathF.Sin(a0), 64 + 26 * MathF.Cos(a1), 64 + 26 * MathF.Sin(a1), 6, pale);
        }
        // The arrow head at the end of the turn.
        float end = 5.5f;
        float ex = 64 + 26 * MathF.Cos(end), ey = 64 + 26 * MathF.Sin(end);
        c.Line(ex, ey, ex - 14, ey + 4, 6, pale);
        c.Line(ex, ey, ex - 2, ey + 15, 6, pale);
        return c.ToTexture(name);
    }

    private static PaintCanvas RoundBase(int seed)
    {
        var c = new PaintCanvas(128, 128, seed);
        c.Ellipse(64, 62, 62, 62, new Color(0f, 0f, 0f, 0.45f));
        c.Ellipse(64, 64, 60, 60, Brass);
        c.Ellipse(64, 66, 52, 52, PaintCanvas.Shade(Brass, 1.25f));
        c.Ellipse(64, 64, 48, 48, Palette.C(0x3a2a1e));
        return c;
    }

    private static Texture Bullet(string name)
    {
        var c = new PaintCanvas(32, 96, 570);
        c.Fill(8, 0, 24, 56, Brass);
        c.Fill(8, 0, 11, 56, PaintCanvas.Shade(Brass, 1.3f));
        c.Fill(6, 0, 26, 6, PaintCanvas.Shade(Brass, 0.8f));
        c.Ellipse(16, 60, 8, 30, Palette.C(0x9a6a44));
        c.Fill(8, 56, 24, 62, Palette.C(0x9a6a44));
        return c.ToTexture(name);
    }

    private static Texture Coin(string name)
    {
        var c = new PaintCanvas(64, 64, 580);
        c.Ellipse(32, 32, 30, 30, PaintCanvas.Shade(Brass, 0.8f));
        c.Ellipse(32, 33, 26, 26, PaintCanvas.Shade(Brass, 1.2f));
        c.Line(32, 14, 32, 52, 3, PaintCanvas.Shade(Brass, 0.6f));
        c.Line(24, 40, 40, 40, 3, PaintCanvas.Shade(Brass, 0.6f));
        c.Line(24, 26, 40, 26, 3, PaintCanvas.Shade(Brass, 0.6f));
        return c.ToTexture(name);
    }

    /// <summary>A slim gauge in the manner of a dashboard's: a smoked glass slot in a thin brass rim, a tick at every
    /// eighth (the steps the bar moves by) and rounded ends.</summary>
    private static Texture BarFrame(string name)
    {
        const int w = 256, h = 24, r = h / 2;
        var c = new PaintCanvas(w, h, 590);
        var glass = Palette.C(0x1c1410).WithAlpha(0.42f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance outside the slot's straight middle, for the rounded ends.
                float dx = MathF.Max(0f, MathF.Max(r - x - 0.5f, x + 0.5f - (w - r)));
                float d = MathF.Sqrt(dx * dx + (y + 0.5f - r) * (y + 0.5f - r));
                if (d > r) c.Set(x, y, new Color(0, 0, 0, 0));
                else if (d > r - 2.2f) c.Set(x, y, PaintCanvas.Shade(Brass, y < r ? 1.25f : 0.85f));
                else c.Set(x, y, glass);
            }
        for (int i = 1; i < 8; i++)
        {
            int x = r + (w - 2 * r) * i / 8;
            c.Fill(x, 2, x + 1, 6, PaintCanvas.Shade(Brass, 1.1f));
            c.Fill(x, h - 6, x + 1, h - 2, PaintCanvas.Shade(Brass, 0.9f));
        }
        return c.ToTexture(name);
    }

    /// <summary>The bar's fill: a lacquer red, lighter along the top as if lit from above, rounded at both ends.</summary>
    private static Texture BarFill(string name)
    {
        const int w = 128, h = 16, r = h / 2;
        var c = new PaintCanvas(w, h, 591);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(r - x - 0.5f, x + 0.5f - (w - r)));
                float d = MathF.Sqrt(dx * dx + (y + 0.5f - r) * (y + 0.5f - r));
                // Row 0 is the bottom: darker there, a highlight a little below the top.
                float light = 0.78f + 0.32f * y / (h - 1) + (y == h - 4 ? 0.25f : 0f);
                c.Set(x, y, d > r ? new Color(0, 0, 0, 0) : PaintCanvas.Shade(Palette.C(0xb8372a), light));
            }
        return c.ToTexture(name);
    }

    private static void Frame(PaintCanvas c, int x0, int y0, int x1, int y1, int t, Color colour)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (x < x0 + t || x >= x1 - t || y < y0 + t || y >= y1 - t) c.Blend(x, y, colour);
    }

    private static void Ring(PaintCanvas c, float cx, float cy, float r, float thickness, Color colour)
    {
        int steps = (int)(r * 8);
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.Tau * i / steps, a1 = MathF.Tau * (i + 1) / steps;
            c.Line(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1), thickness, colour);
        }
    }
}
