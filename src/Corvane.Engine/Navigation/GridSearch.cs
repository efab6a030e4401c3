namespace Corvane.Engine;

/// <summary>
/// A* over one level of the walkable grid (the fine cells, or the coarse blocks above them): nodes are the
/// squares of a <see cref="Width"/> × <see cref="Depth"/> grid, each walkable at one height or not; two
/// neighbours connect when both are walkable and their heights differ by at most the step; diagonal moves
/// need both side squares too, so paths never cut a blocked corner. Allocation-free once its open list has grown.
/// </summary>
internal sealed class GridSearch
{
    private const float Sqrt2 = 1.41421356f;

    // Among the many equally short ways across open ground, prefer the squares nearest the straight line from the
    // start to the goal, and among squares as near (the same bucket of the open list) the one found last: the search
    // then runs along one way instead of filling the whole region between.
    private const float TieBreak = 1e-3f;

    public readonly int Width, Depth;
    private readonly float _step, _maxStep;
    private readonly float[] _height;
    private readonly bool[] _walk;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private readonly bool[] _free; // walkable with every move to a neighbour open (see MarkFree)
    private readonly float _diagonal;
    private static readonly (int X, int Z)[] Moves = { (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1) };
    private int _stamp;
    private readonly BucketQueue _open = new();

    // Keys taken out of order by less than this share of a step: far below any difference between two ways that matters.
    private const int BucketsPerStep = 64;

    /// <param name="width">Squares along X.</param>
    /// <param name="depth">Squares along Z.</param>
    /// <param name="step">Edge of a square in metres (the cost of a straight move).</param>
    /// <param name="maxStep">Largest height difference between connected neighbours, metres.</param>
    /// <param name="height">Height of each square (shared with the owner, which keeps it up to date).</param>
    /// <param name="walk">Whether each square is walkable (shared likewise).</param>
    public GridSearch(int width, int depth, float step, float maxStep, float[] height, bool[] walk)
    {
        Width = width;
        Depth = depth;
        _step = step;
        _maxStep = maxStep;
        _height = height;
        _walk = walk;
        int n = width * depth;
        _g = new float[n];
        _parent = new int[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
        _free = new bool[n];
        _diagonal = step * Sqrt2;
    }

    public bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>Whether every move out of square <paramref name="i"/> (to each of its eight neighbours, diagonals
    /// with both side squares) is open, so a search or a line crossing it needs no check.</summary>
    public bool IsFree(int i) => _free[i];

    /// <summary>Brings the free squares of a range (and those next to it, whose moves lead into it) up to date after
    /// the walkable squares or heights there changed (for good, or for one search).</summary>
    public void MarkFree(int x0, int z0, int x1, int z1)
    {
        for (int z = Math.Max(0, z0 - 1); z <= Math.Min(Depth - 1, z1 + 1); z++)
            for (int x = Math.Max(0, x0 - 1); x <= Math.Min(Width - 1, x1 + 1); x++)
            {
                int i = z * Width + x;
                bool free = _walk[i] && x > 0 && z > 0 && x < Width - 1 && z < Depth - 1;
                for (int k = 0; free && k < 8; k++) free = Passable(i, i + Moves[k].Z * Width + Moves[k].X);
                _free[i] = free;
            }
    }

    public bool Passable(int a, int b) => _walk[a] && _walk[b] && MathF.Abs(_height[a] - _height[b]) <= _maxStep;

    /// <summary>Shortest 8-connected path from <paramref name="start"/> to <paramref name="goal"/>, written into
    /// <paramref name="nodes"/> (start first). When the goal cannot be reached the path leads to the reached square
    /// nearest to it. Returns the last square of the path.</summary>
    /// <remarks>With <paramref name="allowed"/>, only squares whose entry equals <paramref name="allowedStamp"/> are
    /// entered (a corridor found beforehand).</remarks>
    public int FindPath(int start, int goal, List<int> nodes, int[]? allowed = null, int allowedStamp = 0)
    {
        nodes.Clear();
        if (start == goal) { nodes.Add(start); return start; }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gx = goal % Width, gz = goal / Width;
        int sdx = start % Width - gx, sdz = start / Width - gz;
        float lineScale = TieBreak * _step / MathF.Max(1f, MathF.Sqrt(sdx * sdx + sdz * sdz));
        _open.Reset(Heuristic(sdx, sdz), _step / BucketsPerStep);
        _g[start] = 0f;
        _parent[start] = -1;
        _openStamp[start] = stamp;
        _open.Push(start, Heuristic(sdx, sdz));
        int closest = start;
        float closestH = Heuristic(sdx, sdz);

        while (_open.Count > 0)
        {
            int node = _open.Pop();
            if (_closedStamp[node] == stamp) continue;
            _closedStamp[node] = stamp;
            if (node == goal) { closest = goal; break; }
            int x = node % Width, z = node / Width;
            float h = Heuristic(x - gx, z - gz);
            if (h < closestH) { closestH = h; closest = node; }

            bool free = _free[node];
            float gNode = _g[node];
            for (int k = 0; k < 8; k++)
            {
                int dx = Moves[k].X, dz = Moves[k].Z;
                int nx = x + dx, nz = z + dz;
                int next = node + dz * Width + dx;
                bool diagonal = dx != 0 && dz != 0;
                if (!free)
                {
                    if (!Inside(nx, nz) || !Passable(node, next)) continue;
                    if (diagonal && (!Passable(node, node + dx) || !Passable(node, node + dz * Width))) continue;
                }
                if (_closedStamp[next] == stamp) continue;
                if (allowed is not null && allowed[next] != allowedStamp) continue;
                float g = gNode + (diagonal ? _diagonal : _step);
                if (_openStamp[next] == stamp && g >= _g[next]) continue;
                _openStamp[next] = stamp;
                _g[next] = g;
                _parent[next] = node;
                // Distance from the start-goal line, in squares, as a tie-break well below one step.
                float offLine = MathF.Abs((nx - gx) * sdz - (nz - gz) * sdx) * lineScale;
                _open.Push(next, g + Heuristic(nx - gx, nz - gz) + offLine);
            }
        }

        for (int n = closest; n >= 0; n = _parent[n]) nodes.Add(n);
        nodes.Reverse();
        return closest;
    }

    /// <summary>The shortest way over open squares across an offset of (<paramref name="ox"/>, <paramref name="oz"/>) squares.</summary>
    private float Heuristic(int ox, int oz)
    {
        int dx = Math.Abs(ox), dz = Math.Abs(oz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * _step;
    }
}
