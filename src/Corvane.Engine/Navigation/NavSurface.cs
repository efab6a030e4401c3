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
public sealed class NavSurface : Behaviour
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Centre of the box in this object's space (metres; default the origin).</summary>
    public Vector3 center;

    /// <summary>Full size of the box in this object's space (metres; default 10 × 0 × 10: a flat 10 m square at
    /// the object's height). Agents walk on its top face, at Center.y + Size.y / 2.</summary>
    public Vector3 size = new(10f, 0f, 10f);

    /// <summary>Edge of a grid cell in metres (default 0.25, kept within 0.05 to 5). The finest cell size of the
    /// scene's surfaces is used for the whole grid.</summary>
    public float cellSize = 0.25f;

    // ---- private state ------------------------------------------------------------------------

    private NavigationSystem? _system;
    private uint _seenChange;
    private Vector3 _seenCenter, _seenSize;
    private float _seenCell;

    // ---- hooks --------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _system ??= NavigationSystem.Of(Runtime);
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);

    internal override void OnCopied() => _system = null;

    // ---- helpers (used by the grid) ---------------------------------------------------------------

    /// <summary>True when the surface moved or its settings changed since the last call.</summary>
    internal bool ChangedSinceSeen()
    {
        bool changed = Transform.ChangeCount != _seenChange || center != _seenCenter || size != _seenSize || cellSize != _seenCell;
        _seenChange = Transform.ChangeCount;
        _seenCenter = center;
        _seenSize = size;
        _seenCell = cellSize;
        return changed;
    }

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
