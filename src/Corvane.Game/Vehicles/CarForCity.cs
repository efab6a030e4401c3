using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;

namespace Corvane.Game.Vehicles;

/// <summary>
/// A tween-driven city car: a path tween on its body carries it through the children of <see cref="wayPoints"/> at
/// <see cref="speed"/>; at each arrival it takes a new body variant, then jumps back to where it stood at set-up
/// (<see cref="teleportToStart"/>), runs the route again from where it stands (the route's <c>loop</c>), or stays.
/// </summary>
/// <remarks>The waypoints' positions are read when a run begins, so a moved waypoint counts from the next run. A crash
/// (its body handed to physics) ends the tween without an arrival, and the car is never driven again.</remarks>
public class CarForCity : Behaviour, IContentCheck
{
    /// <summary>Speed along the route, metres per second; above 0.</summary>
    public float speed = 2f;

    /// <summary>Seconds to stand before each run; 0 or less: none.</summary>
    public float waitStart = 1f;

    /// <summary>The route: its children, in order, are the waypoints; it carries a <see cref="WayPointManager"/>.</summary>
    public SceneObject? wayPoints;

    /// <summary>At the end of a run, put the car back where it stood at set-up.</summary>
    public bool teleportToStart;

    /// <summary>Index of the waypoint whose parent carries the route's manager; 0 at each start.</summary>
    [NonSerialized] public int wayPointInner;

    /// <summary>The current route tween, or null before the first run.</summary>
    [NonSerialized] public PathTween? pathRouteTween;

    /// <summary>The car's body, which the tween moves.</summary>
    [NonSerialized] public RigidBody? rigidbody;

    private readonly List<Transform> _wayPoints = new();
    private readonly List<Vector3> _route = new();
    private WayPointManager? _wp;
    private Vector3 _startPos;
    private Quaternion _startRot;
    private CarSwicherCity? _carSwicher;
    private Action? _end;

    public void CheckContent(ContentReport report)
    {
        if (wayPoints is null) report.Error(this, nameof(wayPoints), "a tween car needs its route");
        else if (wayPoints.Children.Count == 0) report.Error(this, nameof(wayPoints), $"the route '{wayPoints.Path}' has no waypoints");
        else if (wayPoints.GetComponent<WayPointManager>() is null) report.Error(this, nameof(wayPoints), $"the route '{wayPoints.Path}' has no WayPointManager");
        if (!(speed > 0f) || !float.IsFinite(speed)) report.Error(this, nameof(speed), $"must be a finite number above 0 (was {speed})");
    }

    protected override void OnStart()
    {
        rigidbody = Owner.GetComponent<RigidBody>();
        _carSwicher = Owner.GetComponent<CarSwicherCity>();
        _startPos = Transform.Position;
        _startRot = Transform.Rotation;
        parseWayPoint();
        if (_wayPoints.Count > 0) _wp = _wayPoints[wayPointInner].Owner.Parent?.GetComponent<WayPointManager>();
        _end = end;
        goStart();
        DriverSounds.PlayEngine(this, DriverSounds.EngineSlow, 0f);
    }

    /// <summary>Fills the waypoints from the children of <see cref="wayPoints"/>, in order.</summary>
    public void parseWayPoint()
    {
        _wayPoints.Clear();
        if (wayPoints is null) return;
        foreach (var child in wayPoints.Children) _wayPoints.Add(child.Transform);
    }

    /// <summary>Begins a run, after <see cref="waitStart"/> when positive.</summary>
    public void goStart()
    {
        wayPointInner = 0;
        if (waitStart > 0f) StartRoutine(WaitAndStart());
        else beginTween();
    }

    /// <summary>Creates the route tween from the waypoints' present positions.</summary>
    public void beginTween()
    {
        if (!EngineObject.IsAlive(rigidbody) || !rigidbody.IsKinematic || _wayPoints.Count == 0) return;
        _route.Clear();
        for (int i = 0; i < _wayPoints.Count; i++) _route.Add(_wayPoints[i].Position);
        pathRouteTween = PathTween.Play(rigidbody, _route, speed);
        pathRouteTween.OnComplete += _end;
    }

    /// <summary>The route tween has arrived.</summary>
    public void end()
    {
        if (pathRouteTween is not null) pathRouteTween.OnComplete -= _end;
        _carSwicher?.getRandom();
        if (teleportToStart)
        {
            Transform.SetPositionAndRotation(_startPos, _startRot);
            goStart();
        }
        else if (_wp is { loop: true }) goStart();
    }

    private IEnumerator<Wait> WaitAndStart()
    {
        yield return Wait.ForSeconds(waitStart);
        beginTween();
    }
}
