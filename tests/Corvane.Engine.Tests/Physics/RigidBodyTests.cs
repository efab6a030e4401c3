/*
 * Exercises rigid bodies in small physics scenes: how pushes change velocity, how kinematic bodies
 * drive dynamic ones, which body a collider belongs to, and how bad values are handled. Each test
 * builds and disposes its own scene, so no bodies carry over from one to the next. The usual path
 * is to place boxes, change a body or its transform, step the scene, then read poses, velocities
 * or ray casts. Velocity can be read straight after a push, while movement and changes of
 * ownership are checked only after a step. The expected distances rest on a step of 0.02 seconds.
 */
using Corvane.Engine.Hosting;
using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class RigidBodyTests
{
    [Fact]
    public void Impulses_change_velocity_by_impulse_over_mass_and_kinematic_bodies_ignore_them()
    {
        using var scene = new PhysicsScene();
        var light = scene.BoxBody("light", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        var heavy = scene.BoxBody("heavy", new Vector3(5, 10, 0), Vector3.One, mass: 20f);
        var fixedBox = scene.BoxBody("fixed", new Vector3(10, 10, 0), Vector3.One, kinematic: true);

        // The same 10 N·s goes to all three, so only mass and the kinematic flag can make the
        // results differ: 10 / 2 kg gives 5, and 10 / 20 kg gives 0.5.
        light.AddImpulse(new Vector3(10, 0, 0));
        heavy.AddImpulse(new Vector3(10, 0, 0));
        fixedBox.AddImpulse(new Vector3(10, 0, 0));

        Assert.Equal(5f, light.Velocity.X, 4);
        Assert.Equal(0.5f, heavy.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, fixedBox.Velocity);
        // The steps would reveal an impulse that had been stored and applied later, which the
        // velocity check above could not see.
        scene.Step(10);
        Assert.Equal(new Vector3(10, 10, 0), fixedBox.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // swept: the library looks at its place in the broad phase as its motion changes
    public void A_kinematic_body_switched_to_dynamic_falls_and_comes_to_rest_on_the_ground(bool continuous)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.BoxBody("crate", new Vector3(0, 3, 0), Vector3.One, kinematic: true);
        crate.ContinuousCollision = continuous;
        // These 0.6 seconds show that gravity leaves the crate alone while it is kinematic, so the
        // fall below can only come from the switch.
        scene.Step(30);
        Assert.Equal(3f, crate.Transform.Position.Y, 5);

        crate.IsKinematic = false;
        scene.Step(10);
        Assert.True(crate.Transform.Position.Y < 2.9f, "the crate starts falling");
        // The 600 bounds the wait, because a crate that keeps jittering would otherwise never end
        // the test.
        scene.Host.RunUntil(() => crate.IsSleeping, 600, "the crate comes to rest");
        // The crate is 1 high, so its centre rests half a unit above a ground surface at y 0.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        crate.IsKinematic = true; // stops it where it is
        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    /// <summary>
    /// The upward modifier acts as if the blast lay that far below its centre. With the body at x 2
    /// and a modifier of 2 the push points along (2, 2, 0), whose upward share is 2 / 2.83 = 0.707.
    /// A radius of 0 means no falloff and no limit on distance, so the body at 40 still gets the
    /// full push.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, bool, float> Blasts => new()
    {
        // body at, radius, upward modifier, pushed?, expected upward share of the push direction
        { "beside, inside the radius", new Vector3(2, 0, 0), 4f, 0f, true, 0f },
        { "beside, with upward modifier", new Vector3(2, 0, 0), 4f, 2f, true, 0.707f },
        { "outside the radius", new Vector3(6, 0, 0), 4f, 0f, false, 0f },
        { "outside, modifier changes nothing", new Vector3(6, 0, 0), 4f, 2f, false, 0f },
        { "any distance with radius 0", new Vector3(40, 0, 0), 0f, 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void Explosion_impulses_fall_off_with_distance_and_lift_by_the_upward_modifier(
        string description, Vector3 at, float radius, float upwards, bool pushed, float upShare)
    {
        using var scene = new PhysicsScene();
        var body = scene.BoxBody("prop", at, new Vector3(1, 1, 1), mass: 5f);
        body.UseGravity = false;

        body.AddExplosionImpulse(100f, Vector3.Zero, radius, upwards);

        var v = body.Velocity;
        // Unpushed rows stop here, as the direction check further down divides by the speed and
        // would give NaN for a body at rest.
        if (!pushed)
        {
            Assert.True(v == Vector3.Zero, description);
            return;
        }
        // Falloff is linear in the distance from the centre to the body's surface (1.5 here, 0.5 inside
        // the box's half width): full push at 0, none at the radius.
        float distance = at.X - 0.5f;
        // A push that would take it past the throw limit leaves it at the limit.
        float expected = MathF.Min(radius > 0 ? 100f * (1 - distance / radius) / 5f : 100f / 5f, RigidBody.MaxThrowSpeed);
        // With radius 4 and the surface at 1.5 the push is 100 * (1 - 1.5 / 4) = 62.5, which over
        // 5 kg gives 12.5 before the limit. With radius 0 it is 100 / 5 = 20 before the limit.
        Assert.Equal(expected, v.Length(), 2);
        // Speed and upward share are compared separately, so these rows also show that the
        // modifier turns the push without making it stronger.
        Assert.Equal(upShare, v.Y / v.Length(), 2);
        Assert.True(v.X > 0, description);
    }

    [Fact]
    public void A_blow_never_throws_a_body_past_the_throw_limit_however_light_or_often_pushed()
    {
        using var scene = new PhysicsScene();
        var cigarette = scene.BoxBody("cigarette", new Vector3(0.5f, 0, 0), new Vector3(0.02f, 0.02f, 0.09f), mass: 0.05f);
        var crate = scene.BoxBody("crate", new Vector3(-3, 0, 0), Vector3.One, mass: 100f);
        var racer = scene.BoxBody("racer", new Vector3(0, 0, 8), Vector3.One, mass: 100f);
        foreach (var b in new[] { cigarette, crate, racer }) b.UseGravity = false;
        // Setting the velocity directly is not held to the throw limit, which is how the racer
        // gets above it before the blow.
        racer.Velocity = new Vector3(0, 0, 30f);

        // As a plain impulse 50 N·s sent the 50 g cigarette off at 1,000 m/s; again and again it would add up.
        for (int i = 0; i < 5; i++) cigarette.AddExplosionImpulse(50f, Vector3.Zero, 4f, 2f);
        // The limit holds for the body's total speed, not for what each blast adds; otherwise five
        // blasts would reach several times this value.
        Assert.Equal(RigidBody.MaxThrowSpeed, cigarette.Velocity.Length(), 2);
        Assert.True(cigarette.Velocity.X > 0f && cigarette.Velocity.Y > 0f, "away from the blast and up");

        // 300 N·s over 100 kg gives 3 units per second, which stays below the limit and so must
        // arrive unchanged.
        crate.AddHitImpulse(new Vector3(-300f, 0, 0)); // heavy enough: the impulse as it stands
        Assert.Equal(new Vector3(-3f, 0, 0), crate.Velocity);

        // Uncapped, this blow would add 50 units per second. The check also shows that the limit
        // does not pull a faster body back down to it.
        racer.AddHitImpulse(new Vector3(0, 0, 5000f)); // already past the limit: a blow does not speed it up
        Assert.Equal(30f, racer.Velocity.Length(), 2);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_box()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.BoxBody("car", new Vector3(-3, 0.75f, 0), new Vector3(2, 1.5f, 2), kinematic: true);
        var crate = scene.BoxBody("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        // Lets the crate settle on the ground first, so that later movement along X comes from the
        // car.
        scene.Step(20);

        for (int frame = 0; frame < 100; frame++) // 2 units per second for 2 seconds, by code
        {
            // The transform is written before each step, and the step turns the change into motion
            // that contacts can feel.
            car.Transform.Position += new Vector3(0.04f, 0, 0);
            scene.Step();
        }

        // The car started at -3 and moved 100 * 0.04 = 4 units. Reaching exactly 1 shows that the
        // crate's resistance does not hold a kinematic body back.
        Assert.Equal(1f, car.Transform.Position.X, 3);
        // The car's front ends at 1 + 1 = 2, so a crate half a unit deep on each side should be
        // centred near 2.5; 1.8 leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 1.8f, $"the crate is pushed ahead of the car (x = {crate.Transform.Position.X})");
        // Touching faces put the centres 1 + 0.5 = 1.5 apart, so 1.4 tolerates a tenth of a unit
        // of penetration.
        Assert.True(crate.Transform.Position.X - car.Transform.Position.X >= 1.4f, "and not run through");
    }

    [Fact]
    public void A_kinematic_body_turned_by_its_transform_sweeps_there_over_the_step()
    {
        using var scene = new PhysicsScene();
        var door = scene.BoxBody("door", new Vector3(0, 1, 0), new Vector3(2, 2, 0.1f), kinematic: true);
        // The body has to stand in the world at its first pose before the change, or there would
        // be no earlier pose to move from.
        scene.Step();
        // Turning about two axes at once catches a wrong multiplication order or a wrong axis,
        // which a turn about one axis could hide.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        door.Transform.SetPositionAndRotation(new Vector3(0.3f, 1, 0), target);
        scene.Step();

        // Driven through its velocities (not placed): after one step it stands at the new pose.
        var simulated = door.Sim.JitterBody!;
        Assert.Equal(0.3f, simulated.Position.X, 3);
        // The simulation has its own quaternion type, so the parts are copied over to allow a dot
        // product with the target.
        var q = new Quaternion(simulated.Orientation.X, simulated.Orientation.Y, simulated.Orientation.Z, simulated.Orientation.W);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, target)) > 0.9999f, $"orientation {q} should be {target}");
        // 0.3 units in one step of 0.02 seconds is 15 units per second. A body that was merely
        // placed at the new pose would show no such speed.
        Assert.True(door.Velocity.X > 10f, "it got there by moving at 15 units per second");
    }

    [Fact]
    public void Removing_a_body_hands_its_collider_to_the_body_above_or_makes_it_static()
    {
        using var scene = new PhysicsScene();
        var car = scene.BoxBody("car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 800f);
        car.UseGravity = false;
        // The window is a child of the car but has a body of its own, so its collider belongs to
        // that body until the body is removed.
        var window = scene.BoxBody("window_FL", new Vector3(0, 6, 0), new Vector3(1, 0.5f, 0.1f), kinematic: true, parent: car.Owner);
        var windowCollider = window.Owner.GetComponent<BoxCollider>()!;
        var loose = scene.BoxBody("sign", new Vector3(20, 6, 0), Vector3.One);
        loose.UseGravity = false;
        var signCollider = loose.Owner.GetComponent<BoxCollider>()!;
        scene.Step();

        // Only the body components are destroyed. The objects and their colliders stay, and the
        // following step lets the colliders find their new owner.
        scene.Runtime.Destroy(window);
        scene.Runtime.Destroy(loose);
        scene.Step();

        Assert.Same(car, windowCollider.AttachedRigidBody);
        Assert.Null(signCollider.AttachedRigidBody);
        // The car's hull ends at y 5.5 and the window spans 5.75 to 6.25, so a ray at y 6 can hit
        // the window without meeting the hull.
        Assert.True(scene.World.RayCast(new Vector3(0, 6, -10), Vector3.UnitZ, out var hit));
        Assert.Same(car.Owner, hit.Object); // the window now reports the car, as its parts do
        Assert.Same(windowCollider, hit.Collider);

        // The window moves with the car, and the sign stays put as a static collider.
        car.Velocity = new Vector3(5, 0, 0);
        // Ten steps at 5 units per second move the car 1 unit. The window then spans x 0.5 to 1.5,
        // so the ray at x 1 hits it, where it would have missed before the move.
        scene.Step(10);
        Assert.True(scene.World.RayCast(new Vector3(1, 6, -10), Vector3.UnitZ, out hit) && hit.Collider == windowCollider);
        Assert.True(scene.World.RayCast(new Vector3(20, 6, -10), Vector3.UnitZ, out hit) && hit.Collider == signCollider);
    }

    [Fact]
    public void A_collider_reparented_out_of_a_body_stops_moving_with_it()
    {
        using var scene = new PhysicsScene();
        var car = scene.BoxBody("car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 800f);
        car.UseGravity = false;
        // The wheel has a collider but no body, so it counts as part of the car through the
        // hierarchy alone.
        var wheel = scene.Box("wheel_FL", new Vector3(1.5f, 4.5f, 1.5f), Vector3.One, parent: car.Owner);
        scene.Step();
        Assert.Same(car, wheel.AttachedRigidBody);

        wheel.Owner.SetParent(null);
        // The change of parent is picked up by a step, after which the collider has no body and is
        // static.
        scene.Step();
        Assert.Null(wheel.AttachedRigidBody);

        // Adding a body to the loose wheel must claim its existing collider and make it dynamic.
        var body = wheel.Owner.AddComponent<RigidBody>();
        body.Mass = 15f;
        scene.Step(20);
        Assert.Same(body, wheel.AttachedRigidBody);
        // It started at 4.5, and the car floats without gravity, so a drop of more than half a
        // unit cannot come from the car.
        Assert.True(wheel.Transform.Position.Y < 4f, "the loose wheel falls on its own");
    }

    [Fact]
    public void A_pose_that_is_not_finite_is_reported_and_the_last_good_one_kept()
    {
        using var scene = new PhysicsScene();
        var crate = scene.BoxBody("crate", new Vector3(0, 0, 5), Vector3.One, kinematic: true);
        scene.Step();
        crate.Transform.Position = new Vector3(float.NaN, 0, 5);
        // The scene's host passes the failure on as an exception, which must name the object's
        // path so that the culprit can be found.
        var e = Assert.Throws<HookFailedException>(() => scene.Step());
        Assert.Contains("/crate", e.Message);
        Assert.Contains("not finite", e.Message);
        // A finite pose is enough to recover: the next step runs without an exception and the ray
        // finds the crate at z 5 again.
        crate.Transform.Position = new Vector3(0, 0, 5);
        scene.Step();
        Assert.True(scene.World.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit) && hit.Object == crate.Owner);
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        // The arrays are compared without a tolerance, so a difference in the last bit of one
        // coordinate fails the test.
        Assert.Equal(Run(), Run());

        static Vector3[] Run()
        {
            using var scene = new PhysicsScene(seed: 7);
            scene.Ground();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 30; i++)
            {
                // X is drawn before Z for each box. The order of draws decides the layout, so both
                // runs must use the random source in the same way.
                float x = scene.Runtime.Random.Range(-2f, 2f), z = scene.Runtime.Random.Range(-2f, 2f);
                // Boxes half a unit high start 0.8 apart, so none overlap at first; the pile then
                // produces many contacts whose solving order matters.
                bodies.Add(scene.BoxBody("box" + i, new Vector3(x, 1 + i * 0.8f, z), new Vector3(0.5f, 0.5f, 0.5f)));
            }
            bodies[0].AddExplosionImpulse(50f, new Vector3(0, 0.5f, 0), 5f, 1f);
            scene.Step(150);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
    }

    [Fact]
    public void Steady_physics_frames_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        // Recording is switched off before anything is measured. The probe still counts enters,
        // which the last assertion needs.
        probe.Record = false;
        var car = scene.BoxBody("car", new Vector3(-4, 0.5f, 0), Vector3.One, kinematic: true);
        // Integer division stacks the boxes in four layers of five: box 13 stands at x 3 and y 0.5
        // + 2 = 2.5.
        for (int i = 0; i < 20; i++) scene.BoxBody("box" + i, new Vector3(i % 5, 0.5f + i / 5, 3), new Vector3(0.5f, 0.5f, 0.5f));
        // Both lists are made once and handed to each query, so the queries have room to fill and
        // need no new list per frame.
        var hits = new List<RaycastHit>(16);
        var found = new List<Collider>(32);
        var world = scene.World;
        scene.Step(60);

        // The car drives in and out of the zone; laps after the first are measured, once lists have grown.
        int frame = 0;
        // The frame counter lives outside the lap, so each lap carries on along the sine instead
        // of jumping back to its start. One swing takes about 126 frames, so 130 cover a whole
        // one. The car moves between x -5 and -3, and its front, half a unit ahead, crosses the
        // zone's edge at -3 on the way.
        void Lap()
        {
            for (int end = frame + 130; frame < end; frame++)
            {
                car.Transform.Position = new Vector3(-4 + MathF.Sin(frame * 0.05f), 0.5f, 0);
                scene.Step();
                world.RayCastAll(new Vector3(0, 0.5f, -5), Vector3.UnitZ, 20f, Physics.AllLayers, hits);
                world.OverlapSphere(new Vector3(0, 1, 3), 2f, found);
            }
        }
        Lap();
        Assert.Equal(0, AllocationProbe.Steady(Lap));
        // Guards the measurement: with no crossings, the zero above would say nothing about
        // trigger contacts.
        Assert.True(probe.Enters >= 2, "the lap crosses the zone");
    }

    public static TheoryData<string> NotFiniteInputs => new() { "impulse", "impulse at", "force", "velocity", "spin", "blast centre", "blast radius" };

    [Theory]
    [MemberData(nameof(NotFiniteInputs))]
    public void A_push_that_is_not_finite_is_reported_and_ignored_rather_than_poisoning_the_world(string push)
    {
        // With Strict off, errors go to the log and the run continues, which this test needs in
        // order to look at the world afterwards.
        using var host = new Corvane.Engine.Hosting.HeadlessHost(new Corvane.Engine.Hosting.HeadlessOptions { FrameStep = 0.02f, Strict = false });
        var world = PhysicsWorld.Of(host.Runtime);
        var ground = host.Runtime.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var crate = host.Runtime.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        // The neighbour rests on the crate, so a bad value in the crate's body would spread to it
        // through their contact.
        var neighbour = host.Runtime.CreateObject("neighbour");
        neighbour.Transform.Position = new Vector3(0, 1.5f, 0);
        neighbour.AddComponent<BoxCollider>();
        neighbour.AddComponent<RigidBody>();
        host.Step();
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);

        // A name without a case would push nothing, and the test would then fail for want of an
        // error.
        switch (push)
        {
            case "impulse": body.AddImpulse(nan); break;
            // The impulse is finite here and only the point of application is not, so both
            // arguments have to be checked.
            case "impulse at": body.AddImpulseAtPosition(Vector3.UnitX, nan); break;
            case "force": body.AddForce(inf); break;
            case "velocity": body.Velocity = inf; break;
            case "spin": body.AngularVelocity = nan; break;
            case "blast centre": body.AddExplosionImpulse(10f, nan, 5f); break;
            case "blast radius": body.AddExplosionImpulse(10f, Vector3.Zero, float.NaN); break;
        }
        host.Step(10);

        // One error after ten steps means that the bad value was dropped when it came in, not met
        // again on each step.
        Assert.Single(host.Log.Errors);
        // A NaN or infinity in one coordinate makes the length not finite too, so one check covers
        // all three.
        Assert.True(float.IsFinite(crate.Transform.Position.Length()) && float.IsFinite(neighbour.Transform.Position.Length()));
        // A downward ray meets the upper box first. Finding it shows that world queries still
        // work, beyond the poses being finite.
        Assert.True(world.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("neighbour", hit.Collider!.Name);
    }
}
