using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Copies a tree of scene objects with their components. Fields that point into the copied tree
/// (objects, components, transforms, and arrays or lists of them) are pointed at the copies;
/// arrays and lists are themselves copied so copies never share a mutable collection; anything
/// else (meshes, clips, materials from the store, outside objects) is shared. With no runtime the
/// copy is an inert template (content loading builds templates from templates).
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // The map of one copy, kept for the next (copying runs no game code, so it never nests).
    [ThreadStatic] private static Dictionary<object, object>? _scratchMap;

    public static SceneObject Copy(SceneObject original, GameRuntime? runtime)
    {
        var map = _scratchMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            return Copy(original, runtime, map);
        }
        finally
        {
            map.Clear();
        }
    }

    /// <summary>As <see cref="Copy(SceneObject, GameRuntime?)"/>, filling <paramref name="map"/> with what each
    /// original in the tree became.</summary>
    public static SceneObject Copy(SceneObject original, GameRuntime? runtime, Dictionary<object, object> map)
    {
        var copy = CopyTree(original, runtime, map);
        foreach (var (from, to) in map)
            if (from is Component c) Remap((Component)to, c.GetType(), map);
        return copy;
    }

    /// <summary>An object's own settings (tag, layer, active flag, local pose) as a copy takes them from its
    /// template; a reused pooled copy takes them the same way, so it cannot differ from a fresh one.</summary>
    internal static void CopySettings(SceneObject from, SceneObject to)
    {
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.SetActiveSelfRaw(from.ActiveSelf);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
    }

    private static SceneObject CopyTree(SceneObject original, GameRuntime? runtime, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name, runtime);
        CopySettings(original, copy);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            map[c] = cc;
            cc.Attach(copy);
            copy.AddComponentRaw(cc);
        }
        foreach (var child in original.ChildList)
        {
            if (child.IsDestroyed) continue;
            copy.AttachChildRaw(CopyTree(child, runtime, map));
        }
        return copy;
    }

    private static void Remap(Component copy, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    internal static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case Array array when array.Rank == 1:
            {
                var result = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < result.Length; i++)
                        if (result.GetValue(i) is { } e) result.SetValue(MapValue(e, map), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) result.Add(e is null ? null : MapValue(e, map));
                return result;
            }
            default:
                return value;
        }
    }

    /// <summary>The fields of a component type that may point into a copied tree or hold a collection.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
