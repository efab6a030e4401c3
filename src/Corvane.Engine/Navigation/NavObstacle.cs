using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A box that agents walk around (a building, a parked car, a crate): while it carves, the
/// walkable cells under its footprint are removed when the walkable area is built, if the box
/// reaches above a step and below an agent's head there. Meant for things that stay put: moving
/// a carving obstacle rebuilds the area and makes every agent find its path again.
/// </summary>
/// <remarks>The footprint is taken in the box's own XZ plane; tilting the box is not followed.</remarks>
public sealed class NavObstacle : Behaviour
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Centre of the box in this object's space (metres; default the origin).</summary>
    public Vector3 center;

    /// <summary>Full size of the box in this object's space (metres; default 1 × 1 × 1).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>True (default): the box removes walkable area. False: it is ignored by navigation.</summary>
    public bool carve = true;

    // ---- private state ------------------------------------------------------------------------

    private NavigationSystem? _system;
    private uint _seenChange;
    private Vector3 _seenCenter, _seenSize;
    private bool _seenCarve;

    // ---- hooks --------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _system ??= NavigationSystem.Of(Runtime);
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);

    internal override void OnCopied() => _system = null;

    // ---- helpers (used by the grid) ---------------------------------------------------------------

    internal bool ChangedSinceSeen()
    {
        bool changed = Transform.ChangeCount != _seenChange || center != _seenCenter || size != _seenSize || carve != _seenCarve;
        _seenChange = Transform.ChangeCount;
        _seenCenter = center;
        _seenSize = size;
        _seenCarve = carve;
        return changed;
    }

    /// <summary>World-space bounds of the box.</summary>
    internal void WorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.LocalToWorld;
        var h = size * 0.5f;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    /// <summary>True when a world point lies within the box's footprint (its own X and Z extent) grown by
    /// <paramref name="margin"/> metres on each side.</summary>
    internal bool FootprintContains(Vector3 world, float margin)
    {
        var local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X - center.X) < size.X * 0.5f + margin && MathF.Abs(local.Z - center.Z) < size.Z * 0.5f + margin;
    }
}
