using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Hook = Corvane.Engine.ComponentHook;

namespace Corvane.Engine;

/// <summary>
/// Drives component hooks: creation, enable and disable, first frame, the per-frame lists and
/// destruction. Everything here runs on the main thread.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime _runtime;
    private readonly List<Component?> _update = new();
    private readonly List<Component?> _physics = new();
    private readonly List<Component?> _late = new();
    private readonly List<(Component Component, int Frame)> _startQueue = new();
    private readonly List<Component> _batch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    // Every trail, burst, voice and number of a fight goes after a delay: room for a busy street from the start, so the
    // first crowded moment of play does not grow the list.
    private readonly List<(EngineObject Target, double At)> _timedDestroys = new(TimedDestroyRoom);
    private const int TimedDestroyRoom = 128;
    // Component lists for passes that may nest (a hook switching another object on), reused so that
    // activation, creation batches and destruction allocate nothing once warm.
    private readonly Stack<List<Component>> _spareLists = new();
    private int _batchDepth;
    private bool _listsDirty;
    // While a multi-step pass runs (a batch, first-frame hooks, destroys), a strict-mode hook failure is held
    // until the pass has finished its bookkeeping, so one failing hook cannot leave others half-done.
    private int _holding;
    private HookFailedException? _held;

    public Lifecycle(GameRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    // ---- type facts ---------------------------------------------------------------------------

    private sealed record TypeFacts(bool Update, bool Physics, bool Late, int Order);

    private static readonly ConcurrentDictionary<Type, TypeFacts> Facts = new();

    private static TypeFacts FactsOf(Type t) => Facts.GetOrAdd(t, static type => new TypeFacts(
        Overrides(type, "OnUpdate"),
        Overrides(type, "OnPhysicsStep"),
        Overrides(type, "OnLateUpdate"),
        type.GetCustomAttribute<CreationOrderAttribute>(inherit: true)?.Order ?? 0));

    private static bool Overrides(Type type, string hook)
    {
        var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    // ---- creation batches ---------------------------------------------------------------------

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // A batch ended twice (a copied handle disposed again) must not leave the count below zero: every later
        // batch would then run its creation hooks at once, before references between its objects are set.
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        if (_batch.Count == 0) return;
        var pending = RentList();
        pending.AddRange(_batch);
        _batch.Clear();
        SortByCreationOrder(pending);
        Hold();
        try
        {
            for (int i = 0; i < pending.Count; i++) Bring(pending[i]);
        }
        finally
        {
            ReturnList(pending);
            Release();
        }
    }

    /// <summary>Stable insertion sort by <see cref="CreationOrderAttribute"/>: equal orders keep scene order.
    /// Batches are small and nearly always in order already.</summary>
    private static void SortByCreationOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int order = FactsOf(c.GetType()).Order;
            int j = i - 1;
            while (j >= 0 && FactsOf(list[j].GetType()).Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private List<Component> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private bool Batching => _batchDepth > 0;

    // ---- events from objects and components ------------------------------------------------

    public void ComponentAdded(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        if (Batching) _batch.Add(c);
        else Bring(c);
    }

    public void EnabledChanged(Behaviour b)
    {
        if ((b.State & ComponentState.Created) == 0 || b.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        bool running = (b.State & ComponentState.Running) != 0;
        if (b.Enabled && !running) Run(b);
        else if (!b.Enabled && running) Halt(b);
    }

    public void Activate(SceneObject obj)
    {
        var list = RentList();
        MarkActive(obj, list);
        Hold();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (Batching) _batch.Add(list[i]);
                else Bring(list[i]);
            }
        }
        finally
        {
            ReturnList(list);
            Release();
        }
    }

    /// <summary>Sets the flags of a freshly copied tree and queues its active components in the open batch.</summary>
    public void ActivateCopy(SceneObject root)
    {
        Recompute(root, root.Parent?.ActiveInHierarchy ?? true);
        if (root.ActiveInHierarchy) CollectActive(root, _batch);
    }

    private static void Recompute(SceneObject o, bool parentActive)
    {
        o.SetActiveInHierarchyFlagOnly(parentActive && o.ActiveSelf);
        foreach (var k in o.ChildList) Recompute(k, o.ActiveInHierarchy);
    }

    private static void MarkActive(SceneObject o, List<Component> collected)
    {
        o.SetActiveInHierarchyFlagOnly(true);
        collected.AddRange(o.Components);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf) MarkActive(kids[i], collected);
    }

    public void Deactivate(SceneObject obj)
    {
        var collected = RentList();
        CollectActive(obj, collected);
        SceneObject.SetHierarchyFlag(obj, false);
        Hold();
        try
        {
            for (int i = 0; i < collected.Count; i++)
            {
                var c = collected[i];
                // An earlier disable hook may have switched the tree back on: what is active again keeps running.
                if (c.OwnerOrNull is { ActiveInHierarchy: true }) continue;
                if ((c.State & ComponentState.Running) != 0) Halt(c);
                if (c is Behaviour b) _runtime.Routines.StopAll(b);
            }
        }
        finally
        {
            ReturnList(collected);
            Release();
        }
    }

    private static void CollectActive(SceneObject o, List<Component> collected)
    {
        if (!o.ActiveInHierarchy) return;
        collected.AddRange(o.Components);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) CollectActive(kids[i], collected);
    }

    /// <summary>Runs the creation hook if due, then starts the component running if it is enabled.</summary>
    private void Bring(Component c)
    {
        if (c.IsDestroyed || c.OwnerOrNull is not { ActiveInHierarchy: true }) return;
        if ((c.State & ComponentState.Created) == 0)
        {
            c.State |= ComponentState.Created;
            Call(c, Hook.Create);
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if ((c.State & ComponentState.Running) == 0 && c.IsEnabledFlag) Run(c);
    }

    private void Run(Component c)
    {
        c.State |= ComponentState.Running;
        Call(c, Hook.Enable);
        if ((c.State & ComponentState.Running) == 0) return;
        if ((c.State & ComponentState.Started) != 0) Enlist(c);
        else if ((c.State & ComponentState.StartQueued) == 0)
        {
            c.State |= ComponentState.StartQueued;
            _startQueue.Add((c, _runtime.Clock.FrameCount));
        }
    }

    private void Halt(Component c)
    {
        c.State &= ~ComponentState.Running;
        Delist(c);
        Call(c, Hook.Disable);
    }

    private void Enlist(Component c)
    {
        var f = FactsOf(c.GetType());
        if (f.Update) Enlist(_update, c, ref c.UpdateSlot);
        if (f.Physics) Enlist(_physics, c, ref c.PhysicsSlot);
        if (f.Late) Enlist(_late, c, ref c.LateSlot);
    }

    // A slot is the index in its list, -1 when never listed, or -2 - index once delisted. A component switched
    // off and on again before the lists are compacted takes its old place back: a pass under way neither calls
    // it a second time (it would, appended at the end) nor skips it.
    private static void Enlist(List<Component?> list, Component c, ref int slot)
    {
        if (slot >= 0) return;
        int old = -2 - slot;
        if (slot <= -2 && old < list.Count && list[old] is null) { list[old] = c; slot = old; return; }
        slot = list.Count;
        list.Add(c);
    }

    private void Delist(Component c)
    {
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -2 - c.UpdateSlot; _listsDirty = true; }
        if (c.PhysicsSlot >= 0) { _physics[c.PhysicsSlot] = null; c.PhysicsSlot = -2 - c.PhysicsSlot; _listsDirty = true; }
        if (c.LateSlot >= 0) { _late[c.LateSlot] = null; c.LateSlot = -2 - c.LateSlot; _listsDirty = true; }
    }

    // ---- frame phases ---------------------------------------------------------------------------

    public void RunStarts()
    {
        int frame = _runtime.Clock.FrameCount;
        int count = _startQueue.Count;
        int kept = 0;
        Hold();
        try
        {
            RunStarts(frame, count, ref kept);
        }
        finally
        {
            // Components queued by the hooks were appended after 'count'; keep them for next frame.
            for (int i = count; i < _startQueue.Count; i++) _startQueue[kept++] = _startQueue[i];
            _startQueue.RemoveRange(kept, _startQueue.Count - kept);
            Release();
        }
    }

    private void RunStarts(int frame, int count, ref int kept)
    {
        for (int i = 0; i < count; i++)
        {
            var (c, queuedAt) = _startQueue[i];
            if (queuedAt >= frame && !c.IsDestroyed && (c.State & ComponentState.Running) != 0)
            {
                _startQueue[kept++] = _startQueue[i];
                continue;
            }
            c.State &= ~ComponentState.StartQueued;
            if (c.IsDestroyed || (c.State & ComponentState.Running) == 0) continue;
            c.State |= ComponentState.Started;
            Call(c, Hook.Start);
            if ((c.State & ComponentState.Running) != 0 && !c.IsDestroyed) Enlist(c);
        }
    }

    public void RunUpdate() => RunList(_update, Hook.Update);

    public void RunPhysics() => RunList(_physics, Hook.Physics);

    public void RunLate() => RunList(_late, Hook.Late);

    private void RunList(List<Component?> list, Hook hook)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            Call(c, hook);
        }
    }

    public void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        Compact(_update, static (c, i) => c.UpdateSlot = i);
        Compact(_physics, static (c, i) => c.PhysicsSlot = i);
        Compact(_late, static (c, i) => c.LateSlot = i);
    }

    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            list[kept] = c;
            setSlot(c, kept);
            kept++;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // ---- destruction -------------------------------------------------------------------------

    public void QueueDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed) return;
        if (delay > 0f) _timedDestroys.Add((target, _runtime.Clock.TimeAsDouble + delay));
        else if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    public void ProcessDestroys()
    {
        double now = _runtime.Clock.TimeAsDouble;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            if (_timedDestroys[i].At > now) continue;
            _destroyQueue.Add(_timedDestroys[i].Target);
            _timedDestroys.RemoveAt(i--);
        }
        // Destroy hooks may queue more destroys: they run in this same pass.
        Hold();
        try
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                switch (_destroyQueue[i])
                {
                    case SceneObject o: DestroyObjectNow(o); break;
                    case Component c: DestroyComponentNow(c); break;
                }
            }
        }
        finally
        {
            _destroyQueue.Clear();
            Release();
        }
    }

    /// <summary>Drops delayed destroys aimed at a kept pooled copy: they were meant for the life that just ended,
    /// not for the next one.</summary>
    private void ForgetTimedDestroys(SceneObject root)
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var owner = _timedDestroys[i].Target switch
            {
                SceneObject o => o,
                Component c => c.OwnerOrNull,
                _ => null,
            };
            if (owner is not null && owner.IsDescendantOf(root)) _timedDestroys.RemoveAt(i);
        }
    }

    public void DestroySceneNow(Scene scene)
    {
        // Destroy hooks may create new roots in the unloading scene: they go with it.
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            var r = roots[0];
            DestroyObjectNow(r);
            if (roots.Count > 0 && ReferenceEquals(roots[0], r)) scene.RemoveRoot(r);
        }
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        Hold();
        try
        {
            // Disable and destroy hooks may add components or children to the dying tree: they go too. They may
            // also move a child out of it (a trail left to fade): that one lives on, running again if it was halted.
            var all = RentList();
            List<Component>? movedOut = null;
            while (true)
            {
                all.Clear();
                CollectLiving(obj, all);
                if (all.Count == 0) break;
                foreach (var c in all)
                    if ((c.State & ComponentState.Running) != 0 && c.Owner.IsDescendantOf(obj)) Halt(c);
                foreach (var c in all)
                {
                    if (c.Owner.IsDescendantOf(obj)) FinishComponent(c);
                    else (movedOut ??= new List<Component>()).Add(c);
                }
            }
            ReturnList(all);
            if (movedOut is not null)
                foreach (var c in movedOut)
                    if (Batching) _batch.Add(c);
                    else Bring(c);
            if (!obj.IsDestroyed)
            {
                obj.Detach();
                MarkObjects(obj);
                if (_runtime.Pools.TryPark(obj)) ForgetTimedDestroys(obj);
            }
        }
        finally { Release(); }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || (c.State & ComponentState.DestroyQueued) != 0) return;
        Hold();
        try
        {
            if ((c.State & ComponentState.Running) != 0) Halt(c);
            FinishComponent(c);
            c.OwnerOrNull?.RemoveComponentRaw(c);
        }
        finally { Release(); }
    }

    private void FinishComponent(Component c)
    {
        // Marked first so that a destroy reached again from the component's own hooks does nothing.
        if ((c.State & ComponentState.DestroyQueued) != 0) return;
        c.State |= ComponentState.DestroyQueued;
        if ((c.State & ComponentState.Created) != 0) Call(c, Hook.Destroy);
        Delist(c);
        c.MarkDestroyed();
        // After the hook: a routine it started must not outlive the component.
        if (c is Behaviour b) _runtime.Routines.StopAll(b);
    }

    private static void CollectLiving(SceneObject o, List<Component> all)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if ((list[i].State & ComponentState.DestroyQueued) == 0) all.Add(list[i]);
        foreach (var k in o.ChildList) CollectLiving(k, all);
    }

    private static void MarkObjects(SceneObject o)
    {
        o.MarkDestroyed();
        foreach (var k in o.ChildList) MarkObjects(k);
    }

    // ---- hook calls ---------------------------------------------------------------------------

    private static readonly string[] HookNames =
        { "OnCreate", "OnEnable", "OnStart", "OnPhysicsStep", "OnUpdate", "OnLateUpdate", "OnDisable", "OnDestroy" };

    private void Call(Component c, Hook hook)
    {
        try
        {
            try
            {
                c.InvokeHook(hook);
            }
            catch (Exception e) when (e is not HookFailedException)
            {
                _runtime.ReportError(c, HookNames[(int)hook], e);
            }
        }
        catch (HookFailedException failure) when (_holding > 0)
        {
            _held ??= failure;
        }
    }

    /// <summary>Opens a pass in which strict-mode failures are held until <see cref="Release"/>.</summary>
    internal void Hold() => _holding++;

    /// <summary>Reports an error raised outside a component hook (a listener, a scene builder) by the same rule.</summary>
    internal void Report(EngineObject? where, string what, Exception exception)
    {
        try
        {
            _runtime.ReportError(where, what, exception);
        }
        catch (HookFailedException failure) when (_holding > 0)
        {
            _held ??= failure;
        }
    }

    /// <summary>Ends a pass opened by <see cref="Hold"/>; the outermost one throws the first failure it held.</summary>
    internal void Release()
    {
        if (--_holding > 0 || _held is null) return;
        var failure = _held;
        _held = null;
        ExceptionDispatchInfo.Capture(failure).Throw();
    }
}
