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
/// built on the first query after a change of the surfaces or settings. With no surface at all, agents walk in
/// straight lines.
/// </summary>
/// <remarks>An obstacle that appears, goes or moves once the area is built changes only the cells under its old and
/// new footprints (and those the agent radius reaches from them); only agents whose way ahead crosses those cells
/// find their paths again.</remarks>
public sealed class NavigationSystem : IFrameEndStage
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _points = new();
    private NavGrid? _grid;
    private bool _dirty = true;
    private int _fullVersion;                        // the area version of the last change of the whole area
    private readonly List<AreaChange> _changes = new(); // the latest local changes, oldest first

    private readonly record struct AreaChange(int Version, float MinX, float MinZ, float MaxX, float MaxZ);

    private const int KeptChanges = 64;
    private const int KeptWays = 2048;
    private const int KnownCorners = 8; // room in each known way's record: a way round a few blocks fits without growing
    private readonly Dictionary<long, KnownWay> _ways = new();
    private KnownWay[]? _records; // every record the store will hold, made with the first build of the area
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

    /// <summary>How many walkers may find their way again in one frame because the area changed on their way ahead
    /// (16 by default; at least 1). An obstacle moved across a crowd's ways would otherwise have every one of them search
    /// in the same frame; the rest keep to their old way for a frame or a few more and then take their turn, in the
    /// order they update, so a run is the same every time. A new destination is never held back.</summary>
    public int RepathsPerFrame
    {
        get => _repathsPerFrame;
        set => _repathsPerFrame = Math.Max(1, value);
    }

    private int _repathsPerFrame = 16;
    private int _repathsThisFrame;

    /// <summary>Takes one of this frame's re-paths; false when they are used up.</summary>
    internal bool TakeRepath()
    {
        if (_repathsThisFrame >= _repathsPerFrame) return false;
        _repathsThisFrame++;
        return true;
    }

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
                for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].NoteApplied();
                BuildCount++;
                MakeStore();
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

    /// <summary>Forces the walkable area to be built again at the next query (every agent then finds its path again).</summary>
    public void MarkChanged()
    {
        _dirty = true;
        AreaVersion++;
        _fullVersion = AreaVersion;
        _changes.Clear();
        _ways.Clear();
    }

    /// <summary>True when the walkable area changed since <paramref name="version"/> anywhere near the way from
    /// <paramref name="position"/> through <paramref name="corners"/> (from index <paramref name="next"/>), so a walker
    /// on that way must find its path again.</summary>
    internal bool WayChangedSince(int version, Vector3 position, List<Vector3> corners, int next)
    {
        if (version == AreaVersion) return false;
        if (version < _fullVersion || _changes.Count == 0 || _changes[0].Version > version + 1) return true;
        float margin = _agentRadius;
        for (int c = 0; c < _changes.Count; c++)
        {
            var change = _changes[c];
            if (change.Version <= version) continue;
            var from = position;
            for (int i = next; i < corners.Count; i++)
            {
                if (SegmentTouches(from, corners[i], change, margin)) return true;
                from = corners[i];
            }
        }
        return false;
    }

    /// <summary>Whether the XZ segment a→b passes within <paramref name="margin"/> of a change's rectangle (slab test).</summary>
    private static bool SegmentTouches(Vector3 a, Vector3 b, AreaChange r, float margin)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(a.X, b.X - a.X, r.MinX - margin, r.MaxX + margin, ref t0, ref t1)
            && Slab(a.Z, b.Z - a.Z, r.MinZ - margin, r.MaxZ + margin, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= min && start <= max;
        float a = (min - start) / delta, b = (max - start) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>An obstacle appeared, went or moved: the cells under its old and new footprints are brought up to
    /// date, or, before the area is built, the whole area will be built anyway.</summary>
    private void ObstacleChanged(NavObstacle obstacle, bool stillCarves)
    {
        if (_dirty || _grid is null)
        {
            if (!_dirty) MarkChanged();
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        if (obstacle.AppliedBounds(out var oldMin, out var oldMax))
        {
            minX = oldMin.X; minZ = oldMin.Z; maxX = oldMax.X; maxZ = oldMax.Z;
        }
        if (stillCarves)
        {
            obstacle.WorldBounds(out var min, out var max);
            minX = MathF.Min(minX, min.X); minZ = MathF.Min(minZ, min.Z);
            maxX = MathF.Max(maxX, max.X); maxZ = MathF.Max(maxZ, max.Z);
            obstacle.NoteApplied();
        }
        else obstacle.ForgetApplied();
        if (minX > maxX) return; // neither carved before nor now
        _grid.Update(minX, minZ, maxX, maxZ, _obstacles);
        AreaVersion++;
        if (_changes.Count == KeptChanges) _changes.RemoveAt(0);
        // The cells the agent radius reaches from the footprints changed too.
        float reach = _agentRadius + _grid.Cell;
        _changes.Add(new AreaChange(AreaVersion, minX - reach, minZ - reach, maxX + reach, maxZ + reach));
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

        // Across open ground the straight line is the path, and it is found without a search.
        if (grid.LineOfSight(startPoint, destination))
        {
            corners.Add(startPoint);
            corners.Add(destination);
            return NavPathStatus.Complete;
        }
        // Walkers go back and forth between the same fixed points (route points): a way found once between two
        // cells serves again while nothing changed along it.
        long key = ((long)from << 32) | (uint)to;
        if (_ways.TryGetValue(key, out var known) && Reuse(grid, known, startPoint, destination, corners))
            return NavPathStatus.Complete;

        // Most ways lead through open blocks: a search over blocks first, whose way is walked as it is where each
        // leg is straight and open (most of the time), or else narrowed down by a search over the cells along that
        // way only; either costs a fraction of a search over every cell. Only when that corridor does not lead there
        // (a gap narrower than a block, a goal out of reach) does the search go over all the cells.
        bool overBlocks = grid.FindBlocks(from, to);
        bool complete = true;
        bool blockWay = overBlocks && grid.BlockWayIsOpen(startPoint, destination, _points);
        if (!blockWay)
        {
            int reached = overBlocks && grid.FindCellsInCorridor(from, to, _cells) ? to : grid.FindCells(from, to, _cells);
            complete = reached == to;
            var end = complete ? destination : grid.CentreOf(reached);

            // Cell centres between the two end points.
            _points.Clear();
            _points.Add(startPoint);
            for (int i = 1; i < _cells.Count - 1; i++) _points.Add(grid.CentreOf(_cells[i]));
            _points.Add(end);
        }

        Pull(grid, _points, corners);
        Tighten(grid, corners);
        if (complete) Remember(key, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Pulls the corners of a way in to what they turn round (twice over, as each corner's best place depends
    /// on its neighbours'), drops corners the tightened way no longer needs, and sets the rest a little out from what they
    /// graze. A way over blocks turns at block middles, and one over cells wherever the search's order among equally
    /// short ways led it.</summary>
    private static void Tighten(NavGrid grid, List<Vector3> corners)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < corners.Count - 1; i++) grid.Tighten(corners, i);
        for (int i = corners.Count - 2; i >= 1; i--)
            if (grid.LineOfSight(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
        // Two corners round one end, each held by the other: the first moved on past the end, or the second back.
        for (int i = 1; i + 2 < corners.Count; i++)
            if (grid.PassOn(corners, i, 1)) i--; // the moved corner again, with its new next
        for (int i = corners.Count - 2; i >= 2; i--) grid.PassOn(corners, i, -1); // the moved corner is the next tried
        for (int i = 1; i < corners.Count - 1; i++) grid.Clear(corners, i);
    }

    /// <summary>String pulling: from <paramref name="points"/> (each walkable in a straight line from the one before),
    /// <paramref name="corners"/> keeps the first, the last, and between them points each seen in a straight walkable line
    /// from the corner before while the point after it is not.</summary>
    /// <remarks>The next corner is sought in strides that double, then halve between the last point seen and the first
    /// not seen: a few sight lines per corner rather than one to every point of a long way.</remarks>
    private static void Pull(NavGrid grid, List<Vector3> points, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(points[0]);
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int seen = anchor + 1, unseen = points.Count;
            for (int stride = 1; seen + 1 < unseen; stride *= 2)
            {
                int probe = Math.Min(seen + stride, unseen - 1);
                if (grid.LineOfSight(points[anchor], points[probe])) seen = probe;
                else unseen = probe;
                if (unseen == probe) break;
            }
            while (unseen - seen > 1)
            {
                int middle = (seen + unseen) / 2;
                if (grid.LineOfSight(points[anchor], points[middle])) seen = middle;
                else unseen = middle;
            }
            corners.Add(points[seen]);
            anchor = seen;
        }
    }

    private sealed class KnownWay
    {
        public readonly List<Vector3> Corners = new(KnownCorners);
        public int Version;
    }

    private void Remember(long key, List<Vector3> corners)
    {
        if (!_ways.TryGetValue(key, out var way))
        {
            way = _ways.Count >= KeptWays ? Evict() : FreeRecord();
            _ways.Add(key, way);
        }
        way.Corners.Clear();
        way.Corners.AddRange(corners);
        way.Version = AreaVersion;
    }

    /// <summary>A crowd keeps learning ways for thousands of frames before the store is full, so the store and all
    /// its records are made at full size at once, with the area, rather than a few more every frame or all at once
    /// at the first way remembered in the middle of a fight.</summary>
    private void MakeStore()
    {
        if (_records is not null) return;
        _ways.EnsureCapacity(KeptWays);
        _records = new KnownWay[KeptWays];
        for (int i = 0; i < _records.Length; i++) _records[i] = new KnownWay();
    }

    /// <summary>A record no known way holds. Until the store is full no way has been evicted since it was last
    /// emptied, so the records in use are the first <c>_ways.Count</c>.</summary>
    private KnownWay FreeRecord()
    {
        MakeStore();
        return _records![_ways.Count];
    }

    /// <summary>Forgets one known way (a full store would otherwise be emptied and refilled, allocating, every few
    /// frames in a crowd) and hands back its record for the next.</summary>
    private KnownWay Evict()
    {
        foreach (var (key, way) in _ways)
        {
            _ways.Remove(key);
            return way;
        }
        return new KnownWay();
    }

    /// <summary>Copies a known way between the same two cells when nothing changed along it, with the exact end points
    /// (their first and last legs checked again, since they start and end elsewhere in those cells).</summary>
    private bool Reuse(NavGrid grid, KnownWay way, Vector3 startPoint, Vector3 destination, List<Vector3> corners)
    {
        var known = way.Corners;
        if (WayChangedSince(way.Version, known[0], known, 1)) return false;
        way.Version = AreaVersion;
        if (!grid.EitherWayInSight(startPoint, known[1]) || !grid.EitherWayInSight(known[^2], destination)) return false;
        corners.Add(startPoint);
        for (int i = 1; i < known.Count - 1; i++) corners.Add(known[i]);
        corners.Add(destination);
        return true;
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    // ---- registration -------------------------------------------------------------------------

    internal void Add(NavBox box)
    {
        if (box is NavSurface surface)
        {
            if (Join(_surfaces, surface)) MarkChanged();
        }
        else if (box is NavObstacle obstacle && Join(_obstacles, obstacle)) ObstacleChanged(obstacle, obstacle.carve);
    }

    internal void Remove(NavBox box)
    {
        if (box is NavSurface surface)
        {
            if (_surfaces.Remove(surface)) MarkChanged();
        }
        else if (box is NavObstacle obstacle && _obstacles.Remove(obstacle)) ObstacleChanged(obstacle, stillCarves: false);
    }

    private static bool Join<T>(List<T> list, T box) where T : NavBox
    {
        if (list.Contains(box)) return false;
        list.Add(box);
        box.ChangedSinceSeen();
        return true;
    }

    /// <summary>Once per frame: notices moved or resized surfaces and obstacles (a few comparisons each), and builds
    /// an area that is due at the end of the frame it became due in (a level's load), so the first walker to ask for
    /// a way, perhaps at the alarm in the middle of a fight, finds the area and its store of ways made.</summary>
    public void EndFrame()
    {
        _repathsThisFrame = 0;
        bool changed = false;
        for (int i = 0; i < _surfaces.Count; i++) changed |= _surfaces[i].ChangedSinceSeen();
        if (changed) MarkChanged();
        for (int i = 0; i < _obstacles.Count; i++)
            if (_obstacles[i].ChangedSinceSeen()) ObstacleChanged(_obstacles[i], _obstacles[i].carve);
        if (_dirty && HasWalkableArea) _ = Grid;
    }
}
