using System.Globalization;

namespace Corvane.Engine.Persistence;

/// <summary>
/// A player's file that could not be read is moved aside rather than deleted or overwritten, so whatever is left in
/// it can still be recovered by hand; every file the game keeps (the save, the settings, the bests, the recordings)
/// goes aside the same way.
/// </summary>
public static class DamagedFile
{
    /// <summary>Moves <paramref name="path"/> to "<paramref name="path"/>.damaged-&lt;UTC stamp&gt;" (with "-2", "-3"…
    /// when that name is taken, so an earlier damaged copy is never overwritten) and returns where it went. Throws as
    /// <see cref="File.Move(string, string, bool)"/> does (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).</summary>
    public static string MoveAside(string path, DateTimeOffset now)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) && n < 1000; n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
    }
}
