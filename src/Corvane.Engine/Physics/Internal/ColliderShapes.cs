using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>A Jitter2 shape that knows the engine collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A box sitting at its host body's origin, unturned: Jitter2's own box, at full speed.</summary>
internal sealed class PlainBox(Vector3 size, Collider collider) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A sphere at its host body's origin.</summary>
internal sealed class PlainSphere(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A primitive placed in its host body's frame by an offset and a linear map (turn, scale).</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    private readonly JMatrix _inverse;

    public PlacedShape(RigidBodyShape shape, in JVector translation, in JMatrix transform, Collider collider)
        : base(shape, translation, transform)
    {
        Collider = collider;
        if (!JMatrix.Inverse(transform, out _inverse)) _inverse = JMatrix.Identity;
    }

    public Collider Collider { get; }

    /// <summary>Casts in the inner shape's own space, so boxes and spheres keep their exact ray tests (the
    /// default would fall back to a general iterative one). The ray parameter is the same in both spaces.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.Transform(origin - Translation, _inverse);
        var d = JVector.Transform(direction, _inverse);
        if (!OriginalShape.LocalRayCast(o, d, out var inner, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        // Normals map by the inverse transpose.
        JVector.TransposedTransform(inner, _inverse, out normal);
        float length = normal.Length();
        if (length > 1e-12f) normal *= 1f / length;
        return true;
    }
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

/// <summary>Splits a collider's placement into what a primitive can absorb and what it cannot.</summary>
internal static class Placement
{
    /// <summary>True when <paramref name="toHost"/> is a turn after an axis scale (no shear, no mirror):
    /// then the scale can go into the primitive's size and only the turn and offset remain.</summary>
    public static bool TrySplit(in Matrix4x4 toHost, out Vector3 scale, out Matrix4x4 turn)
    {
        var r0 = new Vector3(toHost.M11, toHost.M12, toHost.M13);
        var r1 = new Vector3(toHost.M21, toHost.M22, toHost.M23);
        var r2 = new Vector3(toHost.M31, toHost.M32, toHost.M33);
        scale = new Vector3(r0.Length(), r1.Length(), r2.Length());
        turn = Matrix4x4.Identity;
        if (scale.X < 1e-9f || scale.Y < 1e-9f || scale.Z < 1e-9f) return false;
        r0 /= scale.X;
        r1 /= scale.Y;
        r2 /= scale.Z;
        const float square = 1e-4f;
        if (MathF.Abs(Vector3.Dot(r0, r1)) > square || MathF.Abs(Vector3.Dot(r0, r2)) > square || MathF.Abs(Vector3.Dot(r1, r2)) > square) return false;
        if (Vector3.Dot(Vector3.Cross(r0, r1), r2) < 0f) return false;
        turn = new Matrix4x4(r0.X, r0.Y, r0.Z, 0, r1.X, r1.Y, r1.Z, 0, r2.X, r2.Y, r2.Z, 0, 0, 0, 0, 1);
        return true;
    }

    /// <summary>True when the turn is none and the offset is zero.</summary>
    public static bool IsIdentity(in Matrix4x4 turn, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f
        && MathF.Abs(turn.M11 - 1f) < 1e-6f && MathF.Abs(turn.M22 - 1f) < 1e-6f && MathF.Abs(turn.M33 - 1f) < 1e-6f
        && MathF.Abs(turn.M12) < 1e-6f && MathF.Abs(turn.M13) < 1e-6f && MathF.Abs(turn.M21) < 1e-6f
        && MathF.Abs(turn.M23) < 1e-6f && MathF.Abs(turn.M31) < 1e-6f && MathF.Abs(turn.M32) < 1e-6f;

    public static bool IsUniform(Vector3 scale) =>
        MathF.Abs(scale.X - scale.Y) <= 1e-5f * scale.X && MathF.Abs(scale.X - scale.Z) <= 1e-5f * scale.X;
}
