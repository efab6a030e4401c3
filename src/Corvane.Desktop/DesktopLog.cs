using Corvane.Engine;

namespace Corvane.Desktop;

/// <summary>The game's log in the desktop program: errors with where they happened and debug lines, on the
/// program's standard error.</summary>
internal sealed class DesktopLog(ProgramOutput output) : IEngineLog
{
    public void Error(EngineError error) => output.Error.WriteLine($"error: {error}\n{error.Exception.StackTrace}");

    public void Debug(string line) => output.Say(line);
}
