namespace Corvane.Engine;

/// <summary>
/// The open list of a grid search whose keys, once one is taken, never fall far below it nor spread far above it
/// (A* with a consistent estimate, whose keys grow by at most a few moves from the one being expanded): each key goes
/// into a bucket of a fixed width, and the buckets are taken in order, the key put last into one first. Taking is a few
/// steps instead of a binary heap's sift through its depth; the order is exact to a bucket's width, so a way found
/// through it is longer than the shortest by a share of one width at most per square. Allocation-free once grown.
/// </summary>
internal sealed class BucketQueue
{
    private const int Buckets = 2048; // a power of two: the spread of the keys waiting at once, in bucket widths, with room
    private readonly int[] _head = new int[Buckets];
    private int[] _node = new int[256];
    private int[] _next = new int[256];
    private int _used;
    private int _free = -1; // entries taken out, for reuse (a chain through _next)
    private long _cursor; // the bucket of the smallest key waiting, counted from the first
    private float _base, _scale;

    public int Count { get; private set; }

    /// <summary>Empties the queue for a search whose first key is <paramref name="firstKey"/>.</summary>
    public void Reset(float firstKey, float bucketWidth)
    {
        Array.Fill(_head, -1);
        _used = 0;
        _free = -1;
        Count = 0;
        _cursor = 0;
        _base = firstKey;
        _scale = 1f / bucketWidth;
    }

    public void Push(int node, float key)
    {
        // A key a hair below the bucket being taken (a tie-break's share) joins that bucket.
        long bucket = Math.Clamp((long)((key - _base) * _scale), _cursor, _cursor + Buckets - 1);
        int entry = _free;
        if (entry >= 0) _free = _next[entry];
        else
        {
            if (_used == _node.Length)
            {
                Array.Resize(ref _node, _node.Length * 2);
                Array.Resize(ref _next, _next.Length * 2);
            }
            entry = _used++;
        }
        int slot = (int)(bucket & (Buckets - 1));
        _node[entry] = node;
        _next[entry] = _head[slot];
        _head[slot] = entry;
        Count++;
    }

    /// <summary>A node with the smallest key (to a bucket's width). The queue must not be empty.</summary>
    public int Pop()
    {
        int slot;
        while (_head[slot = (int)(_cursor & (Buckets - 1))] < 0) _cursor++;
        int entry = _head[slot];
        _head[slot] = _next[entry];
        _next[entry] = _free;
        _free = entry;
        Count--;
        return _node[entry];
    }
}
