/*
 * Plays pointer input into PointerTracker frame by frame and checks the touch each Sample returns,
 * or null when there is none. Without Press and Release calls the tracker goes by the sampled
 * button state; once they are used, the queued events decide instead. The tracker keeps its state
 * between calls, so the order of the calls within a test matters.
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
        // The pointer went from 900 to 880 in raylib's y, which is 20 upwards and so +20 in the
        // engine's.
        Assert.Equal(new Vector2(30, 20), moved.DeltaPosition);

        var still = tracker.Sample(true, new Vector2(130, 880), height)!.Value;
        Assert.Equal(TouchPhase.Stationary, still.Phase);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);

        var ended = tracker.Sample(false, new Vector2(130, 880), height)!.Value;
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(130, 80), ended.Position);

        // Ended is reported for one frame; a button that stays up then gives no touch.
        Assert.Null(tracker.Sample(false, new Vector2(130, 880), height));
    }

    [Fact]
    public void A_new_press_after_a_release_begins_a_new_touch()
    {
        var tracker = new PointerTracker();
        var first = tracker.Sample(true, new Vector2(1, 1), 100)!.Value;
        // This sample must see the button up: without it the next press would read as a drag of
        // the first touch.
        tracker.Sample(false, new Vector2(1, 1), 100);
        var again = tracker.Sample(true, new Vector2(50, 50), 100)!.Value;
        Assert.Equal(TouchPhase.Began, again.Phase);
        // The delta starts at zero although the pointer is 49 pixels away on each axis from the
        // last touch.
        Assert.Equal(Vector2.Zero, again.DeltaPosition);
        Assert.NotEqual(first.FingerId, again.FingerId);
    }

    [Fact]
    public void Presses_and_releases_between_frames_come_one_a_frame_in_order_and_a_click_inside_one_frame_is_a_tap()
    {
        var tracker = new PointerTracker();
        // A quick click, then a press held, all before one frame; the sampled state (up) no longer decides.
        tracker.Press();
        tracker.Release();
        tracker.Press();
        // The first press and release collapse into one Ended with no Began before it; the second
        // press waits for the next frame.
        var tap = tracker.Sample(false, new Vector2(20, 30), 100)!.Value;
        Assert.Equal(TouchPhase.Ended, tap.Phase);
        var held = tracker.Sample(false, new Vector2(20, 30), 100)!.Value;
        Assert.Equal(TouchPhase.Began, held.Phase);
        Assert.NotEqual(tap.FingerId, held.FingerId);
        Assert.Equal(TouchPhase.Stationary, tracker.Sample(false, new Vector2(20, 30), 100)!.Value.Phase);
        tracker.Release();
        Assert.Equal(TouchPhase.Ended, tracker.Sample(true, new Vector2(20, 30), 100)!.Value.Phase);
        // The button is passed as down, yet no touch begins, since no Press is queued.
        Assert.Null(tracker.Sample(true, new Vector2(20, 30), 100));
    }

    [Fact]
    public void A_press_held_when_the_window_loses_focus_ends_cancelled_and_the_next_press_begins_afresh()
    {
        var tracker = new PointerTracker();
        tracker.Press();
        // Takes the press out of the queue as Began, so the touch is live when Cancel comes.
        tracker.Sample(false, new Vector2(5, 5), 100);
        tracker.Cancel();
        tracker.Release(); // the release that came while the window was away is dropped with the press
        Assert.Equal(TouchPhase.Canceled, tracker.Sample(false, new Vector2(5, 5), 100)!.Value.Phase);
        Assert.Null(tracker.Sample(false, new Vector2(5, 5), 100));
        tracker.Press();
        Assert.Equal(TouchPhase.Began, tracker.Sample(false, new Vector2(5, 5), 100)!.Value.Phase);
    }
}
