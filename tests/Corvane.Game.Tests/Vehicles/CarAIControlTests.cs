/*
 * Runs an AI-driven car along a small waypoint circuit and checks when it starts, how it laps, how
 * it brakes and what a crash does to it. AiCar builds the level through the shared CarFixture, and
 * the tests then step the host and read the car's position, its PursuitDriver and the recorded
 * sounds. The alarm is raised through the static GameControll.gameControll, so a level has to be
 * loaded first.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The AI-driven car: waiting for the alarm, the start after its wait, its circuit, and its stop.</summary>
public sealed class CarAIControlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so each one gets its own fixture and
    /// Dispose ends it.
    /// </summary>
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CarAIControl AiCar(bool waitAttempt, float waitTime, bool loop)
    {
        // Filled in by the callback, which has to run before Load returns for the result to be
        // non-null.
        CarAIControl? car = null;
        _f.Load(rt =>
        {
            var circuit = rt.CreateObject("circuit").AddComponent<WaypointCircuit>();
            circuit.loopWay = loop;
            // Four points in a diamond around (0, 0, 40). The first lies straight ahead of the
            // car, which starts at the origin.
            foreach (var p in new[] { new Vector3(0, 0, 20), new Vector3(20, 0, 40), new Vector3(0, 0, 60), new Vector3(-20, 0, 40) })
                rt.CreateObject("wp", circuit.Owner).Transform.Position = p;
            var o = CarFixture.Car(rt, "gangCar", Vector3.Zero);
            o.AddComponent<WaypointProgressTracker>().Circuit = circuit;
            o.AddComponent<PursuitDriver>();
            car = o.AddComponent<CarAIControl>();
            car.startSpeed = 8f;
            car.WaitAttempt = waitAttempt;
            car.WaitTimeStart = waitTime;
        });
        return car!;
    }

    [Fact]
    public void It_waits_for_the_alarm_then_its_wait_then_drives_off_at_startSpeed_with_its_engine()
    {
        var car = AiCar(waitAttempt: true, waitTime: 1f, loop: true);
        // Far longer than the one-second wait, so a wait counted from the loading of the level
        // instead of from the alarm would show as movement.
        _f.Host.Step(200);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        GameControll.gameControll!.AttamptEnemy();
        _f.Host.Step(45);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        // The flag stays up during the timed wait as well and drops only when the car sets off,
        // between 45 and 55 steps after the alarm.
        Assert.True(car.WaitAttempt);
        _f.Host.Step(10);
        Assert.False(car.WaitAttempt);
        Assert.True(car.Transform.Position.Z > 0f);
        Assert.Equal(8f, car.Owner.GetComponent<PursuitDriver>()!.Speed, 3);
        _f.Host.Step();
        Assert.Contains(_f.Audio.Plays, p => p.Key == "sound/Cars/Engines/car1/car_V8_slow" && p.Loop && p.Host.Parent == car.Owner);
        // A second alarm does not start it again.
        GameControll.gameControll!.AttamptEnemy();
        _f.Host.Step(5);
        Assert.Single(_f.Audio.Plays, p => p.Key == "sound/Cars/Engines/car1/car_V8_slow");
    }

    [Fact]
    public void A_car_that_comes_into_an_alarmed_level_does_not_wait_for_an_alarm_gone_by()
    {
        _f.Load(_ => { });
        // The alarm is raised before the car exists, so the car has to learn of it from the state
        // of the level and not from the call.
        GameControll.gameControll!.AttamptEnemy();
        var rt = _f.Runtime;
        var circuit = rt.CreateObject("late_circuit").AddComponent<WaypointCircuit>();
        rt.CreateObject("wp", circuit.Owner).Transform.Position = new Vector3(0, 0, 50);
        var o = CarFixture.Car(rt, "lateCar", Vector3.Zero);
        o.AddComponent<WaypointProgressTracker>().Circuit = circuit;
        o.AddComponent<PursuitDriver>();
        var car = o.AddComponent<CarAIControl>();
        car.WaitTimeStart = 0.5f;
        _f.Host.Step(40);
        Assert.True(car.Transform.Position.Z > 1f, "it drove off half a second after it came");
    }

    [Fact]
    public void A_looping_circuit_is_driven_round_and_round_without_the_alarm_when_not_asked_to_wait()
    {
        var car = AiCar(waitAttempt: false, waitTime: 0f, loop: true);
        var tracker = car.Owner.GetComponent<WaypointProgressTracker>()!;
        var seen = new HashSet<int>();
        int laps = 0, last = 0;
        for (int i = 0; i < 60 * 50 && laps < 2; i++)
        {
            _f.Host.Step();
            // The target index falls only when it wraps from the last point back to the first, so
            // each fall counts as one lap.
            if (tracker.TargetIndex < last) laps++;
            last = tracker.TargetIndex;
            seen.Add(last);
        }
        Assert.Equal(2, laps);
        Assert.Equal(4, seen.Count);
        Assert.False(car.IsStopped);
    }

    [Fact]
    public void At_the_end_of_a_circuit_that_does_not_loop_it_stops_once_and_comes_to_rest_in_about_a_second()
    {
        var car = AiCar(waitAttempt: false, waitTime: 0f, loop: false);
        _f.Host.RunUntil(() => car.IsStopped, 60 * 50, "the end of the circuit");
        Assert.True(Vector3.Distance(new Vector3(-20, 0, 40), car.Transform.Position) < 4.5f);
        var driver = car.Owner.GetComponent<PursuitDriver>()!;
        // IsStopped turns true when the braking begins, not when the car is at rest: it still
        // rolls after 45 steps and stands after 60.
        _f.Host.Step(45);
        Assert.True(driver.Speed > 0f, "still braking");
        _f.Host.Step(15);
        Assert.Equal(0f, driver.Speed);
        var rest = car.Transform.Position;
        car.stop(); // the driver shot afterwards: nothing more
        _f.Host.Step(100);
        Assert.Equal(rest, car.Transform.Position);
        // One squeal in all shows that the second stop() had no effect.
        Assert.Equal(1, _f.Squeals());
    }

    [Fact]
    public void A_crash_hands_the_car_to_physics_and_it_is_never_driven_again()
    {
        var car = AiCar(waitAttempt: false, waitTime: 0f, loop: true);
        _f.Host.Step(60);
        var body = car.Owner.GetComponent<RigidBody>()!;
        // Making the body dynamic stands for the crash here. The car was driving at 8, so a speed
        // above 3 five steps later shows that its motion was passed on to the body.
        body.IsKinematic = false;
        _f.Host.Step(5);
        var driver = car.Owner.GetComponent<PursuitDriver>()!;
        Assert.False(driver.Enabled);
        Assert.True(body.Velocity.Length() > 3f, "it carries on with the speed it had");
    }
}
