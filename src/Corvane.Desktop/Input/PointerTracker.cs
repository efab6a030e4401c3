using System.Numerics;
using Corvane.Engine;

namespace Corvane.Desktop.Input;

/// <summary>
/// Turns a pointer sampled once per frame (button held or not, position in window pixels from the
/// top-left) into the engine's touches: press = began, movement = moved, held still = stationary,
/// release = ended, with positions from the bottom-left, +y up.
/// </summary>
public sealed class PointerTracker
{
    private bool _down;
    private Vector2 _last;

    /// <summary>The finger id given to the touches.</summary>
    public int FingerId { get; init; }

    /// <summary>The touch for this frame's sample, or null when the pointer is up and was up.</summary>
    public Touch? Sample(bool down, Vector2 topLeftPixels, int windowHeight)
    {
        var p = ToEngine(topLeftPixels, windowHeight);
        if (down)
        {
            if (!_down)
            {
                _down = true;
                _last = p;
                return new Touch(FingerId, TouchPhase.Began, p, Vector2.Zero);
            }
            var delta = p - _last;
            _last = p;
            return new Touch(FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, delta);
        }
        if (!_down) return null;
        _down = false;
        var d = p - _last;
        _last = p;
        return new Touch(FingerId, TouchPhase.Ended, p, d);
    }

    /// <summary>Window pixels from the top-left to engine screen pixels from the bottom-left.</summary>
    public static Vector2 ToEngine(Vector2 topLeftPixels, int windowHeight) => new(topLeftPixels.X, windowHeight - topLeftPixels.Y);
}
