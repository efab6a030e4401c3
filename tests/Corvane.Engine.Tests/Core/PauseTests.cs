/*
 * Runs a world with a hook probe, a per-frame routine and a button, pauses it, and compares
 * counters taken before a tap and thirty frames with the same counters afterwards. Only the click
 * may have changed; one step after the pause, the world must move again.
 */
using System.Numerics;
using Corvane.Engine.Tests.Interface;

namespace Corvane.Engine.Tests.Core;

public class PauseTests
{
    private static IEnumerator<Wait> EveryFrame(List<int> marks, GameClock clock)
    {
        while (true)
        {
            // One mark per resume, so the length of the list counts how often the routine ran.
            marks.Add(clock.FrameCount);
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void A_paused_world_stands_still_while_the_interface_still_takes_clicks()
    {
        using var f = new InterfaceFixture();
        var clock = f.Runtime.Clock;
        var journal = new List<string>();
        HookProbe.AddTo(f.Runtime.CreateObject("walker"), journal);
        var frames = new List<int>();
        f.Runtime.CreateObject("r").AddComponent<RoutineProbe>().Run(EveryFrame(frames, clock));
        var button = f.Box("resume", new Vector2(270, 480), new Vector2(200, 100));
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().Clicked += _ => clicks++;
        f.Host.Step(3);
        // A scale other than 1 shows that pausing leaves TimeScale alone.
        clock.TimeScale = 0.5f;

        clock.Paused = true;
        double time = clock.TimeAsDouble;
        long steps = clock.PhysicsStepCount;
        // Taken before any paused frame runs, so one stray hook or resume would show as a
        // difference.
        int hooks = journal.Count, resumed = frames.Count;
        f.Host.Tap(f.Px(new Vector2(270, 480)));
        f.Host.Step(30);

        Assert.Equal(time, clock.TimeAsDouble);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(steps, clock.PhysicsStepCount);
        Assert.Equal(hooks, journal.Count);
        Assert.Equal(resumed, frames.Count);
        Assert.Equal(1, clicks);
        Assert.Equal(0.5f, clock.TimeScale);

        clock.Paused = false;
        f.Host.Step();
        Assert.True(clock.TimeAsDouble > time);
        Assert.Contains(journal, e => e.EndsWith($"update@{clock.FrameCount}", StringComparison.Ordinal));
        // Exactly one more resume: the thirty paused frames are not made up for.
        Assert.Equal(resumed + 1, frames.Count);
    }
}
