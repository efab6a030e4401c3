namespace Corvane.Desktop.Checks;

/// <summary>
/// How two pictures of the same size differ: how many pixels differ past a tolerance on any colour channel, and the
/// largest difference. Two ways of drawing the same moment are judged by the share of such pixels.
/// </summary>
public readonly record struct PictureDifference(int Different, int Worst, int Pixels)
{
    /// <summary>The share of pixels that differ past the tolerance (0..1).</summary>
    public double Share => Pixels == 0 ? 0 : Different / (double)Pixels;

    /// <summary>Compares RGBA pictures (4 bytes a pixel, alpha ignored); a pixel differs when a channel is off by more than <paramref name="tolerance"/>.</summary>
    public static PictureDifference Of(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int tolerance)
    {
        if (a.Length != b.Length) throw new ArgumentException($"the pictures differ in size ({a.Length / 4} and {b.Length / 4} pixels)");
        int different = 0, worst = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            int d = PixelDifference(a, b, i);
            worst = Math.Max(worst, d);
            if (d > tolerance) different++;
        }
        return new PictureDifference(different, worst, a.Length / 4);
    }

    /// <summary>The largest channel difference of the pixel at byte <paramref name="i"/>.</summary>
    public static int PixelDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int i) =>
        Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));

    public override string ToString() => $"{Different} pixels differ ({Share * 100:0.000}%), largest difference {Worst}";
}
