/*
 * Checks where RenderWorld draws physics objects when frames and physics steps do not line up. The
 * first test records the pose of each step, rebuilds the blend by hand from the last two poses and
 * the clock's PhysicsInterpolation share, and compares it with the draw matrix. The second covers
 * the cases that must not be blended, where the draw matrix has to equal the transform exactly.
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
            // A frame is shorter than a step, so at most one step runs per frame and no pose is
            // missed. Frames without a step add nothing, which keeps the last two entries distinct
            // steps.
            if (physics.StepCount != steps)
            {
                steps = physics.StepCount;
                stepPoses.Add(crate.Transform.Position.Y);
            }
            if (stepPoses.Count < 2) continue;
            float previous = stepPoses[^2], last = stepPoses[^1];
            Assert.Equal(last, crate.Transform.Position.Y); // the transform holds the step's pose
            float drawnY = draw.DrawMatrix(crate.Transform).Translation.Y;
            float share = runtime.Clock.PhysicsInterpolation;
            // With step poses 49.9 and 49.8 and a share of 0.25, the crate is drawn at 49.875.
            Assert.Equal(previous + (last - previous) * share, drawnY, 3);
            Assert.InRange(drawnY, last, previous); // falling: between the two, never past the last
            Assert.Equal(drawnY + 1f, draw.DrawMatrix(hat.Transform).Translation.Y, 3); // what rides on it follows
            // Frames of 5/300 s against steps of 6/300 s leave a changing remainder. Counting the
            // frames with a real share proves that the loop did not only compare poses lying on a
            // step.
            if (share > 0.1f) betweenFrames++;
        }
        Assert.True(betweenFrames > 10, "frames fell between physics steps");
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
        // Seven frames make 5.83 steps, so drawing happens between two steps, where a blended pose
        // would differ from the transform.
        host.Step(7);

        falling.Transform.Position = new Vector3(5, 20, 0); // placed by code between steps
        lift.Transform.Position = new Vector3(0, 3, 0);
        sign.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(falling.Transform.LocalToWorld, draw.DrawMatrix(falling.Transform));
        Assert.Equal(lift.Transform.LocalToWorld, draw.DrawMatrix(lift.Transform));
        Assert.Equal(sign.Transform.LocalToWorld, draw.DrawMatrix(sign.Transform));
    }
}
