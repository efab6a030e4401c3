using System.Numerics;
using System.Text;

namespace Corvane.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, transform, ordered children and components.
/// </summary>
/// <remarks>
/// An object created through <see cref="GameRuntime"/> is live: its components receive hooks.
/// An object made with <see cref="CreateTemplate"/> is a template: inert, never updated, only
/// copied by <see cref="GameRuntime.Instantiate(SceneObject, Vector3, Quaternion, SceneObject?)"/>.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private SceneObject? _parent;

    internal SceneObject(string name, GameRuntime? runtime)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        Runtime = runtime;
        Transform = new Transform(this);
    }

    /// <summary>Creates an inert template object that only <see cref="GameRuntime.Instantiate(SceneObject, Vector3, Quaternion, SceneObject?)"/> brings to life.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>A new template that copies this template's tree (components, settings, references inside the tree),
    /// to be built on: generated templates put other templates' copies among their parts. Throws for a live object.</summary>
    public SceneObject CopyTemplate()
    {
        if (!IsTemplate) throw new InvalidOperationException($"'{Path}' is a live object; only a template can be copied as a template");
        return ObjectCopier.Copy(this, null);
    }

    /// <summary>The runtime that runs this object, or null for a template.</summary>
    public GameRuntime? Runtime { get; }

    /// <summary>True for an inert template object.</summary>
    public bool IsTemplate => Runtime is null;

    /// <summary>The scene that holds this object (the scene of its root); null for templates.</summary>
    public Scene? Scene => Root.OwnerScene;

    /// <summary>Set on root objects only: the scene whose root list holds them.</summary>
    internal Scene? OwnerScene { get; set; }

    /// <summary>The object's name. Lookups compare it exactly (case-sensitive).</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and interface layer, 0 to 31. Out of range throws.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Path}' must be 0 to 31");
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The parent object, or null at the root of a scene.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The topmost ancestor (this object at the root).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => _parent is not null ? _parent._children.IndexOf(this)
        : OwnerScene?.RootList.IndexOf(this) ?? 0;

    /// <summary>Slash-separated path from the root, such as "/Level_objects/enemy/bandit_1".</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            AppendPath(sb, this);
            return sb.ToString();
        }
    }

    private static void AppendPath(StringBuilder sb, SceneObject o)
    {
        if (o._parent is not null) AppendPath(sb, o._parent);
        sb.Append('/').Append(o._name);
    }

    /// <inheritdoc/>
    public override string Describe() => Path;

    /// <inheritdoc/>
    public override string ToString() => Path;

    /// <summary>Child at <paramref name="index"/>; out of range throws naming the object.</summary>
    public SceneObject GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Path}' has {_children.Count} children");
        return _children[index];
    }

    /// <summary>Descendant by name or slash-separated path ("collider/whellColl/FL"), inactive ones
    /// included. Returns null when any step is missing.</summary>
    public SceneObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var step = path.AsSpan(start, end - start);
            if (step.Length > 0)
            {
                SceneObject? next = null;
                var kids = current._children;
                for (int i = 0; i < kids.Count; i++)
                {
                    if (step.SequenceEqual(kids[i]._name)) { next = kids[i]; break; }
                }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first descendant named exactly <paramref name="name"/>, inactive ones included, searched depth
    /// first: a child and everything below it before the next child. Null when there is none. For a bone whose path
    /// differs between the kinds of a character.</summary>
    public SceneObject? FindDescendant(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var kids = _children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i]._name == name) return kids[i];
            if (kids[i].FindDescendant(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this object or one of its ancestors.</summary>
    public bool IsDescendantOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o._parent)
            if (ReferenceEquals(o, other)) return true;
        return false;
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>Moves the object under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    /// <param name="newParent">The new parent; must not be this object or one of its descendants.</param>
    /// <param name="keepWorldPose">True keeps the world position, rotation and scale; false keeps the local ones.</param>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null)
        {
            if (newParent.IsDestroyed) throw new ObjectDestroyedException(newParent.Path);
            if (newParent.IsDescendantOf(this))
                throw new InvalidOperationException($"cannot put '{Path}' under '{newParent.Path}': that is the object itself or one of its descendants");
            if (newParent.IsTemplate != IsTemplate)
                throw new InvalidOperationException($"cannot mix a template object and a live object ('{Path}' under '{newParent.Path}')");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Transform.Position;
            worldRot = Transform.Rotation;
            worldScale = Transform.LossyScale;
        }

        var scene = Scene;
        Runtime?.NoteHierarchyChange();
        Detach();
        if (newParent is not null)
        {
            _parent = newParent;
            newParent._children.Add(this);
        }
        else
        {
            scene?.AddRoot(this);
        }

        if (keepWorldPose) Transform.SetLocalFromWorld(worldPos, worldRot, worldScale);
        else Transform.Invalidate();
        RefreshActiveInHierarchy();
    }

    /// <summary>Puts the object at <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is not null ? _parent._children : OwnerScene?.RootList;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            OwnerScene?.RemoveRoot(this);
        }
    }

    // ---- activation -------------------------------------------------------------------------

    /// <summary>Sets the object's own active flag. Deactivating stops the routines of its components
    /// and those below it; activating runs creation hooks not yet run.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (_parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        var runtime = Runtime;
        if (runtime is null) { SetHierarchyFlag(this, now); return; }
        if (now) runtime.Lifecycle.Activate(this);
        else runtime.Lifecycle.Deactivate(this);
    }

    internal static void SetHierarchyFlag(SceneObject o, bool value)
    {
        o.ActiveInHierarchy = value;
        var kids = o._children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i]._activeSelf) SetHierarchyFlag(kids[i], value);
    }

    internal void SetActiveInHierarchyFlagOnly(bool value) => ActiveInHierarchy = value;

    /// <summary>Sets the own flag without lifecycle (used while building objects in a batch).</summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>Links a new child without lifecycle (used while building and copying objects).</summary>
    internal void AttachChildRaw(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.ActiveInHierarchy = child._activeSelf && ActiveInHierarchy;
        child.Transform.Invalidate();
    }

    // ---- components ------------------------------------------------------------------------

    /// <summary>Adds a component of type <typeparamref name="T"/>; on a live active object its
    /// creation hook runs at once (or when the current creation batch ends).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create component '{type.FullName}'"));
        return AddComponent(c);
    }

    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.OwnerOrNull is not null)
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.Owner.Path}'");
        component.Attach(this);
        AddComponentRaw(component);
        Runtime?.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentRaw(Component component)
    {
        if (_components.Remove(component) && HearsTriggers(component)) TriggerListenerCount--;
    }

    internal void AddComponentRaw(Component component)
    {
        _components.Add(component);
        if (HearsTriggers(component)) TriggerListenerCount++;
    }

    /// <summary>How many of the components here hear trigger contacts: a crowd's body parts touch volumes every
    /// step, and most of them have nobody to tell.</summary>
    internal int TriggerListenerCount { get; private set; }

    private static bool HearsTriggers(Component c) => c is ITriggerEnter or ITriggerStay or ITriggerExit;

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    /// <summary>True with the component when this object has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its ancestors,
    /// nearest first. Inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants,
    /// depth first in child order. Inactive objects are skipped unless <paramref name="includeInactive"/>;
    /// disabled behaviours are found unless <paramref name="includeDisabled"/> is false.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false, bool includeDisabled = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c.IsDestroyed && (includeDisabled || c.IsEnabledFlag)) return t;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive, includeDisabled);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its descendants,
    /// in hierarchy order, to <paramref name="results"/>. Filters as <see cref="GetComponentInChildren{T}"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false, bool includeDisabled = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c.IsDestroyed && (includeDisabled || c.IsEnabledFlag)) results.Add(t);
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].GetComponentsInChildren(results, includeInactive, includeDisabled);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, as a new list.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, bool includeDisabled = true) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive, includeDisabled);
        return results;
    }

    /// <summary>Calls the operation named <paramref name="operation"/> on every component of this object
    /// that has one (parameterless, or taking one argument of the argument's type). Returns how many were called.</summary>
    public int SendOperation(string operation, object? argument = null) => Operations.Send(this, operation, argument);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Brings a kept copy of a pooled template back for reuse: a new life.</summary>
    internal void Revive()
    {
        IsDestroyed = false;
        Life++;
    }

    /// <summary>How many times a pool has brought this object back (0 for its first life); see <see cref="LifeRef"/>.</summary>
    public int Life { get; private set; }

    /// <summary>How this object, the root of a copy of a pooled template, maps onto the template (null otherwise).</summary>
    internal PooledCopy? Pooled;
}
