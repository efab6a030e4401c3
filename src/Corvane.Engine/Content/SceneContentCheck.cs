namespace Corvane.Engine;

/// <summary>
/// A component that checks the whole scene it stands in once a scene document is read, for what it
/// needs beyond its own object: named objects elsewhere, a tagged object, another component. Runs after
/// every <see cref="IContentCheck"/>, for every component of the scene (those from templates too), and
/// only for scene documents: a template is checked where a scene uses it.
/// </summary>
/// <remarks>Report through <see cref="ContentReport.Error(Component, string?, string)"/> so the message names
/// the file, the component's object path and its type; say which name is missing.</remarks>
public interface ISceneContentCheck
{
    /// <summary>Reports every requirement of this component that <paramref name="scene"/> does not meet.</summary>
    void CheckScene(SceneContent scene, ContentReport report);
}

/// <summary>
/// A read scene document as a scene check sees it: its inert root objects with lookups that follow the
/// game's run-time rules (only active objects are found; an object is active when it and every parent are).
/// </summary>
public sealed class SceneContent
{
    private readonly List<SceneObject> _roots;

    /// <summary>A view of the scene with the root objects <paramref name="roots"/>.</summary>
    public SceneContent(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        _roots = new List<SceneObject>(roots);
    }

    /// <summary>True when <paramref name="obj"/> and all its parents are active.</summary>
    public static bool IsActive(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
            if (!o.ActiveSelf) return false;
        return true;
    }

    /// <summary>The first active object named exactly <paramref name="name"/>, depth first in document order, or null.</summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return First(o => o.Name == name);
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return First(o => o.Tag == tag);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        T? found = null;
        First(o => (found = o.GetComponent<T>()) is not null);
        return found;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on the active objects of
    /// <paramref name="root"/>'s tree (itself included, when active), in hierarchy order.</summary>
    public static void CollectActive<T>(SceneObject root, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(results);
        if (IsActive(root)) Collect(root, results);
    }

    private static void Collect<T>(SceneObject o, List<T> results) where T : class
    {
        foreach (var c in o.Components)
            if (c is T t) results.Add(t);
        foreach (var k in o.Children)
            if (k.ActiveSelf) Collect(k, results);
    }

    private SceneObject? First(Func<SceneObject, bool> match)
    {
        foreach (var root in _roots)
            if (root.ActiveSelf && FirstBelow(root, match) is { } found) return found;
        return null;
    }

    private static SceneObject? FirstBelow(SceneObject o, Func<SceneObject, bool> match)
    {
        if (match(o)) return o;
        foreach (var k in o.Children)
            if (k.ActiveSelf && FirstBelow(k, match) is { } found) return found;
        return null;
    }

    /// <summary>Runs the check of every <see cref="ISceneContentCheck"/> component of the scene, in document order;
    /// a check that throws is reported as an error of its component.</summary>
    internal void RunChecks(ContentReport report)
    {
        var checks = new List<Component>();
        foreach (var root in _roots) AllComponents(root, checks);
        foreach (var c in checks)
        {
            try
            {
                ((ISceneContentCheck)c).CheckScene(this, report);
            }
            catch (Exception e)
            {
                report.Add(new ContentError(report.File, c.Owner.Path, c.GetType().Name, null, $"scene check failed: {e.Message}"));
            }
        }
    }

    private static void AllComponents(SceneObject o, List<Component> results)
    {
        foreach (var c in o.Components)
            if (c is ISceneContentCheck) results.Add(c);
        foreach (var k in o.Children) AllComponents(k, results);
    }
}
