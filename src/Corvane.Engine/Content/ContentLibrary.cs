using System.Collections.Concurrent;

namespace Corvane.Engine;

/// <summary>
/// The game's content folder: scene documents (<c>scenes/&lt;name&gt;.json</c>), template documents
/// (<c>templates/&lt;resource path&gt;.json</c>, loaded through the resource store as inert
/// <see cref="SceneObject"/> templates) and whatever other file kinds are registered with
/// <see cref="RegisterFileLoader{T}"/>.
/// </summary>
/// <remarks>
/// <para>Documents are JSON; // and /* */ comments and trailing commas are allowed; a duplicate key is an error.</para>
/// <para>Scene: <c>{ "scene": "level_2", "objects": [ object, ... ] }</c>; the name must match the file name.
/// Template: one object (its root); the root's name defaults to the last step of the resource path.</para>
/// <para>Object keys: "name" (required unless "template" gives one), "tag" (default "Untagged"), "layer"
/// (0 to 31), "active" (default true), "position" [x, y, z], "rotation" (as for quaternion fields),
/// "scale" [x, y, z] (local values, metres and degrees), "template" (resource path of a template: the object
/// is a copy of it; the entry's other keys override it), "components" [ ... ], "children" [ ... ].
/// A child entry with "override": true changes the existing child of that name (a template's child)
/// instead of adding one; it takes the same keys but "template".</para>
/// <para>Component entries: "type" (class name), then field values by field name. On an object made from a
/// template, an entry whose type the template already has changes that component (the first of the type,
/// or the one at "index"); "add": true adds another one instead. "enabled": false disables a behaviour.
/// Settable fields are public instance fields and non-public ones marked <see cref="SceneFieldAttribute"/>;
/// fields a document leaves out keep the constructor's defaults.</para>
/// <para>Values by field type: integers and floats from numbers; bool from true/false; string; enumerations
/// by member name ("run"); Vector2/3/4 as arrays of 2/3/4 numbers; Quaternion as [x, y, z] Euler degrees,
/// [x, y, z, w], or {"euler": [x, y, z]}; Color as [r, g, b], [r, g, b, a] (0 to 1) or "#rrggbb(aa)";
/// arrays and List&lt;T&gt; of any of these as JSON arrays; null for any reference or nullable field.
/// SceneObject, Transform, component and interface fields take {"ref": "path"}: "/a/b" from the scene's
/// roots (inside a template, "/" is the template's root), or "b", "../c", "." from the field's own object;
/// a component field takes the first component of its type on that object. Other class fields (meshes,
/// clips, materials) take {"resource": "path"} from the resource store; a SceneObject field takes
/// {"resource": "template path"} too.</para>
/// <para>References are set after every object of the document exists; then every component the document
/// created or changed that implements <see cref="IContentCheck"/> checks itself.</para>
/// </remarks>
public sealed class ContentLibrary
{
    /// <summary>Folder of scene documents under the content root.</summary>
    public const string ScenesFolder = "scenes";

    /// <summary>Folder of template documents under the content root.</summary>
    public const string TemplatesFolder = "templates";

    /// <summary>Extension of scene and template documents.</summary>
    public const string DocumentExtension = ".json";

    /// <summary>What a resource path may look like (shown in errors).</summary>
    public const string ResourcePathRule = "steps of letters, digits, '_', '-', '.' and spaces separated by '/'";

    private readonly ThreadLocal<List<string>> _reading = new(() => new List<string>());
    private readonly ConcurrentDictionary<string, ContentException> _brokenTemplates = new(StringComparer.Ordinal);

    /// <summary>Creates a library over the folder <paramref name="root"/> (need not exist: then nothing is found),
    /// resolving resources through <paramref name="resources"/>. Call <see cref="RegisterTemplates"/> to make
    /// templates loadable by path.</summary>
    public ContentLibrary(string root, ResourceStore resources)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Resources = resources ?? throw new ArgumentNullException(nameof(resources));
    }

    /// <summary>The content folder next to the running program ("content" beside the assemblies).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The store that templates and other resources load through.</summary>
    public ResourceStore Resources { get; }

    // ---- resource paths and files ---------------------------------------------------------------

    /// <summary>True for a path of steps made of letters, digits, '_', '-', '.' and spaces, separated by
    /// single '/', none of them "." or ".." (so no path can reach outside the content folder).</summary>
    public static bool IsValidResourcePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var step in path.Split('/'))
        {
            if (step.Length == 0 || step == "." || step == ".." || step.Trim().Length != step.Length) return false;
            foreach (var c in step)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')) return false;
        }
        return true;
    }

    /// <summary>The file for resource <paramref name="resourcePath"/> in <paramref name="folder"/> with
    /// <paramref name="extension"/> (such as "templates", "VFX/Bullet_trail", ".json"), or null when the path is
    /// not a valid resource path. The file need not exist.</summary>
    public string? FileFor(string folder, string resourcePath, string extension)
    {
        if (!IsValidResourcePath(resourcePath)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, folder, resourcePath + extension));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Registers a loader of <typeparamref name="T"/> resources from files: resource path "a/b" is the
    /// file <c>&lt;root&gt;/&lt;folder&gt;/a/b&lt;extension&gt;</c>. <paramref name="load"/> gets the full file path and the
    /// resource path; it is called only when the file exists and may throw <see cref="ContentException"/>.</summary>
    public void RegisterFileLoader<T>(string folder, string extension, Func<string, string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        Resources.Register<T>(path => FileFor(folder, path, extension) is { } file && File.Exists(file) ? load(file, path) : null);
    }

    /// <summary>Makes template documents loadable as <see cref="SceneObject"/> resources by path
    /// ("VFX/Bullet_trail" is <c>templates/VFX/Bullet_trail.json</c>).</summary>
    public void RegisterTemplates() => RegisterFileLoader<SceneObject>(TemplatesFolder, DocumentExtension, ReadTemplateFile);

    /// <summary>How a file is named in errors: relative to the root with '/' when inside it, else as given.</summary>
    public string DisplayName(string file)
    {
        var full = Path.GetFullPath(file);
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? Path.GetRelativePath(Root, full).Replace('\\', '/')
            : file;
    }

    // ---- scenes -------------------------------------------------------------------------------

    /// <summary>True when <c>scenes/&lt;name&gt;.json</c> exists.</summary>
    public bool HasScene(string name) => FileFor(ScenesFolder, name, DocumentExtension) is { } f && File.Exists(f);

    /// <summary>Reads and checks the scene named <paramref name="name"/> into inert objects, on any thread.
    /// Throws <see cref="SceneNotFoundException"/> when there is no such file and <see cref="ContentException"/>
    /// with every error when it is broken.</summary>
    public PreparedScene ReadScene(string name)
    {
        var file = FileFor(ScenesFolder, name, DocumentExtension);
        if (file is null || !File.Exists(file)) throw new SceneNotFoundException(name);
        return ReadScene(ReadText(file), DisplayName(file), name);
    }

    /// <summary>Reads a scene document from text. <paramref name="file"/> names it in errors;
    /// <paramref name="sceneName"/> is the name its "scene" key must have.</summary>
    public PreparedScene ReadScene(string text, string file, string sceneName)
    {
        var report = new ContentReport(file);
        var doc = ContentJson.Parse(text, file);
        var roots = new DocumentReader(this, report).ReadScene(doc, sceneName);
        report.ThrowIfAny();
        return new PreparedScene(sceneName, roots);
    }

    // ---- templates ----------------------------------------------------------------------------

    /// <summary>Reads a template document from text into an inert template object. Throws
    /// <see cref="ContentException"/> with every error when it is broken.</summary>
    public SceneObject ReadTemplate(string text, string file, string resourcePath)
    {
        var reading = _reading.Value!;
        reading.Add(resourcePath);
        try
        {
            var report = new ContentReport(file);
            var doc = ContentJson.Parse(text, file);
            var root = new DocumentReader(this, report).ReadTemplate(doc, resourcePath);
            report.ThrowIfAny();
            return root;
        }
        finally
        {
            reading.RemoveAt(reading.Count - 1);
        }
    }

    private SceneObject ReadTemplateFile(string file, string resourcePath)
    {
        // A broken template is read once; every later use gets the same errors.
        if (_brokenTemplates.TryGetValue(resourcePath, out var broken)) throw broken;
        try
        {
            return ReadTemplate(ReadText(file), DisplayName(file), resourcePath);
        }
        catch (ContentException e)
        {
            _brokenTemplates[resourcePath] = e;
            throw;
        }
    }

    /// <summary>When <paramref name="path"/> is being read on this thread (a template reaching itself),
    /// the chain that closes the cycle ("a -> b -> a"); otherwise null.</summary>
    internal string? TemplateChain(string path)
    {
        var reading = _reading.Value!;
        int at = reading.IndexOf(path);
        if (at < 0) return null;
        return string.Join(" -> ", reading.Skip(at).Append(path));
    }

    // ---- checking -----------------------------------------------------------------------------

    /// <summary>Every error of the document at <paramref name="file"/> (scene or template; a document with an
    /// "objects" list is a scene). A template inside <c>templates/</c> is checked under its resource path.</summary>
    public IReadOnlyList<ContentError> Check(string file)
    {
        var display = DisplayName(file);
        try
        {
            if (FileKinds.Of(file) == FileKind.Missing) return new[] { new ContentError(display, "/", null, null, "file not found") };
            var text = ReadText(file);
            var doc = ContentJson.Parse(text, display);
            var stem = Path.GetFileNameWithoutExtension(file);
            if (doc.Kind == ContentValueKind.Object && (doc["objects"] is not null || doc["scene"] is not null))
            {
                ReadScene(text, display, stem);
                return Array.Empty<ContentError>();
            }
            var templates = Path.Combine(Root, TemplatesFolder) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(file);
            if (full.StartsWith(templates, StringComparison.Ordinal) && full.EndsWith(DocumentExtension, StringComparison.Ordinal))
            {
                var resourcePath = full[templates.Length..^DocumentExtension.Length].Replace('\\', '/');
                ReadTemplateFile(full, resourcePath);
            }
            else
            {
                ReadTemplate(text, display, stem);
            }
            return Array.Empty<ContentError>();
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
    }

    private static string ReadText(string file) => DocumentFile.ReadText(file);
}
