using System.Numerics;
using Corvane.Engine.Tests.Content;

namespace Corvane.Engine.Tests.PhysicsTests;

public class CharacterRigTests
{
    /// <summary>A rigged character: a kinematic pelvis and an arm jointed to it, the arm held out to the side.</summary>
    private static (SceneObject Root, RigidBody Pelvis, RigidBody Arm) Character(PhysicsScene scene, Vector3 at)
    {
        var root = scene.Runtime.CreateObject("character");
        root.Transform.Position = at;
        root.AddComponent<CharacterRig>();
        // BoxBody takes world positions even when a parent is given, so the character's place is
        // added to each part.
        var pelvis = scene.BoxBody("pelvis", at + new Vector3(0, 1f, 0), new Vector3(0.4f, 0.4f, 0.3f), 10f, kinematic: true, parent: root);
        var arm = scene.BoxBody("arm", at + new Vector3(0.6f, 1.3f, 0), new Vector3(0.6f, 0.1f, 0.1f), 3f, kinematic: true, parent: pelvis.Owner);
        var joint = arm.Owner.AddComponent<CharacterJoint>();
        joint.connectedBody = pelvis;
        // The arm's inner end: 0.6 - 0.3 puts the pivot at x = 0.3, y = 1.3 from the root, which
        // is (0.3, 0.3, 0) seen from the pelvis at y = 1.
        joint.anchor = new Vector3(-0.3f, 0, 0);
        return (root, pelvis, arm);
    }

    [Fact]
    public void Resting_parts_are_found_by_rays_overlaps_and_triggers_where_they_were_moved_and_wake_on_the_ragdoll_switch()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Box("zone", new Vector3(5f, 1.3f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var (root, pelvis, arm) = Character(scene, Vector3.Zero);
        scene.Step(2);
        Assert.Equal(2, scene.World.RestingBodyCount);

        // Animation swings the arm forward: queries see it there at once, not where the simulation last had it.
        arm.Owner.Transform.LocalPosition = new Vector3(0, 0.3f, 0.6f);
        arm.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        Assert.True(scene.World.RayCast(new Vector3(0, 1.3f, 5f), -Vector3.UnitZ, out var hit));
        Assert.Same(arm.Owner, hit.Object);
        Assert.Equal(4.1f, hit.Distance, 2); // turned along z, the arm's far end is at z = 0.6 + 0.3
        Assert.False(scene.World.RayCast(new Vector3(0.6f, 1.3f, 5f), -Vector3.UnitZ, out _, 4.9f));
        Assert.Contains(arm.Owner.GetComponent<BoxCollider>()!, scene.World.OverlapSphere(new Vector3(0, 1.3f, 1f), 0.1f));

        // Walked into the trigger volume (a moving root carries its parts), and out again.
        root.Transform.Position = new Vector3(5f, 0, -0.6f);
        scene.Step(1);
        Assert.True(scene.World.AreTouching(zone, arm.Owner.GetComponent<BoxCollider>()!));
        root.Transform.Position = new Vector3(10f, 0, 0);
        scene.Step(1);
        Assert.Equal(0, scene.World.TriggerContactCount);

        // The ragdoll switch: both parts dynamic, jointed, and falling from where they were drawn.
        pelvis.IsKinematic = false;
        arm.IsKinematic = false;
        Assert.Equal(0, scene.World.RestingBodyCount);
        Assert.True(arm.Owner.GetComponent<CharacterJoint>()!.IsConnected);
        scene.Step(100);
        Assert.InRange(pelvis.Transform.Position.Y, 0.1f, 0.5f);
        var pivot = arm.Owner.Transform.TransformPoint(new Vector3(-0.3f, 0, 0));
        // The expected point comes from the pose in which the parts were built, not from the swung
        // pose, so the joint has to pull the arm back to it during the fall.
        var held = pelvis.Transform.TransformPoint(new Vector3(0.3f, 0.3f, 0)); // where the joint joined the world
        Assert.True(Vector3.Distance(pivot, held) < 0.05f, $"the arm came loose by {Vector3.Distance(pivot, held):0.000} m");
    }

    [Fact]
    public void Parts_that_are_trigger_volumes_rest_too_and_the_volumes_they_move_into_still_find_them()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("stopShoot", new Vector3(0, 1.3f, 10f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        var (root, pelvis, arm) = Character(scene, Vector3.Zero);
        var armProbe = arm.Owner.AddComponent<TriggerProbe>();
        // A rider's parts: trigger volumes, so they never shove the car he sits in.
        pelvis.Owner.GetComponent<BoxCollider>()!.IsTrigger = true;
        arm.Owner.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Step(2);
        Assert.Equal(2, scene.World.RestingBodyCount);

        for (int i = 0; i < 60; i++)
        {
            root.Transform.Position += new Vector3(0, 0, 0.4f); // driven through the volume and out
            scene.Step();
        }

        Assert.Equal(2, scene.World.RestingBodyCount);
        Assert.Equal(new[] { "enter arm", "enter pelvis", "exit arm", "exit pelvis" }, zoneProbe.Journal.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "enter stopShoot", "exit stopShoot" }, armProbe.Journal); // both sides still hear it
    }

    [Fact]
    public void A_resting_part_swung_out_of_a_volume_by_animation_leaves_it_while_the_character_stands()
    {
        using var scene = new PhysicsScene();
        var (_, _, arm) = Character(scene, Vector3.Zero);
        var zone = scene.Box("zone", new Vector3(0.6f, 1.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        scene.Step(PhysicsWorld.LongRestSteps + 5); // the arm rests in the volume, long enough to leave the tree's pairs
        Assert.Equal(1, zoneProbe.Enters);

        arm.Owner.Transform.LocalPosition = new Vector3(-0.6f, 0.3f, 0); // to the other side, only by animation
        scene.Step(2);
        Assert.Equal(1, zoneProbe.Exits);
        arm.Owner.Transform.LocalPosition = new Vector3(0.6f, 0.3f, 0);
        scene.Step(2);
        Assert.Equal(2, zoneProbe.Enters);
    }

    [Fact]
    public void A_part_animated_and_let_go_in_one_frame_then_moved_by_code_is_simulated_where_the_code_put_it()
    {
        using var scene = new PhysicsScene();
        var (_, pelvis, arm) = Character(scene, Vector3.Zero);
        scene.Step(5);
        pelvis.Owner.Transform.LocalPosition = new Vector3(0f, 1.05f, 0); // animation, while it rests
        arm.IsKinematic = false;
        pelvis.IsKinematic = false;
        pelvis.Owner.Transform.Position = new Vector3(20f, 5f, 0); // thrown by code in the same frame, the arm with it
        scene.Step(1);
        Assert.InRange(pelvis.Transform.Position.X, 19.9f, 20.1f);
        Assert.InRange(arm.Transform.Position.X, 20.4f, 20.8f);
    }

    [Fact]
    public void The_stand_in_capsule_pushes_a_loose_body_but_no_query_sees_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (root, _, _) = Character(scene, Vector3.Zero);
        var ball = scene.BoxBody("loose", new Vector3(0, 2.5f, 0), new Vector3(0.2f, 0.2f, 0.2f), 1f);
        scene.Step(60);
        // The pelvis ends at y = 1.2 and the arm at 1.35, so a box resting above 1.7 can only be
        // held up by the capsule.
        Assert.True(ball.Transform.Position.Y > 1.7f, $"the loose box lies on the character (y = {ball.Transform.Position.Y})");
        Assert.False(scene.World.RayCast(new Vector3(0, 0.3f, 5f), -Vector3.UnitZ, out _, 10f)); // below the parts: only the capsule
        Assert.Empty(scene.World.OverlapSphere(new Vector3(0, 0.3f, 0), 0.1f));
        // The parts are still kinematic, yet without an enabled rig they no longer count as
        // resting.
        root.GetComponent<CharacterRig>()!.Enabled = false;
        Assert.Equal(0, scene.World.RestingBodyCount);
    }

    [Fact]
    public void A_character_riding_a_body_that_turns_loose_does_not_shove_it_from_inside_but_still_pushes_another()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A car (a kinematic box) with a seated rider whose capsule lies inside it, and a loose box beside it.
        var car = scene.BoxBody("car", new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 4f), 1300f, kinematic: true);
        var (rider, pelvis, arm) = Character(scene, new Vector3(0.4f, 0.3f, 0));
        rider.SetParent(car.Owner, keepWorldPose: true);
        pelvis.Owner.GetComponent<BoxCollider>()!.IsTrigger = true; // seated parts: triggers
        arm.Owner.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = scene.BoxBody("crate", new Vector3(0.4f, 2.4f, 0), new Vector3(0.3f, 0.3f, 0.3f), 5f);
        scene.Step(2);
        Assert.Equal(2, scene.World.RestingBodyCount);

        car.IsKinematic = false; // the crash
        scene.Step(100);
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0, 0.6f, 0)) < 0.05f, $"the car was shoved to {car.Transform.Position}");
        Assert.True(car.Velocity.Length() < 0.05f);
        Assert.True(crate.Transform.Position.Y > 1.25f, $"the crate lies on the car (y = {crate.Transform.Position.Y})");
    }

    [Fact]
    public void A_part_let_go_while_the_character_walks_keeps_the_walking_pace()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (root, pelvis, arm) = Character(scene, Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            root.Transform.Position += new Vector3(2f * 0.02f, 0f, 0f); // 2 m/s at 0.02 s steps
            scene.Step(1);
        }
        pelvis.IsKinematic = false;
        arm.IsKinematic = false;
        // No step runs between the switch and this check, so the speed must come from the earlier
        // moves: 0.04 m in 0.02 s is 2 m/s.
        Assert.Equal(2f, pelvis.Velocity.X, 1);
        Assert.Equal(2f, arm.Velocity.X, 1);
    }

    [Theory]
    [InlineData(5)]                                    // woken soon: the part never left the broad phase's pairs
    [InlineData(PhysicsWorld.LongRestSteps + 5)]      // woken after a long rest: its pairs are found again
    public void Parts_woken_far_from_where_they_started_resting_land_on_what_is_there_and_a_crowd_does_not_touch_them(int restSteps)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.BoxBody("crate", new Vector3(8f, 0.25f, 0), new Vector3(3f, 0.5f, 3f), 50f);
        var (root, pelvis, arm) = Character(scene, Vector3.Zero);
        // Others of the crowd stand inside this one's parts: resting parts of different characters never collide.
        var (_, otherPelvis, _) = Character(scene, new Vector3(0.1f, 0f, 0f));
        scene.Step(restSteps);
        var restingAt = otherPelvis.Transform.Position;

        // Walked off the place the parts rested at (the simulation last had them at the origin), then let go.
        root.Transform.Position = new Vector3(8f, 0.5f, 0);
        scene.Step(1);
        pelvis.IsKinematic = false;
        arm.IsKinematic = false;
        scene.Step(100);
        Assert.InRange(pelvis.Transform.Position.Y, 0.6f, 1.0f); // on the crate (top at 0.5), not through it to the ground
        Assert.Equal(restingAt, otherPelvis.Transform.Position);
        Assert.Equal(2, scene.World.RestingBodyCount);
        Assert.True(crate.Transform.Position.Y > 0.2f);
    }

    [Fact]
    public void A_crowd_resting_long_leaves_the_broad_phase_pairs_and_a_part_woken_where_it_rested_lands_on_the_ground()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crowd = new (SceneObject Root, RigidBody Pelvis, RigidBody Arm)[4];
        for (int i = 0; i < crowd.Length; i++) crowd[i] = Character(scene, new Vector3(0.1f * i, 0f, 0f));
        // A loose box held among their parts (the capsules would push it out): each resting part it overlaps would be a
        // pair walked every step.
        var among = new Vector3(0.3f, 1.2f, 0f);
        var loose = scene.BoxBody("loose", among, new Vector3(1.5f, 0.2f, 0.2f), 1f);
        int PairsAfter(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                loose.Transform.Position = among;
                scene.Step();
            }
            return scene.World.BroadPhasePairCount;
        }
        int afterBrief = PairsAfter(5);
        int afterLong = PairsAfter(PhysicsWorld.LongRestSteps);
        Assert.True(afterBrief - afterLong >= 8, $"{afterLong} pairs after a long rest, {afterBrief} after a brief one"); // the box with each part

        var (_, pelvis, arm) = crowd[0];
        pelvis.IsKinematic = false;
        arm.IsKinematic = false;
        scene.Step(100);
        Assert.InRange(pelvis.Transform.Position.Y, 0.1f, 0.5f); // on the ground, not through it
        Assert.Equal(6, scene.World.RestingBodyCount);
    }

    [Fact]
    public void A_rig_whose_capsule_cannot_be_built_is_reported_with_object_and_field()
    {
        using var content = new ContentFolder();
        // A capsule can be no shorter than its two round ends: radius 0.4 needs a height of at
        // least 0.8, so 0.5 is reported against height, while radius 0 is reported against radius.
        var errors = content.ErrorsOf("""
            { "scene": "test", "objects": [
              { "name": "flat", "components": [ { "type": "CharacterRig", "radius": 0 } ] },
              { "name": "short", "components": [ { "type": "CharacterRig", "radius": 0.4, "height": 0.5 } ] } ] }
            """);
        Assert.Contains(errors, e => e.Contains("/flat") && e.Contains("CharacterRig.radius"));
        Assert.Contains(errors, e => e.Contains("/short") && e.Contains("CharacterRig.height"));
        Assert.All(errors, e => Assert.StartsWith("scenes/test.json", e));
    }
}
