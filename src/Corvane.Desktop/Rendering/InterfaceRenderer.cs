using Corvane.Engine;
using Raylib_cs;
using EngineImage = Corvane.Engine.Image;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Draws the interface over the 3D view: every enabled canvas in sort order, each element in its
/// drawing order: images (sprites or plain colour blocks, cut by their fill) and texts, with their
/// fades. Canvas rectangles count from the bottom-left; raylib's from the top-left. A sprite that covers a
/// good part of the screen at close to its own size is drawn by its <see cref="SpriteCover"/>, and its opaque
/// cells are handed to the world renderer beforehand (<see cref="CollectOccluders"/>), which then shades nothing there.
/// </summary>
/// <summary>A screen rectangle (raylib's, from the top-left) the interface covers with opaque pixels, and its colour
/// when that is one flat colour (black otherwise: drawn over later).</summary>
internal readonly record struct Occluder(Rectangle Area, Raylib_cs.Color Colour);

internal sealed class InterfaceRenderer : IDisposable
{
    /// <summary>A sprite is drawn by cells when it covers at least this share of the screen.</summary>
    private const float CoverShare = 0.25f;

    /// <summary>... and shows at most this many texels per pixel (past it filtering reads too far for cells to hold).</summary>
    private const float MaxTexelsPerPixel = 4f;

    private readonly GpuCache _gpu;
    private readonly ReducedTextures _reduced = new();
    private readonly TextDrawer _text;
    private readonly Dictionary<Corvane.Engine.Texture, (SpriteCover Cover, int Margin)> _covers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Occluder> _occluders = new();

    public InterfaceRenderer(GpuCache gpu, TextDrawer text)
    {
        _gpu = gpu;
        _text = text;
    }

    /// <summary>False draws every sprite from its own texture at its own size, never from a reduced copy (for comparisons).</summary>
    public bool UseReducedCopies { get; set; } = true;

    /// <summary>Elements drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>False draws every sprite whole (for comparisons).</summary>
    public bool CoverLargeSprites { get; set; } = true;

    /// <summary>Screen rectangles (raylib's, from the top-left) that the interface of this frame covers with opaque
    /// pixels, found by <see cref="CollectOccluders"/>, each with its colour where it is one flat colour (black otherwise).</summary>
    public IReadOnlyList<Occluder> Occluders => _occluders;

    /// <summary>Finds the opaque cells of the large sprites the interface will draw this frame (call before the world
    /// is drawn). Nothing below them is seen, whatever is drawn there.</summary>
    public void CollectOccluders(GameRuntime runtime, int screenWidth, int screenHeight)
    {
        _occluders.Clear();
        if (!CoverLargeSprites) return;
        var canvases = RenderWorld.Of(runtime).Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Length; i++)
            {
                if (graphics[i] is not EngineImage image || !image.IsActiveAndEnabled) continue;
                var tint = SceneRenderer.ToRl(image.DrawColor);
                if (tint.A != 255) continue;
                if (CoverOf(image, screenWidth, screenHeight, out var screen) is not { } cover) continue;
                var runs = cover.Runs;
                var t = image.sprite!.Texture;
                for (int r = 0; r < runs.Count; r++)
                {
                    var run = runs[r];
                    if (!run.Opaque) continue;
                    _occluders.Add(new Occluder(Dest(run, screen, t, screenHeight), run.Kind == CellKind.Flat ? FlatColour(run, tint) : new Raylib_cs.Color(0, 0, 0, 255)));
                }
            }
        }
    }

    /// <summary>Draws the interface. <paramref name="painted"/> says that nothing was drawn over the world since it was
    /// drawn: then the flat parts of the occluders, which the world renderer painted, need no second coat.</summary>
    public void Draw(GameRuntime runtime, int screenWidth, int screenHeight, bool painted = false)
    {
        Drawn = 0;
        var canvases = RenderWorld.Of(runtime).Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Length; i++)
            {
                var g = graphics[i];
                if (!g.IsActiveAndEnabled) continue;
                var colour = SceneRenderer.ToRl(g.DrawColor);
                if (colour.A == 0) continue;
                if (g is EngineImage image) DrawImage(image, colour, screenWidth, screenHeight, painted);
                else if (g is Text text)
                {
                    var r = text.ScreenRect;
                    _text.Draw(text.text, r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height, text.fontSize * text.PixelScale, text.lineSpacing, text.alignment, colour);
                }
                Drawn++;
                painted = false;
            }
        }
    }

    private void DrawImage(EngineImage image, Raylib_cs.Color colour, int screenWidth, int screenHeight, bool painted)
    {
        image.GetDrawRects(out var screen, out var uv);
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        var dest = new Rectangle(screen.X, screenHeight - (screen.Y + screen.Height), screen.Width, screen.Height);
        if (image.sprite is null)
        {
            Raylib.DrawRectangleRec(dest, colour);
            return;
        }
        var t = image.sprite.Texture;
        var place = Place(t, dest, whole: uv == new Corvane.Engine.Rect(0, 0, 1, 1));
        if (CoverOf(image, screenWidth, screenHeight, out _) is { } cover)
        {
            DrawCover(cover, t, place, screen, colour, screenHeight, skipFlat: painted && colour.A == 255);
            return;
        }
        var src = place.Source(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        Raylib.DrawTexturePro(place.Texture, src, dest, System.Numerics.Vector2.Zero, 0f, colour);
    }

    /// <summary>Where to read <paramref name="t"/>, drawn over <paramref name="dest"/>, from: a reduced copy when the
    /// texture is drawn <paramref name="whole"/> at exactly that reduction, else its own texture.</summary>
    private TexturePlace Place(Corvane.Engine.Texture t, Rectangle dest, bool whole)
    {
        int halvings = UseReducedCopies && whole ? ReducedTextures.HalvingsFor(t, dest.X, dest.Y, dest.Width, dest.Height) : 0;
        return halvings == 0 ? new TexturePlace(_gpu.Get(t)) : new TexturePlace(_reduced.Get(t, halvings), 1 << halvings);
    }

    /// <summary>The cover to draw <paramref name="image"/> by, or null when it is drawn whole: small on the screen, cut
    /// by its fill or an atlas cell, or shrunk too far.</summary>
    private SpriteCover? CoverOf(EngineImage image, int screenWidth, int screenHeight, out Corvane.Engine.Rect screen)
    {
        image.GetDrawRects(out screen, out var uv);
        if (!CoverLargeSprites || image.sprite is null || screen.Width <= 0f || screen.Height <= 0f) return null;
        if (uv != new Corvane.Engine.Rect(0, 0, 1, 1) || screen.Width * screen.Height < CoverShare * screenWidth * screenHeight) return null;
        var t = image.sprite.Texture;
        float texelsPerPixel = MathF.Max(t.Width / screen.Width, t.Height / screen.Height);
        if (texelsPerPixel > MaxTexelsPerPixel) return null;
        // Filtering at this size reads up to two texels of the mip level in use on either side, each that many texels wide.
        int margin = 2 * (int)MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(texelsPerPixel, 1f)))) + 2;
        if (_covers.TryGetValue(t, out var known) && known.Cover.Version == t.Version && known.Margin == margin) return known.Cover;
        var cover = SpriteCover.Of(t, margin);
        _covers[t] = (cover, margin);
        return cover;
    }

    /// <summary>Flat runs as plain rectangles, then textured ones from the texture; clear cells are not drawn. The
    /// runs never overlap, so their order does not show; the opaque ones are drawn without blending, which would
    /// give the same colours for the cost of reading every pixel back.</summary>
    private static void DrawCover(SpriteCover cover, Corvane.Engine.Texture t, TexturePlace place, Corvane.Engine.Rect screen, Raylib_cs.Color tint, int screenHeight,
        bool skipFlat)
    {
        var runs = cover.Runs;
        bool solid = tint.A == 255;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        for (int pass = solid ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                if (run.Opaque != (pass == 0) && solid) continue;
                var dest = Dest(run, screen, t, screenHeight);
                if (run.Kind == CellKind.Flat)
                {
                    if (!skipFlat) Raylib.DrawRectangleRec(dest, FlatColour(run, tint));
                    continue;
                }
                var src = place.Source(run.X0, run.Y0, run.X1 - run.X0, run.Y1 - run.Y0);
                Raylib.DrawTexturePro(place.Texture, src, dest, System.Numerics.Vector2.Zero, 0f, tint);
            }
            if (pass == 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
    }

    private static Raylib_cs.Color FlatColour(in CellRun run, Raylib_cs.Color tint)
    {
        var (r, g, b, _) = run.Colour.ToBytes();
        return new Raylib_cs.Color((byte)(r * tint.R / 255), (byte)(g * tint.G / 255), (byte)(b * tint.B / 255), tint.A);
    }

    /// <summary>Where a run lands on the screen (raylib's rectangle, from the top-left).</summary>
    private static Rectangle Dest(in CellRun run, Corvane.Engine.Rect screen, Corvane.Engine.Texture t, int screenHeight)
    {
        float left = screen.X + screen.Width * run.X0 / t.Width, right = screen.X + screen.Width * run.X1 / t.Width;
        float bottom = screen.Y + screen.Height * run.Y0 / t.Height, top = screen.Y + screen.Height * run.Y1 / t.Height;
        return new Rectangle(left, screenHeight - top, right - left, top - bottom);
    }

    public void Dispose() => _reduced.Dispose();
}
