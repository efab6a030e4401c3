using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Persistence;
using Corvane.Game.Autoplay;

namespace Corvane.Game.Level;

/// <summary>
/// The recordings of the last <see cref="Kept"/> levels a person played, in the folder "corvane_runs" beside the save:
/// "run-000001.rec", "run-000002.rec", … numbered in the order they were played, each written through a temporary
/// file and one rename; adding one removes the oldest beyond the ten. A recording that cannot be played back (damaged,
/// of another program, too large) is moved aside as "….rec.damaged-&lt;UTC time&gt;" with one debug line when the store
/// opens, so it neither counts among the ten nor stops the game. Any of them plays with <c>--replay</c>.
/// </summary>
public sealed class RunRecordings
{
    /// <summary>The folder's name beside the save.</summary>
    public const string FolderName = "corvane_runs";

    /// <summary>How many recordings are kept.</summary>
    public const int Kept = 10;

    private const string Prefix = "run-", Extension = ".rec";

    private readonly IEngineLog _log;

    /// <summary>The store in <paramref name="data"/>; its damaged recordings are set aside now.</summary>
    public RunRecordings(DataFolder data, IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(data);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Folder = data.Resolve(FolderName);
        foreach (var file in Files())
        {
            try { InputRecording.Read(file); }
            catch (RecordingException e) { _log.Debug($"{e.Message}; {SetAside(file)}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Debug($"the recording '{file}' cannot be read: {e.Message}"); }
        }
    }

    /// <summary>The folder the recordings are in.</summary>
    public string Folder { get; }

    /// <summary>The recordings kept, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        var numbered = new List<(long Number, string Path)>();
        foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*" + Extension))
            if (NumberOf(path) is long n) numbered.Add((n, path));
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        return numbered.ConvertAll(p => p.Path);
    }

    /// <summary>Writes <paramref name="recording"/> as the newest and removes the oldest beyond <see cref="Kept"/>;
    /// the path written, or null (with one debug line) when the disk refused.</summary>
    public string? Add(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var files = Files();
        long next = files.Count == 0 ? 1 : NumberOf(files[^1])!.Value + 1;
        var path = Path.Combine(Folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
        try
        {
            Directory.CreateDirectory(Folder);
            recording.Write(path);
            for (int i = 0; i < files.Count - (Kept - 1); i++) File.Delete(files[i]);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"the recording of {recording.Scene} could not be kept in '{Folder}': {e.Message}");
            return null;
        }
    }

    private static long? NumberOf(string path)
    {
        var name = Path.GetFileName(path);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
    }

    private static string SetAside(string path)
    {
        try
        {
            var aside = DamagedFile.MoveAside(path, DateTimeOffset.UtcNow);
            return $"moved it aside to '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
