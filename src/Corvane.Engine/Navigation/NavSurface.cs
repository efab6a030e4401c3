using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Ground that agents may walk on: the top face of a box in this object's space (a street, a
/// pavement, a roof, a ramp when the object is tilted). The scene's walkable area is built from
/// every running surface, minus the carving <see cref="NavObstacle"/>s, and rebuilt lazily when a
/// surface or obstacle is added, removed, moved or resized.
/// </summary>
/// <remarks>Where surfaces overlap, the highest one above a point is the walkable one there (one
/// walking level per point: no walking under bridges). Faces steeper than about 78° are ignored.</remarks>
public sealed class NavSurface : NavBox
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Edge of a grid cell in metres (default 0.25, kept within 0.05 to 5). The finest cell size of the
    /// scene's surfaces is used for the whole grid.</summary>
    public float cellSize = 0.25f;

    /// <summary>A flat 10 m square at the object's height (size 10 × 0 × 10); agents walk on the top face of the box,
    /// at center.y + size.y / 2.</summary>
    public NavSurface() : base(new Vector3(10f, 0f, 10f)) { }

    private protected override float OwnSetting => cellSize;

    // ---- helpers (used by the grid) ---------------------------------------------------------------

    /// <summary>The four world corners of the top face, a point on it and its upward normal; false when the
    /// face is degenerate or too steep to walk.</summary>
    internal bool TopFace(out Vector3[] corners, out Vector3 planePoint, out Vector3 normal)
    {
        var m = Transform.LocalToWorld;
        float top = center.Y + size.Y * 0.5f;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        corners = new[]
        {
            Vector3.Transform(new Vector3(center.X - hx, top, center.Z - hz), m),
            Vector3.Transform(new Vector3(center.X + hx, top, center.Z - hz), m),
            Vector3.Transform(new Vector3(center.X + hx, top, center.Z + hz), m),
            Vector3.Transform(new Vector3(center.X - hx, top, center.Z + hz), m),
        };
        planePoint = Vector3.Transform(new Vector3(center.X, top, center.Z), m);
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var axisZ = new Vector3(m.M31, m.M32, m.M33);
        normal = Vector3.Cross(axisZ, axisX);
        if (normal.LengthSquared() < 1e-12f || !(hx > 0f) || !(hz > 0f)) return false;
        normal = Vector3.Normalize(normal);
        if (normal.Y < 0f) normal = -normal;
        return normal.Y > 0.2f;
    }

    /// <summary>True when a world point on the top face's plane lies within the face.</summary>
    internal bool ContainsOnTop(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X - center.X) <= size.X * 0.5f + 1e-4f && MathF.Abs(local.Z - center.Z) <= size.Z * 0.5f + 1e-4f;
    }
}
