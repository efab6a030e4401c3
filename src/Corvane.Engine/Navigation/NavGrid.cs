using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// The walkable area as a height grid: square cells in the XZ plane, each walkable at one height
/// (the highest surface covering its centre) or not at all. Two neighbouring cells connect when
/// both are walkable and their heights differ by at most the step height; diagonal moves need both
/// side cells too, so paths never cut a blocked corner. Built from <see cref="NavSurface"/> and
/// <see cref="NavObstacle"/> components, then eroded by the agent radius.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cells per side of a coarse block: searches run over blocks first (16 times fewer nodes).</summary>
    public const int Block = 4;
    private const int CorridorRing = 1; // blocks either side of the way over blocks that the cell search may use

    public readonly float OriginX, OriginZ, Cell;
    public readonly int Width, Depth;
    public readonly float MaxStep;
    private readonly float _agentHeight, _agentRadius;
    private readonly float[] _height;   // NaN: no surface
    private readonly bool[] _open;      // on a surface and not carved, before the agent radius is taken off
    private readonly bool[] _walk;
    private readonly GridSearch _fine;

    // Blocks of Block × Block cells: walkable when every cell of it is, at the height of its middle cell.
    private readonly int _blockWidth, _blockDepth;
    private readonly float[] _blockHeight;
    private readonly bool[] _blockWalk;
    private readonly GridSearch _coarse;
    private readonly List<int> _blocks = new();
    private readonly List<int> _edges = new();
    private readonly int[] _corridor;   // cells a search may enter, marked with the current stamp
    private int _corridorStamp;

    private NavGrid(float originX, float originZ, float cell, int width, int depth, NavigationSystem settings)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        MaxStep = settings.MaxStep;
        _agentHeight = settings.AgentHeight;
        _agentRadius = settings.AgentRadius;
        int n = width * depth;
        _height = new float[n];
        _open = new bool[n];
        _walk = new bool[n];
        Array.Fill(_height, float.NaN);
        _fine = new GridSearch(width, depth, cell, MaxStep, _height, _walk);
        _corridor = new int[n];
        _blockWidth = (width + Block - 1) / Block;
        _blockDepth = (depth + Block - 1) / Block;
        _blockHeight = new float[_blockWidth * _blockDepth];
        _blockWalk = new bool[_blockWidth * _blockDepth];
        _coarse = new GridSearch(_blockWidth, _blockDepth, cell * Block, MaxStep, _blockHeight, _blockWalk);
    }

    public int CellCount => Width * Depth;

    public int WalkableCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _walk.Length; i++) if (_walk[i]) n++;
            return n;
        }
    }

    // ---- building -------------------------------------------------------------------------------

    public static NavGrid? Build(List<NavSurface> surfaces, List<NavObstacle> obstacles, NavigationSystem settings)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float cell = float.MaxValue;
        int usable = 0;
        for (int s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            if (!surface.TopFace(out var corners, out _, out _)) continue;
            usable++;
            foreach (var c in corners)
            {
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
            }
            cell = MathF.Min(cell, Math.Clamp(surface.cellSize, 0.05f, 5f));
        }
        if (usable == 0) return null;

        // Keep huge areas within memory: coarser cells rather than a failure.
        int width, depth;
        while (true)
        {
            width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
            depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
            if ((long)width * depth <= settings.MaxCells) break;
            cell *= 1.25f;
        }
        var grid = new NavGrid(minX, minZ, cell, width, depth, settings);
        for (int s = 0; s < surfaces.Count; s++) grid.AddSurface(surfaces[s]);
        grid.Refresh(0, 0, width - 1, depth - 1, obstacles);
        return grid;
    }

    /// <summary>Brings the cells within a world rectangle (and those the agent radius reaches from it) up to date
    /// after obstacles there moved, appeared or went; the rest of the grid is left as it is.</summary>
    public void Update(float minX, float minZ, float maxX, float maxZ, List<NavObstacle> obstacles)
    {
        CellRange(minX - Cell, minZ - Cell, maxX + Cell, maxZ + Cell, out int x0, out int z0, out int x1, out int z1);
        Refresh(x0, z0, x1, z1, obstacles);
    }

    /// <summary>Recomputes the open cells of a cell range from the surfaces and obstacles, then the walkable cells
    /// the agent radius reaches from there, then the blocks over them.</summary>
    private void Refresh(int x0, int z0, int x1, int z1, List<NavObstacle> obstacles)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                _open[i] = !float.IsNaN(_height[i]);
            }
        for (int o = 0; o < obstacles.Count; o++)
            if (obstacles[o].carve) Carve(obstacles[o], x0, z0, x1, z1);
        int r = ErosionRing();
        // An opened or closed cell changes the edges next to it, and an edge the cells within the radius.
        int grow = r + 1;
        int ex0 = Math.Max(0, x0 - grow), ez0 = Math.Max(0, z0 - grow);
        int ex1 = Math.Min(Width - 1, x1 + grow), ez1 = Math.Min(Depth - 1, z1 + grow);
        Erode(ex0, ez0, ex1, ez1, r);
        _fine.MarkFree(ex0, ez0, ex1, ez1);
        UpdateBlocks(ex0, ez0, ex1, ez1);
    }

    private void AddSurface(NavSurface surface)
    {
        if (!surface.TopFace(out var corners, out var planePoint, out var normal)) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
        }
        CellRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var centre = CentreXZ(x, z);
                // Height of the (possibly sloped) top face above this cell's centre.
                float y = planePoint.Y - (normal.X * (centre.X - planePoint.X) + normal.Z * (centre.Y - planePoint.Z)) / normal.Y;
                if (!surface.ContainsOnTop(new Vector3(centre.X, y, centre.Y))) continue;
                int i = z * Width + x;
                if (float.IsNaN(_height[i]) || y > _height[i]) _height[i] = y;
            }
        }
    }

    private void Carve(NavObstacle obstacle, int rx0, int rz0, int rx1, int rz1)
    {
        obstacle.WorldBounds(out var min, out var max);
        CellRange(min.X - Cell, min.Z - Cell, max.X + Cell, max.Z + Cell, out int x0, out int z0, out int x1, out int z1);
        x0 = Math.Max(x0, rx0); z0 = Math.Max(z0, rz0);
        x1 = Math.Min(x1, rx1); z1 = Math.Min(z1, rz1);
        float midY = (min.Y + max.Y) * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!_open[i]) continue;
                float h = _height[i];
                // Blocks a standing agent: reaches above a step and starts below the head.
                if (!(min.Y < h + _agentHeight && max.Y > h + MaxStep)) continue;
                var c = CentreXZ(x, z);
                // Any cell the footprint overlaps is closed, so thin walls still cut the area.
                if (obstacle.FootprintContains(new Vector3(c.X, midY, c.Y), Cell * 0.5f)) _open[i] = false;
            }
        }
    }

    /// <summary>How many cells beyond an edge the agent radius reaches (-1: none, not even the edge cell).</summary>
    private int ErosionRing()
    {
        float reach = _agentRadius - Cell * 0.5f;
        if (_agentRadius <= 0f || reach < 0f) return -1;
        return (int)MathF.Floor(reach / Cell);
    }

    private void Erode(int x0, int z0, int x1, int z1, int r)
    {
        // Cells whose centre lies closer than the radius to an edge of the walkable area (a blocked or
        // missing cell, or a drop) are removed, so agents keep their body clear of walls and roof edges.
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                _walk[i] = _open[i];
            }
        if (r < 0) return;
        // Edges within the radius of the range, so a cell at its border still sees the edge just outside.
        _edges.Clear();
        for (int z = Math.Max(0, z0 - r); z <= Math.Min(Depth - 1, z1 + r); z++)
            for (int x = Math.Max(0, x0 - r); x <= Math.Min(Width - 1, x1 + r); x++)
            {
                int i = z * Width + x;
                if (!_open[i]) continue;
                if (!Joined(i, x - 1, z) || !Joined(i, x + 1, z) || !Joined(i, x, z - 1) || !Joined(i, x, z + 1)) _edges.Add(i);
            }
        float reach = _agentRadius - Cell * 0.5f;
        float reach2 = reach * reach;
        foreach (int i in _edges)
        {
            int ex = i % Width, ez = i / Width;
            float h = _height[i];
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = ex + dx, z = ez + dz;
                    if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                    if ((dx * dx + dz * dz) * Cell * Cell > reach2) continue;
                    int j = z * Width + x;
                    if (!float.IsNaN(_height[j]) && MathF.Abs(_height[j] - h) <= MaxStep) _walk[j] = false;
                }
            if (ex >= x0 && ex <= x1 && ez >= z0 && ez <= z1) _walk[i] = false;
        }
    }

    private bool Joined(int i, int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        int j = z * Width + x;
        return _open[j] && MathF.Abs(_height[j] - _height[i]) <= MaxStep;
    }

    private void UpdateBlocks(int x0, int z0, int x1, int z1)
    {
        for (int bz = z0 / Block; bz <= z1 / Block; bz++)
            for (int bx = x0 / Block; bx <= x1 / Block; bx++)
            {
                int b = bz * _blockWidth + bx;
                bool walk = (bx + 1) * Block <= Width && (bz + 1) * Block <= Depth;
                float lo = float.MaxValue, hi = float.MinValue;
                for (int z = bz * Block; walk && z < (bz + 1) * Block; z++)
                    for (int x = bx * Block; x < (bx + 1) * Block; x++)
                    {
                        int i = z * Width + x;
                        if (!_walk[i]) { walk = false; break; }
                        lo = MathF.Min(lo, _height[i]);
                        hi = MathF.Max(hi, _height[i]);
                    }
                _blockWalk[b] = walk && hi - lo <= MaxStep;
                _blockHeight[b] = _blockWalk[b] ? _height[MiddleCell(b)] : float.NaN;
            }
        _coarse.MarkFree(x0 / Block, z0 / Block, x1 / Block, z1 / Block);
    }

    private int MiddleCell(int block) => (block / _blockWidth * Block + Block / 2) * Width + block % _blockWidth * Block + Block / 2;

    private int BlockOf(int cell) => cell / Width / Block * _blockWidth + cell % Width / Block;

    // ---- cells ------------------------------------------------------------------------------------

    public Vector2 CentreXZ(int x, int z) => new(OriginX + (x + 0.5f) * Cell, OriginZ + (z + 0.5f) * Cell);

    public Vector3 CentreOf(int i) => new(OriginX + (i % Width + 0.5f) * Cell, _height[i], OriginZ + (i / Width + 0.5f) * Cell);

    public float HeightOf(int i) => _height[i];

    public bool IsWalkableCell(int i) => (uint)i < (uint)_walk.Length && _walk[i];

    /// <summary>Cell holding a world point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / Cell);
        int cz = (int)MathF.Floor((z - OriginZ) / Cell);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    private void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - OriginX) / Cell), 0, Width - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - OriginZ) / Cell), 0, Depth - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - OriginX) / Cell), 0, Width - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - OriginZ) / Cell), 0, Depth - 1);
    }

    /// <summary>The walkable cell nearest to <paramref name="point"/> (3D distance to the cell's square at its
    /// height) and the nearest point on it; -1 when nothing is walkable.</summary>
    public int Nearest(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        int cx = Math.Clamp((int)MathF.Floor((point.X - OriginX) / Cell), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - OriginZ) / Cell), 0, Depth - 1);
        var c0 = CentreXZ(cx, cz);
        float d0 = Vector2.Distance(c0, new Vector2(point.X, point.Z));
        int best = -1;
        float bestDist2 = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            float bound = (r - 0.5f) * Cell - d0;
            if (best >= 0 && bound > 0f && bound * bound > bestDist2) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if (!_walk[i]) continue;
                    var p = ClampIntoCell(point, x, z);
                    float d2 = Vector3.DistanceSquared(p, point);
                    if (d2 < bestDist2) { bestDist2 = d2; best = i; nearest = p; }
                }
            }
        }
        return best;
    }

    private Vector3 ClampIntoCell(Vector3 point, int x, int z)
    {
        // Kept a hair off the far edges, so the point maps back to this very cell.
        float inset = Cell * 1e-3f;
        float x0 = OriginX + x * Cell, z0 = OriginZ + z * Cell;
        return new Vector3(
            Math.Clamp(point.X, x0, x0 + Cell - inset),
            _height[z * Width + x],
            Math.Clamp(point.Z, z0, z0 + Cell - inset));
    }

    // ---- line of sight -----------------------------------------------------------------------------

    /// <summary>True when the straight segment a→b (in XZ) crosses only connected walkable cells. Where it
    /// passes exactly through a cell corner, both side cells must be open.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float fx = (a.X - OriginX) / Cell, fz = (a.Z - OriginZ) / Cell;
        float tx = (b.X - OriginX) / Cell, tz = (b.Z - OriginZ) / Cell;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int endX = (int)MathF.Floor(tx), endZ = (int)MathF.Floor(tz);
        if (!Inside(x, z) || !Inside(endX, endZ)) return false;
        int current = z * Width + x;
        if (!_walk[current]) return false;
        float dx = tx - fx, dz = tz - fz;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float maxX = dx > 0 ? (x + 1 - fx) * deltaX : dx < 0 ? (fx - x) * deltaX : float.PositiveInfinity;
        float maxZ = dz > 0 ? (z + 1 - fz) * deltaZ : dz < 0 ? (fz - z) * deltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        // Done in the end cell, or once the next cell edge lies past the end (an end exactly on a cell corner or edge is
        // then reached from every side, not only from the one whose cell its coordinates round down into).
        while ((x != endX || z != endZ) && MathF.Min(maxX, maxZ) <= 1f && guard-- > 0)
        {
            if (_fine.IsFree(current))
            {
                // Every neighbour is open from here, the side squares of a corner too.
                if (MathF.Abs(maxX - maxZ) < 1e-6f) { x += stepX; z += stepZ; maxX += deltaX; maxZ += deltaZ; }
                else if (maxX < maxZ) { x += stepX; maxX += deltaX; }
                else { z += stepZ; maxZ += deltaZ; }
                current = z * Width + x;
                continue;
            }
            if (MathF.Abs(maxX - maxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open as well.
                if (!Inside(x + stepX, z) || !Inside(x, z + stepZ)) return false;
                int side1 = z * Width + x + stepX, side2 = (z + stepZ) * Width + x;
                if (!Passable(current, side1) || !Passable(current, side2)) return false;
                x += stepX; z += stepZ;
                maxX += deltaX; maxZ += deltaZ;
            }
            else if (maxX < maxZ) { x += stepX; maxX += deltaX; }
            else { z += stepZ; maxZ += deltaZ; }
            if (!Inside(x, z)) return false;
            int next = z * Width + x;
            if (!Passable(current, next)) return false;
            current = next;
        }
        return true;
    }

    /// <summary><see cref="LineOfSight"/> from either end: a route point exactly on a cell corner is reached by a line
    /// from one side only.</summary>
    public bool EitherWayInSight(Vector3 a, Vector3 b) => LineOfSight(a, b) || LineOfSight(b, a);

    private bool Inside(int x, int z) => _fine.Inside(x, z);

    // ---- searches -----------------------------------------------------------------------------------

    /// <summary>Shortest 8-connected cell path from <paramref name="start"/> to <paramref name="goal"/>, written
    /// into <paramref name="cells"/> (start first). When the goal cannot be reached the path leads to the
    /// reached cell nearest to it. Returns the last cell of the path.</summary>
    public int FindCells(int start, int goal, List<int> cells) => _fine.FindPath(start, goal, cells);

    /// <summary>Searches the blocks from <paramref name="start"/>'s block to <paramref name="goal"/>'s, keeping the way for
    /// <see cref="BlockWayIsOpen"/> and <see cref="FindCellsInCorridor"/>. False when the goal's block cannot be reached.</summary>
    public bool FindBlocks(int start, int goal)
    {
        int from = BlockOf(start), to = BlockOf(goal);
        // The end blocks may be cut by a wall or a kerb; the search starts and ends in them all the same.
        var saved = (_blockWalk[from], _blockHeight[from], _blockWalk[to], _blockHeight[to]);
        _blockWalk[from] = _blockWalk[to] = true;
        _blockHeight[from] = _height[start];
        _blockHeight[to] = _height[goal];
        MarkFreeAround(from, to);
        bool reached = _coarse.FindPath(from, to, _blocks) == to;
        (_blockWalk[from], _blockHeight[from], _blockWalk[to], _blockHeight[to]) = saved;
        MarkFreeAround(from, to);
        if (!reached) _blocks.Clear();
        return reached;
    }

    private void MarkFreeAround(int from, int to)
    {
        _coarse.MarkFree(from % _blockWidth, from / _blockWidth, from % _blockWidth, from / _blockWidth);
        _coarse.MarkFree(to % _blockWidth, to / _blockWidth, to % _blockWidth, to / _blockWidth);
    }

    /// <summary>The way over blocks found last, as points to walk through: <paramref name="startPoint"/>, the middle of
    /// each block between, <paramref name="end"/>. True (and the points) when every leg between two of them is walkable in
    /// a straight line, so no search over cells is needed; false (and no points) when one is not (a start or goal cell
    /// behind a wall in its block).</summary>
    public bool BlockWayIsOpen(Vector3 startPoint, Vector3 end, List<Vector3> points)
    {
        points.Clear();
        if (_blocks.Count < 3) return false; // neighbouring blocks: the straight line was tried already
        points.Add(startPoint);
        for (int i = 1; i < _blocks.Count - 1; i++) points.Add(CentreOf(MiddleCell(_blocks[i])));
        points.Add(end);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            if (EitherWayInSight(points[i], points[i + 1])) continue;
            points.Clear();
            return false;
        }
        return true;
    }

    /// <summary>The same path as <see cref="FindCells"/>, found cheaply over the cells of the blocks along the way
    /// <see cref="FindBlocks"/> found and their neighbours only. False (and no cells) when that corridor does not lead
    /// to the goal (a way narrower than a block).</summary>
    public bool FindCellsInCorridor(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (_blocks.Count == 0) return false;
        if (++_corridorStamp == int.MaxValue)
        {
            Array.Clear(_corridor);
            _corridorStamp = 1;
        }
        for (int i = 0; i < _blocks.Count; i++)
        {
            int bx = _blocks[i] % _blockWidth, bz = _blocks[i] / _blockWidth;
            for (int z = Math.Max(0, (bz - CorridorRing) * Block); z < Math.Min(Depth, (bz + 1 + CorridorRing) * Block); z++)
                for (int x = Math.Max(0, (bx - CorridorRing) * Block); x < Math.Min(Width, (bx + 1 + CorridorRing) * Block); x++)
                    _corridor[z * Width + x] = _corridorStamp;
        }
        if (_fine.FindPath(start, goal, cells, _corridor, _corridorStamp) == goal) return true;
        cells.Clear();
        return false;
    }

    // Pairs of turns near a corner, tried shortest way first (reused, so tightening allocates nothing).
    private const int SlideHalvings = 10;       // a slide ends within 1/1024 of the way it slides along
    private const float Clearance = 0.5f;       // cells a tightened corner keeps out from what it turns round
    private static readonly (int X, int Z)[] Around = { (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1) };
    private readonly float[] _candidateCost = new float[9 * 8]; // a first turn in the 3 × 3 cells, a second next to it
    private readonly int[] _candidate = new int[9 * 8];

    /// <summary>
    /// Moves the corner <c>corners[index]</c> (between the corners either side of it) against what it turns round while
    /// both legs stay walkable, then splits it in two neighbouring cells where turning twice is shorter still (round the
    /// square end of a wall). A way over blocks turns at block middles, a block or more away from what it goes round;
    /// tightened it turns next to it, as a taut string does.
    /// </summary>
    public void Tighten(List<Vector3> corners, int index)
    {
        var a = corners[index - 1];
        var b = corners[index + 1];
        var corner = corners[index];
        if (CellAt(corner.X, corner.Z) < 0) return;
        // Along one leg while the other stays in sight, then along the other: the first slide ends where the other leg
        // grazes what the corner turns round, the second slides down that leg to the point it grazes.
        corner = Slide(Slide(corner, a, b), b, a);
        int cell = CellAt(corner.X, corner.Z);
        float best = Vector3.Distance(a, corner) + Vector3.Distance(corner, b);
        corners[index] = corner;

        // Two turns in neighbouring cells around it, each touching what it turns round (a cell with every move open
        // is no corner of a taut way).
        int cx = cell % Width;
        int cz = cell / Width;
        int pairs = 0;
        for (int z1 = Math.Max(0, cz - 1); z1 <= Math.Min(Depth - 1, cz + 1); z1++)
            for (int x1 = Math.Max(0, cx - 1); x1 <= Math.Min(Width - 1, cx + 1); x1++)
            {
                int first = z1 * Width + x1;
                if (!_walk[first] || _fine.IsFree(first)) continue;
                var p1 = CentreOf(first);
                for (int n = 0; n < 8; n++)
                {
                    int x2 = x1 + Around[n].X, z2 = z1 + Around[n].Z;
                    if (!Inside(x2, z2)) continue;
                    int second = z2 * Width + x2;
                    if (!Passable(first, second) || _fine.IsFree(second)) continue;
                    var p2 = CentreOf(second);
                    float cost = Vector3.Distance(a, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, b);
                    if (cost >= best - 1e-4f) continue;
                    _candidateCost[pairs] = cost;
                    _candidate[pairs++] = first * 8 + n;
                }
            }
        while (pairs > 0)
        {
            int pair = TakeCheapest(ref pairs);
            int first = pair / 8, n = pair % 8;
            int x2 = first % Width + Around[n].X, z2 = first / Width + Around[n].Z;
            var p1 = CentreOf(first);
            var p2 = CentreOf(z2 * Width + x2);
            if (!LineOfSight(p1, p2) || !LineOfSight(p1, a) || !LineOfSight(p2, b)) continue;
            corners[index] = p1;
            corners.Insert(index + 1, p2);
            return;
        }
    }

    /// <summary>The point farthest from <paramref name="corner"/> towards <paramref name="along"/> (found by halving) from
    /// which both <paramref name="other"/> and <paramref name="along"/> are in sight; <paramref name="corner"/> itself
    /// when none is.</summary>
    private Vector3 Slide(Vector3 corner, Vector3 along, Vector3 other)
    {
        var best = corner;
        float lo = 0f, hi = 1f;
        for (int k = 0; k < SlideHalvings; k++)
        {
            float t = (lo + hi) * 0.5f;
            if (InSightOfBoth(Vector3.Lerp(corner, along, t), along, other, out var placed))
            {
                lo = t;
                best = placed;
            }
            else hi = t;
        }
        return best;
    }

    /// <summary>
    /// Where the corner <c>corners[index]</c> stops short of the end of what its leg from the corner <paramref name="step"/>
    /// before runs along (the next corner a short way round that end), moves it on along that leg to the first point from
    /// which the corner after next is in sight, and drops the next one, when that makes the way shorter. Each corner
    /// tightened on its own is held where it is by the other; true when a corner was dropped.
    /// </summary>
    public bool PassOn(List<Vector3> corners, int index, int step)
    {
        var prev = corners[index - step];
        var corner = corners[index];
        var next = corners[index + step];
        var after = corners[index + 2 * step];
        var leg = corner - prev;
        float length = MathF.Sqrt(leg.X * leg.X + leg.Z * leg.Z);
        float reach = Vector3.Distance(corner, next);
        if (length < 1e-6f || reach < 1e-6f) return false;
        var direction = new Vector3(leg.X / length, 0f, leg.Z / length);
        if (!InSightOfBoth(corner + direction * reach, prev, after, out var best)) return false;
        float lo = 0f, hi = reach;
        for (int k = 0; k < SlideHalvings; k++)
        {
            float t = (lo + hi) * 0.5f;
            if (InSightOfBoth(corner + direction * t, prev, after, out var placed)) { hi = t; best = placed; }
            else lo = t;
        }
        float was = Vector3.Distance(prev, corner) + Vector3.Distance(corner, next) + Vector3.Distance(next, after);
        if (Vector3.Distance(prev, best) + Vector3.Distance(best, after) >= was - 1e-4f) return false;
        corners[index] = best;
        corners.RemoveAt(index + (step > 0 ? 1 : -1));
        return true;
    }

    /// <summary>Moves the corner <c>corners[index]</c> of a finished way <see cref="Clearance"/> of a cell out of its turn
    /// (away from what it turns round), where both legs stay in sight: tightened corners graze, and a way remembered or
    /// found again from a start a little aside would no longer see past them.</summary>
    public void Clear(List<Vector3> corners, int index)
    {
        var a = corners[index - 1];
        var b = corners[index + 1];
        var corner = corners[index];
        var toA = new Vector2(a.X - corner.X, a.Z - corner.Z);
        var toB = new Vector2(b.X - corner.X, b.Z - corner.Z);
        if (toA.LengthSquared() < 1e-12f || toB.LengthSquared() < 1e-12f) return;
        var inward = Vector2.Normalize(toA) + Vector2.Normalize(toB);
        if (inward.LengthSquared() < 1e-8f) return;
        var step = -Vector2.Normalize(inward) * (Cell * Clearance);
        if (InSightOfBoth(new Vector3(corner.X + step.X, corner.Y, corner.Z + step.Y), a, b, out var placed)) corners[index] = placed;
    }

    /// <summary>Whether <paramref name="point"/> (set on its cell's ground, into <paramref name="placed"/>) stands on
    /// the walkable area with both <paramref name="a"/> and <paramref name="b"/> in sight.</summary>
    private bool InSightOfBoth(Vector3 point, Vector3 a, Vector3 b, out Vector3 placed)
    {
        placed = point;
        int cell = CellAt(point.X, point.Z);
        if (cell < 0 || !_walk[cell]) return false;
        placed.Y = _height[cell];
        return LineOfSight(placed, b) && LineOfSight(placed, a);
    }

    /// <summary>Takes the cheapest candidate left out of the list (most corners take one of the first few or none: a pass
    /// over the list for each is cheaper than sorting it).</summary>
    private int TakeCheapest(ref int count)
    {
        int cheapest = 0;
        for (int k = 1; k < count; k++)
            if (_candidateCost[k] < _candidateCost[cheapest]) cheapest = k;
        int taken = _candidate[cheapest];
        count--;
        _candidate[cheapest] = _candidate[count];
        _candidateCost[cheapest] = _candidateCost[count];
        return taken;
    }

    private bool Passable(int a, int b) => _fine.Passable(a, b);
}
