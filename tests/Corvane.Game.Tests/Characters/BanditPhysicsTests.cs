using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;

namespace Corvane.Game.Tests.Characters;

/// <summary>Counts what enters and leaves a trigger volume.</summary>
public sealed class TriggerLog : Behaviour, ITriggerEnter, ITriggerExit
{
    /// <summary>
    /// One entry per collider and not per bandit, so a body passing through adds several.
    /// </summary>
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Left = new();

    public void OnTriggerEnter(Collider other) => Entered.Add(other);

    public void OnTriggerExit(Collider other) => Left.Add(other);
}

/// <summary>
/// A living bandit's parts rest in the physics between queries: rays, overlaps and trigger volumes must still
/// find them where the animation has put them, and the ragdoll switch must hand over live, jointed bodies.
/// </summary>
public class BanditPhysicsTests
{
    /// <summary>
    /// From the origin the first leg runs straight along +Z to A, so a bandit on it shows his side
    /// to a ray along X.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 6), B = new(6, 0, 6);

    /// <summary>
    /// The route is set in the callback, before the first frame. At 2 m/s he passes Z = 3 after
    /// about 1.5 s, well within the 5 s the tests allow.
    /// </summary>
    private static BanditBase Walker(BanditFixture f, string template = "bandit_riffle") =>
        f.Bandit(template, Vector3.Zero, b =>
        {
            b.banditRelaxType = BanditBase.relaxType.walk;
            b.wayPointsRelax = f.Route("relax", loop: true, ("A", A), ("B", B));
            b.speedRelax = 2f;
        });

    /// <summary>
    /// Sorts the hits by distance, since the comparison goes index by index, and copies out
    /// collider and distance so that the result can be held against a later cast.
    /// </summary>
    private static List<(Collider Collider, float Distance)> Cast(PhysicsWorld physics, Vector3 from, Vector3 direction)
    {
        var hits = new List<RaycastHit>();
        physics.RayCastAll(from, direction, 30f, Physics.AllLayersExcept(30), hits);
        hits.Sort(RaycastHit.ByDistance);
        return hits.Select(h => (h.Collider!, h.Distance)).ToList();
    }

    [Theory]
    [InlineData(0.35f)] // a leg
    [InlineData(1.2f)]  // the chest and an arm
    [InlineData(1.72f)] // the head
    public void A_ray_through_a_walking_bandit_hits_the_same_parts_at_the_same_distances_as_awake_bodies(float height)
    {
        using var f = new BanditFixture();
        var bandit = Walker(f);
        var physics = PhysicsWorld.Of(f.Runtime);
        f.RunUntil(() => bandit.Transform.Position.Z > 3f, 5, "walk half way to A");
        // Makes sure that bodies are in fact resting; otherwise the test would compare awake
        // bodies with themselves.
        Assert.True(physics.RestingBodyCount > 0);

        var at = bandit.Transform.Position;
        // Starts 10 m to the side at the given height, so the 30 m ray passes right through him.
        var from = new Vector3(at.X - 10f, height, at.Z + 0.02f);
        var resting = Cast(physics, from, Vector3.UnitX);
        // The single-hit query is taken in the resting state too, and must agree with the nearest
        // entry of the awake list below.
        Assert.True(physics.RayCast(from, Vector3.UnitX, out var nearest, 30f, Physics.AllLayersExcept(30)));

        // The same pose with every part awake in the simulation, as kinematic bodies placed at their transforms.
        bandit.Owner.GetComponent<CharacterRig>()!.Enabled = false;
        // Disabling the rig has to leave no resting body, or the second cast would not be a fair
        // reference.
        Assert.Equal(0, physics.RestingBodyCount);
        var awake = Cast(physics, from, Vector3.UnitX);

        // Two empty lists would also be equal, so the ray must have hit something.
        Assert.NotEmpty(awake);
        Assert.Equal(awake.Select(h => h.Collider.Owner.Name), resting.Select(h => h.Collider.Owner.Name));
        for (int i = 0; i < awake.Count; i++) Assert.Equal(awake[i].Distance, resting[i].Distance, 3);
        Assert.Same(awake[0].Collider, nearest.Collider);
        Assert.Equal(awake[0].Distance, nearest.Distance, 3);
    }

    [Fact]
    public void An_overlap_at_a_walking_bandit_finds_the_parts_it_touches_and_only_those()
    {
        using var f = new BanditFixture();
        var bandit = Walker(f);
        var physics = PhysicsWorld.Of(f.Runtime);
        f.RunUntil(() => bandit.Transform.Position.Z > 3f, 5, "walk half way to A");
        var head = bandit.Owner.FindChild("hips/spine/neck/head")!;
        var centre = head.Transform.TransformPoint(new Vector3(0, 0.1f, 0));
        // The names are sorted because the order in which an overlap gives its colliders doesn't
        // matter here.
        var resting = physics.OverlapSphere(centre, 0.3f).Select(c => c.Owner.Name).OrderBy(n => n).ToList();

        bandit.Owner.GetComponent<CharacterRig>()!.Enabled = false;
        var awake = physics.OverlapSphere(centre, 0.3f).Select(c => c.Owner.Name).OrderBy(n => n).ToList();

        // Head in and shin out prove that the sphere is neither empty nor so large that it takes
        // in the whole body, which gives the equality below its meaning.
        Assert.Contains("head", awake);
        Assert.DoesNotContain("shin_L", awake);
        Assert.Equal(awake, resting);
    }

    [Fact]
    public void A_trigger_volume_on_the_route_sees_the_walking_bandit_enter_and_leave()
    {
        using var f = new BanditFixture();
        var zone = f.Runtime.CreateObject("zone");
        // Chest high, clear of the bandit's origin at his feet: only his upper parts pass through it.
        zone.Transform.Position = new Vector3(0, 1.5f, 3f);
        var box = zone.AddComponent<BoxCollider>();
        // The zone spans 1 to 2 m in height and Z = 2.5 to 3.5, across the leg to A.
        box.Size = new Vector3(2f, 1f, 1f);
        box.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();
        var bandit = Walker(f);

        f.RunUntil(() => log.Entered.Count > 0, 5, "enter the zone");
        Assert.All(log.Entered, c => Assert.True(c.Owner.IsDescendantOf(bandit.Owner), c.Owner.Path));
        // At Z = 5 he is 1.5 m beyond the far side, so trailing limbs are out too; the two extra
        // frames leave time for the last exits to be reported.
        f.RunUntil(() => bandit.Transform.Position.Z > 5f, 5, "walk past the zone");
        f.Host.Step(2);
        Assert.Contains(log.Entered, c => c.Owner.Name == "spine");
        Assert.DoesNotContain(log.Entered, c => c.Owner.Name is "shin_L" or "shin_R");
        // Compares sorted names with repeats kept, so a part that entered twice must also have
        // left twice.
        Assert.Equal(log.Entered.Select(c => c.Owner.Name).OrderBy(n => n), log.Left.Select(c => c.Owner.Name).OrderBy(n => n));
    }

    [Fact]
    public void A_killed_bandit_wakes_every_part_dynamic_and_jointed_and_collapses_in_one_piece()
    {
        using var f = new BanditFixture();
        var bandit = Walker(f);
        var physics = PhysicsWorld.Of(f.Runtime);
        f.RunUntil(() => bandit.Transform.Position.Z > 3f, 5, "walk half way to A");
        var joints = bandit.Owner.GetComponentsInChildren<CharacterJoint>();
        Assert.NotEmpty(joints);

        bandit.addDamage(f.HitOn(bandit, "spine"), BanditFixture.HeroAt, 100);
        Assert.True(bandit.IsDead);
        // Checked without stepping a frame: the parts must be awake as soon as the killing hit
        // returns.
        Assert.Equal(0, physics.RestingBodyCount);
        f.Host.RunFor(3f);

        Assert.All(bandit.Owner.GetComponentsInChildren<RigidBody>(), b => Assert.False(b.IsKinematic, b.Owner.Path));
        foreach (var j in joints)
        {
            // The component alone proves nothing; the joint must also be live in the simulation.
            Assert.True(j.IsConnected, j.Owner.Path);
            var own = j.Owner.Transform.TransformPoint(j.anchor);
            var parent = j.connectedBody!.Transform;
            // The joint's pivot seen from the parent part keeps its place on that part.
            var rest = j.Owner.Transform.LocalPosition + j.anchor;
            var held = parent.TransformPoint(rest);
            Assert.True(Vector3.Distance(own, held) < 0.06f, $"{j.Owner.Name} came loose by {Vector3.Distance(own, held):0.000} m");
        }
        Assert.InRange(bandit.Owner.FindChild("hips")!.Transform.Position.Y, 0f, 0.5f);
    }

    [Fact]
    public void Steady_frames_of_walking_bandits_shot_at_allocate_nothing()
    {
        using var f = new BanditFixture();
        for (int i = 0; i < 4; i++) Walker(f, i % 2 == 0 ? "bandit_riffle" : "bandit_pistol");
        var physics = PhysicsWorld.Of(f.Runtime);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        void Frame()
        {
            f.Host.Step();
            physics.RayCastAll(new Vector3(-10f, 1.2f, 3f), Vector3.UnitX, 30f, Physics.AllLayersExcept(30), hits);
            physics.OverlapSphere(new Vector3(0f, 1f, 3f), 1f, found);
        }
        for (int i = 0; i < 120; i++) Frame();
        // Judged as every steady-frame test is: the fewest bytes of a few windows, so a first use of something in this
        // process that another test may or may not have made already (it depends on the order tests run in) does not
        // count as garbage the frames make.
        long allocated = AllocationProbe.Steady(() =>
        {
            for (int i = 0; i < 60; i++) Frame();
        });
        Assert.Equal(0, allocated);
    }
}
