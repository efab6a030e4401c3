namespace Corvane.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory with a library over it: templates load from it, and
/// <see cref="FixtureAsset"/> resources are generated for paths below "assets/" except "assets/none".</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvane-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Store = new ResourceStore();
        Library = new ContentLibrary(Root, Store);
        Library.RegisterTemplates();
        Store.Register(path => path.StartsWith("assets/", StringComparison.Ordinal) && path != "assets/none" ? new FixtureAsset(path) : null);
    }

    public string Root { get; }
    public ResourceStore Store { get; }
    public ContentLibrary Library { get; }

    /// <summary>Writes a file below the root ("templates/fx/spark.json") and returns its full path.</summary>
    public string Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Reads a scene document named "test" (shown as scenes/test.json).</summary>
    public PreparedScene ReadScene(string text) => Library.ReadScene(text, "scenes/test.json", "test");

    /// <summary>The errors of a scene document named "test", each as its one-line form.</summary>
    public string[] ErrorsOf(string text)
    {
        try
        {
            ReadScene(text);
            return Array.Empty<string>();
        }
        catch (ContentException e)
        {
            return e.Errors.Select(x => x.ToString()).ToArray();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
