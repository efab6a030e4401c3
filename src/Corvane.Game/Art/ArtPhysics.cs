using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Small helpers the art templates use to give their parts colliders, bodies and joints. Sizes are in the
/// object's local units; a collider without a body of its own belongs to the nearest body above it, or is
/// static when there is none.
/// </summary>
internal static class ArtPhysics
{
    public static BoxCollider Box(SceneObject o, Vector3 centre, Vector3 size, bool trigger = false, bool enabled = true)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        box.IsTrigger = trigger;
        box.Enabled = enabled;
        return box;
    }

    /// <summary>A capsule along the object's local Y axis.</summary>
    public static CapsuleCollider Capsule(SceneObject o, Vector3 centre, float radius, float height)
    {
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = centre;
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = 1;
        return capsule;
    }

    /// <summary>A collider shaped by the object's own mesh (its hull when <paramref name="convex"/>).</summary>
    public static MeshCollider Mesh(SceneObject o, bool convex, bool trigger = false)
    {
        var collider = o.AddComponent<MeshCollider>();
        collider.Convex = convex;
        collider.IsTrigger = trigger;
        return collider;
    }

    public static RigidBody Body(SceneObject o, float mass, bool kinematic)
    {
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A ball-and-cone joint holding <paramref name="part"/> to the body of <paramref name="parent"/> at the
    /// part's own origin (where the bone pivots), the twist axis along the part's local Y.</summary>
    public static CharacterJoint Joint(SceneObject part, SceneObject parent, float cone, float twist)
    {
        var joint = part.AddComponent<CharacterJoint>();
        joint.connectedBody = parent.GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"'{parent.Name}' has no body for '{part.Name}' to hang from");
        joint.anchor = Vector3.Zero;
        joint.axis = Vector3.UnitY;
        joint.coneLimit = cone;
        joint.lowTwistLimit = -twist;
        joint.highTwistLimit = twist;
        return joint;
    }
}
