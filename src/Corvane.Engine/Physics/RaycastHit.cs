using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// One hit of a ray query: where the ray met a collider, and what that collider belongs to. The default
/// value is a valid empty record (no collider, no body, no object).
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? body)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        RigidBody = body;
    }

    /// <summary>World point where the ray met the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>World surface normal at <see cref="Point"/> (unit length).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }

    /// <summary>The collider hit, or null in an empty record.</summary>
    public Collider? Collider { get; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The hit transform: the rigid body's when the collider belongs to one, otherwise the collider's own.</summary>
    public Transform? Transform => RigidBody is { } body ? body.Transform : Collider?.Transform;

    /// <summary>The hit object: the rigid body's object, or the collider's own when it belongs to none.</summary>
    public SceneObject? Object => Transform?.Owner;

    /// <summary>Orders hits nearest first (for <see cref="List{T}.Sort(Comparison{T})"/>; allocation-free).</summary>
    public static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <inheritdoc/>
    public override string ToString() =>
        Collider is null ? "(no hit)" : $"{Object?.Path} at {Distance:0.###} ({Collider.GetType().Name})";
}
