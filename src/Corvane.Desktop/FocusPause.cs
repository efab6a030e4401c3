using Corvane.Engine;

namespace Corvane.Desktop;

/// <summary>
/// Stops the game while its window is not looked at (focus lost or minimised): the time scale goes to 0,
/// as the social SDK's hide handler does, and comes back to what it was when the window returns, so a
/// slow motion in progress goes on where it was. A time scale set by the game while hidden is kept for
/// the return instead of being run at once.
/// </summary>
public sealed class FocusPause
{
    private float _resumeScale = 1f;

    /// <summary>True while the game is stopped for an unseen window.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Call once per frame, before the game's tick, with whether the window is seen.</summary>
    public void Update(GameClock clock, bool windowSeen)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (!windowSeen)
        {
            if (!IsPaused)
            {
                IsPaused = true;
                _resumeScale = clock.TimeScale;
            }
            else if (clock.TimeScale != 0f)
            {
                _resumeScale = clock.TimeScale;
            }
            clock.TimeScale = 0f;
            return;
        }
        if (!IsPaused) return;
        IsPaused = false;
        clock.TimeScale = _resumeScale;
    }
}
