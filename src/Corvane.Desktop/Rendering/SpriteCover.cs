using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>What a stretch of one row of a sprite's cells is: see-through (nothing to draw), one flat opaque colour
/// (a plain rectangle), or anything else (drawn from the texture).</summary>
public enum CellKind : byte
{
    Clear,
    Flat,
    Textured,
}

/// <summary>A run of neighbouring cells of one kind (and one colour, when flat) in a row, in texels: columns
/// [X0, X1), rows [Y0, Y1) counted from the bottom, as the texture's rows are.</summary>
public readonly record struct CellRun(CellKind Kind, int X0, int X1, int Y0, int Y1, Color Colour)
{
    /// <summary>True when nothing behind the run shows through it.</summary>
    public bool Opaque => Kind == CellKind.Flat || (Kind == CellKind.Textured && Colour.A >= 1f);
}

/// <summary>
/// A large interface sprite (a scope's mask over the whole screen) split into cells: the see-through ones are not
/// drawn at all, the flat opaque ones as plain rectangles, the rest from the texture; and the opaque ones tell the
/// world renderer which pixels it need not shade. A software rasterizer pays for every pixel a sprite covers, clear
/// or not, so a whole-screen sprite that is half clear costs half as much drawn this way, and the same picture comes
/// out: a cell is judged with a margin of texels around it, the most that filtering at the drawn size reads.
/// </summary>
public sealed class SpriteCover
{
    /// <summary>Cell size in texels.</summary>
    public const int CellSize = 32;

    private SpriteCover(CellRun[] runs, int version)
    {
        Runs = runs;
        Version = version;
    }

    /// <summary>The runs, row by row from the bottom.</summary>
    public IReadOnlyList<CellRun> Runs { get; }

    /// <summary>The texture version the cover was made from.</summary>
    public int Version { get; }

    /// <summary>Splits <paramref name="texture"/> into runs of cells, each judged over itself and
    /// <paramref name="margin"/> texels around it.</summary>
    public static SpriteCover Of(Texture texture, int margin)
    {
        int w = texture.Width, h = texture.Height;
        int cellsX = (w + CellSize - 1) / CellSize, cellsY = (h + CellSize - 1) / CellSize;
        var runs = new List<CellRun>();
        for (int cy = 0; cy < cellsY; cy++)
        {
            int y0 = cy * CellSize, y1 = Math.Min(h, y0 + CellSize);
            CellRun? open = null;
            for (int cx = 0; cx < cellsX; cx++)
            {
                int x0 = cx * CellSize, x1 = Math.Min(w, x0 + CellSize);
                var (kind, colour) = Judge(texture, x0 - margin, x1 + margin, y0 - margin, y1 + margin);
                if (open is { } run && run.Kind == kind && (kind != CellKind.Flat || run.Colour == colour))
                {
                    open = run with { X1 = x1 };
                    continue;
                }
                if (open is { } done) runs.Add(done);
                open = new CellRun(kind, x0, x1, y0, y1, colour);
            }
            if (open is { } last) runs.Add(last);
        }
        runs.RemoveAll(r => r.Kind == CellKind.Clear);
        return new SpriteCover(runs.ToArray(), texture.Version);
    }

    /// <summary>The kind of the texels in [x0, x1) × [y0, y1) (clipped to the texture); a textured run's colour says by
    /// its alpha whether every texel is opaque (1) or not (0).</summary>
    private static (CellKind, Color) Judge(Texture t, int x0, int x1, int y0, int y1)
    {
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, t.Width);
        y1 = Math.Min(y1, t.Height);
        var px = t.Pixels;
        int first = (y0 * t.Width + x0) * 4;
        byte r = px[first], g = px[first + 1], b = px[first + 2], a = px[first + 3];
        bool clear = true, opaque = true, flat = true;
        for (int y = y0; y < y1; y++)
        {
            int i = (y * t.Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                byte alpha = px[i + 3];
                clear &= alpha == 0;
                opaque &= alpha == 255;
                flat &= px[i] == r && px[i + 1] == g && px[i + 2] == b && alpha == a;
            }
            if (!clear && !opaque) return (CellKind.Textured, new Color(1, 1, 1, 0));
        }
        if (clear) return (CellKind.Clear, default);
        if (flat) return (CellKind.Flat, new Color(r / 255f, g / 255f, b / 255f, 1f));
        return (CellKind.Textured, new Color(1, 1, 1, opaque ? 1 : 0));
    }
}
