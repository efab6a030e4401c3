using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// The fields a document may set on a component type: public instance fields and non-public
/// instance fields marked <see cref="SceneFieldAttribute"/>, of the type and its bases (public fields marked [NonSerialized] are hidden: they keep their constructor value) (a field
/// hidden by a derived one binds to the derived one). Cached per type; thread-safe.
/// </summary>
public static class ContentFields
{
    private sealed record Fields(Dictionary<string, FieldInfo> Settable, Dictionary<string, string> Refused);

    private static readonly ConcurrentDictionary<Type, Fields> Cache = new();

    /// <summary>The settable field named <paramref name="name"/>, or null with the reason it cannot be set
    /// (unknown, static, read-only, or private without <see cref="SceneFieldAttribute"/>).</summary>
    public static FieldInfo? Find(Type componentType, string name, out string? error)
    {
        var fields = Cache.GetOrAdd(componentType, Collect);
        if (fields.Settable.TryGetValue(name, out var field))
        {
            error = null;
            return field;
        }
        error = fields.Refused.TryGetValue(name, out var why) ? why : $"unknown field '{name}' of {componentType.Name}";
        return null;
    }

    /// <summary>Every settable field of the type, by name.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> All(Type componentType) => Cache.GetOrAdd(componentType, Collect).Settable;

    private static Fields Collect(Type type)
    {
        var settable = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var refused = new Dictionary<string, string>(StringComparer.Ordinal);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(all))
            {
                if (settable.ContainsKey(f.Name) || refused.ContainsKey(f.Name)) continue;
                // Compiler-made backing fields ("<Name>k__BackingField") are not the author's fields.
                if (f.Name.Contains('<')) continue;
                bool marked = f.IsDefined(typeof(SceneFieldAttribute), inherit: true);
                if (f.IsStatic)
                {
                    if (f.IsPublic || marked) refused[f.Name] = $"field '{f.Name}' of {type.Name} is static and cannot be set from content";
                }
                else if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    refused[f.Name] = $"field '{f.Name}' of {type.Name} holds handlers and cannot be set from content";
                else if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    refused[f.Name] = $"field '{f.Name}' of {type.Name} is hidden ([NonSerialized]) and keeps its constructor value";
                else if (!f.IsPublic && !marked)
                    refused[f.Name] = $"field '{f.Name}' of {type.Name} is not public and not marked [SceneField]";
                else if (f.IsInitOnly)
                    refused[f.Name] = $"field '{f.Name}' of {type.Name} is read-only";
                else
                    settable[f.Name] = f;
            }
        }
        return new Fields(settable, refused);
    }
}
