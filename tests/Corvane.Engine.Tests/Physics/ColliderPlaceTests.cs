using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class ColliderPlaceTests
{
    // A collider's shapes are built on its body when it joins, or again when the body turns dynamic: at a query between
    // frames when one comes first, else at the step. A replay makes no such queries, so the body must get the same
    // inertia wherever it stands when the shapes are built, or a recorded run and its replay part ways.
    [Fact]
    public void A_body_gets_the_same_inertia_from_its_child_colliders_wherever_it_stands()
    {
        var reference = InverseInertiaAt(Vector3.Zero, Quaternion.Identity);
        var poses = new (Vector3 Position, Quaternion Rotation)[]
        {
            (new Vector3(-1.2f, 0f, 77.08663f), Quaternion.CreateFromYawPitchRoll(0.0347762f, 0f, 0f)),
            (new Vector3(13.7f, 2.1f, -250.3f), Quaternion.CreateFromYawPitchRoll(2.1f, 0.3f, -0.2f)),
            (new Vector3(1000.25f, 0f, 3.3f), Quaternion.CreateFromYawPitchRoll(-1.3f, 0f, 0.01f)),
        };
        foreach (var (position, rotation) in poses)
            Assert.Equal(reference, InverseInertiaAt(position, rotation));
    }

    private static string InverseInertiaAt(Vector3 position, Quaternion rotation)
    {
        using var scene = new PhysicsScene();
        var car = scene.Runtime.CreateObject("car");
        car.Transform.SetPositionAndRotation(position, rotation);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1300f;
        body.IsKinematic = true;
        var hull = scene.Runtime.CreateObject("hull", car);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.8f, 4f);
        var window = scene.Runtime.CreateObject("window", car);
        window.Transform.SetLocalPositionAndRotation(new Vector3(0.715f, 1.44f, -0.955f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        window.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.5f, 0.05f);
        scene.Step();
        body.IsKinematic = false;
        scene.Step();
        return body.Sim.JitterBody!.InverseInertia.ToString();
    }
}
