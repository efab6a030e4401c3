/*
 * Pins down the ordinary hook order by stepping a headless host and comparing journals in which
 * HookProbe writes object name, hook and frame number. Creation and enabling run at once, or when
 * an open creation batch ends, and stamp the current frame; start, physics, update and late hooks
 * need a step. Further tests cover inactive and disabled objects, strict and lenient failures,
 * disposal, and allocation in steady frames. Journals are usually cleared after the set-up so that
 * a comparison sees only the later entries.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_first_frame_runs_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        var journal = new List<string>();
        var probe = HookProbe.AddTo(host.Runtime.CreateObject("a"), journal);
        // Creation and enable ran at AddComponent, before any frame.
        Assert.Equal(new[] { "a.create@0", "a.enable@0" }, journal);
        journal.Clear();

        host.Step(2);

        // The frame step equals the physics step of 0.02 seconds, so frame 2 has exactly one
        // physics entry. Frame 1 has none, and its start entry isn't repeated.
        Assert.Equal(new[]
        {
            "a.start@1", "a.update@1", "a.late@1",
            "a.physics@2", "a.update@2", "a.late@2",
        }, journal);
    }

    [Fact]
    public void Physics_steps_come_before_per_frame_hooks_and_count_scaled_time()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var journal = new List<string>();
        HookProbe.AddTo(host.Runtime.CreateObject("a"), journal);
        host.Step(); // start
        journal.Clear();

        host.Step(); // scaled time 0.05 -> 0.10: steps at 0.06, 0.08 and 0.10
        Assert.Equal(new[] { "a.physics@2", "a.physics@2", "a.physics@2", "a.update@2", "a.late@2" }, journal);

        journal.Clear();
        // With scaled time standing still no further physics step falls due, although frames go on
        // being run.
        host.Runtime.Clock.TimeScale = 0f;
        host.Step(3);
        Assert.DoesNotContain(journal, e => e.Contains("physics"));
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.Runtime.CreateObject("spawner").AddComponent<Spawner>();
        // No batch is needed here, because Journal is first read in OnUpdate, which can't run
        // before the step below.
        spawner.Journal = journal;
        host.Step(); // spawner starts and spawns "child" in its first per-frame hook
        Assert.Contains("child.create@1", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("child.start") || e.StartsWith("child.update"));

        host.Step();
        Assert.Equal(new[] { "child.create@1", "child.enable@1", "child.start@2", "child.update@2", "child.late@2" },
            journal.Where(e => e.StartsWith("child.")));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        private bool _done;

        protected override void OnUpdate()
        {
            if (_done) return;
            _done = true;
            HookProbe.AddTo(Runtime.CreateObject("child"), Journal);
        }
    }

    [Fact]
    public void Creation_batch_runs_creation_hooks_in_declared_order_then_scene_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // Without the batch OnCreate would run inside AddComponent, before Order is assigned, and
        // each name would land in the component's own default list.
        using (host.Runtime.BeginCreationBatch())
        {
            var a = host.Runtime.CreateObject("a");
            a.AddComponent<Late>().Order = order;
            a.AddComponent<Plain>().Order = order;
            host.Runtime.CreateObject("b").AddComponent<Early>().Order = order;
            Assert.Empty(order);
        }
        // Plain has no attribute and falls between -10 and 10. Early runs first although its
        // object was made last, and Plain precedes Late although it was added to "a" after it.
        Assert.Equal(new[] { "Early", "Plain", "Late" }, order);
    }

    private class Recorded : Behaviour
    {
        public List<string> Order = new();
        /// <summary>
        /// GetType() gives the runtime type, so the shared hook records the name of the derived
        /// class.
        /// </summary>
        protected override void OnCreate() => Order.Add(GetType().Name);
    }

    [CreationOrder(10)] private sealed class Late : Recorded { }
    private sealed class Plain : Recorded { }
    [CreationOrder(-10)] private sealed class Early : Recorded { }

    [Fact]
    public void Inactive_object_creates_its_components_when_first_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Runtime.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Runtime.CreateObject("child", parent);
        HookProbe.AddTo(child, journal);
        host.Step(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        // The child itself was active throughout and held back only by its parent. Its hooks run
        // inside SetActive, hence frame 2 with no step in between; start waits for the next frame.
        Assert.Equal(new[] { "child.create@2", "child.enable@2" }, journal);
        host.Step();
        Assert.Contains("child.start@3", journal);

        journal.Clear();
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "child.disable@3" }, journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_per_frame_hooks_but_keeps_its_state()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = HookProbe.AddTo(host.Runtime.CreateObject("a"), journal);
        host.Step();
        journal.Clear();
        probe.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "a.disable@1" }, journal);

        journal.Clear();
        probe.Enabled = true;
        host.Step();
        // The enable carries frame 3, the last one passed while switched off. No second start
        // appears, since re-enabling doesn't begin the behaviour's life anew.
        Assert.Equal(new[] { "a.enable@3", "a.physics@4", "a.update@4", "a.late@4" }, journal);
    }

    [Fact]
    public void Strict_host_fails_naming_object_and_hook_while_lenient_host_logs_and_goes_on()
    {
        using (var strict = new HeadlessHost())
        {
            strict.Runtime.CreateObject("boss").AddComponent<Thrower>();
            var e = Assert.Throws<HookFailedException>(() => strict.Step(2));
            Assert.Contains("/boss (Thrower)", e.Message);
            Assert.Contains("OnUpdate", e.Message);
        }
        using var lenient = new HeadlessHost(new HeadlessOptions { Strict = false });
        lenient.Runtime.CreateObject("boss").AddComponent<Thrower>();
        var journal = new List<string>();
        HookProbe.AddTo(lenient.Runtime.CreateObject("other"), journal);
        lenient.Step(3);
        // One error per frame shows that the failing behaviour goes on being called after its
        // first exception, and the next check that the other object misses no update because of
        // it.
        Assert.Equal(3, lenient.Log.Errors.Count);
        Assert.Equal(3, journal.Count(e => e.Contains("update")));
    }

    [Fact]
    public void Disposing_the_runtime_ends_the_scene_and_the_kept_objects_through_their_hooks()
    {
        var journal = new List<string>();
        // Not a using declaration, because the test disposes the host itself and then reads what
        // the hooks wrote.
        var host = new HeadlessHost();
        HookProbe.AddTo(host.Runtime.CreateObject("level"), journal);
        var kept = host.Runtime.CreateObject("music");
        HookProbe.AddTo(kept, journal);
        host.Runtime.Scenes.KeepAcrossLoads(kept);
        host.Step(2);
        journal.Clear();
        host.Dispose();
        Assert.Contains("level.destroy@2", journal);
        Assert.Contains("music.destroy@2", journal);
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++) host.Runtime.CreateObject("o" + i).AddComponent<Counter>();
        // These frames get the start round and other one-time work done, so that the measurement
        // covers only settled frames.
        host.Step(30);
        Assert.Equal(0, AllocationProbe.Steady(() => host.Step(120)));
    }

    [Fact]
    public void The_first_crowd_of_delayed_destroys_of_a_game_needs_no_room_made()
    {
        using var host = new HeadlessHost();
        var objects = new SceneObject[100];
        for (int i = 0; i < objects.Length; i++) objects[i] = host.Runtime.CreateObject("spark" + i);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The delays run from 1.00 to 1.99 seconds, so all 100 requests are pending together and
        // have fallen due by the 2.1 seconds run below.
        for (int i = 0; i < objects.Length; i++) host.Runtime.Destroy(objects[i], 1f + i * 0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunFor(2.1f);
        // The array still holds the references, so this passes only through the equality operator
        // of SceneObject, which treats a destroyed object as null.
        Assert.All(objects, o => Assert.True(o == null));
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
        /// <summary>
        /// Adding zero changes nothing, but the override brings the physics pass over all 200
        /// objects into the allocation measurement; the late hook does the same.
        /// </summary>
        protected override void OnPhysicsStep() => Frames += 0;
        protected override void OnLateUpdate() => Frames += 0;
    }
}
