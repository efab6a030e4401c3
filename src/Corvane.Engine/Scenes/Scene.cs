namespace Corvane.Engine;

/// <summary>A loaded scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name ("loader", "level_3", ...).</summary>
    public string Name { get; }

    /// <summary>Index in the build list ("loader" 0, "level_1" .. "level_15" 1 .. 15), or -1 when the scene is not listed.</summary>
    public int BuildIndex { get; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>True once the scene has been replaced by another.</summary>
    public bool IsUnloaded { get; internal set; }

    internal void AddRoot(SceneObject obj)
    {
        obj.OwnerScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        obj.OwnerScene = null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>
/// Where scene contents come from. Preparing may run on a worker thread and must only read
/// data; building runs on the main thread inside a creation batch.
/// </summary>
public interface ISceneSource
{
    /// <summary>True when a scene of that name exists.</summary>
    bool HasScene(string name);

    /// <summary>Reads and checks the scene's data (thread-safe, no scene objects created).
    /// Throws with a clear message when the scene is missing or broken.</summary>
    object Prepare(string name);

    /// <summary>Creates the scene's objects from prepared data, on the main thread.</summary>
    void Build(object prepared, Scene scene, GameRuntime runtime);
}

/// <summary>Scenes built by code, registered by name: for tests and for the demo street.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene, GameRuntime>> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public CodeSceneSource Add(string name, Action<Scene, GameRuntime> build)
    {
        _builders[name] = build;
        return this;
    }

    /// <inheritdoc/>
    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <inheritdoc/>
    public object Prepare(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new SceneNotFoundException(name);

    /// <inheritdoc/>
    public void Build(object prepared, Scene scene, GameRuntime runtime) =>
        ((Action<Scene, GameRuntime>)prepared)(scene, runtime);
}

/// <summary>Raised when a scene name is not known to the scene source.</summary>
public sealed class SceneNotFoundException(string name) : Exception($"no scene named '{name}'")
{
    /// <summary>The name that was asked for.</summary>
    public string SceneName { get; } = name;
}
