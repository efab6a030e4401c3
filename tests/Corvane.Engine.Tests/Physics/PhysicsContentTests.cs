/*
 * Checks that physics components described in JSON content load properly and that bad settings are
 * reported. The first test writes a template and a scene that uses it, loads the scene through
 * ContentSceneSource into a PhysicsScene, and takes the figure from its kinematic pose to a
 * falling ragdoll. The second passes a scene full of faults to ErrorsOf and looks for each one by
 * object and field.
 */
using System.Numerics;
using Corvane.Engine.Tests.Content;

namespace Corvane.Engine.Tests.PhysicsTests;

public sealed class PhysicsContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share content
    /// files, and Dispose runs after each.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_ragdoll_described_as_data_loads_with_its_joints_and_falls_in_one_piece()
    {
        // The reference "/" is resolved from the copy's own root, so the head's joint ends up
        // connected to the body of bandit.
        _content.Write("templates/chars/dummy.json", """
            { "name": "dummy", "tag": "Human",
              "components": [ { "type": "RigidBody", "mass": 10, "isKinematic": true },
                              { "type": "BoxCollider", "size": [0.4, 0.3, 0.25], "isTrigger": true } ],
              "children": [
                { "name": "head", "tag": "Human", "position": [0, 0.4, 0],
                  "components": [ { "type": "RigidBody", "mass": 3, "isKinematic": true },
                                  { "type": "SphereCollider", "radius": 0.15, "isTrigger": true },
                                  { "type": "CharacterJoint", "connectedBody": { "ref": "/" }, "anchor": [0, -0.2, 0], "coneLimit": 40 } ] } ] }
            """);
        _content.Write("scenes/yard.json", """
            { "scene": "yard", "objects": [
              { "name": "ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
              { "name": "bandit", "template": "chars/dummy", "position": [0, 1, 0] } ] }
            """);
        using var scene = new PhysicsScene();
        scene.Runtime.Scenes.Source = new ContentSceneSource(_content.Library);
        scene.Runtime.Scenes.LoadScene("yard");
        var bandit = scene.Runtime.Find("bandit")!;
        var head = bandit.FindChild("head")!;
        var joint = head.GetComponent<CharacterJoint>()!;
        Assert.Same(bandit.GetComponent<RigidBody>(), joint.connectedBody);
        Assert.True(joint.IsConnected);
        scene.Step(10);
        Assert.Equal(new Vector3(0, 1.4f, 0), head.Transform.Position); // kinematic: held by the data's pose

        foreach (var body in bandit.GetComponentsInChildren<RigidBody>())
        {
            body.IsKinematic = false;
            // The colliders are loaded as triggers, so they are made solid along with the switch
            // to let the ragdoll land on the ground.
            body.Owner.GetComponent<Collider>()!.IsTrigger = false;
        }
        scene.Step(120);

        Assert.InRange(bandit.Transform.Position.Y, 0.1f, 0.4f); // lies on the ground
        // The joint sits 0.2 from both centres. Straight, they are 0.4 apart; bent by 40 degrees,
        // 0.4 times cos 20 gives 0.376. A wider gap would mean that the joint had come apart.
        Assert.InRange(Vector3.Distance(head.Transform.Position, bandit.Transform.Position), 0.35f, 0.45f);
    }

    [Fact]
    public void Bad_physics_settings_are_reported_with_object_component_and_field()
    {
        // All the faults sit in one scene, so loading must go on past the first one. The joint
        // alone has two: a cone limit of 200, and a low twist limit of 30 above the high one of
        // 10.
        var errors = _content.ErrorsOf("""
            { "scene": "test", "objects": [
              { "name": "crate", "components": [ { "type": "RigidBody", "mass": 0 }, { "type": "BoxCollider", "size": [1, -1, 1] } ] },
              { "name": "ball", "components": [ { "type": "SphereCollider", "radius": -2 }, { "type": "CapsuleCollider", "direction": 3 } ] },
              { "name": "arm", "components": [ { "type": "CharacterJoint", "coneLimit": 200, "lowTwistLimit": 30, "highTwistLimit": 10 } ] } ] }
            """);
        Assert.Contains(errors, e => e.Contains("/crate") && e.Contains("RigidBody.mass"));
        Assert.Contains(errors, e => e.Contains("/crate") && e.Contains("BoxCollider.size"));
        Assert.Contains(errors, e => e.Contains("/ball") && e.Contains("SphereCollider.radius"));
        Assert.Contains(errors, e => e.Contains("/ball") && e.Contains("CapsuleCollider.direction"));
        Assert.Contains(errors, e => e.Contains("/arm") && e.Contains("CharacterJoint.coneLimit"));
        Assert.Contains(errors, e => e.Contains("/arm") && e.Contains("CharacterJoint.lowTwistLimit"));
        Assert.All(errors, e => Assert.StartsWith("scenes/test.json", e));
    }
}
