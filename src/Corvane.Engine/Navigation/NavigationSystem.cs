using System.Numerics;

namespace Corvane.Engine;

/// <summary>Outcome of a path request.</summary>
public enum NavPathStatus
{
    /// <summary>No path: nothing is walkable.</summary>
    Invalid,
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>
/// The walkable area of the running scenes, built from every running <see cref="NavSurface"/> and
/// carving <see cref="NavObstacle"/>, and the path queries of <see cref="NavAgent"/>s. The area is
/// built on the first query after a change. With no surface at all, agents walk in straight lines.
/// </summary>
public sealed class NavigationSystem : IFrameEndStage
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _points = new();
    private NavGrid? _grid;
    private bool _dirty = true;
    private float _agentRadius = 0.3f, _agentHeight = 1.8f, _maxStep = 0.4f;

    /// <summary>Creates the system (use <see cref="Of"/> to share the one registered with a runtime).</summary>
    public NavigationSystem() { }

    /// <summary>The runtime's navigation system, added on first use.</summary>
    public static NavigationSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static _ => new NavigationSystem());

    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Agents keep their centre this far (metres, default 0.3) from walls, obstacles and drops. Not negative.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set { _agentRadius = MathF.Max(0f, value); _dirty = true; }
    }

    /// <summary>Height of an agent in metres (default 1.8): obstacles starting above it do not block.</summary>
    public float AgentHeight
    {
        get => _agentHeight;
        set { _agentHeight = MathF.Max(0f, value); _dirty = true; }
    }

    /// <summary>Largest height difference, in metres, between neighbouring cells that an agent steps over
    /// (default 0.4); obstacles lower than it do not block.</summary>
    public float MaxStep
    {
        get => _maxStep;
        set { _maxStep = MathF.Max(0f, value); _dirty = true; }
    }

    /// <summary>Most cells the grid may have (default 4 million); a larger area gets coarser cells.</summary>
    public int MaxCells { get; set; } = 4_000_000;

    // ---- state --------------------------------------------------------------------------------

    /// <summary>True when some surface is running (otherwise agents walk straight to their destinations).</summary>
    public bool HasWalkableArea => _surfaces.Count > 0;

    /// <summary>Grows each time the walkable area changed; agents find their paths again when it does.</summary>
    public int AreaVersion { get; private set; }

    /// <summary>Number of times the grid was built (for tests and measurements).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Edge of the grid's cells in metres, or 0 before the first build.</summary>
    public float cellSize => Grid?.Cell ?? 0f;

    internal NavGrid? Grid
    {
        get
        {
            if (_dirty)
            {
                _dirty = false;
                // What is built now is current: a change seen at frame end must be a newer one.
                for (int i = 0; i < _surfaces.Count; i++) _surfaces[i].ChangedSinceSeen();
                for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].ChangedSinceSeen();
                _grid = NavGrid.Build(_surfaces, _obstacles, this);
                BuildCount++;
            }
            return _grid;
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>True when <paramref name="point"/> stands on the walkable area: its cell is walkable and the point
    /// lies within <see cref="MaxStep"/> of the ground height there. Always true without surfaces.</summary>
    public bool IsWalkable(Vector3 point)
    {
        if (!HasWalkableArea) return true;
        var grid = Grid;
        if (grid is null) return false;
        int cell = grid.CellAt(point.X, point.Z);
        return cell >= 0 && grid.IsWalkableCell(cell) && MathF.Abs(grid.HeightOf(cell) - point.Y) <= _maxStep;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> (the point itself, set on the ground, when it
    /// is over the walkable area). False when nothing is walkable; without surfaces the point itself.</summary>
    public bool TryGetNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        if (!HasWalkableArea) return true;
        var grid = Grid;
        return grid is not null && grid.Nearest(point, out nearest) >= 0;
    }

    /// <summary>Forces the walkable area to be built again at the next query.</summary>
    public void MarkChanged()
    {
        _dirty = true;
        AreaVersion++;
    }

    /// <summary>Finds a path from <paramref name="start"/> towards <paramref name="goal"/>: corners (the start on the
    /// walkable area first, the destination last) go into <paramref name="corners"/>, and the destination
    /// (the walkable point nearest to the goal) into <paramref name="destination"/>. Allocation-free once
    /// the buffers have grown. A start or goal that is not finite gives <see cref="NavPathStatus.Invalid"/>.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, out Vector3 destination)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        destination = goal;
        // A NaN or infinite end (a target computed from nothing) has no path; walking "straight" to it would call it found.
        if (!IsFinite(start) || !IsFinite(goal)) return NavPathStatus.Invalid;
        if (!HasWalkableArea)
        {
            corners.Add(start);
            corners.Add(goal);
            return NavPathStatus.Complete;
        }
        var grid = Grid;
        if (grid is null) return NavPathStatus.Invalid;
        int from = grid.Nearest(start, out var startPoint);
        int to = grid.Nearest(goal, out destination);
        if (from < 0 || to < 0) { destination = goal; return NavPathStatus.Invalid; }

        int reached = grid.FindCells(from, to, _cells);
        bool complete = reached == to;
        var end = complete ? destination : grid.CentreOf(reached);

        // Cell centres between the two end points, then string pulling: keep a corner only where the
        // straight line from the previous corner stops being walkable.
        _points.Clear();
        _points.Add(startPoint);
        for (int i = 1; i < _cells.Count - 1; i++) _points.Add(grid.CentreOf(_cells[i]));
        _points.Add(end);

        corners.Add(startPoint);
        int anchor = 0;
        while (anchor < _points.Count - 1)
        {
            int far = anchor + 1;
            while (far + 1 < _points.Count && grid.LineOfSight(_points[anchor], _points[far + 1])) far++;
            corners.Add(_points[far]);
            anchor = far;
        }
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    // ---- registration -------------------------------------------------------------------------

    internal void Add(NavBox box)
    {
        if (box is NavSurface surface) Join(_surfaces, surface);
        else Join(_obstacles, (NavObstacle)box);
    }

    internal void Remove(NavBox box)
    {
        bool removed = box is NavSurface surface ? _surfaces.Remove(surface) : _obstacles.Remove((NavObstacle)box);
        if (removed) MarkChanged();
    }

    private void Join<T>(List<T> list, T box) where T : NavBox
    {
        if (list.Contains(box)) return;
        list.Add(box);
        box.ChangedSinceSeen();
        MarkChanged();
    }

    /// <summary>Once per frame: notices moved or resized surfaces and obstacles (a few comparisons each).</summary>
    public void EndFrame()
    {
        bool changed = false;
        for (int i = 0; i < _surfaces.Count; i++) changed |= _surfaces[i].ChangedSinceSeen();
        for (int i = 0; i < _obstacles.Count; i++) changed |= _obstacles[i].ChangedSinceSeen();
        if (changed) MarkChanged();
    }
}
