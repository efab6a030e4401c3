namespace Corvane.Desktop.Checks;

/// <summary>
/// Tells a real picture from a blank or broken frame: how many distinct colours it has (each channel
/// quantised to 5 bits) and how much of it differs from its most common colour (the background).
/// </summary>
public readonly record struct PictureStats(int DistinctColours, double NonBackgroundFraction)
{
    /// <summary>At least this many distinct colours for a picture to count as drawn.</summary>
    public const int MinimumColours = 64;

    /// <summary>At least this share of pixels must differ from the background.</summary>
    public const double MinimumNonBackground = 0.2;

    public bool LooksDrawn => DistinctColours >= MinimumColours && NonBackgroundFraction >= MinimumNonBackground;

    /// <summary>Statistics of RGBA pixels (4 bytes each; alpha ignored).</summary>
    public static PictureStats Of(ReadOnlySpan<byte> rgba)
    {
        int pixels = rgba.Length / 4;
        if (pixels == 0) return new PictureStats(0, 0);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < pixels; i++)
        {
            int key = (rgba[i * 4] >> 3) << 10 | (rgba[i * 4 + 1] >> 3) << 5 | (rgba[i * 4 + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int most = 0;
        foreach (var c in counts.Values) most = Math.Max(most, c);
        return new PictureStats(counts.Count, 1.0 - most / (double)pixels);
    }
}
