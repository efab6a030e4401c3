namespace Corvane.Engine;

/// <summary>
/// Resources by path ("VFX/Bullet_trail", "sound/shot", "meshes/barrel"): produced by registered
/// loaders (content documents, generators) and cached per path and type.
/// </summary>
/// <remarks>Thread-safe for loading, so background scene reads may resolve resources.</remarks>
public sealed class ResourceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly List<(Type Type, Func<string, object?> Load)> _loaders = new();

    /// <summary>Registers a loader for resources of type <typeparamref name="T"/>. It returns null when it
    /// has no resource at that path; later registrations are asked first.</summary>
    public void Register<T>(Func<string, T?> load) where T : class
    {
        lock (_gate) _loaders.Insert(0, (typeof(T), path => load(path)));
    }

    /// <summary>The resource at <paramref name="path"/>, or null when no loader has one (for callers
    /// that test for presence).</summary>
    public T? TryLoad<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            if (_cache.TryGetValue((path, typeof(T)), out var hit)) return (T)hit;
            foreach (var (type, load) in _loaders)
            {
                if (!typeof(T).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(T))) continue;
                if (load(path) is T found)
                {
                    _cache[(path, typeof(T))] = found;
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>The resource at <paramref name="path"/>; throws <see cref="MissingResourceException"/>
    /// naming the path and <paramref name="requester"/> when there is none.</summary>
    public T Load<T>(string path, string requester) where T : class =>
        TryLoad<T>(path) ?? throw new MissingResourceException(path, typeof(T), requester);

    /// <summary>Forgets cached resources (all, or those of one path).</summary>
    public void ClearCache(string? path = null)
    {
        lock (_gate)
        {
            if (path is null) { _cache.Clear(); return; }
            foreach (var key in _cache.Keys.Where(k => k.Item1 == path).ToList()) _cache.Remove(key);
        }
    }
}

/// <summary>Raised when a resource that must exist is missing.</summary>
public sealed class MissingResourceException(string path, Type type, string requester)
    : Exception($"missing resource '{path}' ({type.Name}) requested by {requester}")
{
    /// <summary>The path of the missing resource.</summary>
    public string ResourcePath { get; } = path;
}
