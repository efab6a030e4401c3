using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Walks its object over the walkable area to a destination: finds a path once per destination,
/// then moves along it every frame (scaled time, in the per-frame hook) at <see cref="speed"/>,
/// turning to face the way it goes, until it is within <see cref="stoppingDistance"/> of the end.
/// </summary>
/// <remarks>
/// <para>The object's origin stands on the ground. A destination off the walkable area is replaced by
/// the walkable point nearest to it, and <see cref="Destination"/> reads back that point.
/// Stopping keeps the path: <see cref="Resume"/> walks on along it. Setting a destination does not
/// release a stopped agent (call <see cref="Resume"/>). Speed 0 also holds the agent on its path.</para>
/// <para>Turning happens only while the agent moves, so a stopped character may be turned by
/// others (look-at, pitch). With <see cref="updateUpAxis"/> the agent also stands the object
/// upright as it turns; without it, it turns about the world's vertical axis only and keeps any
/// tilt (a hit wobble). Agents do not avoid each other.</para>
/// <para>A disabled agent does not move and keeps its destination; when enabled again it finds
/// its path afresh from where its object stands. Without any <see cref="NavSurface"/> in the
/// scene the agent walks straight to its destination.</para>
/// </remarks>
public sealed class NavAgent : Behaviour
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Walking speed in metres per second of game time (default 3.5). 0 or less holds the agent still.</summary>
    public float speed = 3.5f;

    /// <summary>The agent stops this many metres short of its destination, measured along the path (default 0).</summary>
    public float stoppingDistance;

    /// <summary>Fastest turn in degrees per second (default 360); 0 or less does not turn.</summary>
    public float angularSpeed = 360f;

    /// <summary>True (default): the agent keeps the object upright as it turns. False: it turns about the world's
    /// vertical axis only and leaves any tilt of the object alone.</summary>
    public bool updateUpAxis = true;

    // ---- references found at set-up -------------------------------------------------------------

    private NavigationSystem? _system;

    // ---- private state ------------------------------------------------------------------------

    // Room for a way round a few blocks. A copy's lists come only as large as the template's (empty), and a crowd's
    // agents would otherwise each grow theirs again the first time a way turns one more corner, for thousands of frames.
    private const int PathRoom = 8;
    private List<Vector3> _corners = new();
    private List<float> _remainingAfter = new(); // path length from corner i to the end
    private int _next;
    private bool _hasDestination;
    private bool _repath;
    private bool _isStopped;
    private int _areaVersion;
    private Vector3 _requested;
    private Vector3 _destination;
    private Vector3 _velocity;
    private NavPathStatus _status = NavPathStatus.Invalid;

    // ---- public API ---------------------------------------------------------------------------

    /// <summary>Walking speed (<see cref="speed"/>), metres per second of game time.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>How far short of the destination the agent stops (<see cref="stoppingDistance"/>), metres.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }

    /// <summary>Whether the agent stands the object upright as it turns (<see cref="updateUpAxis"/>).</summary>
    public bool UpdateUpAxis { get => updateUpAxis; set => updateUpAxis = value; }

    /// <summary>Where the agent is going: the walkable point nearest to the requested one. Without a
    /// destination, the object's own position. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>True once a destination is set (and until <see cref="ResetPath"/>).</summary>
    public bool HasDestination => _hasDestination;

    /// <summary>True while the agent holds a path.</summary>
    public bool HasPath => _hasDestination && _corners.Count > 0;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavPathStatus PathStatus => _hasDestination ? _status : NavPathStatus.Invalid;

    /// <summary>True while stopped (<see cref="Stop"/>): the path is kept, the agent does not move.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>Metres left along the path from the object's position to its end (0 without a path).</summary>
    public float RemainingDistance => HasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>Movement of the last frame in metres per second (zero when it did not move).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Sends the agent towards <paramref name="target"/> (or the walkable point nearest to it) along a
    /// new path, from where its object stands. Keeps <see cref="IsStopped"/> as it is. False when no path
    /// could be found (nothing walkable); a partial path (unreachable target) counts as found.</summary>
    public bool SetDestination(Vector3 target)
    {
        _requested = target;
        _hasDestination = true;
        ComputePath();
        return _status != NavPathStatus.Invalid;
    }

    /// <summary>Stops the agent where it is; the path is kept for <see cref="Resume"/>.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Releases a stopped agent: it walks on along the same path.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the destination and the path; the agent stands.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _corners.Clear();
        _remainingAfter.Clear();
        _velocity = Vector3.Zero;
        _status = NavPathStatus.Invalid;
    }

    /// <summary>Puts the object at the walkable point nearest to <paramref name="position"/> at once and, when it
    /// has a destination, finds its path again from there. False when nothing is walkable (the object is
    /// then put at <paramref name="position"/>).</summary>
    public bool Warp(Vector3 position)
    {
        bool found = System.TryGetNearestWalkable(position, out var p);
        Transform.Position = found ? p : position;
        if (_hasDestination) ComputePath();
        return found;
    }

    // ---- hooks --------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _system ??= NavigationSystem.Of(Runtime);
        // It may have been moved by others while it was off.
        if (_hasDestination) _repath = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_hasDestination) return;
        if (_repath) ComputePath();
        else if (_system!.AreaVersion != _areaVersion)
        {
            // Only a change on the way ahead (or any change, for a way that did not lead there) means a new path.
            // A walker whose turn has not come this frame keeps to its way and asks again in the next.
            if (_status != NavPathStatus.Complete || _system.WayChangedSince(_areaVersion, Transform.Position, _corners, _next))
            {
                if (_system.TakeRepath()) ComputePath();
            }
            else _areaVersion = _system.AreaVersion;
        }
        float dt = Runtime.Clock.DeltaTime;
        if (_isStopped || !(speed > 0f) || !(dt > 0f) || _next >= _corners.Count)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var start = Transform.Position;
        float budget = MathF.Min(speed * dt, Remaining(start) - MathF.Max(0f, stoppingDistance));
        if (!(budget > 1e-6f))
        {
            _velocity = Vector3.Zero;
            return;
        }
        var position = start;
        while (budget > 0f && _next < _corners.Count)
        {
            var corner = _corners[_next];
            float d = Vector3.Distance(position, corner);
            // Within a tenth of a millimetre counts as there, so rounding never leaves a last tiny step.
            if (d <= budget + 1e-4f)
            {
                position = corner;
                budget -= d;
                _next++;
            }
            else
            {
                position += (corner - position) * (budget / d);
                budget = 0f;
            }
        }
        Transform.Position = position;
        var moved = position - start;
        _velocity = moved / dt;
        Face(moved, dt);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _velocity = Vector3.Zero;

    internal override void OnCopied()
    {
        _system = null;
        _corners = new List<Vector3>(_corners);
        _remainingAfter = new List<float>(_remainingAfter);
        if (_hasDestination) _repath = true;
    }

    // ---- helpers --------------------------------------------------------------------------------

    private NavigationSystem System => _system ??= NavigationSystem.Of(Runtime);

    private void ComputePath()
    {
        _repath = false;
        var system = System;
        var position = Transform.Position;
        _corners.EnsureCapacity(PathRoom);
        _remainingAfter.EnsureCapacity(PathRoom);
        _status = system.FindPath(position, _requested, _corners, out _destination);
        _areaVersion = system.AreaVersion;
        _remainingAfter.Clear();
        int n = _corners.Count;
        for (int i = 0; i < n; i++) _remainingAfter.Add(0f);
        for (int i = n - 2; i >= 0; i--) _remainingAfter[i] = _remainingAfter[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        // Start at the first corner only when the object is not already on it.
        _next = n > 0 && Vector3.DistanceSquared(position, _corners[0]) > 1e-4f ? 0 : Math.Min(1, n);
        if (n == 0) _destination = _requested;
    }

    private float Remaining(Vector3 position)
    {
        if (_next >= _corners.Count) return 0f;
        return Vector3.Distance(position, _corners[_next]) + _remainingAfter[_next];
    }

    private void Face(Vector3 moved, float dt)
    {
        if (moved.X * moved.X + moved.Z * moved.Z < 1e-12f || !(angularSpeed > 0f)) return;
        float targetYaw = MathF.Atan2(moved.X, moved.Z) * EulerMath.Rad2Deg;
        var forward = Transform.Forward;
        float currentYaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f
            ? MathF.Atan2(forward.X, forward.Z) * EulerMath.Rad2Deg
            : targetYaw;
        float maxTurn = angularSpeed * dt;
        float turn = Math.Clamp(EulerMath.Wrap180(targetYaw - currentYaw), -maxTurn, maxTurn);
        if (updateUpAxis) Transform.Rotation = EulerMath.FromEuler(0f, currentYaw + turn, 0f);
        else if (turn != 0f) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * EulerMath.Deg2Rad) * Transform.Rotation;
    }
}
