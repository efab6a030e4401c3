using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>A Jitter2 shape that knows the engine collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A primitive (box, sphere, capsule) placed in its host body's frame.</summary>
internal sealed class PlacedShape(RigidBodyShape shape, in JVector translation, in JMatrix transform, Collider collider)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a static (non-convex) mesh collider.</summary>
internal sealed class MeshTriangle(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>The convex hull of a mesh collider's vertices, in the host body's frame.</summary>
internal sealed class HullShape(ReadOnlySpan<JVector> vertices, Collider collider) : PointCloudShape(vertices), IColliderShape
{
    public Collider Collider { get; } = collider;
}
