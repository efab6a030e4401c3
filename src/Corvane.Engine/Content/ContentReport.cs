namespace Corvane.Engine;

/// <summary>One problem in content data, located by file, object path, component and field.</summary>
public sealed record ContentError(string File, string ObjectPath, string? Component, string? Field, string Message)
{
    /// <summary>1-based line in <see cref="File"/>, or 0 when unknown.</summary>
    public int Line { get; init; }

    /// <summary>Compiler-like one-line form: <c>file:line: /object/path: Component.field: message</c>
    /// (without <c>:line</c> when the line is unknown; an object key such as <c>position</c> shows
    /// in the field's place when there is no component).</summary>
    public override string ToString()
    {
        var where = Component is null ? Field is null ? "" : $" {Field}:"
            : Field is null ? $" {Component}:" : $" {Component}.{Field}:";
        var line = Line > 0 ? $":{Line}" : "";
        return $"{File}{line}: {ObjectPath}:{where} {Message}";
    }
}

/// <summary>Collects every content error of one load or validation run (not just the first).</summary>
public sealed class ContentReport
{
    private readonly List<ContentError> _errors = new();

    /// <summary>Creates a report for errors found in <paramref name="file"/>.</summary>
    public ContentReport(string file) => File = file;

    /// <summary>The document being checked (as shown in messages).</summary>
    public string File { get; set; }

    /// <summary>Every error so far, in the order found.</summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>True when nothing was reported.</summary>
    public bool IsClean => _errors.Count == 0;

    /// <summary>Reports a problem with an object (no component or field).</summary>
    public void Error(string objectPath, string message) => _errors.Add(new ContentError(File, objectPath, null, null, message));

    /// <summary>Reports a problem with a field of a component.</summary>
    public void Error(Component component, string? field, string message) =>
        _errors.Add(new ContentError(File, component.OwnerOrNull?.Path ?? "(detached)", component.GetType().Name, field, message));

    /// <summary>Reports a located problem.</summary>
    public void Add(ContentError error) => _errors.Add(error);

    /// <summary>Throws <see cref="ContentException"/> with every error when there is any.</summary>
    public void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new ContentException(_errors);
    }
}

/// <summary>Raised when content fails to load; the message lists every error, one per line.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    /// <summary>Every error found, in the order they were reported.</summary>
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}

/// <summary>
/// A component that checks its own scene data once its object tree is built and its fields are
/// bound, before any creation hook (an animator checks that its events name real operations).
/// </summary>
public interface IContentCheck
{
    /// <summary>Reports every fault of this component's own data to <paramref name="report"/>.</summary>
    void CheckContent(ContentReport report);
}
