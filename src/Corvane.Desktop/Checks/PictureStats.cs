namespace Corvane.Desktop.Checks;

/// <summary>
/// Tells a real picture from a blank or broken frame: how many distinct colours it has (each channel
/// quantised to 5 bits), how much of it differs from its most common colour (the background), and how
/// bright it is on average (luma, 0–255), which says whether a night street can be seen at all.
/// </summary>
public readonly record struct PictureStats(int DistinctColours, double NonBackgroundFraction, double MeanBrightness)
{
    /// <summary>At least this many distinct colours for a picture to count as drawn.</summary>
    public const int MinimumColours = 64;

    /// <summary>At least this share of pixels must differ from the background.</summary>
    public const double MinimumNonBackground = 0.2;

    public bool LooksDrawn => DistinctColours >= MinimumColours && NonBackgroundFraction >= MinimumNonBackground;

    /// <summary>The share of the frame that is one flat colour (its most common one).</summary>
    public double FlatShare => 1.0 - NonBackgroundFraction;

    /// <summary>Mean luma (0–255) of the disc in the middle of a <paramref name="width"/> × <paramref name="height"/> RGBA
    /// picture whose radius is <paramref name="radiusOfWidth"/> of the width: what the scope shows, without its black mask.</summary>
    public static double MeanInDisc(ReadOnlySpan<byte> rgba, int width, int height, double radiusOfWidth)
    {
        double cx = width / 2.0, cy = height / 2.0, r2 = Math.Pow(width * radiusOfWidth, 2), sum = 0;
        long n = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if ((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy) > r2) continue;
                int i = (y * width + x) * 4;
                sum += 0.299 * rgba[i] + 0.587 * rgba[i + 1] + 0.114 * rgba[i + 2];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Statistics of RGBA pixels (4 bytes each; alpha ignored).</summary>
    public static PictureStats Of(ReadOnlySpan<byte> rgba)
    {
        int pixels = rgba.Length / 4;
        if (pixels == 0) return new PictureStats(0, 0, 0);
        var counts = new Dictionary<int, int>();
        double luma = 0;
        for (int i = 0; i < pixels; i++)
        {
            byte r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            luma += 0.299 * r + 0.587 * g + 0.114 * b;
        }
        int most = 0;
        foreach (var c in counts.Values) most = Math.Max(most, c);
        return new PictureStats(counts.Count, 1.0 - most / (double)pixels, luma / pixels);
    }
}
