/*
 * Checks how PointerTracker turns a polled button state and cursor position into touch phases. The
 * tracker remembers the previous sample, so the calls in a test form one sequence and must stay in
 * order. Sample gives null while the button is up and no touch is open.
 */
using System.Numerics;
using Corvane.Desktop.Input;
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

public class PointerTrackerTests
{
    [Fact]
    public void Press_drag_hold_and_release_become_the_touch_phases_from_the_bottom_left()
    {
        var tracker = new PointerTracker();
        const int height = 960;
        Assert.Null(tracker.Sample(false, new Vector2(10, 10), height));

        var began = tracker.Sample(true, new Vector2(100, 900), height)!.Value;
        Assert.Equal(TouchPhase.Began, began.Phase);
        // raylib counts y from the top; the engine from the bottom, +y up.
        Assert.Equal(new Vector2(100, 60), began.Position);

        var moved = tracker.Sample(true, new Vector2(130, 880), height)!.Value;
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The raw y fell from 900 to 880, but measured from the bottom it rose from 60 to 80, so
        // the delta is +20.
        Assert.Equal(new Vector2(30, 20), moved.DeltaPosition);

        var still = tracker.Sample(true, new Vector2(130, 880), height)!.Value;
        Assert.Equal(TouchPhase.Stationary, still.Phase);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);

        // The release is reported once, as Ended; the next sample with the button up gives null
        // again.
        var ended = tracker.Sample(false, new Vector2(130, 880), height)!.Value;
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(130, 80), ended.Position);

        Assert.Null(tracker.Sample(false, new Vector2(130, 880), height));
    }

    [Fact]
    public void A_new_press_after_a_release_begins_a_new_touch()
    {
        var tracker = new PointerTracker { FingerId = 0 };
        tracker.Sample(true, new Vector2(1, 1), 100);
        tracker.Sample(false, new Vector2(1, 1), 100);
        var again = tracker.Sample(true, new Vector2(50, 50), 100)!.Value;
        Assert.Equal(TouchPhase.Began, again.Phase);
        // The jump from (1, 1) to (50, 50) happened between two touches, so it must not show up as
        // a drag.
        Assert.Equal(Vector2.Zero, again.DeltaPosition);
    }
}
