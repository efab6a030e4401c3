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
    private const float Sqrt2 = 1.41421356f;

    public readonly float OriginX, OriginZ, Cell;
    public readonly int Width, Depth;
    public readonly float MaxStep;
    private readonly float[] _height;   // NaN: no surface
    private readonly bool[] _walk;

    // A* buffers, reused by every search (a search allocates nothing once the heap has grown).
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private int _stamp;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;

    private NavGrid(float originX, float originZ, float cell, int width, int depth, float maxStep)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        int n = width * depth;
        _height = new float[n];
        _walk = new bool[n];
        _g = new float[n];
        _parent = new int[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
        Array.Fill(_height, float.NaN);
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
        var grid = new NavGrid(minX, minZ, cell, width, depth, settings.MaxStep);
        for (int s = 0; s < surfaces.Count; s++) grid.AddSurface(surfaces[s]);
        for (int i = 0; i < grid._walk.Length; i++) grid._walk[i] = !float.IsNaN(grid._height[i]);
        for (int o = 0; o < obstacles.Count; o++)
            if (obstacles[o].carve) grid.Carve(obstacles[o], settings.AgentHeight);
        grid.Erode(settings.AgentRadius);
        return grid;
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

    private void Carve(NavObstacle obstacle, float agentHeight)
    {
        obstacle.WorldBounds(out var min, out var max);
        CellRange(min.X - Cell, min.Z - Cell, max.X + Cell, max.Z + Cell, out int x0, out int z0, out int x1, out int z1);
        float midY = (min.Y + max.Y) * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!_walk[i]) continue;
                float h = _height[i];
                // Blocks a standing agent: reaches above a step and starts below the head.
                if (!(min.Y < h + agentHeight && max.Y > h + MaxStep)) continue;
                var c = CentreXZ(x, z);
                // Any cell the footprint overlaps is closed, so thin walls still cut the area.
                if (obstacle.FootprintContains(new Vector3(c.X, midY, c.Y), Cell * 0.5f)) _walk[i] = false;
            }
        }
    }

    private void Erode(float radius)
    {
        // Cells whose centre lies closer than the radius to an edge of the walkable area (a blocked or
        // missing cell, or a drop) are removed, so agents keep their body clear of walls and roof edges.
        float reach = radius - Cell * 0.5f;
        if (radius <= 0f || reach < 0f) return;
        var edge = new List<int>();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!_walk[i]) continue;
                if (!Joined(i, x - 1, z) || !Joined(i, x + 1, z) || !Joined(i, x, z - 1) || !Joined(i, x, z + 1)) edge.Add(i);
            }
        int r = (int)MathF.Floor(reach / Cell);
        float reach2 = reach * reach;
        foreach (int i in edge)
        {
            int ex = i % Width, ez = i / Width;
            float h = _height[i];
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = ex + dx, z = ez + dz;
                    if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) continue;
                    if ((dx * dx + dz * dz) * Cell * Cell > reach2) continue;
                    int j = z * Width + x;
                    if (!float.IsNaN(_height[j]) && MathF.Abs(_height[j] - h) <= MaxStep) _walk[j] = false;
                }
            _walk[i] = false;
        }
    }

    private bool Joined(int i, int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        int j = z * Width + x;
        return _walk[j] && MathF.Abs(_height[j] - _height[i]) <= MaxStep;
    }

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

    private bool Passable(int a, int b) => _walk[a] && _walk[b] && MathF.Abs(_height[a] - _height[b]) <= MaxStep;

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
        while ((x != endX || z != endZ) && guard-- > 0)
        {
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

    private bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    // ---- A* -----------------------------------------------------------------------------------------

    /// <summary>Shortest 8-connected cell path from <paramref name="start"/> to <paramref name="goal"/>, written
    /// into <paramref name="cells"/> (start first). When the goal cannot be reached the path leads to the
    /// reached cell nearest to it. Returns the last cell of the path.</summary>
    public int FindCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (start == goal) { cells.Add(start); return start; }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _openStamp[start] = stamp;
        Push(start, Heuristic(start, gx, gz));
        int closest = start;
        float closestH = Heuristic(start, gx, gz);

        while (_heapCount > 0)
        {
            int node = Pop();
            if (_closedStamp[node] == stamp) continue;
            _closedStamp[node] = stamp;
            if (node == goal) { closest = goal; break; }
            float h = Heuristic(node, gx, gz);
            if (h < closestH) { closestH = h; closest = node; }

            int x = node % Width, z = node / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Inside(nx, nz)) continue;
                    int next = nz * Width + nx;
                    if (_closedStamp[next] == stamp || !Passable(node, next)) continue;
                    float cost = Cell;
                    if (dx != 0 && dz != 0)
                    {
                        if (!Passable(node, z * Width + nx) || !Passable(node, nz * Width + x)) continue;
                        cost = Cell * Sqrt2;
                    }
                    float g = _g[node] + cost;
                    if (_openStamp[next] == stamp && g >= _g[next]) continue;
                    _openStamp[next] = stamp;
                    _g[next] = g;
                    _parent[next] = node;
                    Push(next, g + Heuristic(next, gx, gz));
                }
            }
        }

        for (int n = closest; n >= 0; n = _parent[n]) cells.Add(n);
        cells.Reverse();
        return closest;
    }

    private float Heuristic(int node, int gx, int gz)
    {
        int dx = Math.Abs(node % Width - gx), dz = Math.Abs(node / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * Cell;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
