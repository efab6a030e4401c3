using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Characters;

/// <summary>
/// What bandits and civilians share while the level is quiet: listening for the alarm, the frame step (nothing once dead, frozen while
/// the level is paused, else the relaxed or the alarmed step), and the walk along the relax route with its
/// waits ("w2.5"), its turn at an "r" end point and its <see cref="WayPointManager.loop"/> flag. The two differ
/// only in their animator's trigger names and in what they do once alarmed.
/// </summary>
public abstract class RouteWalker : Behaviour
{
    /// <summary>How near the destination counts as arrived, beyond the agent's own stopping distance.</summary>
    private const float ArrivalSlack = 0.2f;

    private readonly string _walkTrigger, _stayTrigger;

    protected GameControll? _gc;
    protected Animator? _anim;
    protected NavAgent? _agent;
    protected Transform[] _wayPointsRelax = Array.Empty<Transform>();
    /// <summary>The relax route starts over after its last point.</summary>
    protected bool _relaxLoops;
    protected bool _isAttempt;
    protected bool _isDead;

    /// <summary>Index of the current point of whichever route is being followed.</summary>
    [NonSerialized] public int wayPointInner;
    private bool _waitRelaxPoint;
    private float _waitRelaxTime = 1f;
    private bool _pausedEnabled;
    private float _speedForPausd;
    private GameControll.onAttempt? _attemptHandler;

    /// <param name="walkTrigger">The animator trigger that starts the walk.</param>
    /// <param name="stayTrigger">The animator trigger that makes the walker stand.</param>
    protected RouteWalker(string walkTrigger, string stayTrigger)
    {
        _walkTrigger = walkTrigger;
        _stayTrigger = stayTrigger;
    }

    /// <summary>Death handler: no arguments, no result.</summary>
    public delegate void onDead();

    /// <summary>Raised exactly once, when the walker dies.</summary>
    public event onDead? OnDeadEvent;

    protected void RaiseDead() => OnDeadEvent?.Invoke();

    // The setters stay with the walkers: a death set from outside would skip OnDeadEvent, so the kill would never
    // be counted and the level could not be won.
    /// <summary>The walker has heard the alarm and acts on it.</summary>
    public bool IsAttempt { get => _isAttempt; protected set => _isAttempt = value; }
    /// <summary>The walker is dead (set once, with <see cref="OnDeadEvent"/> raised beside it).</summary>
    public bool IsDead { get => _isDead; protected set => _isDead = value; }

    /// <summary>This walker's relaxed kind walks its relax route.</summary>
    protected abstract bool WalksRelaxRoute { get; }

    /// <summary>The relax walk has set off (true) or come to a stand (false): the walker records its state.</summary>
    protected abstract void RelaxWalking(bool walking);

    /// <summary>The alarmed step of the frame.</summary>
    public abstract void attamptUpdate();

    /// <summary>The walker's answer to the level's alarm.</summary>
    public abstract void attempt();

    /// <summary>Hears the level's next alarm (once: <see cref="attempt"/> stops listening first thing).</summary>
    protected void ListenForAlarm()
    {
        if (_gc is null) return;
        _attemptHandler ??= attempt;
        _gc.OnAttemptEvent += _attemptHandler;
    }

    /// <summary>No longer hears the level's alarm.</summary>
    protected void StopListeningForAlarm()
    {
        if (_gc is not null && _attemptHandler is not null) _gc.OnAttemptEvent -= _attemptHandler;
    }

    // A walker taken out of the scene before the alarm must not be woken by it.
    protected override void OnDestroy() => StopListeningForAlarm();

    protected override void OnUpdate()
    {
        if (_isDead) return;
        if (checkPause()) return;
        if (_isAttempt) attamptUpdate();
        else relaxUpdate();
    }

    /// <summary>Freezes the walker while the level is paused and restores it after (the very speed it had); true while paused.</summary>
    public bool checkPause()
    {
        bool pause = _gc is { pause: true };
        if (pause && !_pausedEnabled)
        {
            _speedForPausd = _agent?.Speed ?? 0f;
            if (_anim is not null) _anim.Speed = 0f;
            if (_agent is not null) _agent.Speed = 0f;
            _pausedEnabled = true;
        }
        else if (!pause && _pausedEnabled)
        {
            if (_anim is not null) _anim.Speed = 1f;
            if (_agent is not null) _agent.Speed = _speedForPausd;
            _pausedEnabled = false;
        }
        return pause;
    }

    /// <summary>The points of a route: the holder's children, in order.</summary>
    protected static Transform[] Points(SceneObject holder)
    {
        var points = new Transform[holder.Children.Count];
        for (int i = 0; i < points.Length; i++) points[i] = holder.Children[i].Transform;
        return points;
    }

    /// <summary>The walker has reached its agent's destination.</summary>
    protected bool Arrived() =>
        _agent is not null && Vector3.Distance(Transform.Position, _agent.Destination) <= _agent.StoppingDistance + ArrivalSlack;

    /// <summary>Walking the relax route: on arrival, waits at a "w" point or goes on to the next.</summary>
    public void relaxUpdate()
    {
        if (!WalksRelaxRoute || _waitRelaxPoint || !Arrived()) return;
        var point = _wayPointsRelax[wayPointInner].Owner.Name;
        if (!WayPointManager.IsPoint(point, 'w'))
        {
            nextPointRelax();
            return;
        }
        RelaxWalking(false);
        _agent?.Stop();
        _waitRelaxPoint = true;
        _anim?.ResetTrigger(_walkTrigger);
        _anim?.SetTrigger(_stayTrigger);
        // The holder's content check has made sure the rest of the name is a number of seconds.
        _waitRelaxTime = WayPointManager.TryReadWait(point, out var seconds) ? seconds : 0f;
        StartRoutine(waitRealax());
    }

    private IEnumerator<Wait> waitRealax()
    {
        yield return Wait.ForSeconds(_waitRelaxTime);
        if (_isAttempt) yield break;
        _anim?.ResetTrigger(_stayTrigger);
        _anim?.SetTrigger(_walkTrigger);
        _agent?.Resume();
        RelaxWalking(true);
        nextPointRelax();
        _waitRelaxPoint = false;
    }

    /// <summary>Steps to the next relax point; at the end turns back ("r"), starts over (looping route) or stands.</summary>
    public void nextPointRelax()
    {
        var points = _wayPointsRelax;
        if (points.Length == 0) return;
        if (wayPointInner < points.Length - 1)
        {
            wayPointInner++;
            _agent?.SetDestination(points[wayPointInner].Position);
        }
        else if (WayPointManager.IsPoint(points[wayPointInner].Owner.Name, 'r'))
        {
            // The destination stays on the turning point, now the route's first: next frame's arrival test
            // passes at once and the walk heads back along the reversed route.
            wayPointInner = 0;
            Array.Reverse(points);
        }
        else if (!_relaxLoops)
        {
            _agent?.Stop();
            _anim?.ResetTrigger(_walkTrigger);
            _anim?.SetTrigger(_stayTrigger);
            _waitRelaxPoint = true;
            RelaxWalking(false);
        }
        else
        {
            wayPointInner = 0;
            _agent?.SetDestination(points[0].Position);
        }
    }
}
