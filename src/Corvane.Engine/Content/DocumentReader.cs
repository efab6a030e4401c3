/*
 * Walks one parsed document and builds its object tree in two phases. ReadScene or ReadTemplate
 * starts the walk: ReadNewObject creates an object or copies its template, ApplyObject applies the
 * entry's keys, and ReadChild and ReadComponent descend from there. Finish then stores the queued
 * references and runs the content checks of the components the document touched. The lists below
 * gather state across the walk, so an instance must not be reused for a second document. Content
 * errors go to the report and a partial tree is still returned, so the caller has to look at the
 * report before using the result.
 */
using System.Numerics;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Turns one scene or template document into inert template objects: objects and templates
/// first, field values bound as they are read, references set once every object exists, then
/// the components' own content checks. Every problem goes to the report; reading goes on after
/// an error so one pass finds them all.
/// </summary>
/// <remarks>One reader per document; it touches no runtime, so it may run on a worker thread.</remarks>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// Used for the text of the unknown-key error. The keys that are accepted are the cases of the
    /// switch in ApplyObject, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys =
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children" };

    private readonly ContentLibrary _library;
    private readonly ContentReport _report;
    /// <summary>
    /// Filled by ReadReference during the walk and emptied by ResolveReferences.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    /// <summary>
    /// Components that an entry of this document created or changed, in document order, which is
    /// also the order RunChecks uses. A component copied from a template and left alone is not in
    /// it.
    /// </summary>
    private readonly List<Component> _touched = new();
    /// <summary>
    /// Guards _touched against duplicates: two entries can override the same inherited component,
    /// and its check should run once. Comparison is by reference, so a component type with its own
    /// Equals cannot make two instances look like one.
    /// </summary>
    private readonly HashSet<Component> _touchedSet = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Root objects in document order: the result of ReadScene, and where FindObject starts
    /// absolute paths in a scene. It stays empty while a template is read.
    /// </summary>
    private readonly List<SceneObject> _sceneRoots = new();

    public DocumentReader(ContentLibrary library, ContentReport report)
    {
        _library = library;
        _report = report;
    }

    /// <summary>
    /// Taken from the report at each use, because the report's File can be changed.
    /// </summary>
    private string File => _report.File;

    // ---- documents ----------------------------------------------------------------------------

    /// <summary>Reads a scene document: <c>{ "scene": name, "objects": [ ... ] }</c>.</summary>
    public List<SceneObject> ReadScene(ContentValue doc, string expectedName)
    {
        if (doc.Kind != ContentValueKind.Object)
        {
            Error("/", null, doc.Line, $"a scene document must be an object, got {doc.Describe()}");
            // Nothing has been read at this point, so the list is empty and there is nothing to
            // finish.
            return _sceneRoots;
        }
        bool sawScene = false, sawObjects = false;
        foreach (var p in doc.Properties)
        {
            switch (p.Name)
            {
                case "scene":
                    // Set before the value is checked, so a "scene" of the wrong kind gives one
                    // error and not a second one about a missing name. The same goes for
                    // "objects".
                    sawScene = true;
                    if (p.Value.Kind != ContentValueKind.String)
                        Error("/", "scene", p.Value.Line, $"expected a string, got {p.Value.Describe()}");
                    else if (p.Value.Text != expectedName)
                        Error("/", "scene", p.Value.Line, $"scene name '{p.Value.Text}' does not match the file name '{expectedName}'");
                    break;
                case "objects":
                    sawObjects = true;
                    if (p.Value.Kind != ContentValueKind.Array)
                    {
                        Error("/", "objects", p.Value.Line, $"expected an array of objects, got {p.Value.Describe()}");
                        break;
                    }
                    // A null space marks scene content for the whole walk: absolute reference
                    // paths then start at the scene's roots.
                    foreach (var item in p.Value.Items) ReadNewObject(item, null, null, templateRoot: null);
                    break;
                default:
                    Error("/", null, p.Line, $"unknown key '{p.Name}' (a scene has: scene, objects)");
                    break;
            }
        }
        if (!sawScene) Error("/", null, doc.Line, "the document has no 'scene' name");
        if (!sawObjects) Error("/", null, doc.Line, "the document has no 'objects' list");
        // Has to run before the scene-wide checks below, so that they see fields with their
        // references already set.
        Finish();
        new SceneContent(_sceneRoots).RunChecks(_report);
        return _sceneRoots;
    }

    /// <summary>Reads a template document: one object (the template's root) with the usual object keys;
    /// its name defaults to the last step of <paramref name="resourcePath"/>.</summary>
    public SceneObject ReadTemplate(ContentValue doc, string resourcePath)
    {
        // Without a slash LastIndexOf gives -1, and the slice from 0 takes the whole path.
        // "props/crate" gives "crate", and "crate" stays "crate".
        var slash = resourcePath.LastIndexOf('/');
        var root = ReadNewObject(doc, null, null, templateRoot: resourcePath[(slash + 1)..]);
        Finish();
        return root ?? SceneObject.CreateTemplate(resourcePath[(slash + 1)..]);
    }

    /// <summary>
    /// The order matters: a content check may look at a reference field, which is null until
    /// ResolveReferences has stored its target.
    /// </summary>
    private void Finish()
    {
        ResolveReferences();
        RunChecks();
    }

    // ---- objects ------------------------------------------------------------------------------

    /// <summary>Creates the object an entry describes (from its template, when it names one) under
    /// <paramref name="parent"/>. <paramref name="templateRoot"/> is the default name when the entry is the
    /// root of a template document (which is also the root of its reference paths).</summary>
    private SceneObject? ReadNewObject(ContentValue node, SceneObject? parent, SceneObject? space, string? templateRoot)
    {
        // Empty for a root, so that adding "/" and a name gives "/Name" there and "/Parent/Name"
        // further down.
        var parentPath = parent?.Path ?? "";
        if (node.Kind != ContentValueKind.Object)
        {
            Error(parentPath.Length == 0 ? "/" : parentPath, null, node.Line, $"expected an object entry, got {node.Describe()}");
            return null;
        }

        // Stays null both for a missing name and for a bad one. The two are told apart later
        // through nameValue, so a bad name is not also reported as missing.
        string? name = null;
        var nameValue = node["name"];
        if (nameValue is not null)
        {
            if (nameValue.Kind == ContentValueKind.String && nameValue.Text!.Length > 0) name = nameValue.Text;
            else Error(parentPath + "/?", "name", nameValue.Line, $"expected a non-empty string, got {nameValue.Describe()}");
        }
        if (name is not null && name.Contains('/'))
        {
            Error(parentPath + "/" + name, "name", nameValue!.Line, "an object name must not contain '/' (paths use it)");
            // FindObject splits paths at '/', so such a name could not be reached. Reading goes on
            // with a usable one: "a/b" becomes "a_b".
            name = name.Replace('/', '_');
        }

        SceneObject obj;
        bool templateFailed = false;
        var templateValue = node["template"];
        if (templateValue is not null)
        {
            // The object does not exist yet, so the path for template errors is put together from
            // the best name known so far.
            var where = parentPath + "/" + (name ?? templateRoot ?? "?");
            SceneObject? proto = null;
            if (templateValue.Kind != ContentValueKind.String)
                Error(where, "template", templateValue.Line, $"expected a template path, got {templateValue.Describe()}");
            else
                proto = LoadTemplate(templateValue.Text!, where, templateValue.Line);
            // When the template fails, an empty object takes its place so that the rest of the
            // entry is still checked. The flag then silences errors that would merely follow from
            // the missing template content.
            templateFailed = proto is null;
            // The entry's keys are applied to a copy, so they do not alter the loaded template,
            // which other entries may use as well.
            obj = proto is not null ? ObjectCopier.Copy(proto, null) : SceneObject.CreateTemplate(name ?? templateRoot ?? "?");
            // The entry's own name wins, then the default of a template document. With neither,
            // the object keeps the name it got from its template.
            if (name is not null) obj.Name = name;
            else if (templateRoot is not null) obj.Name = templateRoot;
        }
        else
        {
            // A name is required here because there is no template to supply one. The nameValue
            // test skips names already reported as invalid.
            if (name is null && nameValue is null && templateRoot is null)
                Error(parentPath + "/?", null, node.Line, "the object has no name");
            obj = SceneObject.CreateTemplate(name ?? templateRoot ?? "?");
        }

        // Attached before its keys are applied, so obj.Path in the errors below is the full path.
        if (parent is not null) parent.AttachChildRaw(obj);
        else if (templateRoot is null) _sceneRoots.Add(obj);

        if (templateRoot is not null)
        {
            // Inside a template document "/" means this root, and the value is handed down to all
            // entries below it.
            space = obj;
            if (node["override"] is { } o) Error(obj.Path, "override", o.Line, "a template's root cannot be an override");
        }
        ApplyObject(node, obj, space, isOverride: false, templateFailed);
        return obj;
    }

    /// <summary>Applies an entry's keys to an object that exists (new, from a template, or an overridden child).</summary>
    private void ApplyObject(ContentValue node, SceneObject obj, SceneObject? space, bool isOverride, bool templateFailed)
    {
        // Components present before this entry came from a template: entries of their type override them.
        var inherited = obj.Components.ToArray();
        // Keys are applied in document order. References do not depend on that order, since they
        // are resolved after the walk.
        foreach (var p in node.Properties)
        {
            var v = p.Value;
            switch (p.Name)
            {
                // Already used: ReadNewObject named the object with it, or ReadChild found the
                // child by it.
                case "name":
                    break;
                // ReadNewObject has loaded the template by now. An override works on an object
                // that already exists, so a template there is an error.
                case "template":
                    if (isOverride) Error(obj.Path, "template", v.Line, "an override cannot change the template of an object");
                    break;
                // Checks the kind only. ReadChild has acted on true, and false is the same as
                // leaving the key out.
                case "override":
                    if (v.Kind is not (ContentValueKind.True or ContentValueKind.False))
                        Error(obj.Path, "override", v.Line, $"expected true or false, got {v.Describe()}");
                    break;
                case "tag":
                    if (v.Kind == ContentValueKind.String && v.Text!.Length > 0) obj.Tag = v.Text;
                    else Error(obj.Path, "tag", v.Line, $"expected a non-empty string, got {v.Describe()}");
                    break;
                case "layer":
                    // Whole numbers from 0 to 31 pass; 32, -1 and 2.5 are reported and the layer
                    // stays as it was.
                    if (v.Kind == ContentValueKind.Number && double.IsInteger(v.Number) && v.Number is >= 0 and <= 31) obj.Layer = (int)v.Number;
                    else Error(obj.Path, "layer", v.Line, $"expected an integer from 0 to 31, got {v.Describe()}");
                    break;
                case "active":
                    if (v.Kind is ContentValueKind.True or ContentValueKind.False) obj.SetActiveSelfRaw(v.Kind == ContentValueKind.True);
                    else Error(obj.Path, "active", v.Line, $"expected true or false, got {v.Describe()}");
                    break;
                case "position":
                    if (ReadVector(v, 3, out var pos)) obj.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
                    else Error(obj.Path, "position", v.Line, $"expected {ExpectedVector(3)}, got {v.Describe()}");
                    break;
                case "rotation":
                    if (ReadRotation(v, out var rot, out var why)) obj.Transform.LocalRotation = rot;
                    else Error(obj.Path, "rotation", v.Line, why!);
                    break;
                case "scale":
                    if (ReadVector(v, 3, out var scale)) obj.Transform.LocalScale = new Vector3(scale[0], scale[1], scale[2]);
                    else Error(obj.Path, "scale", v.Line, $"expected {ExpectedVector(3)}, got {v.Describe()}");
                    break;
                case "components":
                    if (v.Kind != ContentValueKind.Array) Error(obj.Path, "components", v.Line, $"expected an array of components, got {v.Describe()}");
                    else foreach (var entry in v.Items) ReadComponent(entry, obj, inherited, space, templateFailed);
                    break;
                case "children":
                    if (v.Kind != ContentValueKind.Array) Error(obj.Path, "children", v.Line, $"expected an array of objects, got {v.Describe()}");
                    else foreach (var entry in v.Items) ReadChild(entry, obj, space, templateFailed);
                    break;
                // A misspelled key is reported with the list of valid ones, since ignoring it
                // would silently drop a setting.
                default:
                    Error(obj.Path, null, p.Line, $"unknown key '{p.Name}' (an object has: {string.Join(", ", ObjectKeys)}, and 'override' in children)");
                    break;
            }
        }
    }

    private void ReadChild(ContentValue entry, SceneObject parent, SceneObject? space, bool templateFailed)
    {
        // Anything but a literal true counts as a new child. A value such as "yes" thus creates
        // the child, and ApplyObject reports the bad override value.
        if (entry.Kind != ContentValueKind.Object || entry["override"]?.Kind != ContentValueKind.True)
        {
            ReadNewObject(entry, parent, space, templateRoot: null);
            return;
        }
        var nameValue = entry["name"];
        if (nameValue is not { Kind: ContentValueKind.String })
        {
            Error(parent.Path + "/?", "name", entry.Line, "an override names the child it changes");
            return;
        }
        // Children of a template that failed to load are unknown: say nothing more about them.
        if (templateFailed) return;
        var target = parent.FindChild(nameValue.Text!);
        // An override addresses a child by plain name, so a name with '/' is refused whatever
        // FindChild returns. To reach a grandchild, nest a second override in the "children" of
        // the first.
        if (target is null || nameValue.Text!.Contains('/'))
        {
            Error(parent.Path + "/" + nameValue.Text, "override", entry.Line, $"'{parent.Path}' has no child named '{nameValue.Text}' to override");
            return;
        }
        // The target exists, so whatever its entry fails to find is a real error, and
        // templateFailed starts again as false.
        ApplyObject(entry, target, space, isOverride: true, templateFailed: false);
    }

    /// <summary>
    /// Returns null after reporting the reason, in all failing cases, so ReadNewObject only has to
    /// set templateFailed and adds no error of its own.
    /// </summary>
    private SceneObject? LoadTemplate(string path, string where, int line)
    {
        if (!ContentLibrary.IsValidResourcePath(path))
        {
            Error(where, "template", line, $"invalid template path '{path}' ({ContentLibrary.ResourcePathRule})");
            return null;
        }
        // Must be asked before the load: loading reads the template's own document, and a template
        // that leads back to itself would be entered again.
        var chain = _library.TemplateChain(path);
        if (chain is not null)
        {
            Error(where, "template", line, $"template cycle: {chain}");
            return null;
        }
        try
        {
            var proto = _library.Resources.TryLoad<SceneObject>(path);
            if (proto is null) Error(where, "template", line, $"missing template '{path}'");
            return proto;
        }
        catch (ContentException e)
        {
            // Copies the template's errors with their own file and line, then adds one at the
            // entry that uses it.
            foreach (var err in e.Errors) _report.Add(err);
            Error(where, "template", line, $"template '{path}' has errors");
        }
        catch (Exception e)
        {
            // Other failures become a content error too, so one template that cannot be loaded
            // does not end the pass.
            Error(where, "template", line, $"template '{path}' could not be loaded: {e.Message}");
        }
        return null;
    }

    // ---- components ---------------------------------------------------------------------------

    private void ReadComponent(ContentValue entry, SceneObject obj, Component[] inherited, SceneObject? space, bool templateFailed)
    {
        if (entry.Kind != ContentValueKind.Object)
        {
            Error(obj.Path, "components", entry.Line, $"expected a component entry, got {entry.Describe()}");
            return;
        }
        var typeValue = entry["type"];
        if (typeValue is not { Kind: ContentValueKind.String })
        {
            Error(obj.Path, "components", entry.Line, typeValue is null
                ? "a component entry has no 'type'" : $"expected a component type name, got {typeValue.Describe()}");
            return;
        }
        var typeName = typeValue.Text!;
        // The type is needed to look up fields, so an unknown one ends the entry and its other
        // keys are not checked.
        var type = ComponentTypes.Find(typeName, out var typeError);
        if (type is null)
        {
            Error(obj.Path, null, typeValue.Line, typeError!);
            return;
        }

        int? index = null;
        bool add = false;
        if (entry["index"] is { } iv)
        {
            // A bad index is reported and left null, and the entry is then handled as if it had
            // none.
            if (iv.Kind == ContentValueKind.Number && double.IsInteger(iv.Number) && iv.Number >= 0) index = (int)iv.Number;
            else Error(obj.Path, typeName, "index", iv.Line, $"expected an integer of 0 or more, got {iv.Describe()}");
        }
        if (entry["add"] is { } av)
        {
            if (av.Kind is ContentValueKind.True or ContentValueKind.False) add = av.Kind == ContentValueKind.True;
            else Error(obj.Path, typeName, "add", av.Line, $"expected true or false, got {av.Describe()}");
        }

        // Decides between overriding and adding. Say the template brought two components of type
        // T: an entry for T changes the first, "index": 1 changes the second, and "add": true
        // creates a third. The search covers inherited, a snapshot taken before the entry's keys
        // were applied, so on an object without a template two entries for T create two components
        // and the second does not override the first.
        Component? target = null;
        if (!add)
        {
            int seen = 0;
            int wanted = index ?? 0;
            foreach (var c in inherited)
            {
                // The type must match exactly; a component of a derived type is not a target and
                // is not counted.
                if (c.GetType() != type) continue;
                // After a full search without a hit, seen holds the number of components of this
                // type, which the error below prints.
                if (seen++ == wanted) { target = c; break; }
            }
            // Without an index, finding nothing is normal and means a new component. With one, the
            // author expected an existing component, so it is an error, unless the template failed
            // and its components are unknown.
            if (target is null && index is not null && !templateFailed)
            {
                Error(obj.Path, typeName, "index", entry["index"]!.Line,
                    $"index {index} overrides nothing: the object has {seen} {typeName} component(s) from its template");
                return;
            }
        }
        else if (index is not null)
        {
            // Does not return: the component is still added, so the errors in its fields show up
            // in the same pass.
            Error(obj.Path, typeName, "index", entry["index"]!.Line, "'index' overrides a template's component; it cannot be used with 'add'");
        }

        if (target is null)
        {
            try
            {
                target = obj.AddComponent(type);
            }
            catch (Exception e)
            {
                // If creation goes through reflection, the constructor's own exception is wrapped,
                // so the inner message is the useful one.
                Error(obj.Path, typeName, null, typeValue.Line, $"could not create the component: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                return;
            }
        }
        // Recorded before the fields are read, so the component's content check runs even if some
        // of its fields fail.
        if (_touchedSet.Add(target)) _touched.Add(target);

        foreach (var p in entry.Properties)
        {
            switch (p.Name)
            {
                // These keys, and "enabled" below, are handled here and skip the field lookup, so
                // a component field with one of these names cannot be set from a document.
                case "type":
                case "index":
                case "add":
                    continue;
                case "enabled":
                    if (target is not Behaviour behaviour)
                        Error(obj.Path, typeName, "enabled", p.Line, $"{typeName} is not a behaviour and cannot be disabled");
                    else if (p.Value.Kind is ContentValueKind.True or ContentValueKind.False)
                        behaviour.SetEnabledRaw(p.Value.Kind == ContentValueKind.True);
                    else
                        Error(obj.Path, typeName, "enabled", p.Value.Line, $"expected true or false, got {p.Value.Describe()}");
                    continue;
            }
            // A null field comes with the reason in fieldError. The other fields of the entry are
            // still read.
            var field = ContentFields.Find(type, p.Name, out var fieldError);
            if (field is null)
            {
                Error(obj.Path, typeName, p.Name, p.Line, fieldError!);
                continue;
            }
            var site = new Site(obj, typeName, p.Name, space);
            // When TryRead fails, the field keeps what it had, either the template's value or the
            // component's default. For a reference the value stored now is null, and the FieldSlot
            // writes the target later.
            if (TryRead(p.Value, field.FieldType, site, new FieldSlot(target, field), out var value))
                field.SetValue(target, value);
        }
    }

    // ---- after every object exists ---------------------------------------------------------------

    private void ResolveReferences()
    {
        // Runs after the whole walk, so a reference may point to an object that comes later in the
        // document.
        foreach (var r in _references)
        {
            var target = FindObject(r.Path, r.Site.Owner, r.Site.Space, out var why);
            if (target is null)
            {
                Error(r.Site, r.Line, why!);
                continue;
            }
            object? value;
            if (r.Type == typeof(SceneObject)) value = target;
            else if (r.Type == typeof(Transform)) value = target.Transform;
            else
            {
                // Finds the component by the field's declared type, which can also be a base class
                // or an interface. If there is none, the field or item stays null.
                value = target.GetComponent(r.Type);
                if (value is null)
                {
                    Error(r.Site, r.Line, $"reference '{r.Path}': '{target.Path}' has no {r.Type.Name} component");
                    continue;
                }
            }
            r.Slot.Set(value);
        }
        _references.Clear();
    }

    /// <summary>Follows a reference path. Absolute paths ("/Routes/route_a") start at the scene's roots, or at
    /// the template's root inside a template ("/" is that root); relative ones ("muzzle", "../wheel", ".")
    /// start at the object that owns the field. In a scene, ".." from a root object reaches the other roots.</summary>
    private SceneObject? FindObject(string path, SceneObject owner, SceneObject? space, out string? why)
    {
        why = null;
        // null with space == null: the scene's list of roots.
        SceneObject? current;
        int start;
        if (path.StartsWith('/'))
        {
            // In a scene space is null, so current becomes null, which stands for the list of
            // roots. In a template it is the template's root.
            current = space;
            start = 1;
            // "/" alone is valid in a template, where it names the root, but in a scene it would
            // name the whole list of roots.
            if (space is null && path.Length == 1)
            {
                why = $"reference '{path}' names no object";
                return null;
            }
        }
        else
        {
            current = owner;
            start = 0;
        }

        // Empty steps are dropped, so "a//b" and "a/b/" mean the same as "a/b".
        var steps = path[start..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var step in steps)
        {
            if (step == ".") continue;
            if (step == "..")
            {
                // Going up fails in three cases: already at the scene's list of roots, at the
                // template's root, or, inside a template, at an object without a parent. What
                // remains is a root object of a scene, which may step up to the list.
                if (current is null || ReferenceEquals(current, space) || (current.Parent is null && space is not null))
                {
                    why = $"reference '{path}' goes above the root";
                    return null;
                }
                // For a scene's root object Parent is null, which turns current into the list of
                // roots. From root "Lamp", "../Door" goes from Lamp to the list and from there to
                // root "Door".
                current = current.Parent;
                continue;
            }
            SceneObject? next = null;
            var candidates = current is null ? _sceneRoots : (IReadOnlyList<SceneObject>)current.Children;
            // Names among siblings need not be unique; the first match in child order wins.
            foreach (var k in candidates)
                if (k.Name == step) { next = k; break; }
            if (next is null)
            {
                why = current is null
                    ? $"reference '{path}' finds no object (no root object named '{step}')"
                    : $"reference '{path}' finds no object ('{current.Path}' has no child '{step}')";
                return null;
            }
            current = next;
        }
        // Reached when the steps end at the list of roots, as ".." does from a scene's root
        // object.
        if (current is null) why = $"reference '{path}' names no object";
        return current;
    }

    /// <summary>
    /// Asks the touched components that implement IContentCheck to check themselves. They add their
    /// own errors to the report.
    /// </summary>
    private void RunChecks()
    {
        foreach (var c in _touched)
        {
            if (c is not IContentCheck check) continue;
            try
            {
                check.CheckContent(_report);
            }
            catch (Exception e)
            {
                // An exception from one check becomes an error for that component, so the
                // remaining checks still run. No line is known here, so Line stays 0 and the
                // message leaves it out.
                _report.Add(new ContentError(File, c.Owner.Path, c.GetType().Name, null, $"content check failed: {e.Message}"));
            }
        }
    }

    // ---- errors -------------------------------------------------------------------------------

    private void Error(string objectPath, string? field, int line, string message) =>
        _report.Add(new ContentError(File, objectPath, null, field, message) { Line = line });

    /// <summary>
    /// For problems in a component entry, with field null when the component as a whole is at
    /// fault.
    /// </summary>
    private void Error(string objectPath, string component, string? field, int line, string message) =>
        _report.Add(new ContentError(File, objectPath, component, field, message) { Line = line });

    /// <summary>
    /// For problems found while converting a value or resolving a reference; site.Field already
    /// carries item indexes such as "stops[2]".
    /// </summary>
    private void Error(in Site site, int line, string message) =>
        _report.Add(new ContentError(File, site.Owner.Path, site.Component, site.Field, message) { Line = line });
}
