using System.Numerics;
using Corvane.Engine;

namespace Corvane.Desktop.Input;

/// <summary>
/// Turns the pointer into the engine's touches, one per frame: press = began, movement = moved, held still =
/// stationary, release = ended, with positions from the bottom-left, +y up. Presses and releases that happened
/// between two frames are queued in order (<see cref="Press"/>, <see cref="Release"/>) and handed on one at a time,
/// so none is lost however slow the frames: a press and release inside one frame is a tap (a touch that begins and
/// ends in the same frame). Without such events the button state sampled each frame stands in for them. A press the
/// window took away (<see cref="Cancel"/>, the focus went) ends as cancelled: nothing treats it as a lift.
/// </summary>
public sealed class PointerTracker
{
    private const int QueueLength = 16;

    private readonly bool[] _queue = new bool[QueueLength];
    private int _head, _count;
    private bool _down;
    private bool _cancel;
    private bool _hasEvents;
    private Vector2 _last;

    /// <summary>The finger id of the current (or last) press: every press is a new finger, as on a touch screen.</summary>
    public int FingerId { get; private set; }

    /// <summary>True while a press is held.</summary>
    public bool IsDown => _down;

    /// <summary>The button went down (an event between frames). From the first event on, the sampled state is no
    /// longer consulted.</summary>
    public void Press() => Enqueue(true);

    /// <summary>The button went up (an event between frames).</summary>
    public void Release() => Enqueue(false);

    /// <summary>The held press, if any, ends as cancelled at the next frame, and queued events are dropped.</summary>
    public void Cancel()
    {
        _cancel = true;
        _count = 0;
    }

    /// <summary>The touch for the coming frame, or null when the pointer is up and was up.</summary>
    /// <param name="sampledDown">The button's state sampled for this frame, used when no events are queued.</param>
    /// <param name="topLeftPixels">The pointer's position in window pixels from the top-left.</param>
    /// <param name="windowHeight">The window's height in pixels.</param>
    public Touch? Sample(bool sampledDown, Vector2 topLeftPixels, int windowHeight)
    {
        var p = ToEngine(topLeftPixels, windowHeight);
        if (_cancel)
        {
            _cancel = false;
            if (!_down) return null;
            _down = false;
            return new Touch(FingerId, TouchPhase.Canceled, p, p - _last);
        }
        if (_count == 0 && !_hasEvents && sampledDown != _down) Enqueue(sampledDown, fromEvent: false);
        while (_count > 0)
        {
            bool press = Dequeue();
            if (press && !_down)
            {
                FingerId++;
                _last = p;
                // Down and up again before this frame: a tap.
                if (_count > 0 && !Peek())
                {
                    Dequeue();
                    return new Touch(FingerId, TouchPhase.Ended, p, Vector2.Zero);
                }
                _down = true;
                return new Touch(FingerId, TouchPhase.Began, p, Vector2.Zero);
            }
            if (!press && _down)
            {
                _down = false;
                var d = p - _last;
                _last = p;
                return new Touch(FingerId, TouchPhase.Ended, p, d);
            }
            // A second press while down (or release while up) repeats what is already so.
        }
        if (!_down) return null;
        var delta = p - _last;
        _last = p;
        return new Touch(FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, delta);
    }

    /// <summary>Window pixels from the top-left to engine screen pixels from the bottom-left.</summary>
    public static Vector2 ToEngine(Vector2 topLeftPixels, int windowHeight) => new(topLeftPixels.X, windowHeight - topLeftPixels.Y);

    private void Enqueue(bool press, bool fromEvent = true)
    {
        _hasEvents |= fromEvent;
        // A queue full of unread events (frames stalled for long) keeps the latest: the newest press decides.
        if (_count == QueueLength) Dequeue();
        _queue[(_head + _count) % QueueLength] = press;
        _count++;
    }

    private bool Dequeue()
    {
        bool press = _queue[_head];
        _head = (_head + 1) % QueueLength;
        _count--;
        return press;
    }

    private bool Peek() => _queue[_head];
}
