/*
 * Plays one staged scene from loading to 9.4 s of game time and compares it with a timetable of
 * checks. The loop steps the host, runs the checks that have come due, then updates the muzzle
 * flash counters that later checks read. Because checks are keyed to game time and not to frame
 * numbers, the same table serves both frame lengths. The table must stay in ascending order of
 * time, as an index walks through it once.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The look-at scene of cars shot to pieces and their crews, played as the desktop program plays it, frame by
/// frame, at a steady 60 frames a second and at a slow 20 (a virtual screen's): staged by game time, it shows the
/// same at both.</summary>
public class CrewSceneTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void The_car_scene_shoots_a_wheel_off_wrecks_a_truck_lets_a_crew_out_and_hands_a_dead_passengers_shooting_to_his_driver(float frameStep)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene("test_cars");
        var rt = host.Runtime;
        // Inactive children are searched too, so parts that are hidden at the start are found. A
        // wrong path fails right here, on the null result of Find.
        T Of<T>(string path) where T : Component => rt.Find("Level_objects/enemy/" + path)!.GetComponentInChildren<T>(includeInactive: true)!;
        var wheelCar = Of<CarMeshSwisher>("car_race_wheel");
        var wheelCrew = Of<EnemyConteinerRace>("car_race_wheel");
        var truck = Of<CarMeshSwisher>("truck_wreck");
        var behind = Of<CarMeshSwisher>("sedan_behind");
        var near = Of<BanditBase>("bandit_pistol_near");
        var transport = rt.Find("Level_objects/enemy/transport")!.GetComponent<EnemyConteiner>()!;
        var shooter = rt.Find("Level_objects/enemy/car_race_shoot")!.GetComponent<EnemyConteinerRace>()!;
        int passengerShots = 0, driverShots = 0;
        bool passengerFlash = false, driverFlash = false;
        // Counts a shot when the flash changes from off to on, so a flash lasting several frames
        // is one shot: off, on, on, off, on gives 2. Each rider needs his own flag, or the two
        // flashes would mask each other.
        static void Count(ParticleEffect flash, ref bool was, ref int shots)
        {
            if (flash.IsPlaying && !was) shots++;
            was = flash.IsPlaying;
        }
        // What the scene shows by each moment of game time (its cues fall at 2, 3.3, 5 and 7 s).
        var checks = new (float At, Action Check)[]
        {
            (1.9f, () => Assert.False(wheelCar.IsCrashed)),
            (3.0f, () =>
            {
                Assert.True(wheelCar.IsCrashed, "the left front wheel is shot off");
                Assert.Null(wheelCar.Owner.FindChild("wheel_FL"));
                Assert.True(wheelCrew.Driver!.IsDead && wheelCrew.Passenger!.IsDead);
                Assert.False(truck.IsWrecked);
                var slewed = wheelCar.Transform;
                // With +Z ahead, a negative X of the forward vector is a turn to the left; -0.1 is
                // about 6 degrees.
                Assert.True(slewed.Forward.X < -0.1f, $"the car slews to the left ({slewed.Forward})");
                Assert.True(Vector3.Distance(slewed.Position, new Vector3(-3f, 0f, 15f)) < 4f, $"and stays near where it was shot ({slewed.Position})");
            }),
            (4.35f, () =>
            {
                Assert.True(truck.IsWrecked);
                Assert.True(near.IsDead, "the wreck's blast kills the bandit beside it");
                Assert.True(behind.IsWrecked, "the barrel it set off wrecks the car behind");
                var lying = wheelCar.Transform;
                Assert.True(lying.Forward.X < -0.1f && lying.Position.Y < 0f,
                    $"the wheel car still lies slewed left on its hubs, not thrown about by its dead crew ({lying.Position}, {lying.Forward})");
            }),
            (4.9f, () => Assert.True(transport.Driver!.IsRiding)),
            (6.9f, () =>
            {
                Assert.False(transport.Driver!.IsRiding || transport.Passenger!.IsRiding);
                // Finding him by a path directly under the enemy container shows that he has left
                // the car's hierarchy.
                Assert.True(rt.Find("Level_objects/enemy/" + transport.Driver.Name) is not null);
                Assert.False(shooter.Passenger!.IsDead);
                Assert.True(passengerShots >= 2, $"the passenger shoots from his car ({passengerShots})");
                Assert.Equal(0, driverShots);
            }),
            (7.1f, () =>
            {
                Assert.True(shooter.Passenger!.IsDead, "the passenger is shot in the head while his car is still driving");
                Assert.True(shooter.Owner.GetComponent<CarForCity_v2>()!.isTweenTranslate());
                Assert.True(shooter.Owner.FindChild(EnemyConteinerRace.Windscreen)!.GetComponent<WindowsCrash>()!.IsBroken);
            }),
        };

        // A check runs on the first frame at or after its time, which with steps of 0.05 s can be
        // almost that much late; several that are due together run in order.
        int next = 0;
        while (rt.Clock.Time < 9.4f)
        {
            host.Step();
            while (next < checks.Length && rt.Clock.Time >= checks[next].At) checks[next++].Check();
            Count(shooter.Passenger!.effectShot!, ref passengerFlash, ref passengerShots);
            Count(shooter.Driver!.effectShot!, ref driverFlash, ref driverShots);
        }
        // Without this, a check whose time was not reached would be skipped silently.
        Assert.Equal(checks.Length, next);
        // The passenger is dead by the check at 7.1 s, which leaves the driver about 2.3 s to
        // fire.
        Assert.True(driverShots >= 1, "the driver takes over the shooting");
    }
}
