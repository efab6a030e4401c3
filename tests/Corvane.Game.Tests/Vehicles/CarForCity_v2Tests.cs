/*
 * Checks how the path car moves between waiting, driving and having stopped for good, and how it
 * keeps its place by the hero's car. OneCar builds a level with a single repaintable car, and the
 * hero tests build theirs directly with the hero car switched on. The tests then step 0.02 s
 * frames and read Distance, isTweenTranslate, the transform, the body's kinematic flag and the
 * recorded tyre sounds. Driving requires a kinematic body: once that is freed, physics has the car
 * and the path never takes it back.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The path car's states: waits, the ends of open and closed paths, the frozen last stretch, crashes that
/// end the driving for good, the hero's own car, and keeping a place beside the hero.</summary>
public sealed class CarForCity_v2Tests : IDisposable
{
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The set callback runs last in the build, after path and variants are in place but before the
    /// first frame, so its values hold from the start.
    /// </summary>
    private CarForCity_v2 OneCar(Vector3[] anchors, bool closed, Action<CarForCity_v2> set)
    {
        CarForCity_v2? car = null;
        _f.Load(rt =>
        {
            car = CarFixture.PathCar(rt, "car", anchors, closed);
            CarFixture.Paintable(car.Owner);
            set(car);
        });
        return car!;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_car_waits_waitStart_at_the_start_and_after_each_jump_back(float waitStart)
    {
        var car = OneCar(CarFixture.Straight(0, 20), closed: false, c => { c.speed = 10f; c.waitStart = waitStart; c.zanosDist = 5f; });
        _f.Host.Step(10); // 0.2 s
        // Zero and negative waits both mean none: the car has left 0 after 0.2 s, while a wait of
        // 1 s still holds it there.
        Assert.Equal(waitStart <= 0f, car.Distance > 0f);
        // 20 m at 10 m/s, then the jump back: it waits again only with a positive wait.
        _f.Host.RunUntil(() => car.Distance == 0f && car.Owner.GetComponent<RepaintCounter>()!.Draws == 1, 200, "the end of the path");
        _f.Host.Step(10);
        if (waitStart > 0f)
        {
            Assert.False(car.isTweenTranslate());
            Assert.Equal(0f, car.Distance);
        }
        else Assert.InRange(car.Distance, 1f, 2.2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_path_of_no_length_leaves_the_car_standing_at_its_place(bool closed)
    {
        // Two equal anchors give a path without a direction, so position and heading must stay
        // exactly as they were; a NaN from a zero length would fail the comparison.
        var here = new Vector3(2, 0, 7);
        var car = OneCar(new[] { here, here }, closed, c => { c.waitStart = 0f; });
        _f.Host.Step(50);
        Assert.Equal(here, car.Transform.Position);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void Without_teleportToStart_an_open_path_ends_for_good_yet_the_car_can_still_be_blown_up()
    {
        var car = OneCar(CarFixture.Straight(0, 10), closed: false, c => { c.speed = 10f; c.waitStart = 0f; c.teleportToStart = false; c.zanosDist = 3f; });
        // The 10 m take 1 s, so after 3 s the car has long been standing.
        _f.Host.Step(150);
        Assert.False(car.isTweenTranslate());
        var stood = car.Transform.Position;
        Assert.True(stood.Z > 9.5f, $"at the end: {stood}");
        _f.Host.Step(100);
        Assert.Equal(stood, car.Transform.Position);
        // The end of the path leaves the body kinematic; the wheel shot must still free it and
        // take the wheel off.
        car.leftWhellExplosiv();
        Assert.False(car.Owner.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Null(car.Owner.FindChild("wheel_FL"));
    }

    [Fact]
    public void A_closed_path_comes_back_to_exactly_0_and_turns_the_car_all_the_way_round()
    {
        var ring = new Vector3[8];
        // Eight points on a circle of radius 20 give about 126 m, some 6.3 s or 314 frames at 20
        // m/s, within the 400 allowed below.
        for (int i = 0; i < 8; i++) ring[i] = new Vector3(MathF.Sin(i * MathF.PI / 4f) * 20f, 0, MathF.Cos(i * MathF.PI / 4f) * 20f);
        var car = OneCar(ring, closed: true, c => { c.speed = 20f; c.waitStart = 0f; c.zanosDist = 4f; });
        var headings = new HashSet<int>();
        float last = 0f;
        bool wrapped = false;
        for (int i = 0; i < 400 && !wrapped; i++)
        {
            _f.Host.Step();
            // A drop in distance marks the wrap, and it counts only if it lands on 0 itself;
            // carrying the overshoot into the next lap would leave wrapped false.
            if (car.Distance < last) wrapped = car.Distance == 0f;
            last = car.Distance;
            // Sorts the yaw into eighths of a turn: 100° / 45 is cut to 2, so a full circle fills
            // the numbers 0 to 7.
            headings.Add((int)(car.Transform.EulerAngles.Y / 45f));
        }
        Assert.True(wrapped, "came round to 0");
        Assert.Equal(8, headings.Count); // every eighth of a turn was faced
        Assert.True(car.isTweenTranslate());
    }

    [Fact]
    public void In_the_last_zanosDist_of_an_open_path_heading_and_wheels_hold_still()
    {
        // Straight, then a bend to the right in the last 10 m.
        var anchors = new[] { Vector3.Zero, new Vector3(0, 0, 30), new Vector3(8, 0, 38) };
        var car = OneCar(anchors, closed: false, c => { c.speed = 5f; c.waitStart = 0f; c.zanosDist = 10f; c.teleportToStart = false; });
        var way = car.Way!;
        // Stops at the first frame with no more than 10 m left; heading and axle are taken there
        // and compared with those at the end.
        _f.Host.RunUntil(() => car.Distance + car.zanosDist >= way.Length, 800, "the last stretch");
        var heading = car.Transform.Rotation;
        var wheel = car.Owner.FindChild("wheel_FL")!.Transform;
        // The axle tells the steering whatever the wheel's spin.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
        _f.Host.RunUntil(() => !car.isTweenTranslate(), 800, "the end");
        Assert.Equal(heading, car.Transform.Rotation);
        Assert.True(Vector3.Distance(axle, Vector3.Transform(Vector3.UnitX, wheel.LocalRotation)) < 1e-4f, "the wheel's steering held");
        Assert.True(car.Distance <= way.Length && car.Distance >= 0f);
    }

    [Fact]
    public void A_second_call_of_driverDead_or_a_wheel_after_either_does_nothing()
    {
        var car = OneCar(CarFixture.Straight(0, 200), closed: false, c => { c.speed = 5f; c.waitStart = 0f; });
        var window = car.Owner.FindChild("window_front")!;
        window.Tag = SceneObject.Untagged; // a wheel shot leaves a part that is not tagged "car" alone
        _f.Host.Step(20);
        car.leftWhellExplosiv();
        _f.Host.Step();
        // The count after the first wheel is the baseline: a later call that took effect could add
        // another squeal.
        int squeals = _f.Squeals();
        Assert.Equal(1, squeals);
        car.driverDead();
        car.rightWhellExplosiv();
        _f.Host.Step(2);
        Assert.NotNull(window.GetComponent<RigidBody>()); // the driver's death would have dropped it
        Assert.NotNull(car.Owner.FindChild("wheel_FR")); // the right wheel goes only with the blast half a second on
        Assert.Equal(squeals, _f.Squeals());
        // 0.6 s passes the half-second delay, so the blast has now taken the right wheel too.
        _f.Host.Step(30);
        Assert.Null(car.Owner.FindChild("wheel_FR"));

        var other = car.Owner.GetComponent<CarForCity_v2>()!;
        Assert.False(other.isTweenTranslate());
    }

    [Fact]
    public void After_the_driver_dies_the_car_swerves_under_physics_and_is_never_driven_or_repainted_again()
    {
        var car = OneCar(CarFixture.Straight(0, 60), closed: false, c => { c.speed = 5f; c.waitStart = 0f; c.zanosDist = 5f; });
        _f.Host.Step(50);
        car.driverDead();
        var body = car.Owner.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        // Fifty frames are exactly the swerve's fifty steps; fewer would leave some speed.
        _f.Host.Step(50);
        Assert.False(EngineObject.IsAlive(car.Owner.FindChild("window_front")!.GetComponent<RigidBody>()), "the panes ride with the body");
        Assert.Equal(0f, car.speed, 3); // 50 swerve steps of 0.1 from 5
        // Twelve seconds are the time the whole 60 m would take at 5 m/s, so a car still driven
        // would arrive and be repainted.
        _f.Host.Step(600);
        Assert.False(car.Owner.FindChild("wheel_FR")!.GetComponent<Corvane.Game.Props.TwistObject>()!.Enabled);
        Assert.Equal(0, car.Owner.GetComponent<RepaintCounter>()!.Draws);
        Assert.False(car.isTweenTranslate());
    }

    [Fact]
    public void A_blast_from_outside_that_frees_the_body_ends_the_driving()
    {
        var car = OneCar(CarFixture.Straight(0, 60, from: 0), closed: false, c => { c.speed = 5f; c.waitStart = 0f; });
        _f.Host.Step(20);
        var body = car.Owner.GetComponent<RigidBody>()!;
        // Changes the body directly, without calling the driver, which has to notice the lost
        // kinematic flag by itself.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(3, 0, 0);
        _f.Host.Step(50);
        Assert.False(car.isTweenTranslate());
        // The path runs along x = 0, so a sideways shift can only come from the body's velocity: 3
        // m/s for 1 s gives up to 3 m.
        Assert.True(car.Transform.Position.X > 2f, "physics moves it, not the path");
    }

    [Fact]
    public void The_hero_car_keeps_its_speed_and_puts_its_own_colliders_on_layer_30_but_not_the_heros()
    {
        CarForCity_v2? hero = null;
        _f.Load(rt =>
        {
            hero = CarFixture.PathCar(rt, "heroCar", CarFixture.Straight(0, 300), closed: false, existing: rt.Find("heroCar"));
            hero.speed = 6f;
            hero.waitStart = 0f;
            // Added so that its removal can be seen; likewise the collider on GameControll gives
            // the car a child whose layer must not change.
            hero.Owner.AddComponent<CarMeshSwisher>();
            rt.Find("GameControll")!.AddComponent<BoxCollider>();
        }, heroCar: true);
        _f.Host.Step(100);
        Assert.False(EngineObject.IsAlive(hero!.Owner.GetComponent<CarMeshSwisher>()), "nothing shoots the hero's car to pieces");
        // A barrel blowing up beside it neither stops nor frees it.
        var barrel = _f.Runtime.Instantiate("setpieces/barrel_explosiv", hero.Transform.Position + new Vector3(2f, 0, 0), Quaternion.Identity);
        barrel.GetComponent<Corvane.Game.Props.Barrel_explosiv>()!.boom();
        _f.Host.Step(20);
        Assert.True(hero.isTweenTranslate());
        Assert.True(hero.Owner.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Same(hero, GameControll.gameControll!.CarHero);
        Assert.Equal(6f, hero!.speed);
        Assert.Equal(CarForCity_v2.HeroCarLayer, hero.Owner.Layer);
        Assert.Equal(CarForCity_v2.HeroCarLayer, hero.Owner.FindChild("window_front")!.Layer);
        Assert.NotEqual(CarForCity_v2.HeroCarLayer, hero.Owner.FindChild("GameControll")!.Layer);
        Assert.Equal(0, _f.Squeals());
        // No looping sound may be hosted by a direct child of the hero's car.
        Assert.DoesNotContain(_f.Audio.Plays, p => p.Loop && p.Host.Parent == hero.Owner);
    }

    [Fact]
    public void Cars_beside_behind_and_ahead_of_the_hero_hold_their_places_within_a_metre_for_a_minute()
    {
        // Metres behind the hero: 12 is behind, -12 ahead and 0 level.
        var places = new[] { 0f, 12f, -12f };
        var cars = new List<CarForCity_v2>();
        CarForCity_v2? hero = null;
        _f.Load(rt =>
        {
            hero = CarFixture.PathCar(rt, "heroCar", CarFixture.Straight(0, 700), closed: false, existing: rt.Find("heroCar"));
            hero.speed = 5f;
            hero.waitStart = 0f;
            for (int i = 0; i < places.Length; i++)
            {
                // Each starts 3 m off its place, on a lane of its own.
                var car = CarFixture.PathCar(rt, "enemy" + i, CarFixture.Straight(4f * (i + 1), 700, from: 20f - places[i] + 3f * (i % 2 == 0 ? 1 : -1)), closed: false);
                car.speed = 5f;
                car.waitStart = 0f;
                car.distToHeroCar = places[i];
                cars.Add(car);
            }
        }, heroCar: true);
        // With the minute that follows the drive lasts 70 s, about 350 m at 5 m/s, so the 700 m
        // roads do not run out.
        _f.Host.Step(10 * 50); // ten seconds to settle
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            _f.Host.Step();
            // Samples each 25th frame, or twice a second, while every frame is still stepped.
            if (frame % 25 != 0) continue;
            for (int i = 0; i < cars.Count; i++)
            {
                // Positive means ahead of its place: with the hero at z = 100 and a place of 12,
                // the car belongs at 88.
                float off = cars[i].Transform.Position.Z - (hero!.Transform.Position.Z - places[i]);
                Assert.True(MathF.Abs(off) < 1f, $"car {i} ({places[i]} m) is {off:0.00} m off its place at {frame / 50f:0.0} s");
                // Keeping the place must work by moderate changes of speed, between half and twice
                // the 5 m/s it was given.
                Assert.InRange(cars[i].speed, 2.5f, 10f);
            }
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    [InlineData(270f, false)]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    public void The_tyres_squeal_in_a_sharp_bend_and_never_driving_straight_whichever_way_the_car_faces(float heading, bool bend)
    {
        // Turns the whole road about the origin, so the same drive is tried at several headings.
        // Yaw jumps between 0° and 360° when facing +z, and that jump must not pass for a sharp
        // turn.
        var turn = EulerMath.FromEuler(0, heading, 0);
        var local = bend
            ? new[] { Vector3.Zero, new Vector3(0, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, 120) }
            : new[] { Vector3.Zero, new Vector3(0, 0, 60), new Vector3(0, 0, 120) };
        var anchors = local.Select(p => Vector3.Transform(p, turn)).ToArray();
        var car = OneCar(anchors, closed: false, c => { c.speed = 8f; c.waitStart = 0f; c.zanosDist = 10f; c.teleportToStart = false; });
        _f.Host.RunUntil(() => !car.isTweenTranslate(), 2000, "the end of the road");
        _f.Host.Step();
        if (bend) Assert.True(_f.Squeals() > 0, "a squeal in the bend");
        else Assert.Equal(0, _f.Squeals());
    }
}
