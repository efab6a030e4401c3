using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class TriggerGroupTests
{
    /// <summary>A kinematic car with a solid hull and a kinematic rider part (a trigger) seated in it, and a
    /// volume in the street that the car drives through.</summary>
    private sealed class Ride
    {
        public readonly RigidBody Car;
        public readonly RigidBody Rider;
        public readonly TriggerProbe RiderProbe;
        public readonly TriggerProbe ZoneProbe;

        public Ride(PhysicsScene scene, bool grouped)
        {
            Car = scene.BoxBody("car", Vector3.Zero, new Vector3(2, 1, 4), kinematic: true);
            if (grouped) Car.Owner.AddComponent<TriggerGroup>();
            var seat = scene.Runtime.CreateObject("seat", Car.Owner);
            Rider = scene.BoxBody("rider", new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1, 0.4f), kinematic: true, parent: seat);
            Rider.Owner.GetComponent<BoxCollider>()!.IsTrigger = true;
            RiderProbe = Rider.Owner.AddComponent<TriggerProbe>();
            var zone = scene.Box("stopShoot", new Vector3(0, 0, 10), new Vector3(4, 4, 2), trigger: true);
            ZoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        }

        public void Drive(PhysicsScene scene, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Car.Transform.Position += new Vector3(0, 0, 0.2f);
                scene.Step();
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rider_seated_in_a_grouped_car_never_touches_the_car_but_still_meets_the_street(bool grouped)
    {
        using var scene = new PhysicsScene();
        var ride = new Ride(scene, grouped);

        ride.Drive(scene, 80); // 16 m: through the volume at z 10 and out again

        Assert.Equal(grouped ? 0 : 1, ride.RiderProbe.Journal.Count(e => e == "enter car"));
        Assert.Equal(0, ride.RiderProbe.Journal.Count(e => e == "exit car"));
        // The street volume sees the car and its rider pass.
        Assert.Equal(new[] { "enter car", "enter rider", "exit rider", "exit car" }, ride.ZoneProbe.Journal);
        Assert.Equal(grouped ? 0 : 1, scene.World.TriggerContactCount);
    }

    [Fact]
    public void A_rider_who_leaves_the_car_touches_it_again_and_one_who_climbs_in_stops_touching_it()
    {
        using var scene = new PhysicsScene();
        var ride = new Ride(scene, grouped: true);
        scene.Step(3);
        Assert.Empty(ride.RiderProbe.Journal);

        ride.Rider.Owner.SetParent(null, keepWorldPose: true); // out, still standing inside the hull
        scene.Step(2);
        Assert.Equal(new[] { "enter car" }, ride.RiderProbe.Journal);

        ride.Rider.Owner.SetParent(ride.Car.Owner.FindChild("seat"), keepWorldPose: true);
        scene.Step(2);
        Assert.Equal(new[] { "enter car", "exit car" }, ride.RiderProbe.Journal);

        // A group switched off no longer holds its parts apart.
        ride.Car.Owner.GetComponent<TriggerGroup>()!.Enabled = false;
        scene.Step(2);
        Assert.Equal(new[] { "enter car", "exit car", "enter car" }, ride.RiderProbe.Journal);
    }
}
