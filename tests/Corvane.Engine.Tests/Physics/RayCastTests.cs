using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class RayCastTests
{
    /// <summary>A person: a kinematic body on the root and its collider on a child, as characters are built.</summary>
    private static SceneObject Person(PhysicsScene scene, string name, Vector3 at)
    {
        var root = scene.Runtime.CreateObject(name);
        root.Transform.Position = at;
        root.AddComponent<RigidBody>().IsKinematic = true;
        // Box takes a world position even when a parent is given: the torso of a person at z = 5
        // is centred at z = 5, not 10, and its front face is at 4.75.
        var torso = scene.Box(name + "_torso", at + new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), parent: root);
        torso.Owner.Tag = "Human";
        torso.IsTrigger = true;
        return root;
    }

    [Fact]
    public void Ray_through_two_people_and_a_wall_returns_every_hit_with_its_object()
    {
        using var scene = new PhysicsScene();
        var first = Person(scene, "bandit_1", new Vector3(0, 0, 5));
        var second = Person(scene, "bandit_2", new Vector3(0, 0, 10));
        var wall = scene.Box("wall", new Vector3(0, 1, 20), new Vector3(10, 4, 1));
        var hits = new List<RaycastHit>();

        // The direction is three units long on purpose. Distances still come back in world units
        // (4.75, not a third of it), so the query must normalise the direction.
        int count = scene.World.RayCastAll(new Vector3(0, 1, 0), Vector3.UnitZ * 3f, 150f, Physics.AllLayersExcept(30), hits);
        hits.Sort(RaycastHit.ByDistance);

        Assert.Equal(3, count);
        // Each value is the centre's z less half the depth: 5 - 0.25, 10 - 0.25 and 20 - 0.5. Both
        // torsos are triggers, so this also needs triggers to be hit by default.
        Assert.Equal(new[] { 4.75f, 9.75f, 19.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Same(first, hits[0].Object);      // the collider is a child: the body's object is reported
        Assert.Same(second, hits[1].Object);
        Assert.Same(wall.Owner, hits[2].Object); // a static collider reports its own object
        Assert.Equal("bandit_1_torso", hits[0].Collider!.Name);
        Assert.Same(first.GetComponent<RigidBody>(), hits[0].RigidBody);
        Assert.Null(hits[2].RigidBody);
        Assert.Equal(new Vector3(0, 1, 4.75f), hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        // A shorter ray stops short of the wall.
        Assert.Equal(2, scene.World.RayCastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 15f, Physics.AllLayers, hits));
        // The single-hit form must pick the nearest of three candidates on the same line.
        Assert.True(scene.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var nearest));
        Assert.Same(first, nearest.Object);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: 1 &lt;&lt; 5 admits a target on layer 5, while 1
    /// &lt;&lt; 6 leaves that bit clear and misses it.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, true)]
    [InlineData(2, Physics.DefaultRaycastLayers, false)] // layer 2 is skipped by default
    [InlineData(2, Physics.AllLayers, true)]
    [InlineData(30, ~(1 << 30), false)]                  // the hero's rays skip layer 30
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, 1 << 6, false)]
    public void Layer_mask_decides_which_colliders_are_hit(int layer, int mask, bool expectHit)
    {
        using var scene = new PhysicsScene();
        scene.Box("target", new Vector3(0, 0, 5), Vector3.One).Owner.Layer = layer;
        Assert.Equal(expectHit ? 1 : 0, scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f, mask).Length);
    }

    /// <summary>
    /// UseGlobal defers to the world's QueriesHitTriggers, while Collide and Ignore overrule it;
    /// the last two rows set the global rule to the opposite to show that. The solid wall counts in
    /// every row, so the result is 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(true, TriggerQuery.UseGlobal, 2)]
    [InlineData(false, TriggerQuery.UseGlobal, 1)]
    [InlineData(false, TriggerQuery.Collide, 2)]
    [InlineData(true, TriggerQuery.Ignore, 1)]
    public void Trigger_volumes_are_hit_as_the_project_rule_or_the_query_says(bool hitTriggers, TriggerQuery query, int expected)
    {
        using var scene = new PhysicsScene();
        scene.Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        scene.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        scene.World.QueriesHitTriggers = hitTriggers;
        Assert.Equal(expected, scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, query).Length);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_the_collider_the_ray_starts_in_are_not_hit()
    {
        using var scene = new PhysicsScene();
        // The ray starts at this box's centre, so the box surrounds the origin and must be left
        // out of the results.
        var shooter = scene.Box("shooter", Vector3.Zero, Vector3.One);
        var disabled = scene.Box("disabled", new Vector3(0, 0, 3), Vector3.One);
        var hidden = scene.Box("hidden", new Vector3(0, 0, 4), Vector3.One);
        scene.Box("wall", new Vector3(0, 0, 8), Vector3.One);
        disabled.Enabled = false;
        hidden.Owner.SetActive(false);

        var hits = scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "wall" }, hits.Select(h => h.Object!.Name));
        Assert.DoesNotContain(shooter.Owner, hits.Select(h => h.Object));

        // Enabling takes effect on the next query with no step between: the box at z = 3 now joins
        // the wall.
        disabled.Enabled = true;
        Assert.Equal(2, scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
    }

    [Fact]
    public void Shapes_follow_the_collider_centre_rotation_and_scale()
    {
        using var scene = new PhysicsScene();
        // A 1 x 1 x 4 box turned 90 degrees about Y lies across the ray; scaled by 2 and offset 1 unit up
        // (local), centred on the ray's height.
        var o = scene.Runtime.CreateObject("beam");
        o.Transform.Position = new Vector3(0, -2, 10);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 4);
        // The centre offset is scaled too: 1 local unit becomes 2, which lifts the box from y = -2
        // to the ray's height of 0. An unscaled offset would leave the centre at -1.
        box.Center = new Vector3(0, 1, 0);

        Assert.True(scene.World.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9f, hit.Distance, 3); // the beam's short side (2 units after scale) faces the ray
        // The ray does cross the beam, which reaches from y = -1 to 1; only the empty layer mask
        // makes it miss.
        Assert.False(scene.World.RayCast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out _, layerMask: 0));
        // Along X the beam is 8 units long (4 x 2), so a ray at x = 3.9 still hits it; at 4.1 it misses.
        Assert.True(scene.World.RayCast(new Vector3(3.9f, 0, 0), Vector3.UnitZ, out _));
        Assert.False(scene.World.RayCast(new Vector3(4.1f, 0, 0), Vector3.UnitZ, out _));

        // A sphere on an unevenly scaled object is an ellipsoid: 4 times deeper along Z, with its normal
        // still facing the ray at the tip.
        var egg = scene.Runtime.CreateObject("egg");
        egg.Transform.Position = new Vector3(20, 0, 20);
        egg.Transform.LocalScale = new Vector3(1, 1, 4);
        egg.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(scene.World.RayCast(new Vector3(20, 0, 0), Vector3.UnitZ, out hit));
        // The radius of 0.5 times the Z scale of 4 gives a half length of 2, so the tip is at 20 -
        // 2 = 18.
        Assert.Equal(18f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.True(scene.World.RayCast(new Vector3(21, 0, 20), -Vector3.UnitX, out hit));
        // Across X the scale is 1, so the surface is at x = 20.5, half a unit from a ray that
        // starts at 21.
        Assert.Equal(0.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("own scale", 8f)] // the box's 2-unit depth doubled
    [InlineData("parent scale", 8f)]
    [InlineData("turn under an uneven parent", 8.5f)] // its 1-unit width now lies along the parent's tripled z
    public void A_moving_body_s_own_collider_takes_a_change_of_scale_or_a_turn_under_an_uneven_parent(string change, float distance)
    {
        using var scene = new PhysicsScene();
        var rig = scene.Runtime.CreateObject("rig");
        rig.Transform.Position = new Vector3(0, 0, 10);
        if (change == "turn under an uneven parent") rig.Transform.LocalScale = new Vector3(1, 1, 3);
        var body = scene.BoxBody("part", new Vector3(0, 0, 10), new Vector3(1, 1, 2), kinematic: true, parent: rig);
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                rig.Transform.Position += new Vector3(0.01f, 0, 0);
                scene.Step();
            }
        }
        Walk(3);
        Assert.True(scene.World.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(change == "turn under an uneven parent" ? 7f : 9f, hit.Distance, 3);

        switch (change)
        {
            case "own scale": body.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "parent scale": rig.Transform.LocalScale = new Vector3(2, 2, 2); break;
            default: body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
        }
        Walk(3);
        Assert.True(scene.World.RayCast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Capsule_sphere_and_mesh_colliders_are_hit_once_each()
    {
        using var scene = new PhysicsScene();
        var capsule = scene.Runtime.CreateObject("capsule");
        capsule.Transform.Position = new Vector3(0, 0, 4);
        var c = capsule.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        // The height includes both round caps: half of 3 taken from the centre at z = 4 gives the
        // 2.5 expected below, whatever the radius.
        c.Height = 3f;
        c.Direction = 2; // along the ray: front cap at z = 2.5
        var sphere = scene.Runtime.CreateObject("sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>().Radius = 1f;
        var mesh = scene.Runtime.CreateObject("crate");
        mesh.Transform.Position = new Vector3(0.2f, 0.3f, 20); // off the faces' diagonals, where triangles meet
        mesh.AddComponent<MeshCollider>().Mesh = CubeMesh(1f);

        var hits = new List<RaycastHit>();
        // The ray leaves the capsule, the sphere and the crate through their far sides as well; a
        // hit for each surface crossed would break the list of three names.
        scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, hits);
        hits.Sort(RaycastHit.ByDistance);

        Assert.Equal(new[] { "capsule", "sphere", "crate" }, hits.Select(h => h.Object!.Name));
        Assert.Equal(2.5f, hits[0].Distance, 3);
        Assert.Equal(9f, hits[1].Distance, 3);
        Assert.Equal(19f, hits[2].Distance, 3); // front face of the static triangle mesh, reported once
    }

    [Fact]
    public void A_kinematic_body_or_static_collider_moved_by_code_is_hit_where_it_now_stands()
    {
        using var scene = new PhysicsScene();
        var bandit = scene.BoxBody("bandit", new Vector3(0, 0, 5), Vector3.One, kinematic: true);
        var door = scene.Box("door", new Vector3(0, 0, 8), Vector3.One);
        // Steps at the old places first, so that the simulation already holds both shapes there
        // and the query after the move has to notice the change.
        scene.Step(3);

        bandit.Transform.Position = new Vector3(10, 0, 5);
        door.Transform.Position = new Vector3(10, 0, 8);
        // No step has run since the move, so an empty result here means that the query itself
        // picks up changed transforms, for the static door as well as for the kinematic body.
        Assert.Empty(scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f));
        var hits = scene.World.RayCastAll(new Vector3(10, 0, 0), Vector3.UnitZ, 100f).OrderBy(h => h.Distance).ToArray();
        Assert.Equal(new[] { "bandit", "door" }, hits.Select(h => h.Object!.Name));
        Assert.Equal(4.5f, hits[0].Distance, 3);

        // The next steps carry on from there, and the body settles where it was put.
        scene.Step(2);
        Assert.True(scene.World.RayCast(new Vector3(10, 0, 0), Vector3.UnitZ, out var again));
        Assert.Equal(4.5f, again.Distance, 3);
        Assert.Equal(new Vector3(10, 0, 5), bandit.Transform.Position);
    }

    [Fact]
    public void Bad_rays_find_nothing()
    {
        using var scene = new PhysicsScene();
        // Stands in the path of the +Z rays, so a usable direction and length would find it.
        scene.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Empty(scene.World.RayCastAll(Vector3.Zero, Vector3.Zero, 100f));
        Assert.Empty(scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 0f));
        Assert.Empty(scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, float.NaN));
        Assert.Empty(scene.World.RayCastAll(new Vector3(float.NaN), Vector3.UnitZ, 10f));
        // The list is checked even though layer mask 0 could match nothing: a missing list is a
        // caller's mistake and throws, whereas a bad ray just finds nothing.
        Assert.Throws<ArgumentNullException>(() => scene.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 1f, 0, null!));
    }

    /// <summary>
    /// Builds a closed cube of 12 triangles centred on the origin, reaching half units out along
    /// each axis.
    /// </summary>
    internal static Mesh CubeMesh(float half)
    {
        var v = new Vector3[8];
        // The bits of the index choose the corner: bit 0 is +x, bit 1 is +y and bit 2 is +z.
        // Vertex 5 (binary 101) is therefore (half, -half, half). The face table depends on this
        // numbering.
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
        // Two triangles per side, wound so that the cross product of their edges points outward:
        // for 0, 2, 3 it points to -z. Keep that order when editing, or the triangle faces inward.
        int[] faces =
        {
            0, 2, 3, 0, 3, 1, // -z
            4, 5, 7, 4, 7, 6, // +z
            0, 1, 5, 0, 5, 4, // -y
            2, 6, 7, 2, 7, 3, // +y
            0, 4, 6, 0, 6, 2, // -x
            1, 3, 7, 1, 7, 5, // +x
        };
        return new Mesh("cube", v, faces);
    }
}

/// <summary>A look from outside the game (the scripted player's, between frames) that a replay does not make must
/// leave the simulation as it was: it meets kinematic bodies moved since the last step where that step left them.</summary>
public class LastStepQueryTests
{
    /// <summary>A kinematic pusher moved by code after every frame into a row of loose crates; the crates' poses after
    /// <paramref name="frames"/> frames, with a look of <paramref name="poses"/> between every two frames or none.</summary>
    private static Vector3[] Push(int frames, KinematicPoses? poses)
    {
        using var host = new Corvane.Engine.Hosting.HeadlessHost(new Corvane.Engine.Hosting.HeadlessOptions { FrameStep = 1f / 60f });
        var rt = host.Runtime;
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var pusher = rt.CreateObject("pusher");
        pusher.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<RigidBody>().IsKinematic = true;
        var crates = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var crate = rt.CreateObject("crate_" + i);
            crate.Transform.Position = new Vector3(0.2f + 1.1f * i, 0.5f, 0.05f * i);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
            crates.Add(crate.Transform);
        }
        var physics = PhysicsWorld.Of(rt);
        var hits = new List<RaycastHit>();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            if (poses is { } p)
                physics.RayCastAll(pusher.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, Physics.AllLayers, hits, poses: p);
        }
        return crates.Select(c => c.Position).ToArray();
    }

    [Fact]
    public void Looks_at_the_last_step_between_frames_leave_a_pushed_pile_as_it_would_be()
    {
        var quiet = Push(240, poses: null);
        Assert.True(quiet[0].X > 1f, $"the pusher should have shoved the first crate along, not left it at {quiet[0]}");
        Assert.Equal(quiet, Push(240, KinematicPoses.LastStep));
    }
}
