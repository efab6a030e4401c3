using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Drives a car's kinematic body after the target of a <see cref="WaypointProgressTracker"/> on the same object, in
/// physics steps: it speeds up to <see cref="topSpeed"/>, turns its heading towards the target at no more than
/// <see cref="turnRate"/>, and slows for a sharp turn. <see cref="Stop"/> holds the handbrake and brings the car to rest
/// in <see cref="brakeSeconds"/>. A body that turned dynamic (a crash) is physics' from then on: the driver stops and
/// switches itself off. Steps allocate nothing.
/// </summary>
/// <remarks>The car stays at its height and level: the engine has no wheels or suspension, and the streets are flat.</remarks>
public sealed class PursuitDriver : Behaviour, IContentCheck
{
    /// <summary>Speed it drives at, metres per second (10 by default).</summary>
    public float topSpeed = 10f;

    /// <summary>Metres per second gained each second up to <see cref="topSpeed"/> (4 by default).</summary>
    public float acceleration = 4f;

    /// <summary>Fastest turn of the heading, degrees per second (60 by default).</summary>
    public float turnRate = 60f;

    /// <summary>Seconds the handbrake takes to bring the car from its speed to rest (1 by default).</summary>
    public float brakeSeconds = 1f;

    private RigidBody? _body;
    private WaypointProgressTracker? _tracker;
    private float _speed;
    private float _brake;
    private bool _driving;

    /// <summary>Present speed along the car's heading, metres per second.</summary>
    public float Speed => _speed;

    /// <summary>True while it drives after the circuit (false before <see cref="Drive"/>, after <see cref="Stop"/>).</summary>
    public bool IsDriving => _driving;

    /// <summary>True from <see cref="Stop"/> until the car is at rest.</summary>
    public bool IsBraking => _brake > 0f;

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(topSpeed >= 0f) || !float.IsFinite(topSpeed)) report.Error(this, nameof(topSpeed), $"must be finite and not negative (was {topSpeed})");
        Positive(acceleration, nameof(acceleration));
        Positive(turnRate, nameof(turnRate));
        Positive(brakeSeconds, nameof(brakeSeconds));

        void Positive(float value, string field)
        {
            if (!(value > 0f) || !float.IsFinite(value)) report.Error(this, field, $"must be a finite number above 0 (was {value})");
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _body = Owner.GetComponent<RigidBody>();
        _tracker = Owner.GetComponent<WaypointProgressTracker>();
    }

    /// <summary>Starts driving after the circuit at <paramref name="speed"/> metres per second along the heading.</summary>
    public void Drive(float speed)
    {
        _driving = true;
        _brake = 0f;
        _speed = speed;
    }

    /// <summary>Takes the drive off and holds the handbrake: the car comes to rest in <see cref="brakeSeconds"/>.</summary>
    public void Stop()
    {
        _driving = false;
        _brake = _speed > 0f ? _speed / brakeSeconds : 0f;
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!EngineObject.IsAlive(_body) || !_body.IsKinematic)
        {
            // A wreck belongs to physics.
            _driving = false;
            _brake = 0f;
            Enabled = false;
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        var t = Transform;
        if (_driving) Steer(t, dt);
        else if (_brake > 0f)
        {
            _speed = MathF.Max(0f, _speed - _brake * dt);
            if (_speed == 0f) _brake = 0f;
        }
        if (_speed == 0f) return;
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-12f) return;
        t.Position += Vector3.Normalize(forward) * (_speed * dt);
    }

    private void Steer(Transform t, float dt)
    {
        var to = (_tracker?.Target ?? t.Position) - t.Position;
        to.Y = 0f;
        float off = 0f;
        if (to.LengthSquared() > 1e-6f)
        {
            float heading = MathF.Atan2(t.Forward.X, t.Forward.Z) * (180f / MathF.PI);
            float wanted = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
            off = EulerMath.Wrap180(wanted - heading);
            float turn = Math.Clamp(off, -turnRate * dt, turnRate * dt);
            t.Rotation = EulerMath.FromEuler(0f, heading + turn, 0f);
        }
        // A sharp turn ahead is taken at half speed.
        float pace = MathF.Abs(off) > 60f ? topSpeed * 0.5f : topSpeed;
        _speed = _speed < pace ? MathF.Min(pace, _speed + acceleration * dt) : MathF.Max(pace, _speed - acceleration * dt);
    }
}
