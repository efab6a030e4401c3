using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A box in its object's space that shapes the walkable area (<see cref="NavSurface"/>, <see cref="NavObstacle"/>):
/// it joins the navigation system while running and tells it when it moved or its settings changed.
/// </summary>
public abstract class NavBox : Behaviour
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Centre of the box in this object's space (metres; default the origin).</summary>
    public Vector3 center;

    /// <summary>Full size of the box in this object's space (metres).</summary>
    public Vector3 size;

    // ---- private state ------------------------------------------------------------------------

    private NavigationSystem? _system;
    private uint _seenChange;
    private Vector3 _seenCenter, _seenSize;
    private float _seenSetting;

    private protected NavBox(Vector3 defaultSize) => size = defaultSize;

    /// <summary>The kind's own setting that changes the area when edited (cell size, carve flag).</summary>
    private protected abstract float OwnSetting { get; }

    // ---- hooks --------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _system ??= NavigationSystem.Of(Runtime);
        _system.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _system?.Remove(this);

    internal override void OnCopied() => _system = null;

    // ---- helpers (used by the grid) -----------------------------------------------------------

    /// <summary>True when the box moved or its settings changed since the last call.</summary>
    internal bool ChangedSinceSeen()
    {
        float setting = OwnSetting;
        bool changed = Transform.ChangeCount != _seenChange || center != _seenCenter || size != _seenSize || setting != _seenSetting;
        _seenChange = Transform.ChangeCount;
        _seenCenter = center;
        _seenSize = size;
        _seenSetting = setting;
        return changed;
    }
}
