/*
 * Checks how FocusPause drives GameClock.TimeScale from a flag that tells whether the window is
 * seen. Every test makes its own clock and pause and calls Update step by step; the pause keeps
 * the scale to restore between those calls, so each result rests on the calls before it.
 */
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

public class FocusPauseTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_unseen_window_stops_time_and_its_return_restores_the_scale_it_had(float scale)
    {
        var clock = new GameClock { TimeScale = scale };
        var pause = new FocusPause();

        pause.Update(clock, windowSeen: false);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, clock.TimeScale);
        // A second hidden update finds the 0 that the first one wrote. It must not take that for
        // the game's own scale, or the return would restore 0.
        pause.Update(clock, windowSeen: false);
        Assert.Equal(0f, clock.TimeScale);

        pause.Update(clock, windowSeen: true);
        Assert.False(pause.IsPaused);
        Assert.Equal(scale, clock.TimeScale);
    }

    [Fact]
    public void A_scale_the_game_sets_while_hidden_waits_for_the_return()
    {
        var clock = new GameClock { TimeScale = 0.5f };
        var pause = new FocusPause();
        pause.Update(clock, windowSeen: false);

        clock.TimeScale = 1f; // the slow motion ends on a real-time wait while the window is away
        // This update has to remember the new 1 and write 0 over it again.
        pause.Update(clock, windowSeen: false);
        Assert.Equal(0f, clock.TimeScale);

        pause.Update(clock, windowSeen: true);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_seen_window_leaves_the_game_its_own_time_scale()
    {
        var clock = new GameClock { TimeScale = 0.5f };
        var pause = new FocusPause();
        pause.Update(clock, windowSeen: true);
        clock.TimeScale = 0f; // the game's own pause is not undone
        pause.Update(clock, windowSeen: true);
        Assert.Equal(0f, clock.TimeScale);
    }
}
