using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Moves a kinematic rigid body once through a list of world positions at a steady speed, in physics steps: a
/// Catmull-Rom curve in full 3D that starts at the body's position when the run begins, measured by 10 samples per
/// segment, with linear easing. The body looks ahead along the path by 0.05 of its length, world up as up, and
/// keeps the final tangent once the look-ahead passes the end. One tween runs per body; it lives on the body's
/// object and dies with it.
/// </summary>
/// <remarks>
/// <para><see cref="OnComplete"/> is raised at the physics step that reaches the end, never inside
/// <see cref="Play"/>: a route of no length completes at the next step, so a handler that starts it again cannot
/// loop for ever inside one frame. A handler may remove itself, start a new run on the same body and add itself
/// again. <see cref="Kill"/> stops without completion; so does a body that turns dynamic (a crash hands it to
/// physics) or is removed.</para>
/// <para>Starting a run allocates nothing once the tween has held a route as long; steps allocate nothing.</para>
/// </remarks>
public sealed class PathTween : Behaviour
{
    /// <summary>Curve samples per segment for the route's length.</summary>
    public const int SamplesPerSegment = 10;

    /// <summary>Share of the route's length the body looks ahead.</summary>
    public const float LookAhead = 0.05f;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _lengths = new();
    private RigidBody? _body;
    private float _elapsed;
    private float _duration;
    private bool _playing;

    /// <summary>Raised once when a run reaches its end (not when killed).</summary>
    public event Action? OnComplete;

    /// <summary>True while a run is under way.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Length of the current (or last) route in world units, by its curve samples.</summary>
    public float Length => _lengths.Count == 0 ? 0f : _lengths[^1];

    /// <summary>Seconds of game time the run takes (length / speed).</summary>
    public float Duration => _duration;

    /// <summary>
    /// Starts a run of <paramref name="body"/> from where it stands through <paramref name="waypoints"/> at
    /// <paramref name="speed"/> units per second (scaled time), replacing any run of that body without its
    /// completion. Returns the body's tween. Throws on a speed of 0 or less, a non-finite one, or a waypoint that
    /// is not finite.
    /// </summary>
    public static PathTween Play(RigidBody body, IReadOnlyList<Vector3> waypoints, float speed)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (!(speed > 0f) || !float.IsFinite(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"'{body.Owner.Path}': a path tween's speed must be a finite number above 0");
        var tween = body.Owner.GetComponent<PathTween>() ?? body.Owner.AddComponent<PathTween>();
        tween.Begin(body, waypoints, speed);
        return tween;
    }

    /// <summary>Stops the run where the body stands, without raising <see cref="OnComplete"/>.</summary>
    public void Kill() => _playing = false;

    /// <inheritdoc/>
    protected override void OnDestroy() => _playing = false;

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!_playing) return;
        if (!EngineObject.IsAlive(_body) || !_body.IsKinematic)
        {
            _playing = false;
            return;
        }
        _elapsed += Runtime.Clock.DeltaTime;
        bool done = _elapsed >= _duration;
        float length = Length;
        float at = done ? length : length * (_elapsed / _duration);
        var t = _body.Transform;
        var position = PointAt(at);
        var ahead = at + LookAhead * length;
        var look = ahead < length ? PointAt(ahead) - position : FinalTangent();
        t.Position = position;
        if (look.LengthSquared() > 1e-12f) t.Rotation = EulerMath.LookRotation(look, Vector3.UnitY);
        if (!done) return;
        _playing = false;
        OnComplete?.Invoke();
    }

    private void Begin(RigidBody body, IReadOnlyList<Vector3> waypoints, float speed)
    {
        _body = body;
        _points.Clear();
        _points.Add(body.Transform.Position);
        for (int i = 0; i < waypoints.Count; i++)
        {
            var p = waypoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"'{body.Owner.Path}': waypoint {i} of a path tween is not finite ({p})", nameof(waypoints));
            _points.Add(p);
        }
        MeasureRoute();
        _duration = Length / speed;
        _elapsed = 0f;
        _playing = true;
    }

    private void MeasureRoute()
    {
        _lengths.Clear();
        _lengths.Add(0f);
        int segments = _points.Count - 1;
        var last = _points[0];
        for (int s = 0; s < segments; s++)
            for (int i = 1; i <= SamplesPerSegment; i++)
            {
                var p = Curve(s, i / (float)SamplesPerSegment);
                _lengths.Add(_lengths[^1] + Vector3.Distance(last, p));
                last = p;
            }
    }

    /// <summary>The curve point at <paramref name="distance"/> along the route: found in the sample table, then
    /// taken on the curve between the two samples.</summary>
    private Vector3 PointAt(float distance)
    {
        if (_points.Count < 2 || !(Length > 0f)) return _points[^1];
        int lo = 0, hi = _lengths.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float share = span > 1e-9f ? Math.Clamp((distance - _lengths[lo]) / span, 0f, 1f) : 0f;
        float u = (lo + share) / SamplesPerSegment;
        int segment = Math.Min((int)u, _points.Count - 2);
        return Curve(segment, u - segment);
    }

    private Vector3 FinalTangent()
    {
        int s = _points.Count - 2;
        return s < 0 ? Vector3.Zero : Curve(s, 1f) - Curve(s, 1f - 1f / SamplesPerSegment);
    }

    /// <summary>Catmull-Rom between points <paramref name="s"/> and s + 1, the ends repeated as their own neighbours.</summary>
    private Vector3 Curve(int s, float t)
    {
        int last = _points.Count - 1;
        var p0 = _points[Math.Max(s - 1, 0)];
        var p1 = _points[s];
        var p2 = _points[Math.Min(s + 1, last)];
        var p3 = _points[Math.Min(s + 2, last)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
