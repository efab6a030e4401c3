using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

public class CarDamageTests
{
    private static readonly Vector3 CarAt = new(0, 0, 10);

    /// <summary>Fires a sniper bullet at the part <paramref name="part"/> of <paramref name="car"/> from its side, then lets a frame pass.</summary>
    private static void Shoot(PropsFixture f, SceneObject car, string part)
    {
        var target = car.FindDescendant(part)!;
        f.ShootAt(target, PropsFixture.ColliderCentre(target) + new Vector3(8, 1.5f, 0.3f));
        f.Host.Step();
    }

    [Theory]
    // level kind, part shot, shots that count
    [InlineData(false, "hull", 5)]      // a car in a level without a hero car counts a shot on any part
    [InlineData(false, "motor", 5)]
    [InlineData(true, "motor", 5)]      // with a hero car only the motor and the front wheels count
    [InlineData(true, "hull", 0)]
    public void A_car_counts_the_shots_the_rules_give_it_and_blows_up_on_the_fifth(bool driveLevel, string part, int counted)
    {
        using var f = new PropsFixture(driveLevel: driveLevel);
        var car = f.Car("sedan_black", CarAt);
        var damage = car.GetComponent<CarMeshSwisher>()!;
        f.Run(0.2f);

        for (int i = 0; i < 4; i++) Shoot(f, car, part);
        Assert.False(damage.IsWrecked);
        Assert.Equal(5 - Math.Min(counted, 4), damage.shotCountToExplosiv);
        Shoot(f, car, part);
        Assert.Equal(counted == 5, damage.IsWrecked);
    }

    [Fact]
    public void One_bullet_through_several_parts_of_a_car_counts_once()
    {
        using var f = new PropsFixture();
        var car = f.Car("sedan_black", CarAt);
        f.Run(0.2f);
        // Along the car: the bullet passes the motor, the hull and both cabin halves.
        var camera = f.Runtime.FindWithTag(Camera.MainCameraTag)!.Transform;
        camera.Position = CarAt + new Vector3(0, 0.95f, 8f);
        camera.LookAt(CarAt + new Vector3(0, 0.95f, -3f));
        new Corvane.Game.Shooting.ShotWalk(camera, f.Hero, Physics.Of(f.Runtime)).Fire(200f, Corvane.Game.Shooting.HitRules.Sniper);
        Assert.Equal(4, car.GetComponent<CarMeshSwisher>()!.shotCountToExplosiv);
    }

    [Fact]
    public void A_wreck_is_burnt_and_torn_apart_and_blasts_a_neighbour_once_however_many_blasts_reach_it_later()
    {
        using var f = new PropsFixture(withSound: true);
        var car = f.Car("sedan_black", CarAt);
        var damage = car.GetComponent<CarMeshSwisher>()!;
        var bandit = f.Bandit("bandit_pistol", CarAt + new Vector3(0, 0, 3.2f));
        RigidBody crate;
        using (f.Runtime.BeginCreationBatch())
        {
            var o = f.Runtime.CreateObject("crate", f.Runtime.Find("Level_objects"));
            o.Transform.Position = CarAt + new Vector3(2.6f, 0.6f, 0);
            crate = o.AddComponent<RigidBody>();
            crate.Mass = 20f;
            crate.UseGravity = false;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        var barrel = f.Place("setpieces/barrel_explosiv", CarAt + new Vector3(-2.4f, 0, 0)).GetComponent<Barrel_explosiv>()!;
        f.Run(0.2f);

        for (int i = 0; i < 5; i++) Shoot(f, car, "motor");

        Assert.True(damage.IsWrecked);
        Assert.True(bandit.IsDead, "the blast kills a bandit standing by");
        Assert.Contains("burnt", car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh!.Name);
        foreach (var door in new[] { "door_L", "door_R", "door_LB", "door_RB" })
        {
            var torn = f.Runtime.Find("Level_objects/enemy/" + door)!;
            Assert.NotNull(torn.GetComponent<RigidBody>());
            // Each door takes its own burnt mesh (a back door is no copy of the right front door).
            Assert.EndsWith("sedan_burnt/" + door, torn.GetComponent<MeshFilter>()!.mesh!.Name);
        }
        Assert.Null(car.FindChild("wheel_FL"));
        Assert.Null(car.FindChild("window_FC") is { ActiveSelf: true } ? car.FindChild("window_FC") : null);
        Assert.Equal(1, f.Audio!.Plays.Count(p => p.Key.StartsWith(CarMeshSwisher.CrashSound, StringComparison.Ordinal)));
        f.Host.Step();
        var pushed = crate.Velocity;
        Assert.True(pushed.Length() > 0.5f, "the blast throws a loose body");

        // A barrel going off beside the wreck: the wreck lies as it is and does not blast again.
        barrel.startExolosiv();
        f.Run(0.5f);
        Assert.True(Vector3.Distance(pushed, crate.Velocity) < 0.05f, $"the wreck blasted again ({pushed} -> {crate.Velocity})");
        Assert.Equal(1, f.Audio!.Plays.Count(p => p.Key.StartsWith(CarMeshSwisher.CrashSound, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_wreck_keeps_its_look_and_the_switcher_passes_by_the_parts_torn_off()
    {
        using var f = new PropsFixture();
        var car = f.Car("roadster_maroon", CarAt);
        var switcher = car.GetComponent<Corvane.Game.Vehicles.CarSwicherCity>()!;
        f.Run(0.2f);
        for (int i = 0; i < 10; i++)
        {
            int last = switcher.Variant;
            switcher.getRandom();
            Assert.NotEqual(last, switcher.Variant);
        }
        car.GetComponent<CarMeshSwisher>()!.crasherExplosiv(false);
        var body = car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh;
        switcher.getRandom(); // the driver reaching the end of its path
        switcher.swichMesh();
        Assert.Same(body, car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh);
    }
}
