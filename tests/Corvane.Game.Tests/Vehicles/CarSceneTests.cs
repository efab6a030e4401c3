/*
 * Checks two staged car scenes by loading them into a headless host and stepping it frame by
 * frame. Load gives a test its own host, which the test disposes, and the asserts read positions
 * and component states between steps. Frame counts stand for time here: 60 steps are one second,
 * so the waits depend on the timing staged in the scenes.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Vehicles;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The two look-at scenes of the cars, played as the desktop program plays them (at 60 frames a second).</summary>
public sealed class CarSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// The game is installed on the runtime before the scene loads, and one frame is stepped so
    /// that a test takes its starting values from a scene already running.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step();
        return host;
    }

    [Fact]
    public void In_the_traffic_scene_the_gang_car_waits_for_the_alarm_and_stops_at_the_end_while_the_others_drive_on()
    {
        using var host = Load("test_traffic");
        var gang = host.Runtime.Find("Level_objects/traffic/gang_car")!;
        var loop = host.Runtime.Find("Level_objects/traffic/loop_sedan")!.GetComponent<CarForCity_v2>()!;
        var start = gang.Transform.Position;
        // 170 frames are about 2.8 s, a wait that must end before the alarm sets the gang car off;
        // the exact comparison allows no creep.
        host.Step(170);
        Assert.Equal(start, gang.Transform.Position);
        var ai = gang.GetComponent<CarAIControl>()!;
        host.RunUntil(() => ai.IsStopped, 60 * 30, "the gang car at the end of its circuit");
        // Another 1.5 s pass between the reported stop and the reading of the resting place,
        // because the later comparison is exact.
        host.Step(90);
        var rest = gang.Transform.Position;
        Assert.True(rest.Z > 105f, $"stopped at {rest}");
        float lapStart = loop.Distance;
        host.Step(120);
        Assert.Equal(rest, gang.Transform.Position);
        // Only a change is asked for, so the check does not depend on where on its loop the sedan
        // is.
        Assert.NotEqual(lapStart, loop.Distance);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Steady_frames_of_the_traffic_allocate_nothing()
    {
        using var host = Load("test_traffic");
        host.Step(400); // the alarm, the gang car's start, a few arrivals
        Assert.Equal(0, AllocationProbe.Steady(() => host.Step(20), windows: 5));
    }

    [Fact]
    public void In_the_drive_scene_the_view_moves_on_every_drawn_frame_and_the_gang_cars_hold_their_places()
    {
        using var host = Load("test_drive");
        var hero = host.Runtime.Find("heroCar")!.GetComponent<CarForCity_v2>()!;
        var camera = Camera.FindMain(host.Runtime)!;
        var draw = RenderWorld.Of(host.Runtime);
        host.RunUntil(() => hero.isTweenTranslate(), 200, "the hero's car starts");
        host.Step(120); // past the stand-up at the first trigger pull
        var last = draw.DrawMatrix(camera.Transform).Translation;
        float least = float.MaxValue, most = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            // The drawn matrix is compared, not the transform's position, since the claim is about
            // what reaches the screen.
            var now = draw.DrawMatrix(camera.Transform).Translation;
            float moved = Vector3.Distance(now, last);
            least = MathF.Min(least, moved);
            most = MathF.Max(most, moved);
            last = now;
        }
        output.WriteLine($"camera per drawn frame at 7 m/s: least {least * 1000f:0.0} mm, most {most * 1000f:0.0} mm");
        // At 7 m/s a frame covers 7 / 60 = 0.117 m, so the smallest step must exceed 0.093 m and
        // the largest stay below 0.14 m.
        Assert.True(least > 0.8f * 7f / 60f, $"the view stood still or jumped back on a frame (least {least:0.000} m)");
        Assert.True(most < 1.2f * 7f / 60f, $"the view jumped (most {most:0.000} m)");
        foreach (var (name, ahead) in new[] { ("gang_right", 15f), ("gang_left", 10f) })
        {
            var car = host.Runtime.Find("Level_objects/cars/" + name)!;
            float off = car.Transform.Position.Z - (hero.Transform.Position.Z + ahead);
            Assert.True(MathF.Abs(off) < 1f, $"{name} is {off:0.00} m off its place");
        }
        // A collider under the hero's car passes in one of two ways: it is on the hero car's
        // layer, or its owner finds a GameControll through its parents.
        Assert.All(hero.Owner.GetComponentsInChildren<Collider>(includeInactive: true),
            c => Assert.True(c.Owner.Layer == CarForCity_v2.HeroCarLayer || c.Owner.GetComponentInParent<Corvane.Game.Level.GameControll>(true) is not null, c.Owner.Path));
        Assert.Empty(host.Log.Errors);
    }
}
