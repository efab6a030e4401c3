using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Collects low-poly geometry (flat-shaded boxes, prisms, cylinders and quads; smooth-shaded rounded blocks) with
/// vertex colours and texture coordinates, and turns it into an engine <see cref="Mesh"/>. Every face is oriented
/// from the outward normal it is given, so callers never think about winding.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>Placement applied to everything added from now on (row-vector convention: p' = p × M).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set => _transform = value;
    }

    /// <summary>Places the next parts at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null)
    {
        _transform = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Back to no placement.</summary>
    public MeshBuilder Reset()
    {
        _transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>A quad p0..p3 (in order around its edge) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        var w0 = Vector3.Transform(p0, _transform);
        var w1 = Vector3.Transform(p1, _transform);
        var w2 = Vector3.Transform(p2, _transform);
        var w3 = Vector3.Transform(p3, _transform);
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, _transform));
        int b = _positions.Count;
        _positions.Add(w0); _positions.Add(w1); _positions.Add(w2); _positions.Add(w3);
        for (int i = 0; i < 4; i++) { _normals.Add(n); _colors.Add(color); }
        _uvs.Add(uv0); _uvs.Add(uv1); _uvs.Add(uv2); _uvs.Add(uv3);
        // Front faces are clockwise in the left-handed world: (b - a) × (c - a) points out of the front.
        bool keep = Vector3.Dot(Vector3.Cross(w1 - w0, w2 - w0), n) >= 0f;
        if (keep)
        {
            _indices.Add(b); _indices.Add(b + 1); _indices.Add(b + 2);
            _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 3);
        }
        else
        {
            _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 1);
            _indices.Add(b); _indices.Add(b + 3); _indices.Add(b + 2);
        }
    }

    /// <summary>A quad p0..p3 whose corners carry their own normals n0..n3, so light runs smoothly across a rounded
    /// surface; it faces the way its normals point on average.</summary>
    public void SmoothQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Color color,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3) =>
        SmoothQuad(p0, p1, p2, p3, n0, n1, n2, n3, color, color, color, color, uv0, uv1, uv2, uv3);

    /// <summary>A flat quad facing <paramref name="normal"/> whose corners have their own colours c0..c3 (a fade).</summary>
    public void ShadedQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color c0, Color c1, Color c2, Color c3) =>
        SmoothQuad(p0, p1, p2, p3, normal, normal, normal, normal, c0, c1, c2, c3, default, default, default, default);

    /// <summary>A quad whose corners carry their own normals and colours.</summary>
    public void SmoothQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3,
        Color c0, Color c1, Color c2, Color c3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int b = _positions.Count;
        var n = Vector3.Zero;
        foreach (var (p, pn, pc) in new[] { (p0, n0, c0), (p1, n1, c1), (p2, n2, c2), (p3, n3, c3) })
        {
            _positions.Add(Vector3.Transform(p, _transform));
            var wn = Vector3.Normalize(Vector3.TransformNormal(pn, _transform));
            _normals.Add(wn);
            _colors.Add(pc);
            n += wn;
        }
        _uvs.Add(uv0); _uvs.Add(uv1); _uvs.Add(uv2); _uvs.Add(uv3);
        var w0 = _positions[b];
        bool keep = Vector3.Dot(Vector3.Cross(_positions[b + 1] - w0, _positions[b + 2] - w0), n) >= 0f;
        if (keep)
        {
            _indices.Add(b); _indices.Add(b + 1); _indices.Add(b + 2);
            _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 3);
        }
        else
        {
            _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 1);
            _indices.Add(b); _indices.Add(b + 3); _indices.Add(b + 2);
        }
    }

    /// <summary>
    /// A rounded block standing along Y, centred on <paramref name="center"/>: rings of a rounded-square cross-section
    /// (<paramref name="squareness"/> 2 is an ellipse, higher is squarer) from its bottom to its top, each ring scaled
    /// by <paramref name="profile"/>(t) in X and Z (t 0 at the bottom, 1 at the top; by default the ends are domed),
    /// smooth-shaded and closed at both ends. The texture region <paramref name="uvMin"/>..<paramref name="uvMax"/>
    /// wraps round the sides (v up the height); with <paramref name="front"/> the faces looking along +Z show that
    /// region instead, laid flat across them (a chest, a face).
    /// </summary>
    public void Rounded(Vector3 center, Vector3 size, Color color, Vector2 uvMin, Vector2 uvMax, Func<float, Vector2>? profile = null,
        int sides = 8, int rings = 3, float squareness = 3f, (Vector2 Min, Vector2 Max)? front = null)
    {
        profile ??= DomedEnds;
        var half = size / 2f;
        float exponent = 2f / squareness;
        Vector3 Point(int k, float t, out Vector3 normal)
        {
            float a = MathF.Tau * (k + 0.5f) / sides;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var scale = profile(t);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), exponent) * half.X * scale.X;
            float z = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), exponent) * half.Z * scale.Y;
            // The rounded square's outward normal, tilted by how fast the profile narrows along the height.
            float nx = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f - exponent) / MathF.Max(half.X, 1e-4f);
            float nz = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 2f - exponent) / MathF.Max(half.Z, 1e-4f);
            var flat = Vector2.Normalize(new Vector2(nx, nz));
            const float dt = 0.02f;
            var slope = (profile(MathF.Min(t + dt, 1f)) - profile(MathF.Max(t - dt, 0f))) / (MathF.Min(t + dt, 1f) - MathF.Max(t - dt, 0f));
            float ny = -(slope.X * MathF.Abs(c) * half.X + slope.Y * MathF.Abs(s) * half.Z) / MathF.Max(size.Y, 1e-4f);
            normal = Vector3.Normalize(new Vector3(flat.X, ny, flat.Y));
            return center + new Vector3(x, -half.Y + t * size.Y, z);
        }
        Vector2 Wrap(int k, float t) => new(uvMin.X + (uvMax.X - uvMin.X) * k / sides, uvMin.Y + (uvMax.Y - uvMin.Y) * t);
        Vector2 Flat(Vector3 p, float t, (Vector2 Min, Vector2 Max) f) =>
            new(f.Min.X + (f.Max.X - f.Min.X) * Math.Clamp((p.X - center.X) / size.X + 0.5f, 0f, 1f), f.Min.Y + (f.Max.Y - f.Min.Y) * t);
        for (int r = 0; r < rings; r++)
        {
            float t0 = r / (float)rings, t1 = (r + 1) / (float)rings;
            for (int k = 0; k < sides; k++)
            {
                var p0 = Point(k, t0, out var n0);
                var p1 = Point(k, t1, out var n1);
                var p2 = Point(k + 1, t1, out var n2);
                var p3 = Point(k + 1, t0, out var n3);
                bool facesFront = front is not null && (n0.Z + n3.Z) > 0.6f;
                if (facesFront)
                    SmoothQuad(p0, p1, p2, p3, n0, n1, n2, n3, color, Flat(p0, t0, front!.Value), Flat(p1, t1, front.Value), Flat(p2, t1, front.Value), Flat(p3, t0, front.Value));
                else
                    SmoothQuad(p0, p1, p2, p3, n0, n1, n2, n3, color, Wrap(k, t0), Wrap(k, t1), Wrap(k + 1, t1), Wrap(k + 1, t0));
            }
        }
        // End caps: fans to the middle of the bottom and top rings.
        var mid = Vector2.Lerp(uvMin, uvMax, 0.5f);
        for (int k = 0; k < sides; k++)
            foreach (float t in new[] { 0f, 1f })
            {
                var a = Point(k, t, out _);
                var b = Point(k + 1, t, out _);
                var c = center + new Vector3(0, t < 0.5f ? -half.Y : half.Y, 0);
                Triangle(a, b, c, t < 0.5f ? -Vector3.UnitY : Vector3.UnitY, color, mid, mid, mid);
            }
    }

    /// <summary>The default profile of <see cref="Rounded"/>: full width along the middle, drawn in at both ends.</summary>
    public static Vector2 DomedEnds(float t)
    {
        float e = MathF.Min(t, 1f - t) / 0.34f;
        float f = e >= 1f ? 1f : 0.72f + 0.28f * MathF.Sqrt(e * (2f - e));
        return new Vector2(f, f);
    }

    /// <summary>A triangle facing <paramref name="normal"/>.</summary>
    public void Triangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color, Vector2 uv0 = default, Vector2 uv1 = default, Vector2 uv2 = default)
    {
        var w0 = Vector3.Transform(p0, _transform);
        var w1 = Vector3.Transform(p1, _transform);
        var w2 = Vector3.Transform(p2, _transform);
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, _transform));
        int b = _positions.Count;
        _positions.Add(w0); _positions.Add(w1); _positions.Add(w2);
        for (int i = 0; i < 3; i++) { _normals.Add(n); _colors.Add(color); }
        _uvs.Add(uv0); _uvs.Add(uv1); _uvs.Add(uv2);
        if (Vector3.Dot(Vector3.Cross(w1 - w0, w2 - w0), n) >= 0f) { _indices.Add(b); _indices.Add(b + 1); _indices.Add(b + 2); }
        else { _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 1); }
    }

    /// <summary>An axis-aligned rectangle in the plane facing <paramref name="normal"/> (one of ±X, ±Y, ±Z),
    /// centred on <paramref name="center"/>, <paramref name="size"/> along the plane's two axes; UVs span
    /// <paramref name="uvMin"/>..<paramref name="uvMax"/> (u to the viewer's right, v up).</summary>
    public void Panel(Vector3 center, Vector2 size, Vector3 normal, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        PanelAxes(normal, out var right, out var up);
        var hx = right * (size.X / 2f);
        var hy = up * (size.Y / 2f);
        Quad(center - hx - hy, center - hx + hy, center + hx + hy, center + hx - hy, normal, color,
            new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y));
    }

    /// <summary>A plain-coloured panel.</summary>
    public void Panel(Vector3 center, Vector2 size, Vector3 normal, Color color) =>
        Panel(center, size, normal, color, Vector2.Zero, Vector2.One);

    /// <summary>The viewer's right and up axes when looking at a panel that faces <paramref name="normal"/>.</summary>
    public static void PanelAxes(Vector3 normal, out Vector3 right, out Vector3 up)
    {
        var n = Vector3.Normalize(normal);
        up = MathF.Abs(n.Y) > 0.9f ? new Vector3(0, 0, n.Y > 0 ? 1 : -1) : Vector3.UnitY;
        // Looking at the face means looking along -n; in the left-handed frame right = up × forward.
        right = Vector3.Normalize(Vector3.Cross(up, -n));
        up = Vector3.Cross(-n, right);
    }

    /// <summary>A box centred on <paramref name="center"/>. With <paramref name="uvPerMetre"/> above zero the
    /// texture repeats every 1 / uvPerMetre metres (tiling walls); otherwise each face spans
    /// <paramref name="uvMin"/>..<paramref name="uvMax"/>. <paramref name="skipFaces"/> drops faces (bottoms nobody sees).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float uvPerMetre = 0f, Vector2? uvMin = null, Vector2? uvMax = null, BoxFaces skipFaces = BoxFaces.None)
    {
        var h = size / 2f;
        var lo = uvMin ?? Vector2.Zero;
        var hi = uvMax ?? Vector2.One;
        void Face(BoxFaces which, Vector3 n, float w, float ht)
        {
            if ((skipFaces & which) != 0) return;
            var c = center + n * new Vector3(h.X, h.Y, h.Z);
            var uvHi = uvPerMetre > 0f ? lo + new Vector2(w, ht) * uvPerMetre : hi;
            Panel(c, new Vector2(w, ht), n, color, lo, uvHi);
        }
        Face(BoxFaces.Front, -Vector3.UnitZ, size.X, size.Y);
        Face(BoxFaces.Back, Vector3.UnitZ, size.X, size.Y);
        Face(BoxFaces.Left, -Vector3.UnitX, size.Z, size.Y);
        Face(BoxFaces.Right, Vector3.UnitX, size.Z, size.Y);
        Face(BoxFaces.Top, Vector3.UnitY, size.X, size.Z);
        Face(BoxFaces.Bottom, -Vector3.UnitY, size.X, size.Z);
    }

    /// <summary>A cylinder along <paramref name="axis"/> (a unit vector) from <paramref name="start"/>, flat-shaded
    /// sides, with caps. <paramref name="topRadius"/> different from <paramref name="radius"/> makes a cone frustum.</summary>
    public void Cylinder(Vector3 start, Vector3 axis, float length, float radius, int segments, Color color, float? topRadius = null, bool caps = true, Color? capColor = null)
    {
        axis = Vector3.Normalize(axis);
        var a = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, a));
        var v = Vector3.Cross(axis, u);
        float r1 = topRadius ?? radius;
        var end = start + axis * length;
        for (int i = 0; i < segments; i++)
        {
            float t0 = i * MathF.Tau / segments, t1 = (i + 1) * MathF.Tau / segments;
            var d0 = u * MathF.Cos(t0) + v * MathF.Sin(t0);
            var d1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
            var mid = Vector3.Normalize(d0 + d1);
            var slope = (radius - r1) / MathF.Max(length, 1e-4f);
            var n = Vector3.Normalize(mid + axis * slope);
            float s0 = i / (float)segments, s1 = (i + 1) / (float)segments;
            if (r1 > 1e-4f)
                Quad(start + d0 * radius, end + d0 * r1, end + d1 * r1, start + d1 * radius, n, color,
                    new Vector2(s0, 0), new Vector2(s0, 1), new Vector2(s1, 1), new Vector2(s1, 0));
            else
                Triangle(start + d0 * radius, end, start + d1 * radius, n, color, new Vector2(s0, 0), new Vector2(s0, 1), new Vector2(s1, 0));
            if (caps)
            {
                var cc = capColor ?? color;
                var c0 = new Vector2(0.5f + 0.5f * MathF.Cos(t0), 0.5f + 0.5f * MathF.Sin(t0));
                var c1 = new Vector2(0.5f + 0.5f * MathF.Cos(t1), 0.5f + 0.5f * MathF.Sin(t1));
                Triangle(start, start + d0 * radius, start + d1 * radius, -axis, cc, new Vector2(0.5f, 0.5f), c0, c1);
                if (r1 > 1e-4f) Triangle(end, end + d0 * r1, end + d1 * r1, axis, cc, new Vector2(0.5f, 0.5f), c0, c1);
            }
        }
    }

    /// <summary>A low-poly sphere (latitude/longitude bands), flat-shaded.</summary>
    public void Sphere(Vector3 center, float radius, int bands, Color color, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        int segs = bands * 2;
        for (int i = 0; i < bands; i++)
        {
            float la0 = -MathF.PI / 2 + MathF.PI * i / bands, la1 = -MathF.PI / 2 + MathF.PI * (i + 1) / bands;
            for (int j = 0; j < segs; j++)
            {
                float lo0 = MathF.Tau * j / segs, lo1 = MathF.Tau * (j + 1) / segs;
                Vector3 P(float la, float lo) => center + new Vector3(MathF.Cos(la) * MathF.Cos(lo), MathF.Sin(la), MathF.Cos(la) * MathF.Sin(lo)) * radius * s;
                var p00 = P(la0, lo0); var p01 = P(la0, lo1); var p10 = P(la1, lo0); var p11 = P(la1, lo1);
                var n = Vector3.Normalize((p00 + p01 + p10 + p11) / 4f - center);
                if (i == 0) Triangle(p00, p10, p11, n, color);
                else if (i == bands - 1) Triangle(p00, p10, p01, n, color);
                else Quad(p00, p10, p11, p01, n, color, default, default, default, default);
            }
        }
    }

    /// <summary>A prism: the 2D outline (x, y, counter-clockwise or clockwise) extruded along z from
    /// <paramref name="z0"/> to <paramref name="z1"/>; convex outlines only for the end caps.</summary>
    public void Prism(IReadOnlyList<Vector2> outline, float z0, float z1, Color color, Color? sideColor = null)
    {
        int n = outline.Count;
        var centroid = Vector2.Zero;
        for (int i = 0; i < n; i++) centroid += outline[i];
        centroid /= n;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var outward = new Vector3(edge.Y, -edge.X, 0);
            var mid = (a + b) / 2f - centroid;
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), mid) < 0) outward = -outward;
            if (outward.LengthSquared() < 1e-10f) continue;
            Quad(new Vector3(a, z0), new Vector3(a, z1), new Vector3(b, z1), new Vector3(b, z0), Vector3.Normalize(outward), sideColor ?? color,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
        for (int i = 1; i < n - 1; i++)
        {
            Triangle(new Vector3(outline[0], z0), new Vector3(outline[i], z0), new Vector3(outline[i + 1], z0), -Vector3.UnitZ, color);
            Triangle(new Vector3(outline[0], z1), new Vector3(outline[i], z1), new Vector3(outline[i + 1], z1), Vector3.UnitZ, color);
        }
    }

    /// <summary>The collected geometry as an engine mesh.</summary>
    public Mesh Build(string name, bool withColors = true) =>
        new(name, _positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), withColors ? _colors.ToArray() : null);
}

/// <summary>Faces of a box, for leaving some out.</summary>
[Flags]
internal enum BoxFaces
{
    None = 0,
    Front = 1, Back = 2, Left = 4, Right = 8, Top = 16, Bottom = 32,
}
