namespace Corvane.Engine;

/// <summary>
/// The content check behind <c>--validate</c>: reads documents with every rule of loading, prints
/// each error on its own line (compiler-like: <c>file:line: /object/path: Component.field: message</c>)
/// and a summary, and returns the exit code (0 clean, 1 any error).
/// </summary>
public static class ContentValidator
{
    /// <summary>Checks <paramref name="files"/>, or, when none are given, every scene and template document under
    /// the library's root. An error repeated by several documents (a broken template used twice) prints once.</summary>
    public static int Run(ContentLibrary library, IReadOnlyList<string> files, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(output);
        var documents = files.Count > 0 ? files : ShippedDocuments(library);
        if (files.Count == 0 && !Directory.Exists(library.Root))
        {
            output.WriteLine($"{library.Root}: content folder not found");
            return 1;
        }
        var printed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in documents)
            foreach (var error in library.Check(file))
            {
                var line = error.ToString();
                if (printed.Add(line)) output.WriteLine(line);
            }
        output.WriteLine(printed.Count == 0
            ? $"content: {documents.Count} document(s) checked, no errors"
            : $"content: {documents.Count} document(s) checked, {printed.Count} error(s)");
        return printed.Count == 0 ? 0 : 1;
    }

    /// <summary>Every scene and template document under the library's root, in a fixed order.</summary>
    public static IReadOnlyList<string> ShippedDocuments(ContentLibrary library)
    {
        var found = new List<string>();
        foreach (var folder in new[] { ContentLibrary.ScenesFolder, ContentLibrary.TemplatesFolder })
        {
            var dir = Path.Combine(library.Root, folder);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*" + ContentLibrary.DocumentExtension, SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            found.AddRange(files);
        }
        return found;
    }
}
