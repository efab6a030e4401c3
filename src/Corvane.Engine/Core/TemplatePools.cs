using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Reuse of instances of chosen templates (bullet trails, impacts, damage numbers): once a template is pooled
/// with <see cref="Enable(SceneObject, int)"/>, a destroyed copy of it is kept, switched off and out of the
/// scene, and the next <see cref="GameRuntime.Instantiate(SceneObject, Vector3, Quaternion, SceneObject?)"/> of
/// that template brings it back instead of building a new tree. A reused copy starts from the template's values
/// (names, tags, layers, poses, component fields, references inside the tree) and goes through the same hooks
/// as a fresh copy: its destroy hooks ran when it was destroyed, its creation, enable and first-frame hooks run
/// again. Reuse allocates nothing (fields holding lists of value types excepted).
/// </summary>
/// <remarks>A kept copy compares <c>== null</c> like any destroyed object until it is reused; a reference held
/// across its destruction then sees the new life, so drop such references when the object dies. A copy whose
/// tree changed during its life (children or components added or removed) is not kept.</remarks>
public sealed partial class TemplatePools
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<SceneObject, Pool> _pools = new(ReferenceEqualityComparer.Instance);

    internal TemplatePools(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Pools copies of <paramref name="template"/>, keeping up to <paramref name="capacity"/> destroyed copies
    /// for reuse. Calling it again changes the capacity.</summary>
    public void Enable(SceneObject template, int capacity = 16)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Path}' is a live object; only templates are pooled", nameof(template));
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (_pools.TryGetValue(template, out var pool)) pool.Capacity = capacity;
        else _pools.Add(template, new Pool(capacity));
    }

    /// <summary>Destroyed copies of <paramref name="template"/> waiting for reuse (0 when it is not pooled).</summary>
    public int KeptCount(SceneObject template) => _pools.TryGetValue(template, out var pool) ? pool.Kept.Count : 0;

    /// <summary>A copy of <paramref name="template"/> ready to be placed: a kept one reset to the template's values when
    /// its pool has one, else a fresh one (which remembers how it maps onto the template when the template is pooled,
    /// so it can be kept when destroyed).</summary>
    internal SceneObject Copy(SceneObject template)
    {
        if (_pools.Count == 0 || !_pools.TryGetValue(template, out var pool)) return ObjectCopier.Copy(template, _runtime);
        if (pool.Kept.Count > 0)
        {
            var plan = pool.Kept.Pop();
            plan.Reset();
            return plan.Objects[0];
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCopier.Copy(template, _runtime, map);
        copy.Pooled = new PooledCopy(pool, template, copy, map);
        return copy;
    }

    /// <summary>Lets go of every kept copy (a scene load): the next scene fills its pools afresh, as it would in a new
    /// game, instead of reusing what the last scene's fights left.</summary>
    internal void DropKept()
    {
        foreach (var pool in _pools.Values)
        {
            pool.Kept.Clear();
            pool.Prewarmed = 0;
        }
    }

    /// <summary>Keeps a destroyed root copy of a pooled template (its hooks have run), if its pool has room and its
    /// tree is as it was made. True when it was kept.</summary>
    internal bool TryPark(SceneObject root)
    {
        if (root.Pooled is not { } plan || !ReferenceEquals(root, plan.Objects[0])) return false;
        var pool = plan.Pool;
        if (pool.Kept.Count >= pool.Capacity || !plan.IsIntact()) return false;
        pool.Kept.Push(plan);
        return true;
    }

    internal sealed class Pool(int capacity)
    {
        public int Capacity = capacity;
        /// <summary>Copies made by <see cref="Prewarm"/> so far.</summary>
        public int Prewarmed;
        public readonly Stack<PooledCopy> Kept = new();
    }
}

/// <summary>One pooled copy: its objects and components paired with the template's in tree order, and the
/// fields whose values must be mapped into the copy's own tree or collections on reuse.</summary>
internal sealed class PooledCopy
{
    private enum FixKind : byte { Mapped, Array, List }

    private readonly record struct Fix(Component Target, FieldInfo Field, FixKind Kind, object? Own, object TemplateValue);

    private readonly SceneObject[] _templates;
    private readonly Component[] _templateComponents;
    private readonly Component[] _components;
    private readonly Fix[] _fixes;
    private readonly Dictionary<object, object> _map;

    public PooledCopy(TemplatePools.Pool pool, SceneObject template, SceneObject copy, Dictionary<object, object> map)
    {
        Pool = pool;
        _map = map;
        var templates = new List<SceneObject>();
        var objects = new List<SceneObject>();
        var templateComponents = new List<Component>();
        var components = new List<Component>();
        Pair(template, copy, templates, objects, templateComponents, components);
        _templates = templates.ToArray();
        Objects = objects.ToArray();
        _templateComponents = templateComponents.ToArray();
        _components = components.ToArray();

        var fixes = new List<Fix>();
        for (int i = 0; i < _components.Length; i++)
        {
            foreach (var f in ObjectCopier.FieldsOf(_components[i].GetType()))
            {
                var value = f.GetValue(_templateComponents[i]);
                if (value is null) continue;
                if (map.TryGetValue(value, out var mapped)) fixes.Add(new Fix(_components[i], f, FixKind.Mapped, mapped, value));
                else if (value is Array { Rank: 1 }) fixes.Add(new Fix(_components[i], f, FixKind.Array, f.GetValue(_components[i]), value));
                else if (value is IList && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
                    fixes.Add(new Fix(_components[i], f, FixKind.List, f.GetValue(_components[i]), value));
            }
        }
        _fixes = fixes.ToArray();
    }

    public TemplatePools.Pool Pool { get; }

    /// <summary>The copy's objects in tree order; the first is its root.</summary>
    public SceneObject[] Objects { get; }

    private static void Pair(SceneObject template, SceneObject copy, List<SceneObject> templates, List<SceneObject> objects,
        List<Component> templateComponents, List<Component> components)
    {
        templates.Add(template);
        objects.Add(copy);
        for (int i = 0; i < template.Components.Count; i++)
        {
            if (template.Components[i].IsDestroyed) continue;
            templateComponents.Add(template.Components[i]);
        }
        components.AddRange(copy.Components);
        int k = 0;
        foreach (var child in template.ChildList)
        {
            if (child.IsDestroyed) continue;
            Pair(child, copy.ChildList[k++], templates, objects, templateComponents, components);
        }
    }

    /// <summary>True when the copy's tree still holds exactly the objects and components it was made with.</summary>
    public bool IsIntact()
    {
        int next = 0, nextComponent = 0;
        return Matches(Objects[0], ref next, ref nextComponent) && next == Objects.Length && nextComponent == _components.Length;
    }

    private bool Matches(SceneObject o, ref int next, ref int nextComponent)
    {
        if (next >= Objects.Length || !ReferenceEquals(Objects[next++], o)) return false;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (nextComponent >= _components.Length || !ReferenceEquals(_components[nextComponent++], list[i])) return false;
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (!Matches(kids[i], ref next, ref nextComponent)) return false;
        return true;
    }

    /// <summary>Puts the template's values back into the copy, as a fresh copy would have them.</summary>
    public void Reset()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            var t = _templates[i];
            o.Name = t.Name;
            ObjectCopier.CopySettings(t, o);
            o.Revive();
        }
        for (int i = 0; i < _components.Length; i++)
        {
            var c = _components[i];
            FieldCopier.Copy(_templateComponents[i], c);
            c.ResetForReuse();
        }
        for (int i = 0; i < _fixes.Length; i++) Apply(_fixes[i]);
    }

    private void Apply(in Fix fix)
    {
        switch (fix.Kind)
        {
            case FixKind.Mapped:
                fix.Field.SetValue(fix.Target, fix.Own);
                return;
            case FixKind.Array:
            {
                var from = (Array)fix.TemplateValue;
                if (fix.Own is not Array own || own.Length != from.Length)
                {
                    fix.Field.SetValue(fix.Target, ObjectCopier.MapValue(from, _map));
                    return;
                }
                if (from.GetType().GetElementType()!.IsValueType) Array.Copy(from, own, from.Length);
                else for (int i = 0; i < from.Length; i++) own.SetValue(MapElement(from.GetValue(i)), i);
                fix.Field.SetValue(fix.Target, own);
                return;
            }
            case FixKind.List:
            {
                var from = (IList)fix.TemplateValue;
                var own = (IList)fix.Own!;
                own.Clear();
                for (int i = 0; i < from.Count; i++) own.Add(MapElement(from[i]));
                fix.Field.SetValue(fix.Target, own);
                return;
            }
        }
    }

    private object? MapElement(object? e) => e is not null && _map.TryGetValue(e, out var mapped) ? mapped : e;
}
