namespace Corvane.Engine;

/// <summary>One error raised by a hook, routine or callback, with where it happened.</summary>
public sealed record EngineError(string Where, string Hook, Exception Exception)
{
    public override string ToString() => $"{Where}: {Hook}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>Raised in strict mode when a hook throws: names the object path and the hook.</summary>
public sealed class HookFailedException(EngineError error)
    : Exception(error.ToString(), error.Exception)
{
    public EngineError Error { get; } = error;
}

/// <summary>Where the runtime writes errors and debug lines. The default writes to standard error.</summary>
public interface IEngineLog
{
    void Error(EngineError error);
    void Debug(string line);
}

/// <summary>Writes errors and debug lines to standard error.</summary>
public sealed class ConsoleLog : IEngineLog
{
    public void Error(EngineError error) => Console.Error.WriteLine($"error: {error}\n{error.Exception.StackTrace}");
    public void Debug(string line) => Console.Error.WriteLine(line);
}

/// <summary>Keeps errors and debug lines in memory (tests read them).</summary>
public sealed class MemoryLog : IEngineLog
{
    public List<EngineError> Errors { get; } = new();
    public List<string> DebugLines { get; } = new();
    public void Error(EngineError error) => Errors.Add(error);
    public void Debug(string line) => DebugLines.Add(line);
}
