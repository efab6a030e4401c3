/*
 * Feeds FrameStats made-up time stamps in seconds and checks the rate and median frame time it
 * reports, then checks which renderer strings GlInfo takes for software. Each FrameStats is filled
 * in rising time order, so no real clock is involved. The two classes share no state.
 */
using Corvane.Desktop.Rendering;

namespace Corvane.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Steady_frames_give_their_rate_and_time()
    {
        var stats = new FrameStats();
        // 301 stamps make 300 gaps over five seconds; the rate may come out one off 60, as a stamp
        // lies right on the one-second edge.
        for (int i = 0; i <= 300; i++) stats.Add(10.0 + i / 60.0);
        Assert.InRange(stats.FramesPerSecond, 59, 61);
        Assert.Equal(1000.0 / 60.0, stats.MedianMilliseconds, 3);
    }

    [Fact]
    public void The_median_ignores_a_few_long_frames_and_forgets_frames_older_than_a_second()
    {
        var stats = new FrameStats();
        double t = 0;
        // A slow stretch (50 ms frames), then a second and more of 10 ms frames with two hitches among them.
        for (int i = 0; i < 40; i++) stats.Add(t += 0.050);
        for (int i = 0; i < 120; i++) stats.Add(t += i is 30 or 90 ? 0.200 : 0.010);
        // The first hitch (i = 30) is already over a second old, so one 200 ms gap is left among
        // some eighty of 10 ms and cannot move the median.
        Assert.Equal(10.0, stats.MedianMilliseconds, 3);
        // The last second holds the thirty frames since the second hitch, the hitch, and some fifty before it.
        Assert.InRange(stats.FramesPerSecond, 80, 82);
    }

    [Fact]
    public void A_first_frame_has_no_time_and_a_full_window_drops_its_oldest()
    {
        var stats = new FrameStats(capacity: 8);
        stats.Add(5.0);
        Assert.Equal((1, 0.0), (stats.FramesPerSecond, stats.MedianMilliseconds));
        // These stamps all lie within 20 ms, so it is the capacity of 8 that limits the count, not
        // the second.
        for (int i = 1; i <= 20; i++) stats.Add(5.0 + i * 0.001);
        Assert.Equal(8, stats.FramesPerSecond);
        Assert.Equal(1.0, stats.MedianMilliseconds, 6);
    }
}

public class SoftwareGlTests
{
    /// <summary>
    /// LLVM also appears in a hardware driver's string, so that word alone must not decide;
    /// "unknown" counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("unknown", false)]
    public void Software_rasterizers_are_told_by_their_renderer_string(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftwareRenderer(renderer));
}
