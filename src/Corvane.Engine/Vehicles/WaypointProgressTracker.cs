using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Follows a car's progress round a <see cref="WaypointCircuit"/>: the waypoint to head for is the next one the car
/// has not yet come within <see cref="pointToPointThreshold"/> of. A circuit that does not loop (read once, at set-up)
/// ends when the car comes that close to its last waypoint: <see cref="OnCircuitEnd"/> is raised once and tracking
/// stops. Steps allocate nothing.
/// </summary>
public sealed class WaypointProgressTracker : Behaviour, IContentCheck
{
    /// <summary>The circuit to follow.</summary>
    [SceneField] private WaypointCircuit? circuit;

    /// <summary>Metres from a waypoint at which the car heads for the next one (4 by default).</summary>
    public float pointToPointThreshold = 4f;

    private bool _loop;
    private int _index;
    private int _last;
    private bool _tracking;

    /// <summary>Raised once when a circuit that does not loop has been driven to its last waypoint.</summary>
    public event Action? OnCircuitEnd;

    /// <summary>See <see cref="circuit"/>; a new circuit is followed from its first waypoint.</summary>
    public WaypointCircuit? Circuit
    {
        get => circuit;
        set
        {
            circuit = value;
            Restart();
        }
    }

    /// <summary>True while the car is following the circuit.</summary>
    public bool IsTracking => _tracking;

    /// <summary>Index of the waypoint the car heads for.</summary>
    public int TargetIndex => _index;

    /// <summary>The world position the car heads for (its own position when there is nothing to follow).</summary>
    public Vector3 Target => circuit is { Count: > 0 } c ? c.Point(_index) : Transform.Position;

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (circuit is null) report.Error(this, nameof(circuit), "a tracker needs the circuit to follow");
        if (!(pointToPointThreshold > 0f) || !float.IsFinite(pointToPointThreshold))
            report.Error(this, nameof(pointToPointThreshold), $"must be a finite number above 0 (was {pointToPointThreshold})");
    }

    /// <inheritdoc/>
    protected override void OnCreate() => Restart();

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!_tracking || circuit is null) return;
        var here = Transform.Position;
        if (Vector3.DistanceSquared(here, circuit.Point(_index)) >= pointToPointThreshold * pointToPointThreshold) return;
        if (_index == _last && !_loop)
        {
            _tracking = false;
            OnCircuitEnd?.Invoke();
            return;
        }
        _index = (_index + 1) % circuit.Count;
    }

    private void Restart()
    {
        _index = 0;
        _loop = circuit?.loopWay ?? true;
        _last = Math.Max((circuit?.Count ?? 1) - 1, 0);
        _tracking = circuit is { Count: > 0 };
    }
}
