using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Calls component operations by name, as scene data does (animation events, interface buttons).
/// An operation is an instance method, public or not, with no parameter or one parameter.
/// </summary>
public static class Operations
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Candidate[]> Cache = new();
    private static readonly object?[] NoArguments = Array.Empty<object?>();

    // Operations run on the main thread only; one argument array serves every call (Invoke reads it at once).
    [ThreadStatic] private static object?[]? _oneArgument;

    /// <summary>An operation method with its parameter looked up once.</summary>
    private sealed record Candidate(MethodInfo Method, Type? Parameter);

    /// <summary>True when components of <paramref name="type"/> have an operation of that name.</summary>
    public static bool Has(Type type, string operation) => Find(type, operation).Length > 0;

    /// <summary>True when some component of <paramref name="obj"/> has an operation of that name.</summary>
    public static bool Has(SceneObject obj, string operation)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (Has(list[i].GetType(), operation)) return true;
        return false;
    }

    /// <summary>Calls the operation on every component of <paramref name="obj"/> that has it. An overload
    /// with one parameter is chosen when an argument is given and fits; else the parameterless one.
    /// Exceptions are reported through the runtime (strict mode fails). Returns the number of calls.</summary>
    public static int Send(SceneObject obj, string operation, object? argument)
    {
        int calls = 0;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var candidate = Pick(Find(c.GetType(), operation), argument);
            if (candidate is null) continue;
            calls++;
            try
            {
                object?[] args = NoArguments;
                if (candidate.Parameter is { } parameter)
                {
                    args = _oneArgument ??= new object?[1];
                    args[0] = Convert(argument, parameter);
                }
                candidate.Method.Invoke(c, args);
            }
            catch (TargetInvocationException e) when (obj.Runtime is not null)
            {
                obj.Runtime.ReportError(c, operation, e.InnerException ?? e);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException && obj.Runtime is not null)
            {
                // The argument does not convert to the parameter ("many" for an int): that call fails, not the caller.
                obj.Runtime.ReportError(c, operation, new ArgumentException(
                    $"argument {argument} cannot be passed as {candidate.Parameter?.Name}: {e.Message}", e));
            }
        }
        return calls;
    }

    private static Candidate[] Find(Type type, string operation) =>
        Cache.GetOrAdd((type, operation), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            return found.ConvertAll(m => new Candidate(m, m.GetParameters() is { Length: 1 } p ? p[0].ParameterType : null)).ToArray();
        });

    private static Candidate? Pick(Candidate[] candidates, object? argument)
    {
        Candidate? none = null;
        foreach (var c in candidates)
        {
            if (c.Parameter is null) { none ??= c; continue; }
            if (argument is not null && Fits(argument, c.Parameter)) return c;
        }
        if (none is not null) return none;
        // An event without argument may call a one-parameter operation with the type's default.
        foreach (var c in candidates)
            if (argument is null && c.Parameter is not null) return c;
        return null;
    }

    private static bool Fits(object argument, Type type) =>
        type.IsInstanceOfType(argument) || (argument is IConvertible && (type == typeof(int) || type == typeof(float) || type == typeof(double)));

    private static object? Convert(object? argument, Type type)
    {
        if (argument is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
