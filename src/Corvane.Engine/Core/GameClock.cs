namespace Corvane.Engine;

/// <summary>
/// Frame and physics time of one runtime. Scaled time follows <see cref="TimeScale"/>; real
/// time does not. Inside a physics-step hook <see cref="DeltaTime"/> is the physics step.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _physicsStep = 0.02f;

    /// <summary>Longest frame step taken, in real seconds (1/3 s): a stalled frame does not explode physics.</summary>
    public const float MaximumFrameStep = 1f / 3f;

    /// <summary>Scaled seconds of the current frame, or the physics step inside a physics-step hook.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started (at the current frame, or the current physics step).</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary><see cref="Time"/> in double precision, which routine waits compare against.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary><see cref="UnscaledTime"/> in double precision.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Number of physics steps taken so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while physics-step hooks, physics routines and the simulation run.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Multiplier of game time (1 by default, 0 freezes). Negative values throw.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default). Must be positive.</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "physics step must be positive");
            _physicsStep = value;
        }
    }

    /// <summary>How far the frame's scaled time has run past the last physics step, as a share of a step (0 to
    /// just under 1): dynamic bodies are drawn this far from their pose before that step towards its result.</summary>
    public float PhysicsInterpolation => (float)Math.Clamp((_frameTime - _physicsTime) / _physicsStep, 0.0, 1.0);

    /// <summary>The world stands still: scaled time does not run (<see cref="DeltaTime"/> is 0, no physics step is taken)
    /// and the runtime runs no per-frame hooks, routines or animation, while the interface still takes touches and the
    /// frame is still laid out and drawn. Unlike a time scale of 0 it leaves <see cref="TimeScale"/> as the game set it,
    /// and per-frame steps that ignore time stop too.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the desktop program aims for (60 by default; 0 or less means unlimited).</summary>
    public int TargetFrameRate { get; set; } = 60;

    private double _frameTime;
    private float _frameDelta;
    private double _physicsTime;

    /// <summary>Where the clock stands between frames: what a second runtime needs to go on from the same moment.</summary>
    public ClockState State => new(_frameTime, _physicsTime, UnscaledTimeAsDouble, FrameCount, PhysicsStepCount, _timeScale);

    /// <summary>Puts the clock where <paramref name="state"/> says, between frames: the next frame goes on from there, its
    /// physics steps falling where they would have fallen on the clock that state was taken from.</summary>
    public void Restore(ClockState state)
    {
        if (InPhysicsStep) throw new InvalidOperationException("the clock is restored between frames, not inside a physics step");
        TimeScale = state.TimeScale;
        _frameTime = state.Time;
        _physicsTime = state.PhysicsTime;
        TimeAsDouble = state.Time;
        UnscaledTimeAsDouble = state.UnscaledTime;
        FrameCount = state.FrameCount;
        PhysicsStepCount = state.PhysicsStepCount;
    }

    internal void BeginFrame(float realStep)
    {
        if (!(realStep >= 0f)) realStep = 0f;
        realStep = MathF.Min(realStep, MaximumFrameStep);
        FrameCount++;
        UnscaledDeltaTime = realStep;
        UnscaledTimeAsDouble += realStep;
        _frameDelta = Paused ? 0f : realStep * _timeScale;
        DeltaTime = _frameDelta;
        _frameTime += _frameDelta;
        TimeAsDouble = _frameTime;
    }

    /// <summary>True when another physics step fits before the frame's scaled time; advances to it.</summary>
    internal bool NextPhysicsStep()
    {
        // A small tolerance keeps 0.02 s steps from slipping a frame through rounding.
        if (_physicsTime + _physicsStep > _frameTime + 1e-7) return false;
        _physicsTime += _physicsStep;
        PhysicsStepCount++;
        InPhysicsStep = true;
        TimeAsDouble = _physicsTime;
        DeltaTime = _physicsStep;
        return true;
    }

    internal void EndPhysics()
    {
        InPhysicsStep = false;
        TimeAsDouble = _frameTime;
        DeltaTime = _frameDelta;
    }
}

/// <summary>A clock's moment between frames (<see cref="GameClock.State"/>): scaled frame and physics time, real time,
/// frames and physics steps so far, and the time scale.</summary>
public readonly record struct ClockState(double Time, double PhysicsTime, double UnscaledTime, int FrameCount, long PhysicsStepCount, float TimeScale);
