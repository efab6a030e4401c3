using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// A scripted finger for looking at the shooting in a demo scene: it goes down on a screen point, drags at a
/// steady speed while it is down and comes up, at fixed times, and does it again every <see cref="period"/>
/// seconds. Demo tooling, not part of a level.
/// </summary>
public sealed class DemoFinger : Behaviour
{
    /// <summary>Where the finger goes down, as a share of the screen from the bottom-left (the fire button's place).</summary>
    public Vector2 pressAt = new(0.85f, 0.15f);

    /// <summary>Seconds of game time into each period at which the finger goes down and comes up.</summary>
    public float downAt = 1f, upAt = 2.5f;

    /// <summary>Pixels a second the finger moves while it is down (after <see cref="dragFrom"/> seconds of the press).</summary>
    public Vector2 drag;

    /// <summary>Seconds after going down before the finger starts to drag.</summary>
    public float dragFrom = 0.4f;

    /// <summary>Seconds from one press to the next (0: once).</summary>
    public float period;

    private bool _down;
    private Vector2 _position;

    protected override void OnUpdate()
    {
        float t = Runtime.Clock.Time;
        if (period > 0f) t %= period;
        var input = Runtime.Input;
        bool wantDown = t >= downAt && t < upAt;
        if (wantDown && !_down)
        {
            _down = true;
            _position = pressAt * new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
            input.FeedTouch(new Touch(0, TouchPhase.Began, _position, Vector2.Zero));
            return;
        }
        if (!wantDown)
        {
            if (_down) input.FeedTouch(new Touch(0, TouchPhase.Ended, _position, Vector2.Zero));
            _down = false;
            return;
        }
        var step = t - downAt >= dragFrom ? drag * Runtime.Clock.DeltaTime : Vector2.Zero;
        _position += step;
        input.FeedTouch(new Touch(0, step == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _position, step));
    }
}
