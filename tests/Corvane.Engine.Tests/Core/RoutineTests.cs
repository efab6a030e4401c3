/*
 * Checks when a routine, an iterator that yields Wait values, is resumed, stopped or reported as
 * failed. Each test builds its own HeadlessHost, starts iterators through a RoutineProbe
 * component, and then advances frames by hand, so timing depends on the host's clock. The first
 * part of an iterator runs inside Run itself; later parts run while the host steps. Results come
 * back through locals captured by the iterators and lambdas, which the test reads between steps.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Nothing here runs until the iterator is first advanced, and mark runs only once the wait has
    /// been served, so the moment of the mark is the moment of resumption.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(float seconds, Action mark)
    {
        yield return Wait.ForSeconds(seconds);
        mark();
    }

    [Theory]
    [InlineData(1.0f, 1.0f, 1.0f)]
    [InlineData(1.0f, 0.5f, 2.0f)]
    [InlineData(0.5f, 2.0f, 0.25f)]
    public void Timed_wait_ends_after_the_scaled_time(float wait, float timeScale, float expectedRealSeconds)
    {
        // The expected real time is the wait divided by the time scale: 1 second at scale 0.5
        // takes 2 real seconds, and 0.5 seconds at scale 2 takes 0.25.
        using var host = new HeadlessHost();
        host.Runtime.Clock.TimeScale = timeScale;
        double? endedAt = null;
        var probe = host.Runtime.CreateObject("r").AddComponent<RoutineProbe>();
        probe.Run(WaitThenMark(wait, () => endedAt = host.Runtime.Clock.UnscaledTimeAsDouble));

        host.RunUntil(() => endedAt is not null, 600, "routine ends");
        // A routine can resume only on a frame, so it may be late by up to one FrameStep but never
        // early; the 1e-6 absorbs rounding.
        Assert.InRange(endedAt!.Value, expectedRealSeconds - 1e-6, expectedRealSeconds + host.FrameStep + 1e-6);
    }

    [Fact]
    public void Real_time_wait_ignores_time_scale_and_frame_wait_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        // At scale 0 scaled time stands still, so a wait that used it would never end and the
        // third entry below would be missing.
        host.Runtime.Clock.TimeScale = 0f;
        var frames = new List<int>();
        var probe = host.Runtime.CreateObject("r").AddComponent<RoutineProbe>();
        probe.Run(Body());
        Assert.Equal(new[] { 0 }, frames); // the first part runs at once

        // The first step resumes the frame wait at frame 1. The second adds nothing, because the
        // real-time wait has begun and lasts a full second.
        host.Step(2);
        Assert.Equal(new[] { 0, 1 }, frames);
        host.RunFor(1.05f);
        Assert.Equal(3, frames.Count);

        IEnumerator<Wait> Body()
        {
            frames.Add(host.Runtime.Clock.FrameCount);
            yield return Wait.Frame;
            frames.Add(host.Runtime.Clock.FrameCount);
            yield return Wait.ForRealSeconds(1f);
            frames.Add(host.Runtime.Clock.FrameCount);
        }
    }

    [Fact]
    public void Physics_wait_resumes_inside_the_physics_step()
    {
        using var host = new HeadlessHost();
        var inPhysics = new List<bool>();
        host.Runtime.CreateObject("r").AddComponent<RoutineProbe>().Run(Body());
        // The first entry is made inside Run, outside physics, hence false; the second is made
        // when the physics step resumes the body, hence true.
        host.Step(3);
        Assert.Equal(new[] { false, true }, inPhysics);

        IEnumerator<Wait> Body()
        {
            inPhysics.Add(host.Runtime.Clock.InPhysicsStep);
            yield return Wait.PhysicsStep;
            inPhysics.Add(host.Runtime.Clock.InPhysicsStep);
        }
    }

    private static IEnumerator<Wait> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// Each row gives a name for failure messages, the action to apply to a running routine, and
    /// whether that action must stop it. Only disabling the behaviour leaves the routine running.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, RoutineProbe, Routine>, bool> StopRules => new()
    {
        { "stopped by handle", (_, p, r) => p.StopRoutine(r), true },
        { "all stopped", (_, p, _) => p.StopAllRoutines(), true },
        { "component destroyed", (h, p, _) => h.Runtime.Destroy(p), true },
        { "object destroyed", (h, p, _) => h.Runtime.Destroy(p.Owner), true },
        { "object deactivated", (_, p, _) => p.Owner.SetActive(false), true },
        { "parent deactivated", (_, p, _) => p.Owner.Parent!.SetActive(false), true },
        { "behaviour disabled (routines go on)", (_, p, _) => p.Enabled = false, false },
    };

    [Theory]
    [MemberData(nameof(StopRules))]
    public void Routine_stop_rules(string rule, Action<HeadlessHost, RoutineProbe, Routine> act, bool stops)
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        // The probe sits under a parent because the "parent deactivated" row dereferences
        // Owner.Parent.
        var parent = host.Runtime.CreateObject("parent");
        var probe = host.Runtime.CreateObject("r", parent).AddComponent<RoutineProbe>();
        var routine = probe.Run(Forever(() => ticks++));
        host.Step(2);
        act(host, probe, routine);
        // Destruction takes effect at the end of a frame, so one step passes before the baseline
        // is read. Without it a last tick could be counted as a failure to stop.
        host.Step();
        int after = ticks;
        host.Step(3);
        // Over the three further steps a stopped routine adds no ticks and its handle reads as not
        // running, while a surviving one adds exactly three, one per frame.
        Assert.True(stops ? ticks == after && !routine.IsRunning : ticks == after + 3, rule);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("r").AddComponent<RoutineProbe>();
        bool outerDone = false;
        // The inner routine must be started first, since Outer reads its handle as soon as Run
        // executes its first part.
        var inner = probe.Run(WaitThenMark(0.5f, () => { }));
        probe.Run(Outer());
        host.RunUntil(() => outerDone, 120, "outer routine ends");
        Assert.InRange(host.Runtime.Clock.Time, 0.5f, 0.55f);

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            outerDone = true;
        }
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("r").AddComponent<RoutineProbe>();
        // Run throws on the spot instead of handing back a dead routine, and the message carries
        // the object's path.
        probe.Owner.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => probe.Run(Forever(() => { })));
        Assert.Contains("/r", e.Message);
    }

    [Fact]
    public void A_throwing_routine_is_reported_with_its_owner()
    {
        // Strict is off because this test reads the failure from the log after stepping on past
        // it.
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        var probe = host.Runtime.CreateObject("shooter").AddComponent<RoutineProbe>();
        probe.Run(Bad());
        host.Step(2);
        var error = Assert.Single(host.Log.Errors);
        Assert.Equal("/shooter (RoutineProbe)", error.Where);

        static IEnumerator<Wait> Bad()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("jammed");
        }
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_its_condition_holds_and_a_failing_condition_stops_the_routine()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        bool open = false;
        int resumedAt = -1;
        bool brokenResumed = false;
        var probe = host.Runtime.CreateObject("r").AddComponent<RoutineProbe>();
        probe.Run(WaitForDoor());
        var broken = probe.Run(Broken());

        host.Step(3);
        Assert.Equal(-1, resumedAt);
        Assert.False(broken.IsRunning); // its condition threw on the first frame it was asked
        open = true;
        // The condition changes between frames, so the next frame to ask it is openedAt + 1.
        // Stepping twice shows that the routine resumes on the first of the two frames, not the
        // second.
        int openedAt = host.Runtime.Clock.FrameCount;
        host.Step(2);
        Assert.Equal(openedAt + 1, resumedAt);
        Assert.False(brokenResumed);
        Assert.Contains(host.Log.Errors, e => e.Hook == "routine condition" && e.Where.Contains("r"));

        IEnumerator<Wait> WaitForDoor()
        {
            yield return Wait.Until(() => open);
            resumedAt = host.Runtime.Clock.FrameCount;
        }

        IEnumerator<Wait> Broken()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("no door"));
            brokenResumed = true;
        }
    }
}
