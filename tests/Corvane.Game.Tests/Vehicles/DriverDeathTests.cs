/*
 * Covers what a death or a blast must end: an AI-driven car stops with its driver, a dead driver
 * does not take over the shooting, and a blown-up traffic car is no longer moved along its path.
 * The tests build a car in the props' fixture street, let it run for half a second, then apply
 * hits or a blast and step on to see what follows.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

public class DriverDeathTests
{
    /// <summary>
    /// Gives the car a circuit of two waypoints straight ahead, at z = 40 and z = 80, and the parts
    /// that follow it. The circuit hangs under the car's parent, not the car, so the waypoints stay
    /// put while it drives. With WaitAttempt off the car is under way without an alarm.
    /// </summary>
    private static CarAIControl Ai(SceneObject car)
    {
        var circuit = car.Runtime!.CreateObject("circuit", car.Parent).AddComponent<WaypointCircuit>();
        foreach (var z in new[] { 40f, 80f }) car.Runtime.CreateObject("wp", circuit.Owner).Transform.Position = new Vector3(0, 0, z);
        car.AddComponent<WaypointProgressTracker>().Circuit = circuit;
        car.AddComponent<PursuitDriver>();
        var ai = car.AddComponent<CarAIControl>();
        ai.WaitAttempt = false;
        return ai;
    }

    /// <summary>
    /// The spine's position is read again on each call, so the shot comes from the same side, 7 m
    /// towards -X, even after the car has moved.
    /// </summary>
    private static void ShootBody(PropsFixture f, BanditBase b) =>
        f.ShootAt(b.Owner.FindChild("hips/spine")!, b.Owner.FindChild("hips/spine")!.Transform.Position + new Vector3(-7, 1.5f, 0.2f));

    [Theory]
    [InlineData(false)] // killed by a shot
    [InlineData(true)]  // hit once, then caught by a blast
    public void A_driver_who_dies_in_an_AI_driven_car_stops_it_however_he_dies(bool blast)
    {
        using var f = new PropsFixture(gunLevel: true);
        f.Controller.damageHero = 30;
        CarAIControl? ai = null;
        var crew = f.Car<EnemyConteiner>("sedan_black", new Vector3(0, 0, 10), driver: "rider_pistol", set: car => ai = Ai(car));
        f.Run(0.5f);
        Assert.False(ai!.IsStopped);

        ShootBody(f, crew.Driver!);
        Assert.False(crew.Driver!.IsDead);
        f.Run(0.3f);
        if (blast) crew.Driver.addDamageExplosuv(false);
        else
        {
            // At most four more hits, ending at his death, so the test does not depend on the
            // exact damage of a hit.
            for (int i = 0; i < 4 && !crew.Driver.IsDead; i++)
            {
                ShootBody(f, crew.Driver);
                f.Run(0.25f);
            }
        }

        Assert.True(crew.Driver.IsDead);
        Assert.True(ai.IsStopped, "his car stops when he dies");
    }

    [Fact]
    public void A_passenger_shot_dead_after_his_driver_leaves_the_dead_drivers_dropped_gun_alone()
    {
        using var f = new PropsFixture(driveLevel: true);
        using (f.Runtime.BeginCreationBatch())
            f.Runtime.CreateObject("checkRayEnemy", f.Runtime.Find("Level_objects")).Transform.Position = Characters.BanditFixture.HeroAt;
        var crew = f.Car<EnemyConteinerRace>("sedan_black", new Vector3(0, 0, 10), "racer_tomson", "racer_pistol");
        f.Run(0.5f);
        var driver = crew.Driver!;
        var passenger = crew.Passenger!;
        var gun = driver.effectShot!.Owner.Parent!;
        void ShootPassenger() => f.ShootAt(passenger.Owner.FindChild("hips/spine")!, passenger.Owner.FindChild("hips/spine")!.Transform.Position + new Vector3(7, 1.5f, 0.2f));
        // Both are hit four times; the driver's fifth hit kills him, and the passenger's, within the second before the
        // driver's death takes him too, kills the passenger by a shot.
        for (int i = 0; i < 5; i++)
        {
            ShootBody(f, driver);
            if (i < 4) ShootPassenger();
            f.Run(0.22f);
        }
        Assert.True(driver.IsDead);
        Assert.False(passenger.IsDead);
        Assert.False(gun.ActiveSelf);
        // Only 0.22 s have passed since the driver died, so the passenger is still alive to be
        // killed by this shot.
        ShootPassenger();
        Assert.True(passenger.IsDead);
        f.Run(1.5f);
        Assert.False(gun.ActiveSelf, "a dead driver does not take up his gun");
        Assert.NotEqual(EnemyConteinerRace.DriverShootState, driver.Owner.GetComponent<Animator>()!.GetCurrentState().Name);
    }

    [Fact]
    public void A_traffic_car_blown_up_on_its_path_is_driven_no_more_nor_repainted()
    {
        using var f = new PropsFixture();
        var car = f.Car("sedan_black", new Vector3(0, 0, 0));
        var way = f.Runtime.CreateObject("way", f.Runtime.Find("Level_objects")).AddComponent<BezierPath>();
        way.SetAnchors(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) }, isClosed: false);
        var driver = car.AddComponent<CarForCity_v2>();
        driver.Way = way;
        driver.waitStart = 0f;
        // The path is 20 m long, so at 10 m/s it takes about 2 s; the blast comes after 0.5 s,
        // roughly 5 m along.
        driver.speed = 10f;
        f.Run(0.5f);
        Assert.True(driver.isTweenTranslate());

        car.GetComponent<CarMeshSwisher>()!.crasherExplosiv(false);
        // Read after the blast, so a mesh changed by the wrecking itself is not taken for a
        // repaint.
        var body = car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh;
        f.Run(4f); // well past where the path would have ended and sent it back to the start

        Assert.False(driver.isTweenTranslate());
        Assert.Same(body, car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh);
        // A body left to physics shows that the path driver has not taken the car back.
        Assert.False(car.GetComponent<RigidBody>()!.IsKinematic);
    }
}
