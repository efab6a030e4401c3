namespace Corvane.Engine;

/// <summary>A background scene load: progress 0 to 0.9 while loading, done once the scene is active.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0 to 0.9 while the data is read, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; internal set; }

    internal Task<object>? Preparing;
}

/// <summary>
/// Loads scenes by name, at once or in the background, and keeps objects marked to survive loads.
/// Loads asked during a frame happen at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the holder of objects kept across scene loads.</summary>
    public const string KeptSceneName = "(kept)";

    private readonly GameRuntime _runtime;
    private readonly List<SceneLoad> _backgroundLoads = new();
    private string? _pendingLoad;
    private bool _activating;
    private IReadOnlyList<string> _buildOrder = Array.Empty<string>();

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("(untitled)", -1);
        Kept = new Scene(KeptSceneName, -1);
    }

    /// <summary>Where scene contents come from.</summary>
    public ISceneSource Source { get; set; } = new CodeSceneSource();

    /// <summary>The scene that new root objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The holder of objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Scene names in build order; a scene's build index is its place in this list.</summary>
    public IReadOnlyList<string> BuildOrder
    {
        get => _buildOrder;
        set => _buildOrder = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Build index of a scene name, or -1 when it is not listed.</summary>
    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < _buildOrder.Count; i++)
            if (string.Equals(_buildOrder[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Raised after a scene has become active (its creation hooks have run).</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised before a scene's objects are destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised when a loaded scene is about to be built: the old one is gone, the new one is active and empty,
    /// and no object of it has been made yet (what the scene will draw from the random source starts after this).</summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>Replaces the active scene with the named one: at once outside a frame, at the end of the
    /// current frame inside one. Asked while another load is under way (from a destroy or creation hook), it runs
    /// right after that load. An unknown name throws <see cref="SceneNotFoundException"/> at once.</summary>
    public void LoadScene(string name)
    {
        if (!Source.HasScene(name)) throw new SceneNotFoundException(name);
        if (_runtime.InFrame || _activating) _pendingLoad = name;
        else
        {
            Activate(name, Source.Prepare(name));
            RunPendingLoads();
        }
    }

    /// <summary>True while a background load started by <see cref="LoadSceneAsync"/> has not yet opened its scene. A
    /// headless loop runs frames far faster than real time, so a player waiting for a level waits on this, not on frames.</summary>
    public bool IsLoadingInBackground => _backgroundLoads.Count > 0;

    /// <summary>Starts loading the named scene in the background: its data is read on a worker, its objects are
    /// created on the main thread at the end of the frame the data is ready. An unknown name throws at once.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        if (!Source.HasScene(name)) throw new SceneNotFoundException(name);
        var load = new SceneLoad(name);
        var source = Source;
#pragma warning disable RS0030 // loading: the document is read and parsed off the game thread
        load.Preparing = Task.Run(() => source.Prepare(name));
#pragma warning restore RS0030
        _backgroundLoads.Add(load);
        return load;
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads. A destroyed object throws.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A destroyed object is already out of every scene: keeping it would leave a dead root among the kept ones.
        if (obj.IsDestroyed) throw new ObjectDestroyedException(obj.Path);
        var root = obj.Root;
        if (root.IsTemplate) throw new InvalidOperationException($"'{root.Path}' is a template and cannot be kept");
        if (ReferenceEquals(root.OwnerScene, Kept)) return;
        root.OwnerScene?.RemoveRoot(root);
        Kept.AddRoot(root);
    }

    /// <summary>Runs loads that became due this frame (called by the runtime at the end of a frame).</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < _backgroundLoads.Count; i++)
        {
            var load = _backgroundLoads[i];
            var task = load.Preparing!;
            if (!task.IsCompleted)
            {
                // Reading has no natural measure of progress; creep towards 0.9 so the bar moves.
                load.Progress = MathF.Min(0.85f, load.Progress + 0.05f);
                continue;
            }
            _backgroundLoads.RemoveAt(i--);
            if (task.IsFaulted || task.IsCanceled)
            {
                load.Error = task.Exception?.GetBaseException() ?? new OperationCanceledException();
                load.IsDone = true;
                _runtime.ReportError(null, $"loading scene '{load.SceneName}'", load.Error);
                continue;
            }
            load.Progress = 0.9f;
            try
            {
                Activate(load.SceneName, task.Result);
            }
            finally
            {
                // Done even when a creation hook failed: the scene is active, and waiters must not wait forever.
                load.Progress = 1f;
                load.IsDone = true;
            }
        }

        RunPendingLoads();
    }

    /// <summary>Runs the load asked last, and any load its hooks ask in turn. A scene that cannot be read is
    /// reported like a failed background load and the current scene stays.</summary>
    private void RunPendingLoads()
    {
        while (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            object prepared;
            try
            {
                prepared = Source.Prepare(name);
            }
            catch (Exception e) when (e is not HookFailedException)
            {
                _runtime.ReportError(null, $"loading scene '{name}'", e);
                continue;
            }
            Activate(name, prepared);
        }
    }

    /// <summary>Raises a scene event; a failing listener is reported like a hook and the load goes on.</summary>
    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        try
        {
            handlers?.Invoke(scene);
        }
        catch (Exception e) when (e is not HookFailedException)
        {
            _runtime.Lifecycle.Report(null, what, e);
        }
    }

    private void Activate(string name, object prepared)
    {
        // Loads asked from the hooks below wait for this one: running them inside it would tear down the
        // scene being built, or build a scene that this load then leaves running unseen.
        // A failing hook, listener or builder is reported; in strict mode it is thrown once the load is complete,
        // so the old scene is never left half torn down.
        _activating = true;
        var lifecycle = _runtime.Lifecycle;
        lifecycle.Hold();
        try
        {
            var old = ActiveScene;
            Raise(SceneUnloading, old, nameof(SceneUnloading));
            lifecycle.DestroySceneNow(old);
            old.IsUnloaded = true;

            // The new scene starts from what a new game would give it, whatever scenes ran before.
            _runtime.Pools.DropKept();
            _runtime.TryGetSystem<PhysicsWorld>()?.Renew();
            var scene = new Scene(name, BuildIndexOf(name));
            ActiveScene = scene;
            Raise(SceneBuilding, scene, nameof(SceneBuilding));
            using (_runtime.BeginCreationBatch())
            {
                try
                {
                    Source.Build(prepared, scene, _runtime);
                }
                catch (Exception e) when (e is not HookFailedException)
                {
                    lifecycle.Report(null, $"building scene '{name}'", e);
                }
            }
            Raise(SceneActivated, scene, nameof(SceneActivated));
        }
        finally
        {
            _activating = false;
            lifecycle.Release();
        }
    }
}
