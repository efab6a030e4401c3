using System.Numerics;

namespace Corvane.Engine;

/// <summary>What a path query does with a distance outside 0..<see cref="BezierPath.Length"/>.</summary>
public enum PathEnd
{
    /// <summary>Wraps round (floor modulo), so a distance past the end, or below 0, lands on the path again.</summary>
    Loop,

    /// <summary>Clamps to the nearer end.</summary>
    Stop,
}

/// <summary>
/// A cubic Bezier path through <see cref="anchors"/> in the object's local space, sampled once into an
/// arc-length polyline: point and direction at a distance along it, in world space. Each anchor has an in
/// and an out handle: <see cref="handles"/> gives them as offsets from their anchor (in, out, in, out…), or,
/// when empty, they are set automatically so that anchors spaced on a circle give that circle.
/// </summary>
/// <remarks>The path object is scenery: it is read when a query comes, at its current pose, so moving it moves
/// the path. Change <see cref="anchors"/>, <see cref="handles"/> or <see cref="closed"/> from code through
/// <see cref="SetAnchors"/>, which samples the path again. Queries allocate nothing.</remarks>
public sealed class BezierPath : Component, IContentCheck
{
    /// <summary>Polyline samples per Bezier segment; enough for 0.01 % of a quarter circle's length.</summary>
    public const int SamplesPerSegment = 64;

    /// <summary>The anchors, in the object's local space; at least two.</summary>
    [SceneField] private Vector3[] anchors = Array.Empty<Vector3>();

    /// <summary>Handle offsets from their anchors, two per anchor (in, then out), or empty for automatic handles.</summary>
    [SceneField] private Vector3[] handles = Array.Empty<Vector3>();

    /// <summary>The last anchor joins the first.</summary>
    [SceneField] private bool closed;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private bool _sampled;

    /// <summary>The anchors (local space). Read-only view; change them through <see cref="SetAnchors"/>.</summary>
    public IReadOnlyList<Vector3> Anchors => anchors;

    /// <summary>True when the last anchor joins the first.</summary>
    public bool IsClosed => closed;

    /// <summary>Length of the path in world units (the object's scale applies), 0 for a path of one place.</summary>
    public float Length
    {
        get
        {
            Sample();
            return _lengths.Length == 0 ? 0f : _lengths[^1] * Scale;
        }
    }

    /// <summary>Sets the anchors, their handles (empty: automatic) and the closed flag, and samples the path again.
    /// Throws on fewer than two anchors, a handle array of another length than twice the anchors, or a value that is
    /// not finite.</summary>
    public void SetAnchors(Vector3[] newAnchors, bool isClosed, Vector3[]? newHandles = null)
    {
        ArgumentNullException.ThrowIfNull(newAnchors);
        newHandles ??= Array.Empty<Vector3>();
        var problem = Problem(newAnchors, newHandles);
        if (problem is not null) throw new ArgumentException($"'{OwnerOrNull?.Path}': {problem.Value.Message}", problem.Value.Field);
        anchors = (Vector3[])newAnchors.Clone();
        handles = (Vector3[])newHandles.Clone();
        closed = isClosed;
        _sampled = false;
    }

    /// <summary>The world point at <paramref name="distance"/> along the path; <paramref name="end"/> says what a
    /// distance outside the path does. A path of length 0 answers its first anchor.</summary>
    public Vector3 PointAtDistance(float distance, PathEnd end = PathEnd.Loop)
    {
        var local = LocalPoint(distance, end, out _);
        return Transform.TransformPoint(local);
    }

    /// <summary>The world direction (unit) of travel at <paramref name="distance"/>; a path of length 0 answers the
    /// object's forward.</summary>
    public Vector3 DirectionAtDistance(float distance, PathEnd end = PathEnd.Loop)
    {
        LocalPoint(distance, end, out var direction);
        var world = Transform.TransformDirection(direction);
        float len = world.Length();
        return len > 1e-9f ? world / len : Transform.Forward;
    }

    /// <summary>The distance <paramref name="distance"/> brought onto the path by <paramref name="end"/>'s rule.</summary>
    public float Wrap(float distance, PathEnd end)
    {
        float length = Length;
        if (!(length > 0f) || !float.IsFinite(distance)) return 0f;
        if (end == PathEnd.Stop) return Math.Clamp(distance, 0f, length);
        float d = distance - MathF.Floor(distance / length) * length;
        return d >= length ? 0f : d;
    }

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (Problem(anchors, handles) is { } p) report.Error(this, p.Field, p.Message);
    }

    private static (string Field, string Message)? Problem(Vector3[] a, Vector3[] h)
    {
        if (a.Length < 2) return (nameof(anchors), $"a path needs at least two anchors (has {a.Length})");
        for (int i = 0; i < a.Length; i++)
            if (!IsFinite(a[i])) return (nameof(anchors), $"anchor {i} is not finite ({a[i]})");
        if (h.Length != 0 && h.Length != 2 * a.Length)
            return (nameof(handles), $"two handles per anchor (in, out) or none for automatic ones: expected {2 * a.Length}, has {h.Length}");
        for (int i = 0; i < h.Length; i++)
            if (!IsFinite(h[i])) return (nameof(handles), $"handle {i} is not finite ({h[i]})");
        return null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A uniform scale is assumed for lengths: paths are laid out in the scene, not stretched.
    private float Scale => Transform.LossyScale.X;

    private Vector3 LocalPoint(float distance, PathEnd end, out Vector3 direction)
    {
        Sample();
        direction = Vector3.UnitZ;
        if (_points.Length == 0) return Vector3.Zero;
        float total = _lengths[^1];
        if (!(total > 0f)) return _points[0];
        float d = Wrap(distance, end) / Scale;
        // The last sample whose distance is at most d.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        // Skip a sample of no length (two anchors in one place) so the direction stays defined.
        while (hi < _lengths.Length - 1 && _lengths[hi] - _lengths[lo] < 1e-9f) hi++;
        float span = _lengths[hi] - _lengths[lo];
        float t = span > 1e-9f ? Math.Clamp((d - _lengths[lo]) / span, 0f, 1f) : 0f;
        var delta = _points[hi] - _points[lo];
        if (delta.LengthSquared() > 1e-18f) direction = Vector3.Normalize(delta);
        return _points[lo] + delta * t;
    }

    private void Sample()
    {
        if (_sampled) return;
        _sampled = true;
        int n = anchors.Length;
        if (n == 0)
        {
            _points = Array.Empty<Vector3>();
            _lengths = Array.Empty<float>();
            return;
        }
        int segments = n < 2 ? 0 : closed ? n : n - 1;
        _points = new Vector3[segments * SamplesPerSegment + 1];
        _lengths = new float[_points.Length];
        _points[0] = anchors[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            int next = (s + 1) % n;
            Vector3 p0 = anchors[s], p1 = p0 + OutHandle(s), p3 = anchors[next], p2 = p3 + InHandle(next);
            for (int i = 1; i <= SamplesPerSegment; i++, k++)
            {
                _points[k] = Cubic(p0, p1, p2, p3, i / (float)SamplesPerSegment);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(_points[k - 1], _points[k]);
            }
        }
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private Vector3 InHandle(int i) => handles.Length > 0 ? handles[2 * i] : AutoHandle(i, outward: false);

    private Vector3 OutHandle(int i) => handles.Length > 0 ? handles[2 * i + 1] : AutoHandle(i, outward: true);

    /// <summary>
    /// An automatic handle: along the line through the two neighbours, as long as a circular arc through the anchor
    /// needs it (4/3 tan(θ/4) of the radius, θ the turn at the anchor), so anchors laid out on a circle give that circle
    /// and a straight run gives thirds of its spans. An open path's end handle points at its neighbour's.
    /// </summary>
    private Vector3 AutoHandle(int i, bool outward)
    {
        int n = anchors.Length;
        bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
        var here = anchors[i];
        var prev = hasPrev ? anchors[(i - 1 + n) % n] : here;
        var next = hasNext ? anchors[(i + 1) % n] : here;
        float toNeighbour = Vector3.Distance(here, outward ? next : prev);
        if (toNeighbour < 1e-9f) return Vector3.Zero;
        if (!hasPrev || !hasNext)
        {
            // An end: a third of the way to the neighbour.
            return ((outward ? next : prev) - here) / 3f;
        }
        var tangent = next - prev;
        if (tangent.LengthSquared() < 1e-18f) return Vector3.Zero;
        tangent = Vector3.Normalize(tangent);
        var a = here - prev;
        var b = next - here;
        float turn = a.LengthSquared() > 1e-18f && b.LengthSquared() > 1e-18f
            ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f))
            : 0f;
        turn = MathF.Min(turn, MathF.PI * 0.9f);
        // Handle over chord for an arc of this turn; a third on a straight run.
        float share = turn < 1e-4f ? 1f / 3f : 4f / 3f * MathF.Tan(turn / 4f) / (2f * MathF.Sin(turn / 2f));
        return (outward ? tangent : -tangent) * (toNeighbour * share);
    }
}
