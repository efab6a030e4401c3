/*
 * Runs a car with a PursuitDriver and a WaypointProgressTracker through a headless host and checks
 * its heading, speed and position after counted steps. Car() builds the scene and Drive() sets the
 * car off; after that the car moves only as the host steps, so each assertion belongs to a moment
 * in simulated time. The last test runs no car and reads the errors that faulty scene content
 * produces.
 */
using System.Numerics;
using Corvane.Engine.Hosting;
using Corvane.Engine.Tests.Content;

namespace Corvane.Engine.Tests.Vehicles;

/// <summary>A kinematic car driven after a waypoint circuit: its bounded turn, the circuit's end, the brake, a crash.</summary>
public sealed class PursuitDriverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's objects. At
    /// 0.02 s a step, 50 steps are one second.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameStep = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The waypoints become children of the circuit's object in argument order, and the car starts
    /// unmoved and unturned.
    /// </summary>
    private (PursuitDriver Driver, WaypointProgressTracker Tracker) Car(bool loop, params Vector3[] points)
    {
        var rt = _host.Runtime;
        var circuit = rt.CreateObject("circuit").AddComponent<WaypointCircuit>();
        circuit.loopWay = loop;
        foreach (var p in points) rt.CreateObject("wp", circuit.Owner).Transform.Position = p;
        var car = rt.CreateObject("car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>().IsKinematic = true;
        var tracker = car.AddComponent<WaypointProgressTracker>();
        tracker.Circuit = circuit;
        return (car.AddComponent<PursuitDriver>(), tracker);
    }

    [Fact]
    public void It_turns_no_faster_than_its_turn_rate_and_a_circuit_that_does_not_loop_ends_once_at_its_last_point()
    {
        // The first point lies straight to the right: the heading has to come round 90°.
        var (driver, tracker) = Car(loop: false, new Vector3(30, 0, 0), new Vector3(30, 0, 30));
        driver.turnRate = 45f;
        int ends = 0;
        tracker.OnCircuitEnd += () => ends++;
        driver.Drive(5f);
        _host.Step();
        // Starting from 0 makes the first check count the step before the loop too. The bound is
        // 45 × 0.02 = 0.9° a step, plus a little for rounding.
        float last = 0f;
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            float yaw = driver.Transform.EulerAngles.Y;
            Assert.True(yaw - last <= 45f * 0.02f + 1e-3f, $"turned {yaw - last}° in a step");
            last = yaw;
        }
        Assert.InRange(last, 40f, 46f); // about a second at 45°/s
        _host.RunUntil(() => ends > 0, 1000, "the circuit's end");
        Assert.True(Vector3.Distance(new Vector3(30, 0, 30), driver.Transform.Position) < tracker.pointToPointThreshold);
        // Two more seconds would show a second end event if reaching the last point raised it
        // repeatedly.
        _host.Step(100);
        Assert.Equal(1, ends);
        Assert.False(tracker.IsTracking);
    }

    [Fact]
    public void Stop_brakes_to_rest_in_brakeSeconds_and_a_body_handed_to_physics_is_let_go()
    {
        // Both points lie straight ahead on +Z, so only the speed changes.
        var (driver, _) = Car(loop: true, new Vector3(0, 0, 50), new Vector3(0, 0, 100));
        driver.Drive(10f);
        _host.Step(20);
        driver.Stop();
        // 45 steps are 0.9 s and the next 10 make 1.1 s, so the default brakeSeconds, which the
        // test leaves alone, has to end between the two.
        _host.Step(45);
        Assert.True(driver.Speed > 0f && driver.IsBraking);
        _host.Step(10);
        Assert.Equal(0f, driver.Speed);
        var rest = driver.Transform.Position;
        _host.Step(20);
        Assert.Equal(rest, driver.Transform.Position);

        driver.Drive(10f);
        _host.Step(5);
        var body = driver.Owner.GetComponent<RigidBody>()!;
        // Clearing IsKinematic is the whole handover: the driver must notice it, switch itself off
        // and leave its speed to the body.
        body.IsKinematic = false;
        body.UseGravity = false;
        _host.Step(2);
        Assert.False(driver.Enabled);
        Assert.True(body.Velocity.Z > 5f, "it carries on with its speed under physics");
    }

    [Fact]
    public void A_tracker_without_a_circuit_and_an_empty_circuit_are_reported_by_file_object_and_field()
    {
        using var content = new ContentFolder();
        // All the mistakes sit in one scene and must appear in one list, so checking cannot stop
        // at the first.
        var errors = content.ErrorsOf("""
            { "scene": "test", "objects": [
              { "name": "empty", "components": [ { "type": "WaypointCircuit" } ] },
              { "name": "car", "components": [ { "type": "WaypointProgressTracker", "pointToPointThreshold": 0 }, { "type": "PursuitDriver", "turnRate": -1 } ] } ] }
            """);
        Assert.Contains(errors, e => e.Contains("scenes/test.json") && e.Contains("/empty") && e.Contains("WaypointCircuit") && e.Contains("waypoint"));
        Assert.Contains(errors, e => e.Contains("/car") && e.Contains("WaypointProgressTracker.circuit"));
        Assert.Contains(errors, e => e.Contains("/car") && e.Contains("WaypointProgressTracker.pointToPointThreshold"));
        Assert.Contains(errors, e => e.Contains("/car") && e.Contains("PursuitDriver.turnRate"));
    }
}
