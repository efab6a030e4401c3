/*
 * Guards the frame code of walking civilians, spinning pieces and zones in contact with a bandit
 * against allocating memory, by running a mixed scene under AllocationProbe.
 */
using Corvane.Engine.Hosting;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Props;

public class SteadyFramesTests
{
    [Fact]
    public void Walking_civilians_spinners_and_touched_zones_allocate_nothing_in_steady_frames()
    {
        using var f = new PropsFixture();
        var loop = f.Route("loop", loop: true, ("a", new Vector3(3, 0, 0)), ("b", new Vector3(3, 0, 3)), ("c", new Vector3(0, 0, 3)));
        for (int i = 0; i < 3; i++)
            f.Civilian(i % 2 == 0 ? "civil_man" : "streamer_woman", new Vector3(-i, 0, 0), c => { c.civilType = CivilBase.CivilRelaxType.civil_walk; c.wayPointsRelax = loop; });
        f.Place("setpieces/spinning_sign", new Vector3(0, 3, 8));
        f.Place("setpieces/fan_shutter", new Vector3(2, 2, 8));
        var area = f.Place("setpieces/save_area", new Vector3(8, 1, 0));
        area.GetComponent<SaveArea>()!.activation();
        f.Place("setpieces/kill_box_explosiv", new Vector3(8, 1, 0)); // dormant: touched, but never armed
        f.Bandit("bandit_pistol", new Vector3(8, 0, 0));
        // This second lies outside the measurement, so what placing and first contacts allocate is
        // not counted; the measured frames must then allocate exactly nothing.
        f.Run(1f);
        Assert.Equal(0, AllocationProbe.Steady(() => f.Run(2f)));
    }
}
