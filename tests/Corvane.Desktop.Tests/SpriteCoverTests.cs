using Corvane.Desktop.Rendering;
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

public class SpriteCoverTests
{
    private const int Cell = SpriteCover.CellSize;

    /// <summary>A texture of 4 × 2 cells: the first two columns opaque black, the third clear, the fourth a see-through gradient.</summary>
    private static Texture Mask()
    {
        int w = 4 * Cell, h = 2 * Cell;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int column = x / Cell;
                px[i + 3] = column switch { 0 or 1 => 255, 2 => 0, _ => (byte)(x * 2) };
            }
        return new Texture("mask", w, h, px);
    }

    [Fact]
    public void Clear_cells_are_left_out_and_alike_neighbours_run_together()
    {
        var cover = SpriteCover.Of(Mask(), margin: 0);
        Assert.Equal(4, cover.Runs.Count);
        for (int row = 0; row < 2; row++)
        {
            var flat = cover.Runs[row * 2];
            var textured = cover.Runs[row * 2 + 1];
            Assert.Equal((CellKind.Flat, 0, 2 * Cell, row * Cell, (row + 1) * Cell), (flat.Kind, flat.X0, flat.X1, flat.Y0, flat.Y1));
            Assert.Equal(new Color(0, 0, 0, 1), flat.Colour);
            Assert.True(flat.Opaque);
            Assert.Equal((CellKind.Textured, 3 * Cell, 4 * Cell), (textured.Kind, textured.X0, textured.X1));
            Assert.False(textured.Opaque);
        }
    }

    [Fact]
    public void A_cell_is_judged_with_the_texels_filtering_reads_around_it()
    {
        // With a margin the flat cell beside the clear one and the clear one between two others are no longer plain:
        // filtering at their edges mixes in what lies next door.
        var cover = SpriteCover.Of(Mask(), margin: 4);
        var row = cover.Runs.Where(r => r.Y0 == 0).ToArray();
        Assert.Equal(new[] { (CellKind.Flat, 0, Cell), (CellKind.Textured, Cell, 4 * Cell) }, row.Select(r => (r.Kind, r.X0, r.X1)).ToArray());
        Assert.True(row[0].Opaque);
        Assert.False(row[1].Opaque);
    }
}
