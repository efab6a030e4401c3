using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Art;
using Corvane.Game.Props;

namespace Corvane.Game.Vehicles;

/// <summary>What the drivers do to a car's wheels: steer a front wheel, stop a wheel's spin, tear a wheel off.</summary>
internal static class CarWheels
{
    /// <summary>Mass of a wheel torn off the car, kilograms.</summary>
    public const float LooseWheelMass = 15f;

    /// <summary>
    /// Turns <paramref name="wheel"/> (a child of <paramref name="car"/>) about the car's up axis to face
    /// <paramref name="target"/>, keeping its roll about its axle, and returns the steering angle against the car's
    /// body in degrees (positive to the right). Without a wheel the angle is still returned.
    /// </summary>
    public static float SteerTowards(Transform car, Transform? wheel, Vector3 target)
    {
        var from = wheel?.Position ?? car.Position;
        var local = car.InverseTransformDirection(target - from);
        float wanted = local.X * local.X + local.Z * local.Z > 1e-12f ? MathF.Atan2(local.X, local.Z) * (180f / MathF.PI) : 0f;
        if (wheel is null) return wanted;
        // The axle (local x) keeps its direction whatever the spin, so it tells the present steering.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
        float present = MathF.Atan2(-axle.Z, axle.X) * (180f / MathF.PI);
        wheel.LocalRotation = Quaternion.Normalize(EulerMath.FromEuler(0f, wanted - present, 0f) * wheel.LocalRotation);
        return wanted;
    }

    /// <summary>Stops the spin of <paramref name="wheel"/>, if it is there and spins.</summary>
    public static void StopSpin(SceneObject? wheel)
    {
        if (wheel?.GetComponent<TwistObject>() is { } twist) twist.Enabled = false;
    }

    /// <summary>Tears the direct child <paramref name="wheelName"/> off <paramref name="car"/>: it goes to the car's
    /// parent as a loose body with a hull collider, and stops spinning. Nothing when the wheel is gone already.</summary>
    public static void Detach(SceneObject car, string wheelName)
    {
        SceneObject? wheel = null;
        foreach (var child in car.Children)
            if (child.Name == wheelName) { wheel = child; break; }
        if (wheel is null) return;
        wheel.SetParent(car.Parent, keepWorldPose: true);
        if (wheel.GetComponent<MeshCollider>() is null) ArtPhysics.Mesh(wheel, convex: true);
        if (wheel.GetComponent<RigidBody>() is null) ArtPhysics.Body(wheel, LooseWheelMass, kinematic: false);
        StopSpin(wheel);
    }
}
