/*
 * Follows the crew of a transport car from their seats to the street, or to their death in the
 * car. A seated rider has his bandit component and NavAgent switched off and his colliders turned
 * into triggers. Calling getOut, or raising the alarm when the car carries CrewGetOut, opens the
 * door, brings him out and puts him under the enemy container as a bandit on foot. The tests step
 * until such a change is due and compare the state on both sides of it. What a rider needs from
 * the start goes into the set callback, which runs before his first frame.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

public class TransportCrewTests
{
    private const string Neck = "hips/spine/neck";

    /// <summary>
    /// It holds for either value when no collider is found.
    /// </summary>
    private static bool AllTriggers(BanditBase b, bool triggers) =>
        b.Owner.GetComponentsInChildren<Collider>().All(c => c.IsTrigger == triggers);

    [Fact]
    public void A_transport_seats_its_crew_and_lets_them_out_at_the_alarm_to_fight_on_foot()
    {
        using var f = new PropsFixture();
        // CrewGetOut ties the exit to the alarm. The car in the next test has none, and there the
        // alarm leaves the rider seated until getOut is called.
        var crew = f.Car<EnemyConteiner>("sedan_black", new Vector3(0, 0, 10), driver: "rider_pistol", passenger: "rider_riffle",
            set: car => car.AddComponent<CrewGetOut>());
        var driver = crew.Driver!;
        f.Run(0.5f);

        foreach (var rider in new[] { crew.Driver!, crew.Passenger! })
        {
            Assert.True(rider.IsRiding);
            Assert.False(rider.Enabled);
            Assert.False(rider.Owner.GetComponent<NavAgent>()!.Enabled);
            Assert.True(AllTriggers(rider, true), "a rider's parts are trigger volumes: " + string.Join(", ", rider.Owner.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).Select(c => c.Owner.Path)));
            var neck = rider.Owner.FindChild(Neck)!.Transform;
            Assert.Equal(0.74f, neck.LocalScale.X, 3);
            // The head stays on the body, above the seat, not at the world's origin.
            Assert.InRange(neck.Position.Y, 1.1f, 1.7f);
            Assert.InRange(Vector3.Distance(neck.Position, rider.Transform.Position), 0.4f, 1.2f);
        }
        Assert.False(driver.effectShot!.Owner.Parent!.ActiveSelf, "the driver keeps both hands on the wheel");

        f.Controller.AttamptEnemy();
        f.Run(0.5f);
        // Half a second after the alarm the door must have swung past 30 degrees, while the riders
        // may still be inside.
        Assert.InRange(crew.Car.FindChild("door_L")!.Transform.LocalEulerAngles.Y, 30f, 100f);
        f.RunUntil(() => !crew.Driver!.IsRiding && !crew.Passenger!.IsRiding, 4f, "the crew climbs out");

        var leftPoint = crew.Car.FindChild(EnemyConteiner.LeftPoint)!.Transform.Position;
        Assert.True(Vector3.Distance(leftPoint, driver.Transform.Position) < 0.4f, "the driver walks out to the point on his side");
        foreach (var rider in new[] { crew.Driver!, crew.Passenger! })
        {
            // Leaving the seat also takes him out of the car's hierarchy, so the car no longer
            // carries him along.
            Assert.Same(f.Enemies, rider.Owner.Parent);
            Assert.True(rider.Enabled);
            Assert.True(rider.Owner.GetComponent<NavAgent>()!.Enabled);
            Assert.True(AllTriggers(rider, false), "on foot his parts are solid again: " + string.Join(", ", rider.Owner.GetComponentsInChildren<Collider>().Where(c => c.IsTrigger).Select(c => c.Owner.Path)));
            Assert.Equal(1f, rider.Owner.FindChild(Neck)!.Transform.LocalScale.X, 3);
            // The extension is cut off so that the graph's name matches with or without it.
            Assert.Equal("animators/bandit", rider.Owner.GetComponent<Animator>()!.graph!.Source.Replace(".json", ""));
        }
        Assert.True(driver.effectShot!.Owner.Parent!.ActiveSelf);
        // Alarmed already, they stop where they stand and fire at the hero like any bandit.
        int before = f.Shots.Count;
        f.Run(4f);
        Assert.Equal(BanditBase.BanditState.shot, driver.State);
        Assert.True(f.Shots.Count > before, "the crew on foot shoots at the hero");
    }

    [Fact]
    public void A_seated_rider_hit_before_the_alarm_stays_in_his_seat_until_the_crew_is_let_out()
    {
        using var f = new PropsFixture(gunLevel: true);
        f.Controller.damageHero = 30;
        // The route starts at x = 8, away from the seat, so a rider who obeyed the alarm would
        // give himself away by moving there.
        var route = f.Route("passenger_route", false, ("p1", new Vector3(8, 0, 10)), ("p2", new Vector3(12, 0, 10)));
        var crew = f.Car<EnemyConteiner>("sedan_black", new Vector3(0, 0, 10), passenger: "rider_pistol", set: car =>
        {
            // The car has no driver here, so the first bandit found under it is the passenger.
            var b = car.GetComponentInChildren<BanditBase>(includeInactive: true)!;
            b.banditAttemptType = BanditBase.attemptType.run;
            b.wayPointsAttempt = route;
            b.speedAttempy = 3.5f;
        });
        var rider = crew.Passenger!;
        f.Run(0.5f);
        var seat = rider.Transform.Position;

        f.ShootAt(rider.Owner.FindChild("hips/spine")!, seat + new Vector3(6, 1.5f, 0));
        Assert.Equal(100 - f.Hero.getDamage(), rider.CurrHP);
        f.Controller.AttamptEnemy();
        f.Run(2f);

        Assert.True(rider.IsRiding);
        // Two seconds at 3.5 m/s would cover 7 m, so a tolerance of 0.05 m leaves no room for a
        // run already begun.
        Assert.True(Vector3.Distance(seat, rider.Transform.Position) < 0.05f, "a hit rider neither hears the alarm nor walks out of the car");

        crew.Car.GetComponent<EnemyConteiner>()!.getOut();
        f.RunUntil(() => !rider.IsRiding, 4f, "he climbs out");
        // The alarm is not raised again: the one that sounded while he sat must still send him
        // along the route once he is out.
        f.RunUntil(() => rider.Transform.Position.X > 7f, 6f, "out of the car he runs his attack route");
    }

    [Fact]
    public void The_transport_blowing_up_kills_its_seated_crew_a_boss_too_but_not_one_who_has_got_out()
    {
        using var f = new PropsFixture(gunLevel: true);
        f.Controller.damageHero = 30;
        var route = f.Route("away", false, ("a1", new Vector3(-15, 0, 10)));
        var crew = f.Car<EnemyConteiner>("sedan_black", new Vector3(0, 0, 10), driver: "rider_pistol", passenger: "bandit_boss_tomson", set: car =>
        {
            var driver = car.FindChild("BanditCont/driver")!.Children[0].GetComponent<BanditBase>()!;
            driver.banditAttemptType = BanditBase.attemptType.run;
            driver.wayPointsAttempt = route;
            driver.speedAttempy = 3.5f;
            // A boss seated as a rider: his own bandit, with the transport rider's parts added.
            var boss = car.FindChild("BanditCont/passanger")!.Children[0];
            boss.GetComponent<Animator>()!.graph = f.Runtime.Resources.Load<AnimatorGraph>("animators/bandit_car", "test");
            boss.AddComponent<BoxColliderController>();
            boss.AddComponent<BanditCar>();
        });
        f.Run(0.5f);
        var transport = crew.Car.GetComponent<EnemyConteiner>()!;
        // Only the driver is let out; he runs off down the street.
        crew.DriverRide!.getOut(crew.Car.FindChild(EnemyConteiner.LeftPoint)!.Transform);
        f.Controller.AttamptEnemy();
        // Waiting for x below -8 makes sure that he has left his seat and is well on his way to
        // the waypoint at x = -15 before the car goes up.
        f.RunUntil(() => crew.Driver!.Transform.Position.X < -8f, 8f, "the driver runs away from the car");

        // No frame is stepped after the blast, so the boss has to die within the call.
        transport.boom();

        Assert.False(crew.Driver!.IsDead, "a bandit who got out is no longer the car's crew");
        Assert.True(crew.Passenger!.IsDead, "a boss still in his seat dies with the car");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void The_crew_sits_in_the_cabin_of_a_car_facing_any_way(float yaw)
    {
        using var f = new PropsFixture();
        var crew = f.Car<EnemyConteiner>("truck_green", new Vector3(3, 0, 12), driver: "rider_tomson", passenger: "rider_pistol", yaw: yaw);
        f.Run(0.3f);
        var car = crew.Car.Transform;
        foreach (var (rider, side) in new[] { (crew.Driver!, -1f), (crew.Passenger!, 1f) })
        {
            // In the car's own frame: on his side of the cabin, behind the windscreen, facing where the car faces.
            var local = car.InverseTransformPoint(rider.Owner.FindChild("hips")!.Transform.Position);
            // Side makes the offset positive for both riders: a driver at X = -0.35 gives 0.35.
            // Because the point is in the car's frame, the same ranges serve all three yaws.
            Assert.InRange(local.X * side, 0.2f, 0.5f);
            Assert.InRange(local.Z, -0.4f, 0.7f);
            Assert.InRange(local.Y, 0.6f, 1f);
            // Above 0.99 the two directions are less than about 8 degrees apart.
            Assert.True(Vector3.Dot(rider.Transform.Forward, car.Forward) > 0.99f);
        }
    }

    [Fact]
    public void A_door_torn_off_while_it_swings_open_is_left_to_fall()
    {
        using var f = new PropsFixture();
        var crew = f.Car<EnemyConteiner>("sedan_black", new Vector3(0, 0, 10), driver: "rider_pistol");
        f.Run(0.3f);
        crew.Car.GetComponent<EnemyConteiner>()!.getOut();
        // The swing must still be running when the door comes off, so only 0.1 s pass.
        f.Run(0.1f);
        // Looked up before the blast, since afterwards the door is no longer a child of the car.
        var door = crew.Car.FindChild("door_L")!;
        crew.Damage.crasherExplosiv(false);
        Assert.NotSame(crew.Car, door.Parent);
        var body = door.GetComponent<RigidBody>()!;
        body.IsKinematic = true; // held still, so that only the swing could turn it
        var turned = door.Transform.Rotation;
        f.Run(0.5f);
        // A dot product above 0.9999 allows a turn of about 1.6 degrees, far less than a swing
        // that went on for half a second would add.
        Assert.True(Quaternion.Dot(turned, door.Transform.Rotation) > 0.9999f, "the swing stops when the door leaves the car");
    }
}
