/*
 * Compares the matrices RenderWorld gives for drawing with the transforms that game code reads,
 * while a HeadlessHost advances frames of 1/60 s. A frame runs a physics step only when enough
 * time has built up, and the clock's PhysicsInterpolation says how far drawing has moved from the
 * previous step pose to the last one. Falling bodies, and kinematic ones that StepMover carries
 * along, must be drawn on that blend, together with their children. Bodies placed by code must
 * instead be drawn where they were put.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.PhysicsTests;

/// <summary>Frames at 60 Hz over physics steps at 50 Hz: a falling body is drawn between its last two step poses
/// while its transform, what game code reads, holds the step's pose.</summary>
public sealed class InterpolationTests
{
    [Fact]
    public void A_falling_body_is_drawn_between_its_last_two_step_poses_while_its_transform_holds_the_step()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var crate = runtime.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 50, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        var hat = runtime.CreateObject("hat", crate);
        hat.Transform.LocalPosition = new Vector3(0, 1, 0);
        var draw = RenderWorld.Of(runtime);
        var physics = PhysicsWorld.Of(runtime);

        var stepPoses = new List<float>();
        long steps = physics.StepCount;
        int betweenFrames = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // A frame lasts about 16.7 ms and a step 20 ms, so a frame runs one step or none.
            // Watching the count therefore records each step's pose once, with none skipped.
            if (physics.StepCount != steps)
            {
                steps = physics.StepCount;
                stepPoses.Add(crate.Transform.Position.Y);
            }
            // A blend needs two step poses, so the first frames are only collected.
            if (stepPoses.Count < 2) continue;
            float previous = stepPoses[^2], last = stepPoses[^1];
            Assert.Equal(last, crate.Transform.Position.Y); // the transform holds the step's pose
            float drawnY = draw.DrawMatrix(crate.Transform).Translation.Y;
            float share = runtime.Clock.PhysicsInterpolation;
            // Drawing trails the simulation by up to one step: with poses 50 and 49.9 and a share
            // of 0.5, the crate is drawn at 49.95.
            Assert.Equal(previous + (last - previous) * share, drawnY, 3);
            Assert.InRange(drawnY, last, previous); // falling: between the two, never past the last
            Assert.Equal(drawnY + 1f, draw.DrawMatrix(hat.Transform).Translation.Y, 3); // what rides on it follows
            // Five steps fit in six frames, so the share runs down through about 5/6, 4/6, 3/6,
            // 2/6, 1/6 and 0. Counting shares above 0.1 proves that the blend was really exercised
            // and not only checked at step poses.
            if (share > 0.1f) betweenFrames++;
        }
        Assert.True(betweenFrames > 10, "frames fell between physics steps");
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.15f)] // slowed, the first steps after the switch are drawn over many frames
    public void A_kinematic_part_let_fall_is_drawn_from_where_it_stood_not_from_the_world_s_origin(bool rigged, float timeScale)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var character = runtime.CreateObject("character");
        character.Transform.Position = new Vector3(3, 0, 7);
        if (rigged) character.AddComponent<CharacterRig>(); // its parts rest in the simulation until the switch
        var pelvis = runtime.CreateObject("pelvis", character);
        pelvis.Transform.Position = new Vector3(3, 50, 7);
        pelvis.AddComponent<BoxCollider>();
        var body = pelvis.AddComponent<RigidBody>();
        body.IsKinematic = true;
        host.Step(5);
        var draw = RenderWorld.Of(runtime);

        // At 0.15 a frame advances only 2.5 ms, so one physics step spans eight frames and the 40
        // frames below cover about five steps. A wrong starting pose would stay visible for
        // several frames.
        runtime.Clock.TimeScale = timeScale;
        body.IsKinematic = false;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            var drawn = draw.DrawMatrix(pelvis.Transform).Translation;
            // The drawn height may lag above the step's pose but not above the start at 50. X and
            // Z are non-zero on purpose: a blend from the origin would show at once, for example x
            // = 1.5 halfway to 3.
            Assert.InRange(drawn.Y, pelvis.Transform.Position.Y - 0.01f, 50.01f);
            Assert.Equal(3f, drawn.X, 3);
            Assert.Equal(7f, drawn.Z, 3);
        }
        // Without this, a part that never left its place would pass every check above.
        Assert.True(pelvis.Transform.Position.Y < 49.99f, "the part fell");
    }

    [Fact]
    public void Bodies_moved_by_code_kinematic_ones_and_loose_objects_are_drawn_at_their_transform()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var falling = runtime.CreateObject("falling");
        falling.Transform.Position = new Vector3(0, 50, 0);
        falling.AddComponent<BoxCollider>();
        falling.AddComponent<RigidBody>();
        var lift = runtime.CreateObject("lift");
        lift.AddComponent<BoxCollider>();
        lift.AddComponent<RigidBody>().IsKinematic = true;
        var sign = runtime.CreateObject("sign");
        var draw = RenderWorld.Of(runtime);
        // Seven frames cover more than two physics steps, so the falling body already has step
        // poses to blend when code moves it.
        host.Step(7);

        falling.Transform.Position = new Vector3(5, 20, 0); // placed by code between steps
        lift.Transform.Position = new Vector3(0, 3, 0);
        sign.Transform.Position = new Vector3(1, 2, 3);
        // No frame runs between the moves and these queries, so the new transforms must count at
        // once. A blend of the old step poses would still put the falling body near y = 50, not at
        // 20.
        Assert.Equal(falling.Transform.LocalToWorld, draw.DrawMatrix(falling.Transform));
        Assert.Equal(lift.Transform.LocalToWorld, draw.DrawMatrix(lift.Transform));
        Assert.Equal(sign.Transform.LocalToWorld, draw.DrawMatrix(sign.Transform));
    }
}

/// <summary>Moves its kinematic body 0.2 m along +z at every physics step, as a path car does.</summary>
internal sealed class StepMover : Behaviour
{
    protected override void OnPhysicsStep() => Transform.Position += new Vector3(0, 0, 0.2f);
}

/// <summary>A kinematic body moved in physics steps, and a camera riding it, drawn between the body's last two step poses.</summary>
public sealed class KinematicInterpolationTests
{
    [Fact]
    public void A_camera_riding_a_body_moved_each_physics_step_moves_on_every_drawn_frame_at_60_frames_for_50_steps()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var car = runtime.CreateObject("car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>().IsKinematic = true;
        car.AddComponent<StepMover>();
        var eye = runtime.CreateObject("eye", car);
        // The offset has no z part, so the eye's drawn z can be compared directly with the car's
        // own z below.
        eye.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var draw = RenderWorld.Of(runtime);
        host.Step(10);
        float previous = draw.DrawMatrix(eye.Transform).Translation.Z;
        // The smallest and largest advance per frame expose judder that an average would hide:
        // drawn at its bare transform, the car would jump 0.2 m on five frames out of six and
        // stand still on the sixth.
        float least = float.MaxValue, most = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            float z = draw.DrawMatrix(eye.Transform).Translation.Z;
            least = MathF.Min(least, z - previous);
            most = MathF.Max(most, z - previous);
            // The lower bound is one step's travel, 0.2 m, behind the transform, with a little
            // room for rounding.
            Assert.InRange(z, car.Transform.Position.Z - 0.2001f, car.Transform.Position.Z + 1e-4f); // never ahead of the step
            previous = z;
        }
        // 10 m/s at 60 frames: 1/6 m a frame, evenly.
        Assert.InRange(least, 0.16f, 0.17f);
        Assert.InRange(most, 0.16f, 0.17f);
    }

    [Fact]
    public void A_resting_rigged_part_seated_on_a_moving_body_glides_with_it()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var car = runtime.CreateObject("car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>().IsKinematic = true;
        car.AddComponent<StepMover>();
        var rider = runtime.CreateObject("rider", car);
        rider.Transform.LocalPosition = new Vector3(0.4f, 0.5f, 0);
        rider.AddComponent<CharacterRig>();
        var hips = runtime.CreateObject("hips", rider);
        hips.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        hips.AddComponent<BoxCollider>();
        hips.AddComponent<RigidBody>().IsKinematic = true;
        var draw = RenderWorld.Of(runtime);
        host.Step(10);
        float worst = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // Both matrices come from the same frame, so their difference is the seat offset: 0.4
            // across and 0.5 + 0.45 = 0.95 up. Were only the car blended, the hips would run up to
            // 0.2 m ahead in z.
            var offset = draw.DrawMatrix(hips.Transform).Translation - draw.DrawMatrix(car.Transform).Translation;
            worst = MathF.Max(worst, Vector3.Distance(offset, new Vector3(0.4f, 0.95f, 0)));
        }
        Assert.True(worst < 1e-4f, $"the seated part strayed {worst} m from its seat as drawn");
    }

    [Fact]
    public void A_kinematic_body_that_jumps_is_drawn_where_it_lands()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var runtime = host.Runtime;
        var car = runtime.CreateObject("car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>().IsKinematic = true;
        var mover = car.AddComponent<StepMover>();
        host.Step(10);
        // The mover adds to the position on every step, so left on it would carry the car away
        // from -100 before the check.
        mover.Enabled = false;
        car.Transform.Position = new Vector3(0, 0, -100); // a path car jumping back to its start
        // Three frames are 0.05 s, or two and a half steps. By then nothing of the old place,
        // about z = 1.6 after the first ten frames, may remain in the drawn pose.
        host.Step(3);
        Assert.Equal(-100f, RenderWorld.Of(runtime).DrawMatrix(car.Transform).Translation.Z, 3);
    }
}
