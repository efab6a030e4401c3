/*
 * Checks that light impacts raise pulses numbered from 1 and stamped with the current frame.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Haptics;

public class HapticsTests
{
    [Fact]
    public void Each_light_impact_is_counted_and_reported()
    {
        using var host = new HeadlessHost();
        var haptics = Engine.Haptics.Of(host.Runtime);
        var seen = new List<HapticPulse>();
        haptics.Pulsed += seen.Add;

        host.Step(2);
        haptics.LightImpact();
        host.Step();
        // No step follows, so the pulse must be reported within the call; three steps have run,
        // hence frame 3.
        haptics.LightImpact();

        Assert.Equal(2, haptics.PulseCount);
        Assert.Equal(new[] { 1, 2 }, seen.Select(p => p.Number));
        Assert.Equal(new[] { 2, 3 }, seen.Select(p => p.Frame));
        Assert.Equal(seen[1], haptics.LastPulse);
    }
}
