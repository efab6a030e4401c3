/*
 * Exercises the crew of an enemy race car in a drive level: when the passenger fires, what holds
 * him back, how the driver takes over, and what a lost wheel or a shot motor does to them. Race
 * builds the street, the target and the crewed car and hands back the fixture, which the test must
 * dispose. Shots are read from the fixture's Shots list, and ShotsFrom tells whose they are. Tests
 * of shooting keep the car raised beside the hero, while the wheel test puts it on the street so
 * that it can drop and slide.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

public class RaceRiderTests
{
    /// <summary>A drive level's street with the hero's target "checkRayEnemy" where the hero stands, and an enemy
    /// car beside him (on his right when <paramref name="side"/> is -1, so the passenger shoots across his own car), held
    /// up level with him, or standing on the street <paramref name="onStreet"/>.</summary>
    private static (PropsFixture F, Crewed Crew) Race(string passenger = "racer_pistol", string? driver = "racer_tomson", float side = 1f,
        bool onStreet = false)
    {
        var f = new PropsFixture(driveLevel: true);
        using (f.Runtime.BeginCreationBatch())
        {
            var target = f.Runtime.CreateObject("checkRayEnemy", f.Runtime.Find("Level_objects"));
            target.Transform.Position = BanditFixtureHero;
            target.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2.5f, 1.5f);
        }
        // With side 1 the car stands at x = -6, with side -1 at x = 6. The callback runs after the
        // crew component is added but inside the same creation batch, so the new name and a boss's
        // extra parts are there before the first frame.
        var crew = f.Car<EnemyConteinerRace>("sedan_black", new Vector3(-6f * side, onStreet ? 0f : 4.5f, 30f), driver, passenger, set: car =>
        {
            car.Name = "car_race";
            // A boss seated as a rider: his own bandit, with a race rider's parts added.
            if (car.FindChild("BanditCont/passanger")!.Children[0] is var seated && seated.GetComponent<BanditCar>() is null)
            {
                seated.GetComponent<Animator>()!.graph = f.Runtime.Resources.Load<AnimatorGraph>("animators/bandit_race", "test");
                seated.AddComponent<BoxColliderController>();
                seated.AddComponent<BanditCar>();
            }
        });
        return (f, crew);
    }

    /// <summary>
    /// Raised by 1 m, so the 2.5 m high box centred on it reaches from 0.25 m below to 2.25 m above
    /// the hero's own position.
    /// </summary>
    private static readonly Vector3 BanditFixtureHero = Characters.BanditFixture.HeroAt + new Vector3(0, 1f, 0);

    /// <summary>
    /// A shot is credited to the rider whose muzzle effect is within 1.5 m of its recorded place.
    /// The effect's present position is used, so the count holds while the car stays about where it
    /// was. A shot at exactly the given time is left out.
    /// </summary>
    private static int ShotsFrom(PropsFixture f, BanditBase b, float after) =>
        f.Shots.Count(s => s.Time > after && Vector3.Distance(s.Where, b.effectShot!.Transform.Position) < 1.5f);

    [Fact]
    public void The_passenger_fires_his_first_shot_two_and_a_half_seconds_after_seating_with_the_trail_in_the_street()
    {
        var (f, crew) = Race();
        using var _ = f;
        f.RunUntil(() => f.Shots.Count > 0, 4f, "the passenger's first shot");

        var (time, _, parent) = f.Shots[0];
        Assert.InRange(time, 2.3f, 2.7f);
        Assert.Same(f.Runtime.Find("Level_objects"), parent); // the trail does not drift with the car
        Assert.False(crew.Driver!.effectShot!.Owner.Parent!.ActiveSelf, "the driver drives");
        f.Run(6f);
        // The first shot falls near 2.5 s and the window closes near 8.5 s: one every 2.3 s would
        // give 3 (at 2.5, 4.8 and 7.1 s), and a long clip brings it down to 2.
        Assert.InRange(ShotsFrom(f, crew.Passenger!, 0f), 2, 4); // one shot every 2.3 to 2.6 s and its clip
        Assert.Equal(0, ShotsFrom(f, crew.Driver!, 0f));
    }

    [Fact]
    public void A_passenger_shooting_across_his_own_car_still_fires_but_a_wall_in_the_way_holds_him_back()
    {
        var (f, crew) = Race(side: -1f);
        using var _ = f;
        f.RunUntil(() => f.Shots.Count > 0, 4f, "a shot across his own car and driver");

        using (f.Runtime.BeginCreationBatch())
        {
            var wall = f.Runtime.CreateObject("wall", f.Runtime.Find("Level_objects"));
            wall.Transform.Position = new Vector3(3f, 5.5f, 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 4f, 6f);
        }
        // The passenger has just fired from this very place, so silence from now on is the wall's
        // doing. The five seconds that follow would otherwise hold about two shots.
        int before = f.Shots.Count;
        f.Run(5f);
        Assert.Equal(before, f.Shots.Count);
    }

    [Theory]
    [InlineData("racer_pistol")]
    [InlineData("racer_tomson")]
    [InlineData("racer_riffle")] // the rifle too
    public void A_stop_shoot_volume_round_the_weapon_holds_the_passengers_fire_until_the_car_leaves_it(string passenger)
    {
        var (f, crew) = Race(passenger);
        using var _ = f;
        using (f.Runtime.BeginCreationBatch())
        {
            var volume = f.Runtime.CreateObject("stop_shoot", f.Runtime.Find("Level_objects"));
            volume.Transform.Position = crew.Car.Transform.Position;
            volume.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 8f);
            volume.GetComponent<BoxCollider>()!.IsTrigger = true;
            volume.AddComponent<StopShoot>();
        }
        // Well past the 2.5 s at which the first shot would otherwise fall.
        f.Run(6f);
        Assert.Empty(f.Shots);
        Assert.False(crew.PassengerRide!.CanShoot);

        // The volume reaches 4 m from its centre, so 12 m along Z takes the weapon clear of it.
        crew.Car.Transform.Position += new Vector3(0, 0, 12f); // the car drives on out of it
        f.RunUntil(() => f.Shots.Count > 0, 3f, "the next test of the line of fire lets the shot go");
        Assert.True(crew.PassengerRide!.CanShoot);
    }

    [Fact]
    public void When_the_passenger_is_shot_dead_his_door_opens_and_the_driver_shoots_through_the_broken_windscreen()
    {
        var (f, crew) = Race();
        using var _ = f;
        f.Run(0.5f);
        var passenger = crew.Passenger!;
        var windscreen = crew.Car.FindChild(EnemyConteinerRace.Windscreen)!.GetComponent<WindowsCrash>()!;
        for (int hit = 1; hit <= 5; hit++)
        {
            // Checked before each hit, so the rider must survive four and die of the fifth.
            Assert.False(passenger.IsDead, $"a rider of a drive level takes five hits (hit {hit})");
            f.ShootAt(passenger.Owner.FindChild("hips/spine")!, passenger.Transform.Position + new Vector3(6, 2, 0));
            f.Run(0.25f);
        }
        Assert.True(passenger.IsDead);
        Assert.True(windscreen.IsBroken);
        Assert.Null(crew.Car.FindChild("collider/right"));
        Assert.True(crew.Driver!.effectShot!.Owner.Parent!.ActiveSelf);
        Assert.Equal(EnemyConteinerRace.DriverShootState, crew.Driver.Owner.GetComponent<Animator>()!.GetCurrentState().Name);
        // The driver's shots are counted from here on, after the passenger's death.
        float died = f.Time;
        f.RunUntil(() => ShotsFrom(f, crew.Driver!, died) > 0, 5f, "the driver takes over the shooting");
    }

    [Theory]
    [InlineData("leftWheel", -1f)]
    [InlineData("rightWheel", 1f)]
    public void Five_hits_on_a_front_wheel_shoot_it_off_swerve_the_car_to_that_side_and_kill_both_riders_half_a_second_later(string wheel, float side)
    {
        var (f, crew) = Race(onStreet: true);
        using var _ = f;
        f.Run(0.5f);
        var standing = crew.Car.Transform.Position;
        var target = crew.Car.FindDescendant(wheel)!;
        // Side is -1 for the left, towards -X, and 1 for the right, so the shot comes from 8 m out
        // on the wheel's own side and does not have to cross the car.
        var from = PropsFixture.ColliderCentre(target) + new Vector3(8f * side, 1f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            f.ShootAt(target, from);
            f.Host.Step();
        }
        Assert.False(crew.Damage.IsCrashed);
        // No frame is stepped between this hit and the next asserts: the wheel must come off
        // within the shot itself, while the passenger still lives.
        f.ShootAt(target, from);
        float shotOff = f.Time;
        Assert.True(crew.Damage.IsCrashed);
        Assert.False(crew.Passenger!.IsDead);

        f.RunUntil(() => crew.Passenger!.IsDead && crew.Driver!.IsDead, 1f, "the crew dies with the car");
        Assert.InRange(f.Time - shotOff, 0.48f, 0.56f);
        // Turned towards the lost wheel's side.
        Assert.True(crew.Car.Transform.Forward.X * side > 0.02f, $"the car swerves to the {(side < 0 ? "left" : "right")} ({crew.Car.Transform.Forward})");
        Assert.Null(crew.Car.FindChild(side < 0 ? "wheel_FL" : "wheel_FR"));

        // It loses the other wheels, drops onto its hubs and slides a few metres on, still turned that way: no blast
        // throws it back down the street or over.
        f.Run(3f);
        var moved = crew.Car.Transform.Position - standing;
        Assert.True(moved.Z > -1f && moved.Z < 6f && MathF.Abs(moved.X) < 4f, $"the car slides a few metres on ({moved})");
        // Multiplying by side makes a turn towards the lost wheel positive: a left turn with X =
        // -0.2 gives 0.2. The bound of 0.1 is about 6 degrees.
        Assert.True(crew.Car.Transform.Forward.X * side > 0.1f, $"still turned to the {(side < 0 ? "left" : "right")} ({crew.Car.Transform.Forward})");
        // An up vector with Y above 0.85 leans less than about 32 degrees.
        Assert.True(crew.Car.Transform.Up.Y > 0.85f, $"on its wheels' side, not over ({crew.Car.Transform.Up})");
        Assert.True(moved.Y < -0.15f, $"down on its hubs ({moved.Y:0.00} m)");
        Assert.Null(crew.Car.FindChild("wheel_RL"));
    }

    [Fact]
    public void A_race_car_whose_motor_is_shot_to_a_wreck_kills_its_seated_crew_a_boss_too()
    {
        var (f, crew) = Race(passenger: "bandit_boss_tomson");
        using var _ = f;
        f.Run(0.5f);
        var boss = crew.Passenger!;
        var motor = crew.Car.FindDescendant("motor")!;
        for (int i = 0; i < 5; i++)
        {
            f.ShootAt(motor, PropsFixture.ColliderCentre(motor) + new Vector3(6f, 1.5f, 2f));
            f.Host.Step();
        }
        // One frame after the last hit the crew must be dead already, unlike after a lost wheel,
        // where half a second passes.
        Assert.True(crew.Damage.IsWrecked);
        Assert.True(boss.IsDead, "a boss in his seat dies with his car");
        Assert.True(crew.Driver!.IsDead);
    }

    [Fact]
    public void A_crew_riding_and_shooting_allocates_nothing_in_steady_frames()
    {
        var (f, crew) = Race(passenger: "racer_riffle");
        using var _ = f;
        f.RunUntil(() => f.Shots.Count > 0, 4f, "the first shot: its trail's pool is in use");
        crew.Car.Transform.Position += new Vector3(0, 0, 0.5f);
        Assert.Equal(0, Corvane.Engine.Hosting.AllocationProbe.Steady(() =>
        {
            for (int i = 0; i < 150; i++) // about three shots, the car moving a step each frame
            {
                crew.Car.Transform.Position += new Vector3(0, 0, 0.02f);
                f.Host.Step();
            }
        }));
        // The wait above ended at the first shot, so a second one proves that the crew fired while
        // allocations were counted and that the zero does not come from an idle car.
        Assert.True(f.Shots.Count >= 2);
    }

    [Fact]
    public void A_bandit_on_foot_in_a_drive_level_is_hurt_like_any_bandit_not_counted_as_a_rider()
    {
        using var f = new PropsFixture(driveLevel: true);
        var bandit = f.Bandit("bandit_pistol", new Vector3(0, 0, 10));
        f.Run(0.5f);
        f.ShootAt(bandit.Owner.FindChild("hips/spine")!, new Vector3(0, 1.5f, 4));
        // One hit takes the hero's full damage off the 100 points, whereas a rider in a drive
        // level lasts for five hits.
        Assert.Equal(100 - f.Hero.getDamage(), bandit.CurrHP);
    }
}
