using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Copies every writable field a component type declares (its own and those of its bases down to, not
/// including, <see cref="Component"/>) from one component to another of the same type, through a method
/// compiled once per type, so reusing an instance costs no reflection and no garbage. Read-only fields keep
/// the target's own values (its constructor's).
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>?> Factories = new();

    public static void Copy(Component from, Component to) => Copiers.GetOrAdd(from.GetType(), Compile)(from, to);

    /// <summary>A new component of <paramref name="original"/>'s type made by its parameterless constructor, with the
    /// original's writable fields: its read-only fields (scratch lists, lookups) are its own, not the original's.
    /// Null when the type has no parameterless constructor.</summary>
    public static Component? NewCopyOf(Component original)
    {
        var create = Factories.GetOrAdd(original.GetType(), static t =>
            t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile()
                : null);
        if (create is null) return null;
        var copy = create();
        Copy(original, copy);
        return copy;
    }

    private static Action<Component, Component> Compile(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(target, f), Expression.Field(source, f)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([source, target], body), from, to).Compile();
    }
}
