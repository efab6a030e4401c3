using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Component types by simple class name ("BanditBase", "MeshRenderer"), found in every loaded
/// assembly that references the engine. Assemblies loaded later are picked up on the next lookup.
/// </summary>
/// <remarks>Thread-safe: background scene reads look types up on a worker.</remarks>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>The component type named <paramref name="name"/> (a simple class name, or a full name with its
    /// namespace when two types share a simple name). Returns null with a message when the name is unknown,
    /// ambiguous (two assemblies or namespaces share it), abstract or without a parameterless constructor.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            ScanNewAssemblies();
            if (name.Contains('.') && ByFullName.TryGetValue(name, out var full)) return Check(full, name, out error);
            if (!ByName.TryGetValue(name, out var types))
            {
                error = $"unknown component type '{name}'";
                return null;
            }
            if (types.Count > 1)
            {
                var names = types.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal);
                error = $"component type '{name}' is ambiguous: {string.Join(", ", names)} (write the full name)";
                return null;
            }
            return Check(types[0], name, out error);
        }
    }

    private static Type? Check(Type type, string name, out string? error)
    {
        error = type.IsAbstract ? $"component type '{name}' is abstract"
            : type.GetConstructor(Type.EmptyTypes) is null ? $"component type '{name}' has no parameterless constructor"
            : null;
        return error is null ? type : null;
    }

    private static void ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm) || asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t is null || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t == typeof(Component) || t == typeof(Behaviour)) continue;
                if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = new List<Type>(1);
                list.Add(t);
                if (t.FullName is { } fullName) ByFullName[fullName.Replace('+', '.')] = t;
            }
        }
    }

    private static Type?[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }
}
