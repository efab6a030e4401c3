using Corvane.Desktop.Rendering;
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

public class ReducedTexturesTests
{
    private static Texture Blank(int w, int h) => new("t", w, h, new byte[w * h * 4]);

    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 540f, 960f, 1)] // the scope's mask over the default window
    [InlineData(1080, 1920, 0f, 0f, 270f, 480f, 2)]
    [InlineData(1080, 1920, 0f, 0f, 1080f, 1920f, 0)] // its own size: nothing to spare
    [InlineData(1080, 1920, 0f, 0f, 600f, 1067f, 0)] // another window size: filtering reads two levels
    [InlineData(1080, 1920, 0.5f, 0f, 540f, 960f, 0)] // off whole pixels
    [InlineData(1080, 1920, 0f, 0f, 540f, 900f, 0)] // squeezed on one axis only
    [InlineData(1081, 1920, 0f, 0f, 540.5f, 960f, 0)] // an odd side has no exact half
    public void Only_an_exact_power_of_two_reduction_on_whole_pixels_is_read_from_a_copy(int tw, int th, float x, float y, float w, float h, int halvings) =>
        Assert.Equal(halvings, ReducedTextures.HalvingsFor(Blank(tw, th), x, y, w, h));

    [Fact]
    public void A_halving_averages_each_two_by_two_block_rounding_to_the_nearest()
    {
        // Two by two texels: red channel 0, 1, 2, 2 (sum 5, a quarter 1.25 → 1); alpha 255 and 0 twice (127.5 → 128).
        byte[] px = { 0, 10, 0, 255, 1, 10, 0, 0, 2, 10, 0, 255, 2, 10, 0, 0 };
        var half = ReducedTextures.Halve(px, 2, 2, 1);
        Assert.Equal(new byte[] { 1, 10, 0, 128 }, half);
    }
}
