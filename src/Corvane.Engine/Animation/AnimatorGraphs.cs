namespace Corvane.Engine;

/// <summary>Serves animator graphs from content documents: resource "animators/bandit" is the file
/// "animators/bandit.json" below the content root.</summary>
public static class AnimatorGraphs
{
    /// <summary>Folder below the content root that holds graph documents, and the prefix of their resource paths.</summary>
    public const string Folder = "animators";

    /// <summary>Registers the graph loader with <paramref name="store"/>. A path with or without the
    /// "animators/" prefix names a document below <paramref name="contentRoot"/>/animators; a missing
    /// document gives null (the store reports it as missing); a broken one throws
    /// <see cref="ContentException"/> naming the file and every problem. Paths that would leave the
    /// animators folder ("..", rooted paths) are refused as missing.</summary>
    public static void Register(ResourceStore store, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(contentRoot);
        var folder = Path.GetFullPath(Path.Combine(contentRoot, Folder));
        store.Register<AnimatorGraph>(path => Load(folder, path));
    }

    /// <summary>The document file for a resource path, or null when the path is not a plain name inside the folder.</summary>
    internal static string? FileFor(string folder, string resourcePath)
    {
        var name = resourcePath.Replace('\\', '/');
        if (name.StartsWith(Folder + "/", StringComparison.Ordinal)) name = name[(Folder.Length + 1)..];
        if (name.EndsWith(".json", StringComparison.Ordinal)) name = name[..^5];
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/').Any(s => s is "" or "." or "..")) return null;
        var file = Path.GetFullPath(Path.Combine(folder, name + ".json"));
        return file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? file : null;
    }

    private static AnimatorGraph? Load(string folder, string resourcePath)
    {
        var file = FileFor(folder, resourcePath);
        if (file is null || !File.Exists(file)) return null;
        return AnimatorGraphReader.ReadFile(file, Path.GetRelativePath(Path.GetDirectoryName(folder)!, file).Replace('\\', '/'));
    }
}
