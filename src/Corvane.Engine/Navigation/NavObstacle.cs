using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A box that agents walk around (a building, a parked car, a crate): while it carves, the
/// walkable cells under its footprint are removed when the walkable area is built, if the box
/// reaches above a step and below an agent's head there. Moving one (a car parked across the way, a door)
/// changes only the cells under its old and new footprints, and only the agents whose way ahead crosses
/// them find their paths again.
/// </summary>
/// <remarks>The footprint is taken in the box's own XZ plane; tilting the box is not followed.</remarks>
public sealed class NavObstacle : NavBox
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>True (default): the box removes walkable area. False: it is ignored by navigation.</summary>
    public bool carve = true;

    /// <summary>A 1 × 1 × 1 box at the object's origin.</summary>
    public NavObstacle() : base(Vector3.One) { }

    private protected override float OwnSetting => carve ? 1f : 0f;

    private bool _applied;                 // the grid holds this obstacle's footprint
    private Vector3 _appliedMin, _appliedMax;

    // ---- helpers (used by the grid) ---------------------------------------------------------------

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

    /// <summary>Records the present bounds as the ones the grid holds (nothing when it does not carve).</summary>
    internal void NoteApplied()
    {
        _applied = carve;
        if (_applied) WorldBounds(out _appliedMin, out _appliedMax);
    }

    /// <summary>The grid no longer holds this obstacle's footprint.</summary>
    internal void ForgetApplied() => _applied = false;

    /// <summary>The bounds the grid last carved for this obstacle; false when it carves nothing there.</summary>
    internal bool AppliedBounds(out Vector3 min, out Vector3 max)
    {
        min = _appliedMin;
        max = _appliedMax;
        return _applied;
    }

    /// <summary>True when a world point lies within the box's footprint (its own X and Z extent) grown by
    /// <paramref name="margin"/> metres on each side.</summary>
    internal bool FootprintContains(Vector3 world, float margin)
    {
        var local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X - center.X) < size.X * 0.5f + margin && MathF.Abs(local.Z - center.Z) < size.Z * 0.5f + margin;
    }
}
