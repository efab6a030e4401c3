/*
 * Checks sphere overlap queries against boxes, a compound body and a mesh, with a layer mask and
 * both trigger settings. Results are compared by body name, or collider name where there is no
 * body, and sorted on both sides because their order does not matter.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class OverlapTests
{
    [Theory]
    [InlineData(TriggerQuery.Collide, new[] { "barrel", "killBoxExplosiv", "bandit" })]
    [InlineData(TriggerQuery.Ignore, new[] { "barrel", "bandit" })]
    public void Sphere_overlap_finds_every_touching_collider_once(TriggerQuery triggers, string[] expected)
    {
        using var scene = new PhysicsScene();
        scene.Box("barrel", new Vector3(2, 0, 0), Vector3.One);
        scene.Box("killBoxExplosiv", new Vector3(0, 0, -3.2f), Vector3.One, trigger: true);
        var bandit = scene.Runtime.CreateObject("bandit");
        bandit.AddComponent<RigidBody>().IsKinematic = true;
        scene.Box("bandit_leg", new Vector3(-2.5f, 0, 0), Vector3.One, parent: bandit); // corner 2 from the centre
        // Within reach at 2.2 from the centre, so only the mask keeps layer 9 out; if it slipped
        // through, bandit would appear twice and the comparison would fail.
        scene.Box("bandit_arm", new Vector3(-2.7f, 0.5f, 0), Vector3.One, parent: bandit).Owner.Layer = 9;
        scene.Box("far", new Vector3(0, 0, 6), Vector3.One);
        var mesh = scene.Runtime.CreateObject("crate");
        mesh.Transform.Position = new Vector3(0, 5, 0);
        mesh.AddComponent<MeshCollider>().Mesh = RayCastTests.CubeMesh(1f);

        var found = new List<Collider>();
        scene.World.OverlapSphere(Vector3.Zero, 3f, found, ~(1 << 9), triggers);

        Assert.Equal(expected.OrderBy(n => n), found.Select(c => c.AttachedRigidBody?.Name ?? c.Name).OrderBy(n => n));
        // A negative radius gives an empty result, not an exception.
        Assert.Empty(scene.World.OverlapSphere(Vector3.Zero, -1f));
        // Touching two triangles of the crate's top face: the collider is reported once.
        Assert.Single(scene.World.OverlapSphere(new Vector3(0, 6.5f, 0), 0.6f));
    }
}
