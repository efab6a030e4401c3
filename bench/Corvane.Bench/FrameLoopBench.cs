/*
 * Times a headless host whose 10,000 objects each carry one component that does a single addition
 * per frame, so nearly all the measured time is the loop's own overhead.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench;

/// <summary>Cost of the bare frame loop: 10,000 active objects, each with one per-frame component.</summary>
internal static class FrameLoopBench
{
    private const int ObjectCount = 10_000;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        /// <summary>
        /// Reading the clock and writing a field keeps the update tiny but real.
        /// </summary>
        protected override void OnUpdate() => Angle += Runtime.Clock.DeltaTime;
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        for (int i = 0; i < ObjectCount; i++) runtime.CreateObject("spinner_" + i).AddComponent<Spinner>();

        var frame = Measure.WarmAndTime(301, () => host.Step());
        double bytes = Measure.AllocatedBytesPerRun(600, () => host.Step());
        Measure.Report("frame with 10000 per-frame components", frame, "us");
        // Divides the whole frame evenly: 1 ms over 10,000 components prints as 100 ns.
        Measure.Report("per-frame cost per component", frame.Per(ObjectCount), "ns");
        Measure.Report("allocated per steady frame", bytes, "bytes");
    }
}
