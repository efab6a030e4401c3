using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Autoplay;

/// <summary>
/// The scripted player with a person's hands and eyes, which measures whether a level is fair to people. It sees
/// only what the screen shows (<see cref="PlayerView"/>), acts a reaction time (0.25 to 0.4 s) after it sees, moves
/// the pointer as a hand does (a smooth stroke whose time grows with the distance and the smallness of the mark, in
/// the way of Fitts' law, ending about 1 % of the window's height off, then corrected by smaller strokes), learns from
/// each stroke how far the view answers, shows itself for at most 4 to 8 s at a time and ducks back into cover when
/// hit. With the rifle a lift of the finger is the shot, so it lifts once the head or body it chose sits under the
/// crosshair; with the tommy gun there is no cover to go back to, so it holds the button while anyone is in sight,
/// keeps the crosshair on a body, and only flinches off the button for a moment when hit.
/// </summary>
/// <remarks>Time is the real time of the frames it is given, so the same seed plays the same way at any frame step
/// only in the sense a person would: the moves, not the frames, are what it plans.</remarks>
public sealed class PersonPlayer : IInputSource
{
    private const int FingerId = 0;
    private const float ReactionMin = 0.25f, ReactionMax = 0.4f;
    private const float LookMin = 4f, LookMax = 8f;
    /// <summary>Seconds spent on the wanted posters before the first look, between looks, and hiding after a hit.</summary>
    private const float FirstLookMin = 1.5f, FirstLookMax = 2.5f;
    private const float BetweenLooksMin = 0.5f, BetweenLooksMax = 1.2f;
    private const float CoverAfterHitMin = 2.5f, CoverAfterHitMax = 4f;
    /// <summary>In gun levels there is no cover: a hit only makes the hand flinch off the button for a moment.</summary>
    private const float FlinchMin = 0.3f, FlinchMax = 0.6f;
    /// <summary>Seconds the scope takes to come up before a person trusts what it shows.</summary>
    private const float ScopeRise = 0.45f;
    /// <summary>Fitts' law: a stroke takes a + b × log2(1 + distance / width) seconds.</summary>
    private const float FittsA = 0.1f, FittsB = 0.12f;
    /// <summary>Size of a head on the screen a person aims for, as a share of the window's height.</summary>
    private const float MarkShare = 0.03f;
    /// <summary>Scatter of a stroke's end, as a share of the window's height (for strokes of a tenth of the height and more).</summary>
    private const float ScatterShare = 0.01f;
    /// <summary>How close to the crosshair the mark must sit to fire (share of the window's height): inside a head. With
    /// the gun a person keeps correcting until the bullets tell, so the mark is held nearer: a man seen side-on is thin.</summary>
    private const float HeadTolerance = 0.006f, BodyTolerance = 0.006f, GunTolerance = 0.002f;
    /// <summary>Seconds between looks while the eye follows a mark it already holds (smooth pursuit, quicker than a
    /// fresh reaction), and how near the mark must be, in tolerances, for the eye to be following it.</summary>
    private const float PursuitMin = 0.1f, PursuitMax = 0.15f, PursuitReach = 4f;
    /// <summary>Share of shots a person aims at the head rather than the body.</summary>
    private const float HeadShare = 0.5f;

    private enum Phase { Cover, Rising, Aiming, Moving, Waiting }

    private readonly PlayerView _view = new();
    private readonly Random _random;
    private Phase _phase = Phase.Cover;
    private float _time;
    private float _until;
    private float _lookEnds;
    private bool _down;
    private bool _firstLook = true;
    private bool _aimHead;
    private Vector2 _finger, _sent;
    private Vector2 _strokeFrom, _strokeTo;
    private float _strokeStart, _strokeTime;
    // What the view did per pixel of a slow stroke and of a quick one (the aim speeds up with the hand).
    private float _slowResponse = 1.5f, _quickResponse = 6f;
    private bool _strokeQuick;
    private Vector2 _errorBefore;
    private int _lastHealth = int.MaxValue;
    private bool _claimPressed;

    public PersonPlayer(int seed) => _random = new Random(seed);

    public FrameInput Next(GameRuntime runtime)
    {
        _time += runtime.Clock.UnscaledDeltaTime;
        _view.Look(runtime);
        if (_view.ClaimButton is { } claim) return Claim(claim);
        bool hit = _view.Health < _lastHealth && _lastHealth != int.MaxValue;
        _lastHealth = _view.Health;
        if (hit && _down && _phase != Phase.Cover)
        {
            // Hit while showing himself: back into cover after a moment's shock (the rifle fires as the finger lifts).
            float hide = _view.GunLevel ? Draw(FlinchMin, FlinchMax) : Draw(CoverAfterHitMin, CoverAfterHitMax);
            return Lift(Reaction() + hide);
        }
        return _phase switch
        {
            Phase.Cover => FromCover(),
            Phase.Rising => _time >= _until ? StartLook(runtime) : Hold(),
            Phase.Moving => Stroke(runtime),
            Phase.Waiting => _time >= _until ? Decide(runtime) : Hold(),
            _ => Decide(runtime),
        };
    }

    private FrameInput FromCover()
    {
        if (_firstLook)
        {
            _firstLook = false;
            _until = _time + Draw(FirstLookMin, FirstLookMax);
        }
        if (_time < _until || _view.FireButton is not { } button) return FrameInput.None;
        _phase = Phase.Rising;
        _until = _time + (_view.GunLevel ? Reaction() : ScopeRise + Reaction());
        _lookEnds = _time + Draw(LookMin, LookMax);
        _aimHead = !_view.GunLevel && _random.NextSingle() < HeadShare;
        _down = true;
        _finger = _sent = Round(button);
        return FrameInput.Finger(FingerId, TouchPhase.Began, _sent, Vector2.Zero);
    }

    private FrameInput StartLook(GameRuntime runtime)
    {
        _phase = Phase.Aiming;
        return Decide(runtime);
    }

    /// <summary>A look at the screen after the last stroke settled: fire, stroke towards the mark, or give up the look.</summary>
    private FrameInput Decide(GameRuntime runtime)
    {
        var centre = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        float height = Math.Max(1, runtime.Screen.Height);
        if (_time >= _lookEnds && !_view.GunLevel) return Lift(Draw(BetweenLooksMin, BetweenLooksMax));
        bool seen = _view.NearestTarget(runtime, centre, _aimHead, inSight: true, out var target, out _);
        if (!seen && !_view.NearestTarget(runtime, centre, _aimHead, inSight: false, out target, out _))
        {
            _phase = Phase.Waiting;
            _until = _time + Reaction();
            return Hold();
        }
        var error = target - centre;
        float tolerance = (_view.GunLevel ? GunTolerance : _aimHead ? HeadTolerance : BodyTolerance) * height;
        if (seen && error.Length() <= tolerance && !_view.GunLevel)
            return Lift(Draw(BetweenLooksMin, BetweenLooksMax));
        if (error.Length() <= tolerance)
        {
            _phase = Phase.Waiting;
            _until = _time + (_view.GunLevel ? Draw(PursuitMin, PursuitMax) : Reaction());
            return Hold();
        }
        return BeginStroke(error, height);
    }

    /// <summary>The pause before the next look once a stroke has ended: short while following a mark in the gun's
    /// sights, a full reaction otherwise.</summary>
    private float AfterStroke(float errorPixels, float height) =>
        _view.GunLevel && errorPixels <= PursuitReach * BodyTolerance * height ? Draw(PursuitMin, PursuitMax) : Reaction();

    private FrameInput BeginStroke(Vector2 error, float height)
    {
        // A long way is a quick sweep; the last bit is a slow careful stroke.
        _strokeQuick = error.Length() > 0.1f * height;
        var plan = error / (_strokeQuick ? _quickResponse : _slowResponse);
        float distance = plan.Length();
        float width = MarkShare * height / (_strokeQuick ? _quickResponse : _slowResponse);
        _strokeTime = FittsA + FittsB * MathF.Log2(1f + distance / Math.Max(width, 1f));
        float scatter = ScatterShare * height * Math.Min(1f, distance / (0.1f * height)) + 0.5f;
        _strokeFrom = _finger;
        _strokeTo = _finger + plan + new Vector2(Gaussian(), Gaussian()) * scatter;
        _strokeStart = _time;
        _errorBefore = error;
        _phase = Phase.Moving;
        return Hold();
    }

    private FrameInput Stroke(GameRuntime runtime)
    {
        float s = Math.Clamp((_time - _strokeStart) / _strokeTime, 0f, 1f);
        float eased = s * s * s * (10f + s * (6f * s - 15f));
        _finger = _strokeFrom + (_strokeTo - _strokeFrom) * eased;
        if (s >= 1f)
        {
            _phase = Phase.Waiting;
            _until = _time + AfterStroke(_errorBefore.Length(), Math.Max(1, runtime.Screen.Height));
            Learn(runtime);
        }
        return Point();
    }

    /// <summary>What the last stroke did to the mark's place on the screen, per pixel the hand moved.</summary>
    private void Learn(GameRuntime runtime)
    {
        var centre = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        if (!_view.NearestTarget(runtime, centre, _aimHead, inSight: false, out var target, out _)) return;
        var moved = _strokeTo - _strokeFrom;
        float length = moved.LengthSquared();
        if (length < 4f) return;
        float observed = Vector2.Dot(_errorBefore - (target - centre), moved) / length;
        if (!float.IsFinite(observed) || observed < 0.2f) return;
        if (_strokeQuick) _quickResponse = 0.5f * _quickResponse + 0.5f * observed;
        else _slowResponse = 0.5f * _slowResponse + 0.5f * observed;
    }

    private FrameInput Point()
    {
        var at = Round(_finger);
        var delta = at - _sent;
        _sent = at;
        return FrameInput.Finger(FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, at, delta);
    }

    private FrameInput Hold() => _down ? FrameInput.Finger(FingerId, TouchPhase.Stationary, _sent, Vector2.Zero) : FrameInput.None;

    private FrameInput Lift(float coverSeconds)
    {
        _phase = Phase.Cover;
        _until = _time + coverSeconds;
        if (!_down) return FrameInput.None;
        _down = false;
        return FrameInput.Finger(FingerId, TouchPhase.Ended, _sent, Vector2.Zero);
    }

    private FrameInput Claim(Vector2 at)
    {
        if (_down && !_claimPressed) return Lift(0f);
        if (!_claimPressed)
        {
            _claimPressed = true;
            _sent = Round(at);
            _down = true;
            return FrameInput.Finger(FingerId, TouchPhase.Began, _sent, Vector2.Zero);
        }
        _claimPressed = false;
        _down = false;
        return FrameInput.Finger(FingerId, TouchPhase.Ended, _sent, Vector2.Zero);
    }

    private float Reaction() => Draw(ReactionMin, ReactionMax);

    private float Draw(float min, float max) => min + (max - min) * _random.NextSingle();

    private float Gaussian()
    {
        float u = 1f - _random.NextSingle(), v = _random.NextSingle();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
