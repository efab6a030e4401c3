namespace Corvane.Engine;

/// <summary>
/// Marks a private (or protected, or internal) instance field of a component as settable from
/// scene and template documents. Public instance fields are settable without it; properties,
/// static and read-only fields never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
}
