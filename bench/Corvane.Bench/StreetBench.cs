using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;
using Corvane.Game.Art;

namespace Corvane.Bench;

/// <summary>Cost of a headless frame of the demo street: forty buildings, six cars, twenty people with their
/// colliders and bodies, the walkers and drivers moving them.</summary>
internal static class StreetBench
{
    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(DemoStreet.DayScene);

        var world = Physics.Of(host.Runtime);
        var frame = Measure.WarmAndTime(301, () => host.Step()); // the warm-up also lets props settle and fall asleep
        double bytes = Measure.AllocatedBytesPerRun(600, () => host.Step());
        Measure.Report($"demo street frame ({world.BodyCount} bodies, {world.ColliderCount} colliders)", frame, "us");
        Measure.Report("allocated per steady frame", bytes, "bytes");
    }
}
