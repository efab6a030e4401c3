using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Art;

namespace Corvane.Game.Tests.Art;

/// <summary>The colliders, bodies and joints the generated templates carry for the shot rules, the blasts and
/// the ragdolls: small fixture scenes with a static ground, a template or two, and ray or overlap queries.</summary>
public class ArtPhysicsTests
{
    /// <summary>A host stepping one physics step (0.02 s) per frame, with the art installed and a static ground
    /// whose top is at y = 0.</summary>
    private static HeadlessHost Yard()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        ArtGenerators.Install(host.Runtime.Resources);
        var ground = host.Runtime.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        return host;
    }

    private static List<RaycastHit> Shoot(HeadlessHost host, Vector3 from, Vector3 direction)
    {
        var hits = new List<RaycastHit>();
        Physics.Of(host.Runtime).RayCastAll(from, direction, 150f, Physics.AllLayersExcept(30), hits);
        hits.Sort(RaycastHit.ByDistance);
        return hits;
    }

    [Theory]
    [InlineData("bandit", 1.73f, "head")]
    [InlineData("bandit_jacket", 1.73f, "head")]
    [InlineData("civil_woman", 1.73f, "head")]
    [InlineData("bandit", 1.93f, "hat")]
    [InlineData("bandit", 1.3f, "spine")]
    [InlineData("bandit", 0.3f, null)] // between the shins: the colliders fit the limbs, not a fat hull
    public void A_shot_from_in_front_of_a_person_meets_the_part_at_that_height_then_the_wall_behind(string kind, float height, string? part)
    {
        using var host = Yard();
        var rt = host.Runtime;
        var wall = rt.Instantiate("props/building_0", new Vector3(0, 0, 3), Quaternion.Identity);
        var person = rt.Instantiate("characters/" + kind, Vector3.Zero, EulerMath.FromEuler(0, 180, 0)); // facing the shooter
        host.Step(2);

        var hits = Shoot(host, new Vector3(0, height, -10), Vector3.UnitZ);

        Assert.NotEmpty(hits);
        var last = hits[^1];
        Assert.Same(wall, last.Object);
        Assert.Null(last.RigidBody); // the wall is static
        Assert.InRange(last.Distance, 12.99f, 13.01f);
        if (part is null)
        {
            Assert.Single(hits);
            return;
        }
        var first = hits[0];
        Assert.Equal(part, first.Object!.Name);
        Assert.Equal("Human", first.Object.Tag);
        Assert.Same(first.Object, first.RigidBody!.Owner); // a part is hit as itself, not as the person
        Assert.Same(person, first.Object.Root);
        // Everything between the part and the wall is the same person.
        for (int i = 0; i < hits.Count - 1; i++) Assert.Same(person, hits[i].Object!.Root);
    }

    [Theory]
    [InlineData("characters/bandit", "TommyGun", "tommygun_flash")]
    [InlineData("characters/bandit_jacket", "Revolver", "Revolver_flash")]
    [InlineData("characters/bandit/rifle", "RiffleGun", "Riffle_flash")]
    [InlineData("characters/bandit_boss/pistol", "Revolver", "Revolver_flash")]
    [InlineData("characters/bandit_jacket/tommy", "TommyGun", "tommygun_flash")]
    public void A_bandits_weapon_is_a_body_named_as_the_shot_rules_skip_it_with_its_flash_at_the_muzzle(string template, string weapon, string flash)
    {
        using var host = Yard();
        var bandit = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        var gun = bandit.FindChild("hips/spine/arm_R/forearm_R/" + weapon)!;
        var muzzleFlash = gun.FindChild(flash)?.GetComponent<ParticleEffect>();
        Assert.NotNull(muzzleFlash);
        Assert.False(muzzleFlash.IsPlaying); // only a shot plays it
        Assert.True(gun.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(gun.GetComponent<Collider>()!.IsTrigger);
        // Along the barrel from in front, the weapon is the first thing met.
        var muzzle = muzzleFlash.Transform.Position;
        var barrel = gun.Transform.Forward;
        var hits = Shoot(host, muzzle + barrel * 0.5f, -barrel);
        Assert.Same(gun, hits[0].Object);
        Assert.InRange(Vector3.Distance(hits[0].Point, muzzle), 0f, 0.06f);
        // The barrel runs along the forearm: down at the side of a standing bandit.
        Assert.True(Vector3.Dot(barrel, -Vector3.UnitY) > 0.9f, $"barrel {barrel}");
    }

    [Theory]
    [InlineData("bandit")]
    [InlineData("civil_woman")]
    public void Every_part_switched_to_dynamic_collapses_the_person_in_one_piece_onto_the_ground(string kind)
    {
        using var host = Yard();
        var person = host.Runtime.Instantiate("characters/" + kind, Vector3.Zero, Quaternion.Identity);
        if (kind == "civil_woman") person.FindChild("hips/spine/neck/head/hat_cloche")!.SetActive(true);
        var parts = PeopleArt.BonePaths.Select(p => person.FindChild(p)!).ToList();
        var joints = person.GetComponentsInChildren<CharacterJoint>();
        var bodies = person.GetComponentsInChildren<RigidBody>();
        host.Step(5);

        Assert.All(parts, p => Assert.True(p.GetComponent<RigidBody>()!.IsKinematic, $"{p.Name} waits kinematic"));
        Assert.Equal(parts.Count - 1, joints.Count); // every part but the hips hangs from its parent part
        Assert.All(joints, j =>
        {
            Assert.True(j.IsConnected, $"{j.Name} is not connected");
            Assert.Same(j.Owner.Parent!.GetComponent<RigidBody>(), j.connectedBody);
        });
        // While kinematic the animation rules: the standing pose is held exactly.
        var hipsRest = parts[0].Transform.Position;
        host.Step(20);
        Assert.Equal(hipsRest, parts[0].Transform.Position);

        var anchors = joints.Select(j => (Joint: j, InParent: j.connectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.anchor)))).ToList();
        foreach (var b in bodies) b.IsKinematic = false; // what the ragdoll switch does at death
        parts[1].GetComponent<RigidBody>()!.AddImpulse(new Vector3(0, 20, 120)); // a shot in the back

        host.RunUntil(() => parts[0].Transform.Position.Y < 0.35f, 200, "the hips come down");
        host.Step(100);

        Assert.InRange(parts[0].Transform.Position.Y, 0.02f, 0.35f);
        Assert.True(parts[0].Transform.Position.Z > 0.2f, "pushed forwards by the shot");
        Assert.All(parts, p => Assert.True(p.Transform.Position.Y > -0.05f, $"{p.Name} sank into the ground (y = {p.Transform.Position.Y})"));
        foreach (var (joint, inParent) in anchors)
        {
            float gap = Vector3.Distance(joint.Transform.TransformPoint(joint.anchor), joint.connectedBody!.Transform.TransformPoint(inParent));
            Assert.True(gap < 0.05f, $"joint of {joint.Name} opened by {gap:0.000} m");
        }
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("cars/sedan")]
    [InlineData("cars/roadster_yellow")]
    [InlineData("cars/truck")]
    public void A_cars_named_colliders_have_shapes_and_shots_at_it_meet_parts_tagged_car(string path)
    {
        using var host = Yard();
        var car = host.Runtime.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        var carBody = car.GetComponent<RigidBody>()!;
        Assert.True(carBody.IsKinematic);

        // The car's own solid shapes belong to its body; the shootable parts are bodies of their own.
        foreach (var name in new[] { "collider/left", "collider/right", "collider/hull", "collider/whellColl/FL", "collider/whellColl/FR" })
        {
            var shape = car.FindChild(name)!.GetComponent<Collider>();
            Assert.True(shape is { IsTrigger: false }, $"{path}: {name} has no solid shape");
            Assert.Same(carBody, shape!.AttachedRigidBody);
        }
        foreach (var name in new[] { "collider/whellColl/leftWheel", "collider/whellColl/rightWheel", "collider/hull/motor" })
        {
            var o = car.FindChild(name)!;
            Assert.True(o.GetComponent<Collider>() is { IsTrigger: true }, $"{path}: {name} has no trigger shape");
            Assert.True(o.GetComponent<RigidBody>() is { IsKinematic: true }, $"{path}: {name} is no kinematic body");
        }
        // Doors wait with their box off until a crash tears them away.
        Assert.All(car.Children.Where(c => c.Name.StartsWith("door_")), d => Assert.False(d.GetComponent<BoxCollider>()!.Enabled));

        var atWheel = Shoot(host, new Vector3(-6, CarArt.WheelRadius, CarArt.WheelZ[0]), Vector3.UnitX);
        var atNose = Shoot(host, new Vector3(0, 0.95f, 12), -Vector3.UnitZ);
        var atScreen = Shoot(host, new Vector3(0, 1.39f, 12), -Vector3.UnitZ);
        foreach (var hits in new[] { atWheel, atNose, atScreen })
        {
            Assert.NotEmpty(hits);
            Assert.All(hits, h => Assert.Equal("car", h.Object!.Tag)); // so the bullet goes on through the car
        }
        Assert.Equal("leftWheel", atWheel[0].Object!.Name);
        Assert.Same(car, atWheel[0].Object!.Parent!.Parent!.Parent);
        Assert.Contains(atWheel, h => h.Object == car); // the solid wheel shape names the car itself
        Assert.Contains(atNose, h => h.Object!.Name == "motor");
        Assert.Equal(CarArt.WindscreenName, atScreen[0].Object!.Name);
    }

    [Fact]
    public void A_blast_sphere_finds_barrels_by_their_own_body_tagged_explosiv_and_not_the_ones_out_of_reach()
    {
        using var host = Yard();
        var rt = host.Runtime;
        var near = rt.Instantiate("props/barrel", new Vector3(2, 0, 0), Quaternion.Identity);
        var far = rt.Instantiate("props/barrel", new Vector3(6, 0, 0), Quaternion.Identity);
        host.Step(30);

        var found = new List<Collider>();
        Physics.Of(rt).OverlapSphere(Vector3.Zero, 3f, found);

        var barrels = found.Where(c => c.Owner.TryGetComponent<RigidBody>(out _) && c.Owner.Tag == "explosiv").Select(c => c.Owner).ToList();
        Assert.Equal(new[] { near }, barrels);
        Assert.DoesNotContain(found, c => c.Owner == far);
        Assert.False(near.GetComponent<RigidBody>()!.IsKinematic); // a blast can push it
    }

    [Theory]
    [InlineData("props/barrel", 0.5f, "explosiv", true)]
    [InlineData("props/bottle", 0.15f, null, true)]
    [InlineData("props/crate", 0.4f, null, true)]
    [InlineData("props/window", 0.5f, null, false)]
    [InlineData("props/lamp_post", 2f, null, null)]
    [InlineData("props/water_tower", 2f, null, null)]
    public void A_prop_is_hit_as_itself_and_loose_ones_rest_on_the_ground_asleep(string path, float height, string? tag, bool? dynamic)
    {
        using var host = Yard();
        var prop = host.Runtime.Instantiate(path, path == "props/window" ? new Vector3(0, 1f, 0) : Vector3.Zero, Quaternion.Identity);
        host.Step(150); // three seconds: loose props settle and fall asleep

        var hits = Shoot(host, new Vector3(0, height, -10), Vector3.UnitZ);
        Assert.NotEmpty(hits);
        Assert.Same(prop, hits[0].Object);
        if (tag is not null) Assert.Equal(tag, prop.Tag);
        var body = prop.GetComponent<RigidBody>();
        if (dynamic is null)
        {
            Assert.Null(body); // static: no body, nothing to step
            return;
        }
        Assert.NotEqual(dynamic, body!.IsKinematic);
        if (dynamic == true)
        {
            Assert.True(body.IsSleeping, $"{path} is still awake");
            Assert.InRange(prop.Transform.Position.Y, -0.01f, 0.01f);
            // A shot's push wakes it and sends it away.
            body.AddImpulse(Vector3.UnitZ * body.Mass * 3f);
            host.Step(10);
            Assert.True(prop.Transform.Position.Z > 0.2f, $"{path} did not move");
        }
    }

    [Fact]
    public void A_crate_is_named_as_a_prop_the_shot_pushes_and_a_bottle_as_a_bottle()
    {
        using var host = Yard();
        Assert.Contains("props", host.Runtime.Instantiate("props/crate", Vector3.Zero, Quaternion.Identity).Name);
        Assert.Contains("bottle", host.Runtime.Instantiate("props/bottle", new Vector3(2, 0, 0), Quaternion.Identity).Name);
        Assert.Contains("window", host.Runtime.Instantiate("props/window", new Vector3(4, 1, 0), Quaternion.Identity).Name);
    }
}
