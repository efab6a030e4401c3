namespace Corvane.Engine;

/// <summary>
/// An animator parameter resolved once, at set-up, by <see cref="Animator.ParameterId"/>: setting or reading it
/// through the id costs no name lookup. An id that did not resolve (the graph lacks the parameter, or has it with
/// another type) was reported when it was made and does nothing when used.
/// </summary>
public readonly struct AnimatorParameterId
{
    internal readonly AnimatorGraph? Graph;
    internal readonly int Index;

    internal AnimatorParameterId(AnimatorGraph? graph, int index, string name, AnimatorParameterType type)
    {
        Graph = graph;
        Index = index;
        Name = name;
        Type = type;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>The kind of parameter the id was asked for.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>True when the graph has the parameter with that type.</summary>
    public bool IsValid => Graph is not null && Index >= 0;
}
