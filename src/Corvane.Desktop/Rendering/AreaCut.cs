using System.Numerics;
using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Sorts the world-space triangles of some meshes into the cells of a grid on the ground (X and Z), cutting a
/// triangle that crosses a cell border at it, and gathers each cell's triangles into pieces of at most
/// <see cref="StaticBatcher.MaxVertices"/> vertices. A cut vertex takes the position, normal, texture coordinate and
/// colour in between, so the pieces draw the picture the whole triangle drew. Both triangles beside an edge cut it at
/// the same point, worked out the same way from the same two ends, so no crack opens between them. Triangles inside a
/// cell keep their shared corners. Pure data work, used when batches are rebuilt.
/// </summary>
internal sealed class AreaCut
{
    /// <summary>A corner: everything a vertex carries, in world space.</summary>
    internal struct Corner
    {
        public Vector3 Position, Normal;
        public Vector2 Uv;
        public Color Colour;

        public static Corner Between(in Corner a, in Corner b, float t) => new()
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Normal = Vector3.Lerp(a.Normal, b.Normal, t),
            Uv = Vector2.Lerp(a.Uv, b.Uv, t),
            Colour = new Color(a.Colour.R + (b.Colour.R - a.Colour.R) * t, a.Colour.G + (b.Colour.G - a.Colour.G) * t,
                a.Colour.B + (b.Colour.B - a.Colour.B) * t, a.Colour.A + (b.Colour.A - a.Colour.A) * t),
        };
    }

    /// <summary>The triangles of one cell gathered so far (one of several when the cell holds more than a batch's vertices).</summary>
    public sealed class Piece
    {
        internal Piece(long cell) => Cell = cell;

        /// <summary>The cell (<see cref="CellOf"/>).</summary>
        public long Cell { get; }

        /// <summary>The members (their numbers as given to <see cref="Add"/>) with triangles here, in the order added.</summary>
        public List<int> Members { get; } = new();

        internal readonly List<Vector3> Positions = new(), Normals = new();
        internal readonly List<Vector2> Uvs = new();
        internal readonly List<Color> Colours = new();
        internal readonly List<int> Indices = new();
        internal bool Coloured;
        // Where the current member's vertices went in this piece, by source index (valid where the stamp is the member's).
        internal int[] Remap = Array.Empty<int>(), Stamp = Array.Empty<int>();

        internal int Append(in Corner c)
        {
            Positions.Add(c.Position);
            Normals.Add(c.Normal);
            Uvs.Add(c.Uv);
            Colours.Add(c.Colour);
            return Positions.Count - 1;
        }

        /// <summary>The gathered triangles as one mesh (vertex colours only when a source had them).</summary>
        public Mesh ToMesh(string name) => new(name, Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), Uvs.ToArray(),
            Coloured ? Colours.ToArray() : null);
    }

    private readonly float _across, _along, _origin;
    private readonly Dictionary<long, Piece> _open = new();
    private readonly List<Piece> _pieces = new();
    private Corner[] _corners = Array.Empty<Corner>();
    private readonly List<Corner> _polygon = new(), _below = new(), _above = new(), _slab = new();
    private readonly List<List<Corner>> _slabs = new();

    /// <summary>Cells <paramref name="across"/> metres wide in X, their borders at <paramref name="origin"/> plus whole
    /// widths, and <paramref name="along"/> metres long in Z from z = 0.</summary>
    public AreaCut(float across, float along, float origin) => (_across, _along, _origin) = (across, along, origin);

    /// <summary>Every piece, in the order their cells were first reached.</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>The cell that holds ground point (x, z).</summary>
    public long CellOf(float x, float z) => Key((int)MathF.Floor(Grid(x, axis: 0)), (int)MathF.Floor(Grid(z, axis: 2)));

    /// <summary>A coordinate in cells (whole numbers on the borders).</summary>
    private float Grid(float v, int axis) => axis == 0 ? (v - _origin) / _across : v / _along;

    /// <summary>The coordinate of border <paramref name="k"/> across <paramref name="axis"/>.</summary>
    private float Border(float k, int axis) => axis == 0 ? _origin + k * _across : k * _along;

    private static long Key(int ix, int iz) => ((long)ix << 32) | (uint)iz;

    /// <summary>"x,z" of a cell's grid coordinates, for names.</summary>
    public static string CellName(long cell) => $"{(int)(cell >> 32)},{(int)cell}";

    /// <summary>Adds <paramref name="mesh"/> carried into the world by <paramref name="world"/> as member <paramref name="member"/>.</summary>
    public void Add(int member, Mesh mesh, in Matrix4x4 world)
    {
        // Normals go through the inverse transpose, so scaled objects keep them square to their faces.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var src = mesh.Vertices;
        if (_corners.Length < src.Length) _corners = new Corner[src.Length];
        for (int v = 0; v < src.Length; v++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
            float len = n.Length();
            _corners[v] = new Corner
            {
                Position = Vector3.Transform(src[v], world),
                Normal = len > 1e-12f ? n / len : n,
                Uv = mesh.Uvs[v],
                Colour = mesh.Colors?[v] ?? Color.White,
            };
        }
        bool coloured = mesh.Colors is not null;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var (pa, pb, pc) = (_corners[a].Position, _corners[b].Position, _corners[c].Position);
            if (!Crosses(pa.X, pb.X, pc.X, axis: 0) && !Crosses(pa.Z, pb.Z, pc.Z, axis: 2))
            {
                var centre = (pa + pb + pc) / 3f;
                var piece = Open(CellOf(centre.X, centre.Z), member, 3, coloured);
                piece.Indices.Add(Shared(piece, member, a, src.Length));
                piece.Indices.Add(Shared(piece, member, b, src.Length));
                piece.Indices.Add(Shared(piece, member, c, src.Length));
                continue;
            }
            _polygon.Clear();
            _polygon.Add(_corners[a]);
            _polygon.Add(_corners[b]);
            _polygon.Add(_corners[c]);
            CutAndAdd(member, coloured);
        }
    }

    /// <summary>True when a border across <paramref name="axis"/> lies strictly between the smallest and the largest of three coordinates.</summary>
    private bool Crosses(float a, float b, float c, int axis)
    {
        float lo = MathF.Min(a, MathF.Min(b, c)), hi = MathF.Max(a, MathF.Max(b, c));
        return Border(MathF.Floor(Grid(lo, axis)) + 1f, axis) < hi;
    }

    /// <summary>Cuts <see cref="_polygon"/> into slabs across X, each of those across Z, and adds every part to its cell.</summary>
    private void CutAndAdd(int member, bool coloured)
    {
        _slabs.Clear();
        Slice(_polygon, axis: 0, _slabs);
        for (int x = 0, slabs = _slabs.Count; x < slabs; x++)
        {
            int from = _slabs.Count;
            Slice(_slabs[x], axis: 2, _slabs);
            for (int s = from; s < _slabs.Count; s++) AddPolygon(_slabs[s], member, coloured);
            _slabs.RemoveRange(from, _slabs.Count - from);
        }
    }

    /// <summary>Cuts <paramref name="polygon"/> at every grid line across <paramref name="axis"/> within it, lowest first,
    /// adding the parts to <paramref name="parts"/>.</summary>
    private void Slice(List<Corner> polygon, int axis, List<List<Corner>> parts)
    {
        _slab.Clear();
        _slab.AddRange(polygon);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in _slab)
        {
            lo = MathF.Min(lo, Along(c.Position, axis));
            hi = MathF.Max(hi, Along(c.Position, axis));
        }
        for (float k = MathF.Floor(Grid(lo, axis)) + 1f; Border(k, axis) < hi; k++)
        {
            float line = Border(k, axis);
            Split(_slab, axis, line, _below, _above);
            if (_below.Count >= 3) parts.Add(new List<Corner>(_below));
            _slab.Clear();
            _slab.AddRange(_above);
        }
        if (_slab.Count >= 3) parts.Add(new List<Corner>(_slab));
    }

    private static float Along(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    /// <summary>The parts of a convex polygon on either side of the line at <paramref name="at"/> across <paramref name="axis"/>.</summary>
    private static void Split(List<Corner> polygon, int axis, float at, List<Corner> below, List<Corner> above)
    {
        below.Clear();
        above.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = Along(a.Position, axis) - at, db = Along(b.Position, axis) - at;
            if (da <= 0f) below.Add(a);
            if (da >= 0f) above.Add(a);
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                var cut = Cut(a, b, axis, at);
                below.Add(cut);
                above.Add(cut);
            }
        }
    }

    /// <summary>Where edge a–b meets the line, worked out from its lower end whichever way round it is walked, so the
    /// triangle on the edge's other side gets the very same corner.</summary>
    private static Corner Cut(in Corner a, in Corner b, int axis, float at)
    {
        bool flip = Along(a.Position, axis) > Along(b.Position, axis);
        ref readonly var lo = ref flip ? ref b : ref a;
        ref readonly var hi = ref flip ? ref a : ref b;
        float l = Along(lo.Position, axis);
        var c = Corner.Between(lo, hi, (at - l) / (Along(hi.Position, axis) - l));
        if (axis == 0) c.Position.X = at;
        else c.Position.Z = at;
        return c;
    }

    /// <summary>Adds a convex polygon, as a fan, to the cell of its centre.</summary>
    private void AddPolygon(List<Corner> polygon, int member, bool coloured)
    {
        var centre = Vector3.Zero;
        foreach (var c in polygon) centre += c.Position;
        centre /= polygon.Count;
        var piece = Open(CellOf(centre.X, centre.Z), member, polygon.Count, coloured);
        int first = piece.Positions.Count;
        foreach (var c in polygon) piece.Append(c);
        for (int k = 1; k + 1 < polygon.Count; k++)
        {
            piece.Indices.Add(first);
            piece.Indices.Add(first + k);
            piece.Indices.Add(first + k + 1);
        }
    }

    /// <summary>The piece of <paramref name="cell"/> taking more triangles, with room for <paramref name="vertices"/> more
    /// (a new piece when the open one is full), noting <paramref name="member"/> in it.</summary>
    private Piece Open(long cell, int member, int vertices, bool coloured)
    {
        if (!_open.TryGetValue(cell, out var piece) || piece.Positions.Count + vertices > StaticBatcher.MaxVertices)
        {
            piece = new Piece(cell);
            _open[cell] = piece;
            _pieces.Add(piece);
        }
        if (piece.Members.Count == 0 || piece.Members[^1] != member) piece.Members.Add(member);
        piece.Coloured |= coloured;
        return piece;
    }

    /// <summary>The index in <paramref name="piece"/> of the member's source vertex <paramref name="v"/>, appended on first use.</summary>
    private int Shared(Piece piece, int member, int v, int sourceCount)
    {
        if (piece.Remap.Length < sourceCount)
        {
            Array.Resize(ref piece.Remap, sourceCount);
            Array.Resize(ref piece.Stamp, sourceCount);
        }
        int stamp = member + 1;
        if (piece.Stamp[v] == stamp) return piece.Remap[v];
        piece.Stamp[v] = stamp;
        return piece.Remap[v] = piece.Append(_corners[v]);
    }
}
