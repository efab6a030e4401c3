using Corvane.Engine;

namespace Corvane.Game;

/// <summary>The program's one-shot commands that are not the game itself. Each returns the exit code.</summary>
public static class GameCommands
{
    /// <summary>Checks content documents (every shipped one when <paramref name="files"/> is empty); 0 when all are sound.</summary>
    public static int Validate(IReadOnlyList<string> files, TextWriter output)
    {
        _ = files;
        output.WriteLine("validate: the content validator is not part of this build yet");
        return 2;
    }

    /// <summary>Prints the save record of the data folder; 0 when it could be read.</summary>
    public static int PrintSave(DataFolder data, TextWriter output)
    {
        output.WriteLine($"print-save: the save-file reader is not part of this build yet (data folder: {data.Path})");
        return 2;
    }
}
