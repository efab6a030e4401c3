namespace Corvane.Engine;

/// <summary>What a routine waits for before it resumes. Yield one from a routine body.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Seconds;
    internal readonly Routine? Other;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, double seconds, Routine? other, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Other = other;
        Condition = condition;
    }

    /// <summary>Resume on the next frame, after the per-frame hooks.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null);

    /// <summary>Resume after the next physics step's physics-step hooks.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0, null);

    /// <summary>Resume once <paramref name="seconds"/> of scaled game time have passed (on the first frame
    /// at or after that moment). Zero or negative waits one frame.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds, null);

    /// <summary>Resume once <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume once <paramref name="routine"/> has ended or been stopped.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>Resume on the first frame, from the next one on, on which <paramref name="condition"/> is true. It is
    /// asked once per frame with the other frame waits (after the per-frame hooks); if it throws, the routine
    /// stops and the error is reported like one from the routine's body.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Condition, 0, null, condition ?? throw new ArgumentNullException(nameof(condition)));
}

internal enum WaitKind : byte { Frame, PhysicsStep, ScaledSeconds, RealSeconds, Routine, Condition }

/// <summary>A resumable routine started by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal WaitKind Waiting;
    internal double WakeAt;
    internal Routine? WaitingFor;
    internal Func<bool>? WaitingUntil;
    internal int LastResumedFrame = -1;
    internal bool Executing;
    private bool _disposePending;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The component that owns the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True while the routine has neither ended nor been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Stopped from inside its own body (it stopped itself, or switched off its object): disposing now would
        // run its finally blocks while the body is still running. It is disposed when it reaches its next wait.
        if (Executing) _disposePending = true;
        else Body.Dispose();
    }

    /// <summary>Disposes a body stopped while it ran, now that it has come back to its caller.</summary>
    internal void ReleaseBody()
    {
        if (!_disposePending) return;
        _disposePending = false;
        Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}

/// <summary>Keeps and resumes every routine of one runtime.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Number of routines currently running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner.OwnerOrNull, obj)) r.Stop();
        }
    }

    /// <summary>Resumes routines waiting for a physics step.</summary>
    internal void ResumePhysics()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Waiting == WaitKind.PhysicsStep) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for a frame, for time or for another routine.</summary>
    internal void ResumeFrame()
    {
        var clock = _runtime.Clock;
        int frame = clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastResumedFrame == frame) continue;
            bool ready = r.Waiting switch
            {
                WaitKind.Frame => true,
                WaitKind.ScaledSeconds => clock.TimeAsDouble >= r.WakeAt,
                WaitKind.RealSeconds => clock.UnscaledTimeAsDouble >= r.WakeAt,
                WaitKind.Routine => r.WaitingFor is not { IsRunning: true },
                WaitKind.Condition => ConditionHolds(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    private void Advance(Routine r)
    {
        var clock = _runtime.Clock;
        r.LastResumedFrame = clock.FrameCount;
        bool more;
        r.Executing = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.Executing = false;
            r.Stop();
            r.ReleaseBody();
            _runtime.ReportError(r.Owner, "routine", e);
            return;
        }
        r.Executing = false;
        if (!r.IsRunning)
        {
            r.ReleaseBody();
            return;
        }
        if (!more)
        {
            r.Finish();
            return;
        }
        var wait = r.Body.Current;
        r.Waiting = wait.Kind;
        r.WaitingFor = wait.Other;
        r.WaitingUntil = wait.Condition;
        r.WakeAt = wait.Kind switch
        {
            WaitKind.ScaledSeconds => clock.TimeAsDouble + wait.Seconds,
            WaitKind.RealSeconds => clock.UnscaledTimeAsDouble + wait.Seconds,
            _ => 0,
        };
    }

    private bool ConditionHolds(Routine r)
    {
        try
        {
            return r.WaitingUntil!();
        }
        catch (Exception e)
        {
            r.Stop();
            _runtime.ReportError(r.Owner, "routine condition", e);
            return false;
        }
    }

    private void Compact() => _routines.RemoveAll(static r => !r.IsRunning);
}
