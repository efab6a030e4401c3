/*
 * Checks the numbers taken from pixels and sound samples. Hand-made RGBA pictures go into
 * PictureStats, whose LooksDrawn verdict tells a real scene from an empty one, and float values go
 * through AudioMath and Pcm16. One test instead runs the program in process to see a command line
 * refused.
 */
using Corvane.Engine;
using Corvane.Desktop.Audio;
using Corvane.Desktop.Checks;

namespace Corvane.Desktop.Tests;

public class PictureStatsTests
{
    private static byte[] Picture(int w, int h, Func<int, int, (byte, byte, byte)> pixel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                // Rows follow one another at four bytes a pixel: in a picture 100 wide, pixel (2,
                // 1) starts at (100 + 2) * 4 = 408.
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return px;
    }

    [Fact]
    public void A_single_colour_frame_is_blank()
    {
        var stats = PictureStats.Of(Picture(64, 64, (_, _) => (90, 110, 130)));
        Assert.Equal(1, stats.DistinctColours);
        Assert.False(stats.LooksDrawn);
    }

    [Fact]
    public void A_sky_with_one_small_object_is_not_enough()
    {
        // The corner holds 100 different colours but covers only 1 % of the frame, so a count of
        // colours alone must not pass it.
        var stats = PictureStats.Of(Picture(100, 100, (x, y) => x < 10 && y < 10 ? ((byte)(x * 20), (byte)(y * 20), (byte)40) : ((byte)90, (byte)110, (byte)130)));
        Assert.False(stats.LooksDrawn);
    }

    [Fact]
    public void A_varied_scene_counts_as_drawn()
    {
        var stats = PictureStats.Of(Picture(128, 128, (x, y) => ((byte)(x * 2), (byte)(y * 2), (byte)((x ^ y) & 0xff))));
        Assert.True(stats.LooksDrawn, $"{stats}");
    }

    [Fact]
    public void No_pixels_is_blank() => Assert.False(PictureStats.Of(ReadOnlySpan<byte>.Empty).LooksDrawn);

    [Fact]
    public void Brightness_flat_share_and_the_scope_s_disc_are_measured_as_the_tour_prints_them()
    {
        // A scope picture: black outside a disc of radius 40 in a 100 x 200 frame, grey 120 inside.
        const int w = 100, h = 200;
        var px = Picture(w, h, (x, y) => (x - 50) * (x - 50) + (y - 100) * (y - 100) <= 40 * 40 ? ((byte)120, (byte)120, (byte)120) : ((byte)0, (byte)0, (byte)0));
        var stats = PictureStats.Of(px);
        double disc = Math.PI * 40 * 40 / (w * h);
        // The disc is about 0.251 of the frame, so the mean is near 30.2 and the black share near
        // 0.75.
        Assert.Equal(120 * disc, stats.MeanBrightness, 0);
        Assert.Equal(1 - disc, stats.FlatShare, 2);
        // Inside a disc a little smaller than the clear one only the picture counts; a wider one takes in the mask.
        Assert.Equal(120, PictureStats.MeanInDisc(px, w, h, 0.38), 3);
        // The last argument is a radius as a share of the 100-pixel side: 0.5 gives 50, and (40 /
        // 50)² = 0.64 of that disc is grey.
        Assert.Equal(120 * 0.64, PictureStats.MeanInDisc(px, w, h, 0.5), 0);
    }

    [Fact]
    public void The_picture_tour_draws_and_is_refused_headless()
    {
        var run = ProgramRun.InProcess("--headless", "--picture-tour", Path.Combine(Path.GetTempPath(), "corvane-tour-refused"));
        Assert.Equal(2, run.Code);
        Assert.Contains("--picture-tour draw pictures and need a window", run.Error);
    }
}

public class AudioMathTests
{
    /// <summary>
    /// The pan follows (1 - engine) / 2, so 0.5 gives 0.25; 5 counts as 1, and NaN falls back to
    /// the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void Engine_pan_maps_onto_raylibs_left_is_one_pan(float engine, float raylib) =>
        Assert.Equal(raylib, AudioMath.ToRaylibPan(engine), 5);

    [Fact]
    public void Samples_become_clipped_16_bit_pcm()
    {
        var pcm = new short[5];
        // Full scale is 32767 both ways, so -1 gives -32767 and not the lowest short; 2 is clipped
        // and NaN becomes silence.
        Pcm16.From(new[] { 0f, 1f, -1f, 2f, float.NaN }, pcm);
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, pcm);
    }

    [Fact]
    public void A_wav_in_memory_has_a_sound_header()
    {
        var wav = Pcm16.Wav(new float[100], 22050);
        // A 44-byte header, then 100 samples of two bytes; the header keeps the sample rate at
        // byte 24 and the data length at byte 40.
        Assert.Equal(44 + 200, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(200, BitConverter.ToInt32(wav, 40));
    }
}
