using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Vehicles;

/// <summary>
/// A car driven by the AI driver round a waypoint circuit (the engine's <see cref="PursuitDriver"/> after its
/// <see cref="WaypointProgressTracker"/>): it waits for the level's alarm when <see cref="_waitAttempt"/> is set,
/// then <see cref="_waitTimeStart"/> seconds more, and drives off at <see cref="startSpeed"/> with its engine running.
/// At the end of a circuit that does not loop, or when its driver is killed, <see cref="stop"/> brakes it to rest.
/// </summary>
/// <remarks>A car set up once the level is alarmed starts after its wait at once. A crash hands the body to physics: the driver lets go of it by itself, and the car is never driven
/// again. <see cref="stop"/> brakes once; calling it again (the driver killed after the car stopped) does nothing.</remarks>
public class CarAIControl : Behaviour
{
    /// <summary>Speed it drives at, metres per second.</summary>
    public float startSpeed = 10f;

    /// <summary>Waits for the level's alarm before starting (ignoring all driving meanwhile).</summary>
    [SceneField] private bool _waitAttempt = true;

    /// <summary>Seconds between the alarm (or set-up) and the start; 0 or less: at once.</summary>
    [SceneField] private float _waitTimeStart = 2f;

    private PursuitDriver? _driver;
    private WaypointProgressTracker? _tracker;
    private GameControll? _gc;
    private GameControll.onAttempt? _onAttempt;
    private Action? _onCircuitEnd;
    private bool _stopped;

    /// <summary>See <see cref="_waitAttempt"/>: true until the car starts.</summary>
    public bool WaitAttempt { get => _waitAttempt; set => _waitAttempt = value; }

    /// <summary>See <see cref="_waitTimeStart"/>.</summary>
    public float WaitTimeStart { get => _waitTimeStart; set => _waitTimeStart = value; }

    /// <summary>True once <see cref="stop"/> has taken the drive off.</summary>
    public bool IsStopped => _stopped;

    protected override void OnStart()
    {
        _driver = Owner.GetComponent<PursuitDriver>();
        _tracker = Owner.GetComponent<WaypointProgressTracker>();
        if (_tracker is not null)
        {
            _onCircuitEnd = stop;
            _tracker.OnCircuitEnd += _onCircuitEnd;
        }
        _gc = GameControll.gameControll;
        // A car that comes into a level already alarmed would wait for an alarm that has gone by.
        if (_waitAttempt && _gc is { IsAttempt: false })
        {
            _onAttempt = OnAlarm;
            _gc.OnAttemptEvent += _onAttempt;
        }
        else StartAfterWait();
    }

    protected override void OnDestroy()
    {
        if (_gc is not null && _onAttempt is not null) _gc.OnAttemptEvent -= _onAttempt;
        if (_tracker is not null && _onCircuitEnd is not null) _tracker.OnCircuitEnd -= _onCircuitEnd;
    }

    /// <summary>The AI driver lets go: no more drive, the handbrake held, a squeal of tyres. Once only.</summary>
    public void stop()
    {
        if (_stopped) return;
        _stopped = true;
        _driver?.Stop();
        DriverSounds.PlayBrakes(this);
    }

    private void OnAlarm()
    {
        _gc!.OnAttemptEvent -= _onAttempt;
        _onAttempt = null;
        StartAfterWait();
    }

    private void StartAfterWait()
    {
        if (_waitTimeStart <= 0f) Go();
        else StartRoutine(WaitAndGo());
    }

    private IEnumerator<Wait> WaitAndGo()
    {
        _waitAttempt = true;
        yield return Wait.ForSeconds(_waitTimeStart);
        Go();
    }

    private void Go()
    {
        _waitAttempt = false;
        if (_stopped) return;
        if (_driver is not null)
        {
            _driver.topSpeed = startSpeed;
            _driver.Drive(startSpeed);
        }
        DriverSounds.PlayEngine(this, DriverSounds.EngineSlow, 0f);
    }
}
