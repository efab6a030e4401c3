using System.Numerics;

namespace Corvane.Engine;

/// <summary>Settings of a runtime.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the one random source (1 by default).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Strict mode: an exception in any hook, routine or callback is thrown out of the frame,
    /// naming the object path and hook (tests). Lenient mode logs it and the frame goes on (the game).</summary>
    public bool Strict { get; init; }

    /// <summary>Where errors go (standard error by default).</summary>
    public IEngineLog? Log { get; init; }

    /// <summary>The persistent data folder (the platform default when null).</summary>
    public DataFolder? Data { get; init; }
}

/// <summary>A system the runtime steps during the physics phase (after physics-step hooks and routines).</summary>
public interface IPhysicsStage
{
    /// <summary>Advances the simulation by one physics step of <paramref name="step"/> scaled seconds and
    /// delivers its contact and trigger callbacks.</summary>
    void Simulate(float step);
}

/// <summary>A system the runtime steps after routines and before late hooks (animation).</summary>
public interface IAnimationStage
{
    /// <summary>Advances by the frame's scaled step.</summary>
    void Animate(float deltaTime);
}

/// <summary>A system the runtime steps after first-frame hooks and before per-frame hooks, so that what it
/// makes of the frame's input (interface touches, pointer events) is there before components read touches.</summary>
public interface IFrameInputStage
{
    /// <summary>Handles the input of the frame that is starting.</summary>
    void ProcessInput();
}

/// <summary>A system told when a frame has ended (after destroys and scene loads): audio, rendering lists.</summary>
public interface IFrameEndStage
{
    /// <summary>The frame has ended: destroys and scene loads are done.</summary>
    void EndFrame();
}

/// <summary>
/// One running game: clock, input, scenes, routines, resources and the engine systems. Hosts
/// (the desktop program, the headless test host) feed input and call <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private readonly Dictionary<Type, object> _systems = new();
    private readonly List<IPhysicsStage> _physicsStages = new();
    private readonly List<IAnimationStage> _animationStages = new();
    private readonly List<IFrameEndStage> _frameEndStages = new();
    private readonly List<IFrameInputStage> _inputStages = new();
    private readonly List<IDisposable> _disposables = new();
    private bool _disposed;
    // Flows with the execution context: a task the game starts sees its game, and a game on another thread or in
    // another test never replaces this one.
    private static readonly AsyncLocal<GameRuntime?> CurrentRuntime = new();

    /// <summary>Creates a runtime with an empty untitled scene active.</summary>
    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Strict = options.Strict;
        Log = options.Log ?? new ConsoleLog();
        Data = options.Data ?? DataFolder.Default();
        Random = new GameRandom(options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Pools = new TemplatePools(this);
        CurrentRuntime.Value = this;
    }

    /// <summary>The game of this flow of control: the runtime last created or stepped here (a task started from it
    /// sees the same one), or null when there is none or it has been disposed. For code that cannot reach a
    /// component's own runtime (static names, hosts, tests); components use their <c>Runtime</c>.</summary>
    public static GameRuntime? Current => CurrentRuntime.Value;

    // Setting the value copies the execution context, so a frame sets it only when another game ran here since.
    private void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentRuntime.Value, this)) CurrentRuntime.Value = this;
    }

    /// <summary>Frame and physics time.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>Touches and keys of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Window size in pixels.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The persistent data folder.</summary>
    public DataFolder Data { get; }

    /// <summary>The one random source.</summary>
    public GameRandom Random { get; }

    /// <summary>Scene loading and the active scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Resources by path.</summary>
    public ResourceStore Resources { get; } = new();

    /// <summary>Templates whose destroyed copies are kept for reuse.</summary>
    public TemplatePools Pools { get; }

    /// <summary>Every running routine.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Where errors and debug lines go.</summary>
    public IEngineLog Log { get; }

    /// <summary>True when hook errors are thrown out of the frame.</summary>
    public bool Strict { get; }

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Counts changes of parents and of trigger groups, so what depends on an object's ancestors (its trigger
    /// group, its depth below its root, the order physics writes bodies back in) can be cached until the next one.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    /// <summary>Counts writes of any object's scale, so physics can keep a collider's shape on its body without
    /// comparing poses while no scale has changed.</summary>
    internal long ScaleVersion { get; private set; }

    internal void NoteScaleChange() => ScaleVersion++;

    /// <summary>Number of components currently receiving per-frame hooks.</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    // ---- systems ------------------------------------------------------------------------------

    /// <summary>Adds an engine system; its stage interfaces decide when it is stepped, and <see cref="FrameStages"/>
    /// its place inside each stage. One per type.</summary>
    public T AddSystem<T>(T system) where T : class
    {
        if (!_systems.TryAdd(typeof(T), system))
            throw new InvalidOperationException($"a system of type {typeof(T).Name} is already registered");
        if (system is IPhysicsStage p) FrameStages.Insert(_physicsStages, p, FrameStages.Physics);
        if (system is IAnimationStage a) FrameStages.Insert(_animationStages, a, FrameStages.Animation);
        if (system is IFrameEndStage f) FrameStages.Insert(_frameEndStages, f, FrameStages.FrameEnd);
        if (system is IFrameInputStage n) FrameStages.Insert(_inputStages, n, FrameStages.Input);
        if (system is IDisposable d) _disposables.Add(d);
        return system;
    }

    /// <summary>Shuts the runtime down: the scene and the kept objects are destroyed (their destroy hooks run, so a
    /// singleton lets go of itself), then systems that hold outside resources (background writers, devices) are
    /// disposed, last registered first, so what they buffered reaches the disk. Errors are logged, never thrown.
    /// Calling it again does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(CurrentRuntime.Value, this)) CurrentRuntime.Value = null;
        EndObjects();
        for (int i = _disposables.Count - 1; i >= 0; i--)
        {
            try { _disposables[i].Dispose(); }
            catch (Exception e) { Log.Error(new EngineError("(runtime)", "Dispose " + _disposables[i].GetType().Name, e)); }
        }
    }

    // A later game on the same thread (a test, a soak run) must reach nothing of this one through a static.
    private void EndObjects()
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Kept })
        {
            try { Lifecycle.DestroySceneNow(scene); }
            catch (Exception e) { Log.Error(new EngineError(scene.Name, "Dispose", e)); }
        }
    }

    /// <summary>The system of type <typeparamref name="T"/>, or null.</summary>
    public T? TryGetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of type <typeparamref name="T"/>; throws naming the type when none is registered.</summary>
    public T GetSystem<T>() where T : class =>
        TryGetSystem<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} system is registered with this runtime");

    /// <summary>The system of type <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetOrAddSystem<T>(Func<GameRuntime, T> create) where T : class =>
        TryGetSystem<T>() ?? AddSystem(create(this));

    /// <summary>The systems of each stage in the order they are stepped (physics, input, animation, frame end).</summary>
    internal (IReadOnlyList<IPhysicsStage> Physics, IReadOnlyList<IFrameInputStage> Input, IReadOnlyList<IAnimationStage> Animation,
        IReadOnlyList<IFrameEndStage> FrameEnd) Stages => (_physicsStages, _inputStages, _animationStages, _frameEndStages);

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realStep"/> real seconds (capped at 1/3 s).</summary>
    public void Tick(float realStep)
    {
        if (InFrame) throw new InvalidOperationException("Tick called from inside a frame");
        InFrame = true;
        MakeCurrent();
        try
        {
            Clock.BeginFrame(realStep);
            Input.BeginFrame();
            while (Clock.NextPhysicsStep())
            {
                Lifecycle.RunPhysics();
                Routines.ResumePhysics();
                float step = Clock.PhysicsStep;
                for (int i = 0; i < _physicsStages.Count; i++) Guard(_physicsStages[i], step, static (s, dt) => s.Simulate(dt));
            }
            Clock.EndPhysics();
            Lifecycle.RunStarts();
            for (int i = 0; i < _inputStages.Count; i++) Guard(_inputStages[i], 0, static (s, _) => s.ProcessInput());
            if (!Clock.Paused)
            {
                Lifecycle.RunUpdate();
                Routines.ResumeFrame();
                for (int i = 0; i < _animationStages.Count; i++) Guard(_animationStages[i], Clock.DeltaTime, static (s, dt) => s.Animate(dt));
                Lifecycle.RunLate();
            }
            Lifecycle.ProcessDestroys();
            Scenes.EndFrame();
            Lifecycle.CompactLists();
            for (int i = 0; i < _frameEndStages.Count; i++) Guard(_frameEndStages[i], 0, static (s, _) => s.EndFrame());
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs one engine stage, reporting what it throws like a component hook error.</summary>
    private void Guard<TStage, TArg>(TStage stage, TArg arg, Action<TStage, TArg> call) where TStage : class
    {
        try { call(stage, arg); }
        catch (HookFailedException) { throw; }
        catch (Exception e) { ReportError(null, stage.GetType().Name, e); }
    }

    /// <summary>Reports an error raised by a component's hook, routine or callback: logged with the object
    /// path; thrown as <see cref="HookFailedException"/> in strict mode.</summary>
    public void ReportError(EngineObject? where, string hook, Exception exception)
    {
        var error = new EngineError(where?.Describe() ?? "(runtime)", hook, exception);
        Log.Error(error);
        if (Strict) throw new HookFailedException(error);
    }

    // ---- objects ------------------------------------------------------------------------------

    /// <summary>Opens a creation batch: objects and components made inside it get their creation hooks when
    /// the outermost batch ends, in scene order (ordered by <see cref="CreationOrderAttribute"/>), so
    /// references between them can be set first.</summary>
    public CreationBatch BeginCreationBatch()
    {
        Lifecycle.BeginBatch();
        return new CreationBatch(Lifecycle);
    }

    /// <summary>Creates a live, active object at the root of the active scene or under <paramref name="parent"/>,
    /// keeping its local pose (identity).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, this);
        if (parent is null) Scenes.ActiveScene.AddRoot(obj);
        else
        {
            if (parent.IsDestroyed) throw new ObjectDestroyedException(parent.Path);
            if (parent.Runtime != this) throw new InvalidOperationException($"'{parent.Path}' belongs to another runtime or is a template");
            parent.AttachChildRaw(obj);
        }
        return obj;
    }

    /// <summary>Creates a live copy of <paramref name="original"/> (a template or a live object) at a world
    /// position and rotation, under <paramref name="parent"/> or at the scene root. References inside the
    /// copied tree point to the copies; references outside it are kept.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (BeginCreationBatch())
        {
            var copy = Place(original, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
            return copy;
        }
    }

    /// <summary>Creates a live copy of <paramref name="original"/> under <paramref name="parent"/>, keeping the
    /// original's local pose.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        using (BeginCreationBatch()) return Place(original, parent);
    }

    /// <summary>Creates a live object from the template at resource <paramref name="templatePath"/> (such as
    /// "VFX/Bullet_trail"). A missing template throws <see cref="MissingResourceException"/>.</summary>
    public SceneObject Instantiate(string templatePath, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(Resources.Load<SceneObject>(templatePath, "Instantiate"), position, rotation, parent);

    private SceneObject Place(SceneObject original, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ObjectDestroyedException(original.Path);
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new ObjectDestroyedException(parent.Path);
            if (parent.Runtime != this) throw new InvalidOperationException($"'{parent.Path}' belongs to another runtime or is a template");
        }
        var copy = Pools.Copy(original);
        if (parent is null) Scenes.ActiveScene.AddRoot(copy);
        else parent.AttachChildRaw(copy);
        Lifecycle.ActivateCopy(copy);
        return copy;
    }

    /// <summary>Destroys an object and everything below it at the end of the frame, or after
    /// <paramref name="delay"/> seconds of scaled time. Destroying twice does nothing.</summary>
    public void Destroy(SceneObject obj, float delay = 0f) => Lifecycle.QueueDestroy(obj, delay);

    /// <summary>Removes a component at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(Component component, float delay = 0f) => Lifecycle.QueueDestroy(component, delay);

    // ---- lookups ------------------------------------------------------------------------------

    /// <summary>The first active object named exactly <paramref name="name"/> in the active scene or among kept
    /// objects, depth first; or, when the name holds '/', the active object at that path from a root. Null when none.</summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/')) return FindPath(name.TrimStart('/'));
        return FindIn(Scenes.ActiveScene.RootList, name) ?? FindIn(Scenes.Kept.RootList, name);
    }

    private static SceneObject? FindIn(List<SceneObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = FindActive(kids[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var roots in new[] { Scenes.ActiveScene.RootList, Scenes.Kept.RootList })
        {
            foreach (var root in roots)
            {
                if (root.Name != rootName) continue;
                var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                if (found is { ActiveInHierarchy: true }) return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list, firstOnly: true);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Appends every active object with the tag, in scene order, to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => FindAllWithTag(tag, results, firstOnly: false);

    private void FindAllWithTag(string tag, List<SceneObject> results, bool firstOnly)
    {
        foreach (var roots in new[] { Scenes.ActiveScene.RootList, Scenes.Kept.RootList })
            foreach (var root in roots)
                if (CollectTagged(root, tag, results, firstOnly)) return;
    }

    private static bool CollectTagged(SceneObject o, string tag, List<SceneObject> results, bool firstOnly)
    {
        if (!o.ActiveInHierarchy) return false;
        if (o.Tag == tag)
        {
            results.Add(o);
            if (firstOnly) return true;
        }
        foreach (var k in o.ChildList)
            if (CollectTagged(k, tag, results, firstOnly)) return true;
        return false;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in the active scene and kept objects.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootList) root.GetComponentsInChildren(results, includeInactive);
        foreach (var root in Scenes.Kept.RootList) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var roots in new[] { Scenes.ActiveScene.RootList, Scenes.Kept.RootList })
            foreach (var root in roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }
}

/// <summary>Ends a creation batch when disposed.</summary>
public readonly struct CreationBatch : IDisposable
{
    private readonly Lifecycle? _lifecycle;
    internal CreationBatch(Lifecycle lifecycle) => _lifecycle = lifecycle;
    /// <inheritdoc/>
    public void Dispose() => _lifecycle?.EndBatch();
}
