namespace Corvane.Desktop;

/// <summary>Where the program writes: results to <see cref="Out"/>, everything said to the user to
/// <see cref="Error"/>, one line each, prefixed with the program's name.</summary>
public sealed class ProgramOutput(TextWriter output, TextWriter error)
{
    public TextWriter Out { get; } = output;
    public TextWriter Error { get; } = error;

    /// <summary>One line for the user on standard error.</summary>
    public void Say(string line) => Error.WriteLine("Corvane: " + line);
}
