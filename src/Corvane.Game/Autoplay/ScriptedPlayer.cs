using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Autoplay;

/// <summary>
/// A player made of code: it plays only through the finger a person uses and knows only what the <see cref="PlayerView"/>
/// shows. With the rifle it presses the fire button, drags until a bandit's head (or body, now and then) sits under
/// the crosshair in the middle of the screen, and lifts the finger to fire, then presses again (the rifle comes up
/// again once a reload is done), and goes back to cover for a while when it is hit twice in a short time; with the
/// tommy gun it holds the button and sweeps the view onto the targets.
/// A win window's claim button is tapped. Its own random source is seeded, so a run is reproducible.
/// </summary>
public sealed class ScriptedPlayer : IInputSource
{
    private const int FingerId = 0;
    /// <summary>Frames between pressing the fire button and the first aimed shot: the scope has zoomed in by then.</summary>
    private const int RiseFrames = 45;
    /// <summary>Frames the finger stays up between shots (the operator goes to cover and back, or reloads).</summary>
    private const int RestFrames = 20;
    /// <summary>Share of the distance to the target closed per frame, and the largest drag step in pixels.</summary>
    private const float DragGain = 0.6f, MaxDragPixels = 40f;
    /// <summary>Frames the finger holds still after a drag, so the view has settled before the next look.</summary>
    private const int SettleFrames = 3;
    /// <summary>How close to the crosshair (pixels) a target must be to fire: well inside a head seen through the scope.</summary>
    private const float FireTolerance = 8f;
    /// <summary>The smallest drag along an axis the camera takes (it ignores half a pixel or less as the finger's jitter).</summary>
    private const float MinDragPixels = 0.6f;
    /// <summary>Hits taken within <see cref="HitWindowFrames"/> that send the player to cover, and how long he stays.</summary>
    private const int HitsToCover = 2, HitWindowFrames = 180, CoverFrames = 120;
    /// <summary>Shots at one man before the player tries another.</summary>
    private const int MissesBeforeAnother = 4;
    /// <summary>Frames a shot may take to line up before the player gives up on that press.</summary>
    private const int GiveUpFrames = 600;
    /// <summary>Frames a press may leave the start window on the screen before the player takes it for a miss (the
    /// finger came down beside the button) and presses again.</summary>
    private const int MissedPressFrames = 20;

    private readonly PlayerView _view = new();
    private readonly Random _random;
    private bool _down;
    private Vector2 _finger;
    private int _heldFrames;
    private int _restFrames;
    private bool _firedIntoAir;
    private bool _aimHead = true;
    // How far the target moves on the screen per pixel of drag: learnt from what the last drag did, since it
    // depends on the zoom, the window and the drag sensitivity, none of which a player is told.
    private float _response = 10f;
    private Vector2 _lastStep, _lastError;
    private int _settle;
    // The one being aimed at, the shots already fired at him, and one to leave alone for a while after many misses.
    private Behaviour? _target, _avoid;
    private int _shotsAtTarget;
    private int _lastHealth, _recentHits, _framesSinceHit = int.MaxValue / 2;

    public ScriptedPlayer(PlayManner manner, int seed)
    {
        Manner = manner;
        _random = new Random(seed);
    }

    public PlayManner Manner { get; }

    /// <summary>The scripted player of <paramref name="manner"/>: the person manner has its own hands and eyes.</summary>
    public static IInputSource For(PlayManner manner, int seed) =>
        manner == PlayManner.Person ? new PersonPlayer(seed) : new ScriptedPlayer(manner, seed);

    public FrameInput Next(GameRuntime runtime)
    {
        _view.Look(runtime);
        CountHits();
        if (_view.ClaimButton is { } claim) return Tap(claim);
        if (Manner != PlayManner.Random && PressMissed()) return Release(RestFrames);
        return Manner switch
        {
            PlayManner.Win => _view.GunLevel ? PlayGun(runtime) : PlaySniper(runtime),
            PlayManner.Lose => PlayToLose(runtime),
            _ => PlayRandom(runtime),
        };
    }

    private FrameInput PlaySniper(GameRuntime runtime)
    {
        if (!_down)
        {
            if (_restFrames-- > 0 || _view.FireButton is not { } button) return FrameInput.None;
            return Press(button);
        }
        _heldFrames++;
        if (_settle > 0) return Settle();
        var centre = Centre(runtime);
        bool risen = _heldFrames > RiseFrames;
        // Hit again and again while exposed: back to cover for a while, as a person would.
        if (_recentHits >= HitsToCover)
        {
            _recentHits = 0;
            return Release(CoverFrames);
        }
        if (_heldFrames > GiveUpFrames) return Release(RestFrames);
        // With the rifle up and nobody in sight, the player waits for someone to step out rather than lowering it.
        if (!_view.NearestTarget(runtime, centre, _aimHead, risen, out var target, out var who, _avoid)) return risen ? Hold() : Release(RestFrames);
        var error = target - centre;
        Learn(error);
        if (_heldFrames > RiseFrames && error.Length() <= FireTolerance)
        {
            Fired(who);
            return Release(RestFrames);
        }
        return Drag(error);
    }

    private FrameInput PlayGun(GameRuntime runtime)
    {
        if (!_down) return _view.FireButton is { } button ? Press(button) : FrameInput.None;
        _heldFrames++;
        if (_settle > 0) return Settle();
        var centre = Centre(runtime);
        // Holding fire, the view sweeps onto the nearest target's body and stays on it while the bullets go.
        if (!_view.NearestTarget(runtime, centre, head: false, inSight: true, out var target, out _)) return Hold();
        Learn(target - centre);
        return Drag(target - centre);
    }

    // Held for a while and the level has not started: the finger missed the button.
    private bool PressMissed()
    {
        if (!_down || _heldFrames < MissedPressFrames || !_view.StartShown) return false;
        _firedIntoAir = false;
        return true;
    }

    private void CountHits()
    {
        int health = _view.Health;
        _framesSinceHit++;
        if (health < _lastHealth)
        {
            if (_framesSinceHit > HitWindowFrames) _recentHits = 0;
            _recentHits++;
            _framesSinceHit = 0;
        }
        _lastHealth = health;
    }

    /// <summary>After a shot: the next at the same man goes for the other of head and body, as a person corrects; after
    /// a few misses he is left for another, and a body shot comes now and then anyway.</summary>
    private void Fired(Behaviour? who)
    {
        if (!ReferenceEquals(who, _target))
        {
            _target = who;
            _shotsAtTarget = 0;
        }
        _shotsAtTarget++;
        _aimHead = _shotsAtTarget % 2 == 0 ? !_aimHead : _random.NextDouble() < 0.8;
        if (_shotsAtTarget >= MissesBeforeAnother)
        {
            _avoid = who;
            _target = null;
        }
    }

    private FrameInput PlayToLose(GameRuntime runtime)
    {
        if (!_down) return _view.FireButton is { } button && !(_firedIntoAir && _restFrames-- > 0) ? Press(button) : FrameInput.None;
        _heldFrames++;
        if (_firedIntoAir) return Hold();
        if (_heldFrames < RiseFrames) return Drag(new Vector2(0f, MaxDragPixels));
        _firedIntoAir = true;
        // With the rifle the finger lifts to fire and goes down again to stay exposed; the gun fired while held.
        return _view.GunLevel ? Hold() : Release(RestFrames);
    }

    private FrameInput PlayRandom(GameRuntime runtime)
    {
        if (!_down)
        {
            if (_random.NextDouble() < 0.9) return FrameInput.None;
            var at = _view.FireButton is { } button && _random.NextDouble() < 0.6
                ? button
                : new Vector2(_random.NextSingle() * runtime.Screen.Width, _random.NextSingle() * runtime.Screen.Height);
            return Press(at);
        }
        if (_random.NextDouble() < 0.05) return Release(0);
        return Drag(new Vector2(_random.NextSingle() * 60f - 30f, _random.NextSingle() * 60f - 30f));
    }

    private static Vector2 Centre(GameRuntime runtime) => new(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);

    private FrameInput Press(Vector2 at)
    {
        _lastStep = Vector2.Zero;
        _settle = 0;
        _down = true;
        _heldFrames = 0;
        _finger = at;
        return FrameInput.Finger(FingerId, TouchPhase.Began, at, Vector2.Zero);
    }

    private FrameInput Hold() => FrameInput.Finger(FingerId, TouchPhase.Stationary, _finger, Vector2.Zero);

    private FrameInput Settle()
    {
        _settle--;
        return Hold();
    }

    private void Learn(Vector2 error)
    {
        float moved = _lastStep.LengthSquared();
        if (moved > 0f)
        {
            float observed = Vector2.Dot(_lastError - error, _lastStep) / moved;
            if (float.IsFinite(observed) && observed > 0.05f) _response = 0.7f * _response + 0.3f * observed;
        }
        _lastError = error;
    }

    private FrameInput Drag(Vector2 error)
    {
        var step = error * (DragGain / _response);
        float length = step.Length();
        if (length > MaxDragPixels) step *= MaxDragPixels / length;
        // The camera filters each axis on its own, so the larger axis of a small drag must pass the filter, or a
        // diagonal drag of a few pixels would do nothing at all and the aim would stall beside its mark.
        float larger = MathF.Max(MathF.Abs(step.X), MathF.Abs(step.Y));
        if (larger > 0f && larger < MinDragPixels) step *= MinDragPixels / larger;
        _lastStep = step;
        if (step == Vector2.Zero) return Hold();
        _settle = SettleFrames;
        _finger += step;
        return FrameInput.Finger(FingerId, TouchPhase.Moved, _finger, step);
    }

    private FrameInput Release(int rest)
    {
        _down = false;
        _restFrames = rest;
        return FrameInput.Finger(FingerId, TouchPhase.Ended, _finger, Vector2.Zero);
    }

    private FrameInput Tap(Vector2 at) => _down ? Release(0) : Press(at);
}
