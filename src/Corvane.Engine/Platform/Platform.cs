namespace Corvane.Engine;

/// <summary>Size of the window (or the headless virtual screen) in pixels.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels (540 by default).</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels (960 by default).</summary>
    public int Height { get; set; } = 960;
}

/// <summary>
/// The game's persistent data folder and the three file operations the game uses. Paths given
/// to <see cref="Exists"/>, <see cref="OpenRead"/> and <see cref="Create"/> are file names inside the
/// folder; names that climb out of it are refused.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Creates a view of <paramref name="path"/> (created on first write).</summary>
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The default folder: $XDG_DATA_HOME/corvane, else ~/.local/share/corvane.</summary>
    public static DataFolder Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolder(System.IO.Path.Combine(baseDir, "corvane"));
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>Absolute path of a file in the folder. Throws for names that leave the folder.</summary>
    public string Resolve(string relative)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside the data folder '{Path}'", nameof(relative));
        return full;
    }

    /// <summary>True when <paramref name="path"/> (absolute or relative to the working folder) names the folder or a
    /// place inside it, links followed: the file itself when it is a link, and the folder it sits in.</summary>
    public bool Contains(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        if (LinkTarget(new FileInfo(full)) is { } target) full = target;
        var parent = System.IO.Path.GetDirectoryName(full);
        if (parent is not null && Directory.Exists(parent))
            full = System.IO.Path.Combine(RealFolder(parent), System.IO.Path.GetFileName(full));
        var root = RealFolder(Path);
        return full == root || full.StartsWith(root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // A folder's path with every linked folder on the way replaced by its target.
    private static string RealFolder(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        var parent = System.IO.Path.GetDirectoryName(full);
        if (parent is null) return full;
        var real = System.IO.Path.Combine(RealFolder(parent), System.IO.Path.GetFileName(full));
        return LinkTarget(new DirectoryInfo(real)) is { } target ? RealFolder(target) : real;
    }

    // The final target of a link, or null for anything else (a missing entry included); a loop of links counts as none.
    private static string? LinkTarget(FileSystemInfo entry)
    {
        try
        {
            return entry.LinkTarget is null ? null : entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>True when the file exists in the folder.</summary>
    public bool Exists(string relative) => File.Exists(Resolve(relative));

    /// <summary>Opens an existing file for reading.</summary>
    public Stream OpenRead(string relative) => File.OpenRead(Resolve(relative));

    /// <summary>Creates (or truncates) a file for writing, creating folders as needed.</summary>
    public Stream Create(string relative)
    {
        var full = Resolve(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return File.Create(full);
    }
}
