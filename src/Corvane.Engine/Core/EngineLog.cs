namespace Corvane.Engine;

/// <summary>One error raised by a hook, routine or callback, with where it happened.</summary>
public sealed record EngineError(string Where, string Hook, Exception Exception)
{
    /// <inheritdoc/>
    public override string ToString() => $"{Where}: {Hook}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>Raised in strict mode when a hook throws: names the object path and the hook.</summary>
public sealed class HookFailedException(EngineError error)
    : Exception(error.ToString(), error.Exception)
{
    /// <summary>The error the hook raised, with where it happened.</summary>
    public EngineError Error { get; } = error;
}

/// <summary>Where the runtime writes errors and debug lines. The default writes to standard error.</summary>
public interface IEngineLog
{
    /// <summary>Writes <paramref name="error"/> (a hook, routine or callback that threw).</summary>
    void Error(EngineError error);
    /// <summary>Writes a debug line.</summary>
    void Debug(string line);
}

/// <summary>Writes errors and debug lines to standard error.</summary>
public sealed class ConsoleLog : IEngineLog
{
#pragma warning disable RS0030 // the default log is standard error itself
    /// <inheritdoc/>
    public void Error(EngineError error) => Console.Error.WriteLine($"error: {error}\n{error.Exception.StackTrace}");

    /// <inheritdoc/>
    public void Debug(string line) => Console.Error.WriteLine(line);
#pragma warning restore RS0030
}

/// <summary>Keeps errors and debug lines in memory (tests read them).</summary>
public sealed class MemoryLog : IEngineLog
{
    /// <summary>The errors written, in order.</summary>
    public List<EngineError> Errors { get; } = new();
    /// <summary>The debug lines written, in order.</summary>
    public List<string> DebugLines { get; } = new();
    /// <inheritdoc/>
    public void Error(EngineError error) => Errors.Add(error);
    /// <inheritdoc/>
    public void Debug(string line) => DebugLines.Add(line);
}
