/*
 * Follows the waypoint car through whole runs and tells arrivals by the change of body variant
 * that comes with each. TweenCar builds the route and the car, Draws reads the counter on it, and
 * the tests step frames until the count rises. A run from z = 0 through 10 to 20 at 10 m/s takes 2
 * s, or 100 frames, plus the wait.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The tween car at the end of its route: jump back, run again from where it stands, or stay; a new body
/// variant at every arrival; waypoints read when a run begins.</summary>
public sealed class CarForCityTests : IDisposable
{
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The settings are made inside the build callback, before the first frame runs, so the car
    /// starts with them.
    /// </summary>
    private CarForCity TweenCar(bool loop, bool teleport, float waitStart)
    {
        CarForCity? car = null;
        _f.Load(rt =>
        {
            var route = rt.CreateObject("route");
            route.AddComponent<WayPointManager>().loop = loop;
            rt.CreateObject("p1", route).Transform.Position = new Vector3(0, 0, 10);
            rt.CreateObject("p2", route).Transform.Position = new Vector3(0, 0, 20);
            var o = CarFixture.Car(rt, "taxi", Vector3.Zero);
            CarFixture.Paintable(o);
            car = o.AddComponent<CarForCity>();
            car.wayPoints = route;
            car.speed = 10f;
            car.waitStart = waitStart;
            car.teleportToStart = teleport;
        });
        return car!;
    }

    private int Draws(CarForCity car) => car.Owner.GetComponent<RepaintCounter>()!.Draws;

    [Fact]
    public void Without_loop_or_teleport_the_car_stays_at_its_last_waypoint_after_one_last_new_variant()
    {
        var car = TweenCar(loop: false, teleport: false, waitStart: 0.5f);
        // With the frame Load has run this makes 21 frames, 0.42 s, still inside the 0.5 s wait.
        _f.Host.Step(20);
        Assert.Equal(0f, car.Transform.Position.Z); // still waiting
        _f.Host.RunUntil(() => Draws(car) == 1, 200, "the arrival");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), car.Transform.Position) < 1e-3f);
        // Six seconds would hold two more full runs, so a car that set off again would be caught
        // by its count or position.
        _f.Host.Step(300);
        Assert.Equal(1, Draws(car));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), car.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void With_loop_each_run_starts_where_the_last_ended_and_reads_the_waypoints_anew()
    {
        var car = TweenCar(loop: true, teleport: false, waitStart: 0f);
        _f.Host.RunUntil(() => Draws(car) == 1, 200, "the first arrival");
        // The next run heads for the waypoints where they stand now: moved, they count from the next run.
        _f.Runtime.Find("route")!.FindChild("p2")!.Transform.Position = new Vector3(0, 0, 40);
        // The second run must already be under way here; otherwise it would read the moved
        // waypoint and end at 40 instead of 20.
        Assert.True(car.pathRouteTween!.IsPlaying, "with no wait the next run starts at the arrival");
        _f.Host.RunUntil(() => Draws(car) == 2, 400, "the second arrival");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), car.Transform.Position) < 1e-3f, "the second run ended at the old place");
        _f.Host.RunUntil(() => Draws(car) == 3, 400, "the third arrival");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 40), car.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void With_teleport_the_car_jumps_back_to_where_it_stood_and_a_crash_ends_it_for_good()
    {
        var car = TweenCar(loop: false, teleport: true, waitStart: 0.3f);
        _f.Host.RunUntil(() => Draws(car) == 1, 200, "the arrival");
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        // 0.6 s outlasts the 0.3 s wait, so the crash comes in the middle of the second run.
        _f.Host.Step(30);
        car.rigidbody!.IsKinematic = false;
        // Eight seconds are enough for several runs, yet no further arrival may be counted.
        _f.Host.Step(400);
        Assert.Equal(1, Draws(car));
        Assert.False(car.pathRouteTween!.IsPlaying);
    }
}
