/*
 * Drives a headless runtime through awkward moments of an object's life: hooks that create,
 * reparent, toggle, stop, load scenes or throw while the runtime is in the middle of such a
 * change. The small behaviours at the top carry a test's action into a chosen hook through
 * delegates or fields, which are set after AddComponent and before the hook is due. The tests then
 * step the host and read counters, a journal or the host's log. A host made without options is
 * strict, so a failing hook surfaces as HookFailedException from the call that ran it; with Strict
 * = false the tests look for the error in the log.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

/// <summary>Runs a test-given action from one of its hooks (each action once unless it re-arms itself).</summary>
internal sealed class HookAction : Behaviour
{
    /// <summary>
    /// Nothing here clears a delegate after its call, so an update action runs again in later
    /// frames unless it sets OnUpdateDo to null itself, as the actions that ask for a scene load
    /// do.
    /// </summary>
    public Action<HookAction>? OnStartDo, OnUpdateDo, OnDestroyDo;
    public int Starts, Destroys;

    /// <summary>
    /// The count goes up before the action runs, so a start that throws is still counted; OnDestroy
    /// keeps the same order.
    /// </summary>
    protected override void OnStart() { Starts++; OnStartDo?.Invoke(this); }
    protected override void OnUpdate() => OnUpdateDo?.Invoke(this);
    protected override void OnDestroy() { Destroys++; OnDestroyDo?.Invoke(this); }
}

/// <summary>Counts per-frame hooks.</summary>
internal sealed class UpdateCounter : Behaviour
{
    public int Updates;
    protected override void OnUpdate() => Updates++;
}

/// <summary>Moves a child out of its dying object from the disable or destroy hook (a trail left to fade out).</summary>
internal sealed class ChildSaver : Behaviour
{
    public SceneObject? Child;
    public bool FromDestroy;
    /// <summary>
    /// The hook isn't told why it runs, so with FromDestroy false a plain switch-off of the object
    /// would release the child as well.
    /// </summary>
    protected override void OnDisable() { if (!FromDestroy) Child?.SetParent(null); }
    protected override void OnDestroy() { if (FromDestroy) Child?.SetParent(null); }
}

/// <summary>Turns its object back on from its first disable hook.</summary>
internal sealed class Reactivator : Behaviour
{
    private bool _done;
    protected override void OnDisable()
    {
        if (_done) return;
        // Set before SetActive so that a disable arriving during that call finds the flag up and
        // returns, and later switch-offs are left alone.
        _done = true;
        Owner.SetActive(true);
    }
}

public class LifecycleEdgeTests
{
    /// <summary>
    /// Adds one tick per resume and has no end of its own, so a list that keeps growing shows that
    /// something still runs the routine.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void A_routine_started_from_the_destroy_hook_does_not_outlive_its_owner()
    {
        using var host = new HeadlessHost();
        var ticks = new List<int>();
        var obj = host.Runtime.CreateObject("a");
        var action = obj.AddComponent<HookAction>();
        action.OnDestroyDo = a => a.StartRoutine(Forever(ticks));
        host.Step();
        host.Runtime.Destroy(obj);
        host.Step();
        // Read after the destroying frame, because the test leaves open whether the routine's
        // first stretch runs inside the hook. Only growth in the three frames that follow would be
        // wrong.
        int atDestroy = ticks.Count;

        host.Step(3);

        Assert.Equal(atDestroy, ticks.Count);
        // A routine could stop ticking and still be held by the runtime, so the count is checked
        // as well as the ticks.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Parts_added_by_destroy_hooks_are_destroyed_with_their_object()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("a");
        UpdateCounter? late = null;
        SceneObject? child = null;
        // The hook adds to its dying owner in both possible ways, a component on the object itself
        // and a child object beneath it, at a time when the destruction is already under way.
        obj.AddComponent<HookAction>().OnDestroyDo = a =>
        {
            late = a.Owner.AddComponent<UpdateCounter>();
            child = a.Runtime.CreateObject("late child", a.Owner);
            child.AddComponent<UpdateCounter>();
        };
        host.Step();
        host.Runtime.Destroy(obj);
        host.Step();

        host.Step(3);

        Assert.True(late!.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        // The late parts both carry an UpdateCounter, so a zero here shows that neither is left
        // registered for updates, beyond merely being marked destroyed.
        Assert.Equal(0, host.Runtime.UpdatingComponentCount);
    }

    [Fact]
    public void Objects_made_by_destroy_hooks_while_a_scene_unloads_do_not_survive_unseen()
    {
        using var host = new HeadlessHost();
        SceneObject? leftover = null;
        host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("one", (_, rt) => rt.CreateObject("a").AddComponent<HookAction>().OnDestroyDo = a =>
            {
                // Created without a parent, so it isn't part of the tree of "a" and destroying "a"
                // wouldn't reach it; the unload has to take it along.
                leftover = a.Runtime.CreateObject("made while unloading");
                leftover.AddComponent<UpdateCounter>();
            })
            .Add("two", (_, rt) => rt.CreateObject("b"));
        host.Runtime.Scenes.LoadScene("one");
        host.Step();

        host.Runtime.Scenes.LoadScene("two");
        host.Step();

        Assert.True(leftover!.IsDestroyed);
        Assert.Equal(0, host.Runtime.UpdatingComponentCount);
    }

    /// <summary>
    /// Loading "two" destroys "a" from scene "one", and the hook of "a" asks for "three" while that
    /// load is still going on. Scene "two" is therefore built in full first, then "three" is built
    /// and "two" is unloaded with its object "b".
    /// </summary>
    [Theory]
    [InlineData(false)] // load asked by a test between frames
    [InlineData(true)]  // load asked at the end of a frame
    public void A_load_asked_from_a_destroy_hook_during_a_load_runs_after_it(bool inFrame)
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("one", (_, rt) =>
            {
                built.Add("one");
                rt.CreateObject("a").AddComponent<HookAction>().OnDestroyDo = a => a.Runtime.Scenes.LoadScene("three");
            })
            .Add("two", (_, rt) => { built.Add("two"); rt.CreateObject("b").AddComponent<UpdateCounter>(); })
            .Add("three", (_, rt) => { built.Add("three"); rt.CreateObject("c").AddComponent<UpdateCounter>(); });
        host.Runtime.Scenes.LoadScene("one");
        host.Step();

        // The asker makes its request from an update hook, so the load is asked for with a frame
        // in progress; the other case calls LoadScene directly between frames.
        if (inFrame) host.Runtime.CreateObject("asker").AddComponent<HookAction>().OnUpdateDo = a =>
        {
            a.OnUpdateDo = null;
            a.Runtime.Scenes.LoadScene("two");
        };
        else host.Runtime.Scenes.LoadScene("two");
        host.Step(2);

        // The later request wins, and the scene it replaced is gone, not left running beside it.
        Assert.Equal(new[] { "one", "two", "three" }, built);
        Assert.Equal("three", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(host.Runtime.Find("b"));
        Assert.NotNull(host.Runtime.Find("c"));
        // Only the counter on "c" may remain. A value of 2 would mean that the one on "b" still
        // ran after its scene was replaced.
        Assert.Equal(1, host.Runtime.UpdatingComponentCount);
    }

    [Fact]
    public void A_broken_scene_asked_during_a_frame_is_reported_in_lenient_mode_and_the_old_scene_stays()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        host.Runtime.Scenes.Source = new BrokenSource();
        host.Runtime.CreateObject("asker").AddComponent<HookAction>().OnUpdateDo = a =>
        {
            // The asker outlives the failed load, so without this the second of the two frames
            // would ask for the broken scene again.
            a.OnUpdateDo = null;
            a.Runtime.Scenes.LoadScene("broken");
        };

        host.Step(2);

        // The exception arises while a frame is being run, so this checks that the in-frame state
        // is cleared on the failing path too.
        Assert.False(host.Runtime.InFrame);
        Assert.NotNull(host.Runtime.Find("asker"));
        Assert.Contains(host.Log.Errors, e => e.ToString().Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// HasScene accepts the name so that the load can get as far as Prepare, which throws with the
    /// scene name in its message. Build stays empty because a load that fails in Prepare has
    /// nothing to build.
    /// </summary>
    private sealed class BrokenSource : ISceneSource
    {
        public bool HasScene(string name) => true;
        public object Prepare(string name) => throw new InvalidDataException($"scene '{name}' is broken");
        public void Build(object prepared, Scene scene, GameRuntime runtime) { }
    }

    [Fact]
    public void Instantiate_under_a_destroyed_or_template_parent_throws()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var original = SceneObject.CreateTemplate("bullet");
        original.AddComponent<UpdateCounter>();
        var gone = rt.CreateObject("gone");
        rt.Destroy(gone);
        host.Step();

        // The two unusable parents are told apart by exception type: a destroyed object gives
        // ObjectDestroyedException, a template InvalidOperationException. Assert.Throws wants the
        // exact type, so a common base class wouldn't pass.
        Assert.Throws<ObjectDestroyedException>(() => rt.Instantiate(original, gone));
        Assert.Throws<InvalidOperationException>(() => rt.Instantiate(original, SceneObject.CreateTemplate("template")));
        // The template carries an UpdateCounter so that a copy made before the parent was refused
        // would show up here as a registered component.
        Assert.Equal(0, rt.UpdatingComponentCount);
    }

    [Fact]
    public void A_failing_first_frame_hook_in_strict_mode_does_not_start_the_others_twice()
    {
        using var host = new HeadlessHost();
        var first = host.Runtime.CreateObject("first").AddComponent<HookAction>();
        var failing = host.Runtime.CreateObject("failing").AddComponent<HookAction>();
        var last = host.Runtime.CreateObject("last").AddComponent<HookAction>();
        failing.OnStartDo = _ => throw new InvalidOperationException("start failed");

        Assert.Throws<HookFailedException>(() => host.Step());
        host.Step(2);

        // A 1 for "last" shows that the exception didn't cost it its start, whether that ran in
        // the failing frame or a later one. A 2 for "first" or "failing" would mean that the
        // interrupted round of starts was repeated.
        Assert.Equal((1, 1, 1), (first.Starts, failing.Starts, last.Starts));
    }

    [Fact]
    public void A_failing_destroy_hook_in_strict_mode_does_not_run_destroy_hooks_twice()
    {
        using var host = new HeadlessHost();
        var a = host.Runtime.CreateObject("a").AddComponent<HookAction>();
        var b = host.Runtime.CreateObject("b").AddComponent<HookAction>();
        a.OnDestroyDo = _ => throw new InvalidOperationException("destroy failed");
        host.Step();
        host.Runtime.Destroy(a.Owner);
        host.Runtime.Destroy(b.Owner);

        Assert.Throws<HookFailedException>(() => host.Step());
        host.Step(2);

        // Both objects were waiting to be destroyed when the first hook threw. The second must
        // still get its hook, and the two further frames must not run either hook again.
        Assert.Equal((1, 1), (a.Destroys, b.Destroys));
        // For the object whose hook threw, a mark on either the object or its component is enough;
        // for "b" the component itself must be destroyed.
        Assert.True(a.Owner.IsDestroyed || a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void An_object_turned_back_on_from_a_disable_hook_keeps_its_whole_tree_running()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = host.Runtime.CreateObject("a");
        var b = host.Runtime.CreateObject("b", a);
        HookProbe.AddTo(a, journal);
        a.AddComponent<Reactivator>();
        HookProbe.AddTo(b, journal);
        var counter = b.AddComponent<UpdateCounter>();
        host.Step();
        journal.Clear();

        // SetActive(false) runs the disable hooks of "a" before it returns, and the Reactivator
        // among them calls SetActive(true) from inside that call. The tree therefore has to end up
        // active although the outer call asked for the opposite.
        a.SetActive(false);
        int before = counter.Updates;
        host.Step();

        Assert.True(b.ActiveInHierarchy);
        // The filter "able" matches both disable and enable. The child "b" has neither entry, so
        // the round trip of its parent must pass without its hooks noticing; frame 1 is stamped
        // because no step has run since.
        Assert.Equal(new[] { "a.disable@1", "a.enable@1" }, journal.Where(e => e.Contains("able")));
        Assert.Contains("b.update@2", journal);
        // One frame has passed since the toggle. No increase would mean that "b" had dropped out
        // of the updates, and an increase of 2 that it had been registered twice.
        Assert.Equal(before + 1, counter.Updates);
    }

    [Fact]
    public async Task A_failing_scene_listener_is_reported_in_lenient_mode_and_the_load_completes()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        var scenes = host.Runtime.Scenes;
        scenes.Source = new CodeSceneSource().Add("one", (_, rt) => rt.CreateObject("a")).Add("two", (_, rt) => rt.CreateObject("b"));
        // Scene "one" is loaded before "two", so the second load has a scene to unload as well as
        // one to activate, and both failing listeners get their turn.
        scenes.SceneUnloading += _ => throw new InvalidOperationException("unloading listener failed");
        scenes.SceneActivated += _ => throw new InvalidOperationException("activated listener failed");

        scenes.LoadScene("one");
        var load = scenes.LoadSceneAsync("two");
        // Headless frames are not real time: let the worker finish before counting frames.
        await load.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));
        host.RunUntil(() => load.IsDone, 2, "the background load");

        Assert.Equal("two", scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.Find("b"));
        Assert.Contains(host.Log.Errors, e => e.ToString().Contains("unloading listener failed", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.ToString().Contains("activated listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_background_load_whose_creation_hook_fails_in_strict_mode_is_still_done()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Source = new CodeSceneSource().Add("bad", (_, rt) => rt.CreateObject("a").AddComponent<FailingCreate>());
        var load = scenes.LoadSceneAsync("bad");
        // WaitAsync throws TimeoutException after 30 seconds, so a preparation that hangs fails
        // the test instead of blocking the run.
        await load.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Throws<HookFailedException>(() => host.RunUntil(() => load.IsDone, 2, "the background load"));

        // The hook's exception leaves through RunUntil, yet the load must count as finished, or
        // code waiting for IsDone would wait forever.
        Assert.True(load.IsDone);
        Assert.Equal("bad", scenes.ActiveScene.Name);
    }

    private sealed class FailingCreate : Behaviour
    {
        protected override void OnCreate() => throw new InvalidOperationException("create failed");
    }

    [Theory]
    [InlineData(false)] // switched after its own call this frame
    [InlineData(true)]  // switched before it
    public void A_behaviour_switched_off_and_on_by_another_hook_is_updated_once_a_frame(bool togglerFirst)
    {
        using var host = new HeadlessHost();
        // Creation order decides which of the two is updated first, so the toggler is made either
        // before the counter or, through the ??= below, after it.
        var toggler = togglerFirst ? host.Runtime.CreateObject("toggler").AddComponent<HookAction>() : null;
        var counter = host.Runtime.CreateObject("counted").AddComponent<UpdateCounter>();
        toggler ??= host.Runtime.CreateObject("toggler").AddComponent<HookAction>();
        host.Step();
        int before = counter.Updates;
        toggler.OnUpdateDo = _ =>
        {
            counter.Enabled = false;
            counter.Enabled = true;
        };

        host.Step(3);

        // The toggle happens in all three frames. An increase of 6 would mean a second call per
        // frame after the switch back on, and 0 that re-enabling put the behaviour's turn off each
        // time.
        Assert.Equal(before + 3, counter.Updates);
    }

    [Fact]
    public void A_failing_destroy_hook_during_a_strict_load_is_thrown_after_the_load_is_complete()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        HookAction? first = null, second = null;
        scenes.Source = new CodeSceneSource()
            .Add("one", (_, rt) =>
            {
                first = rt.CreateObject("first").AddComponent<HookAction>();
                first.OnDestroyDo = _ => throw new InvalidOperationException("destroy failed");
                second = rt.CreateObject("second").AddComponent<HookAction>();
            })
            .Add("two", (_, rt) => rt.CreateObject("b").AddComponent<UpdateCounter>());
        scenes.LoadScene("one");

        // Between frames the load runs inside LoadScene itself, so the failure comes out of this
        // call. It must be held back until "second" is destroyed too and "two" is built and
        // active, which the checks below confirm.
        Assert.Throws<HookFailedException>(() => scenes.LoadScene("two"));

        Assert.True(first!.IsDestroyed && second!.IsDestroyed);
        Assert.Equal("two", scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.Find("b"));
    }

    [Fact]
    public void A_failing_scene_builder_is_reported_in_lenient_mode()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        var scenes = host.Runtime.Scenes;
        scenes.Source = new CodeSceneSource().Add("half", (_, rt) =>
        {
            rt.CreateObject("built");
            throw new InvalidOperationException("builder failed");
        });
        host.Runtime.CreateObject("asker").AddComponent<HookAction>().OnUpdateDo = a =>
        {
            a.OnUpdateDo = null;
            a.Runtime.Scenes.LoadScene("half");
        };

        host.Step(2);

        // Unlike a failure in Prepare, which keeps the old scene, a failure in the builder comes
        // after the switch: the new scene stays active and holds what was built before the
        // exception.
        Assert.Equal("half", scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.Find("built"));
        Assert.Contains(host.Log.Errors, e => e.ToString().Contains("builder failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_object_cannot_be_kept_across_loads()
    {
        using var host = new HeadlessHost();
        var gone = host.Runtime.CreateObject("gone");
        host.Runtime.Destroy(gone);
        host.Step();

        Assert.Throws<ObjectDestroyedException>(() => host.Runtime.Scenes.KeepAcrossLoads(gone));
        // The refusal must come before the object is entered among the kept ones, so that no dead
        // root stays there.
        Assert.Empty(host.Runtime.Scenes.Kept.Roots);
    }

    [Theory]
    [InlineData("stop itself")]
    [InlineData("stop all of its owner")]
    [InlineData("switch off its object")]
    public void A_routine_stopped_from_its_own_body_runs_on_to_its_next_wait_and_then_its_finally_blocks(string how)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = host.Runtime.CreateObject("a").AddComponent<RoutineProbe>();
        // Declared ahead of Body so that the local function can capture it. The body first waits a
        // frame, so Run has returned and assigned it before StopRoutine(self) is reached.
        Routine? self = null;
        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.Frame;
                if (how == "stop itself") probe.StopRoutine(self);
                else if (how == "stop all of its owner") probe.StopAllRoutines();
                else probe.Owner.SetActive(false);
                journal.Add("after the stop");
                yield return Wait.Frame;
                journal.Add("resumed");
            }
            finally
            {
                journal.Add("finally");
            }
        }
        self = probe.Run(Body());

        host.Step(3);

        // A stop from inside can't cut the running stretch short, so "after the stop" is written.
        // At the next yield the routine is ended instead of resumed: its finally block runs and
        // "resumed" is missing.
        Assert.Equal(new[] { "after the stop", "finally" }, journal);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void A_creation_batch_ended_twice_does_not_break_later_batches()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var batch = host.Runtime.BeginCreationBatch();
        batch.Dispose();
        // If this counted as the end of yet another batch, the batch opened below might not hold
        // hooks back, and "a.create@0" would come before "batch open".
        batch.Dispose();

        using (host.Runtime.BeginCreationBatch())
        {
            // Sink is assigned after AddComponent, which works only because the open batch delays
            // the creation hook; otherwise the entry would go to the default sink and be lost.
            host.Runtime.CreateObject("a").AddComponent<HookProbe>().Sink = journal.Add;
            journal.Add("batch open");
        }

        Assert.Equal(new[] { "batch open", "a.create@0", "a.enable@0" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_moved_out_of_a_dying_object_by_its_hooks_lives_on_whole(bool fromDestroy)
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("ship");
        var trail = host.Runtime.CreateObject("trail", parent);
        var counter = trail.AddComponent<UpdateCounter>();
        var saver = parent.AddComponent<ChildSaver>();
        saver.Child = trail;
        saver.FromDestroy = fromDestroy;
        host.Step();

        host.Runtime.Destroy(parent);
        host.Step();
        // Read after the frame that destroys the parent, so the test doesn't depend on whether the
        // trail was updated in that frame.
        int after = counter.Updates;
        host.Step(2);

        Assert.True(parent.IsDestroyed);
        Assert.False(trail.IsDestroyed);
        Assert.False(counter.IsDestroyed);
        Assert.True(counter.IsActiveAndEnabled);
        // Two frames must give exactly two updates: the rescued child is neither left switched off
        // with its old parent nor registered a second time.
        Assert.Equal(after + 2, counter.Updates);
    }
}
