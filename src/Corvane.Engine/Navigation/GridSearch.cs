namespace Corvane.Engine;

/// <summary>
/// A* over one level of the walkable grid (the fine cells, or the coarse blocks above them): nodes are the
/// squares of a <see cref="Width"/> × <see cref="Depth"/> grid, each walkable at one height or not; two
/// neighbours connect when both are walkable and their heights differ by at most the step; diagonal moves
/// need both side squares too, so paths never cut a blocked corner. Allocation-free once the heap has grown.
/// </summary>
internal sealed class GridSearch
{
    private const float Sqrt2 = 1.41421356f;

    // Among the many equally short ways across open ground, prefer the squares nearest the straight line from
    // the start to the goal: the search then runs along that line instead of filling the whole region between,
    // and around a corner it keeps to the inside of the turn (the path straightened from it is the short one).
    private const float TieBreak = 1e-3f;

    public readonly int Width, Depth;
    private readonly float _step, _maxStep;
    private readonly float[] _height;
    private readonly bool[] _walk;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private int _stamp;
    private HeapEntry[] _heap = new HeapEntry[256];
    private int _heapCount;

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
    }

    public bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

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
        var ends = new Ends(_stamp, Width, start, goal, _step, allowed, allowedStamp);
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _openStamp[start] = ends.Stamp;
        Push(start, Heuristic(start % Width, start / Width, ends));
        int closest = start;
        float closestH = Heuristic(start % Width, start / Width, ends);
        float straight = _step, diagonal = _step * Sqrt2;

        while (_heapCount > 0)
        {
            int node = Pop();
            if (_closedStamp[node] == ends.Stamp) continue;
            _closedStamp[node] = ends.Stamp;
            if (node == goal) { closest = goal; break; }
            int x = node % Width, z = node / Width;
            float h = Heuristic(x, z, ends);
            if (h < closestH) { closestH = h; closest = node; }

            // Neighbours in rows of z, each row along x; a diagonal needs both straight moves beside it.
            bool left = x > 0 && Passable(node, node - 1);
            bool right = x + 1 < Width && Passable(node, node + 1);
            bool down = z > 0 && Passable(node, node - Width);
            bool up = z + 1 < Depth && Passable(node, node + Width);
            float g = _g[node];
            if (down)
            {
                int row = node - Width;
                if (left && Passable(node, row - 1)) Relax(node, row - 1, x - 1, z - 1, g + diagonal, ends);
                Relax(node, row, x, z - 1, g + straight, ends);
                if (right && Passable(node, row + 1)) Relax(node, row + 1, x + 1, z - 1, g + diagonal, ends);
            }
            if (left) Relax(node, node - 1, x - 1, z, g + straight, ends);
            if (right) Relax(node, node + 1, x + 1, z, g + straight, ends);
            if (up)
            {
                int row = node + Width;
                if (left && Passable(node, row - 1)) Relax(node, row - 1, x - 1, z + 1, g + diagonal, ends);
                Relax(node, row, x, z + 1, g + straight, ends);
                if (right && Passable(node, row + 1)) Relax(node, row + 1, x + 1, z + 1, g + diagonal, ends);
            }
        }

        for (int n = closest; n >= 0; n = _parent[n]) nodes.Add(n);
        nodes.Reverse();
        return closest;
    }

    /// <summary>What one search keeps fixed: its stamp, the goal square, the start's offset from it (for the
    /// tie-break) and the corridor it may use.</summary>
    private readonly struct Ends
    {
        public readonly int Stamp, Gx, Gz, Sdx, Sdz, AllowedStamp;
        public readonly float LineScale;
        public readonly int[]? Allowed;

        public Ends(int stamp, int width, int start, int goal, float step, int[]? allowed, int allowedStamp)
        {
            Stamp = stamp;
            Gx = goal % width;
            Gz = goal / width;
            Sdx = start % width - Gx;
            Sdz = start / width - Gz;
            LineScale = TieBreak * step / MathF.Max(1f, MathF.Sqrt(Sdx * Sdx + Sdz * Sdz));
            Allowed = allowed;
            AllowedStamp = allowedStamp;
        }
    }

    private float Heuristic(int x, int z, in Ends ends)
    {
        int dx = Math.Abs(x - ends.Gx), dz = Math.Abs(z - ends.Gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * _step;
    }

    /// <summary>Opens <paramref name="next"/> (reached from <paramref name="node"/> at cost <paramref name="g"/>), or finds
    /// it a shorter way, unless it is closed, outside the corridor or already reached as cheaply.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Relax(int node, int next, int nx, int nz, float g, in Ends ends)
    {
        if (_closedStamp[next] == ends.Stamp) return;
        if (ends.Allowed is not null && ends.Allowed[next] != ends.AllowedStamp) return;
        if (_openStamp[next] == ends.Stamp && g >= _g[next]) return;
        _openStamp[next] = ends.Stamp;
        _g[next] = g;
        _parent[next] = node;
        // Distance from the start-goal line, in squares, as a tie-break well below one step.
        float offLine = MathF.Abs((nx - ends.Gx) * ends.Sdz - (nz - ends.Gz) * ends.Sdx) * ends.LineScale;
        Push(next, g + Heuristic(nx, nz, ends) + offLine);
    }

    // Key and node side by side: the heap's walk reads both of every entry it passes.
    private struct HeapEntry
    {
        public float Key;
        public int Node;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].Key <= key) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i].Node = node;
        heap[i].Key = key;
    }

    private int Pop()
    {
        var heap = _heap;
        int top = heap[0].Node;
        var last = heap[--_heapCount];
        int count = _heapCount;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        if (count > 0) heap[i] = last;
        return top;
    }
}
