using System.Diagnostics.CodeAnalysis;

namespace Corvane.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// </summary>
/// <remarks>
/// "Is it still there?" is asked one way: <see cref="IsAlive"/> (null-safe, and the compiler then knows the reference
/// is set). A destroyed engine object also compares equal to <c>null</c> with <c>==</c> and <c>!=</c>, while pattern
/// tests (<c>is null</c>) see the plain reference; neither is used to mean "alive".
/// </remarks>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was asked).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True when the reference is neither null nor destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when both are the same living object, or both are null or destroyed.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    /// <summary>The opposite of <c>==</c>: a destroyed object is unequal to a living one and equal to null.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Throws a clear error when a destroyed object is used.</summary>
    private protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException(Describe());
    }

    /// <summary>Short description for error messages: the object path, with the component type.</summary>
    public abstract string Describe();
}

/// <summary>Raised when a destroyed scene object or component is used.</summary>
public sealed class ObjectDestroyedException(string what)
    : InvalidOperationException($"'{what}' has been destroyed and can no longer be used");
