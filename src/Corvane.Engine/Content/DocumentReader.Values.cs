/*
 * Converts parsed content values into typed values for component fields. TryRead picks the
 * conversion from the field's type, and ReadArray and ReadList call it again for their items, so
 * nested collections work by recursion. References to scene objects cannot be followed while
 * objects are still being created: ReadReference queues them in _references with a Slot, and
 * ResolveReferences stores the targets later. Resources are loaded at once through the library. A
 * value that does not fit is reported through Fail or Mismatch, which return false so that the
 * caller can leave the field alone and go on reading.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Corvane.Engine;

// Field values: one conversion per kind of field type. The rules are listed in ContentLibrary's docs.
internal sealed partial class DocumentReader
{
    /// <summary>Where a value is being read: the owning object, the component type, the field (with an
    /// index for array items) and the object that "/" names in reference paths (null: the scene's roots).</summary>
    private readonly record struct Site(SceneObject Owner, string Component, string Field, SceneObject? Space)
    {
        /// <summary>
        /// Adds the item's index to the field name for error messages: item 2 of "stops" becomes
        /// "stops[2]", and item 0 of a list inside it "stops[2][0]".
        /// </summary>
        public Site Item(int index) => this with { Field = $"{Field}[{index}]" };
    }

    /// <summary>Somewhere a reference is stored once every object exists.</summary>
    private abstract class Slot
    {
        public abstract void Set(object? value);
    }

    /// <summary>
    /// Writes to a field of the component itself, for a reference that is the field's whole value.
    /// </summary>
    private sealed class FieldSlot(object target, FieldInfo field) : Slot
    {
        public override void Set(object? value) => field.SetValue(target, value);
    }

    /// <summary>
    /// Writes into the same array instance that ReadArray returns. The array has its final length
    /// from the start, so the index is valid before the items are read.
    /// </summary>
    private sealed class ArraySlot(Array array, int index) : Slot
    {
        public override void Set(object? value) => array.SetValue(value, index);
    }

    /// <summary>
    /// Writes by index into a list that must already hold an entry there; ReadList adds one for
    /// each item, good or bad, to keep that true.
    /// </summary>
    private sealed class ListSlot(IList list, int index) : Slot
    {
        public override void Set(object? value) => list[index] = value;
    }

    /// <summary>
    /// Keeps the site and line of the value, so a path that fails to resolve after the walk is
    /// still reported where it was written.
    /// </summary>
    private sealed record PendingReference(Slot Slot, string Path, Type Type, Site Site, int Line);

    /// <summary>
    /// Caches one loader per resource type, so the generic method is built through reflection once
    /// and then reused. The cache is static and shared by all readers, which may run on worker
    /// threads, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<ResourceStore, string, object?>> ResourceLoaders = new();

    /// <summary>
    /// The lookup goes by name alone, so it needs exactly one public TryLoad on ResourceStore: a
    /// second overload would make GetMethod throw while this type is being initialised.
    /// </summary>
    private static readonly MethodInfo TryLoadMethod = typeof(ResourceStore).GetMethod(nameof(ResourceStore.TryLoad))!;

    /// <summary>Converts <paramref name="v"/> to <paramref name="type"/>. False (with the error reported) when
    /// it does not fit. A reference is stored later through <paramref name="slot"/>; until then the value is null.</summary>
    private bool TryRead(ContentValue v, Type type, in Site site, Slot slot, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // For a nullable value type, null is a valid value. Anything else is converted as the
            // underlying type, so an int? field follows the rules of int.
            if (v.Kind == ContentValueKind.Null) return true;
            type = underlying;
        }
        // Null clears any field of a reference type, including strings, lists and references. For
        // a plain value type it falls through and is reported as a mismatch by the conversion
        // below.
        if (v.Kind == ContentValueKind.Null && !type.IsValueType) return true;

        if (type == typeof(bool))
        {
            if (v.Kind is ContentValueKind.True or ContentValueKind.False) { value = v.Kind == ContentValueKind.True; return true; }
            return Mismatch(site, v, "true or false");
        }
        if (type == typeof(string))
        {
            if (v.Kind == ContentValueKind.String) { value = v.Text; return true; }
            return Mismatch(site, v, "a string");
        }
        if (type.IsEnum) return ReadEnum(v, type, site, out value);
        if (IntegerRange(type) is { } range) return ReadInteger(v, type, range, site, out value);
        if (type == typeof(float) || type == typeof(double))
        {
            if (v.Kind != ContentValueKind.Number) return Mismatch(site, v, "a number");
            double d = v.Number;
            if (type == typeof(float))
            {
                // A number can be fine as a double and still overflow a float: 1e39 becomes
                // infinity when cast, so it is refused here instead of being stored.
                if (float.IsInfinity((float)d)) return Fail(site, v, $"{v.Text} is out of range for a float");
                value = (float)d;
            }
            else value = d;
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!ReadVector(v, n, out var c)) return Mismatch(site, v, ExpectedVector(n));
            value = n == 2 ? new Vector2(c[0], c[1]) : n == 3 ? new Vector3(c[0], c[1], c[2]) : new Vector4(c[0], c[1], c[2], c[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            if (ReadRotation(v, out var q, out var why)) { value = q; return true; }
            return Fail(site, v, why!);
        }
        if (type == typeof(Color)) return ReadColor(v, site, out value);
        // Arrays must have one dimension, and the list case below matches exactly List<T>, not its
        // interfaces or subclasses.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, site, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, site, out value);
        // Must come before the resource test: components and SceneObject are classes too, so
        // IsResource would accept them and their references would be read as resource paths.
        if (IsObjectReference(type)) return ReadReference(v, type, site, slot, out value);
        if (IsResource(type)) return ReadResource(v, type, site, out value);
        return Fail(site, v, $"fields of type {TypeName(type)} cannot be set from content");
    }

    /// <summary>
    /// Compares the text with the declared names, case-sensitively, before parsing. Enum.Parse
    /// alone would also take numbers such as "3" and comma-separated names, which are refused here.
    /// </summary>
    private bool ReadEnum(ContentValue v, Type type, in Site site, out object? value)
    {
        value = null;
        if (v.Kind != ContentValueKind.String) return Mismatch(site, v, $"a member name of {TypeName(type)}");
        var names = Enum.GetNames(type);
        foreach (var name in names)
        {
            if (name != v.Text) continue;
            value = Enum.Parse(type, name);
            return true;
        }
        return Fail(site, v, $"'{v.Text}' is not a member of {TypeName(type)} ({string.Join(", ", names)})");
    }

    /// <summary>
    /// Doubles as the test for integer types: a type outside the table, such as char, gives null
    /// and TryRead goes on to its later cases.
    /// </summary>
    private static (double Min, double Max)? IntegerRange(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue)
        : t == typeof(long) ? (long.MinValue, long.MaxValue)
        : t == typeof(short) ? (short.MinValue, short.MaxValue)
        : t == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : t == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : t == typeof(ulong) ? (ulong.MinValue, ulong.MaxValue)
        : null;

    private bool ReadInteger(ContentValue v, Type type, (double Min, double Max) range, in Site site, out object? value)
    {
        value = null;
        if (v.Kind != ContentValueKind.Number) return Mismatch(site, v, "an integer");
        double d = v.Number;
        // Looks at the value, not the spelling, so 3.0 counts as an integer and 2.5 does not.
        if (!double.IsInteger(d)) return Fail(site, v, $"expected an integer, got {v.Text}");
        // Checked before the conversion, which would throw on overflow: 256 for a byte field gives
        // an error message with the range 0 to 255.
        if (d < range.Min || d > range.Max)
            return Fail(site, v, $"{v.Text} is out of range for {TypeName(type)} ({range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)})");
        // Text that parses as a long keeps all its digits: 9007199254740993 would turn into
        // 9007199254740992 if it went through the double. Other spellings of a whole number, such
        // as 1e3, do not parse that way and take the double's value.
        value = long.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var exact)
            ? Convert.ChangeType(exact, type, CultureInfo.InvariantCulture)
            : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        return true;
    }

    private bool ReadColor(ContentValue v, in Site site, out object? value)
    {
        value = null;
        if (v.Kind == ContentValueKind.String && v.Text!.StartsWith('#'))
        {
            try
            {
                value = Color.FromHex(v.Text);
                return true;
            }
            catch (FormatException)
            {
                // Malformed hex text is a content error like any other, so the exception is turned
                // into a report entry and reading goes on.
                return Fail(site, v, $"'{v.Text}' is not a colour of the form #rrggbb or #rrggbbaa");
            }
        }
        if (v.Kind == ContentValueKind.Array && (v.Items.Count == 3 || v.Items.Count == 4) && ReadVector(v, v.Items.Count, out var c))
        {
            // With three components alpha defaults to 1, so [1, 0, 0] is the same colour as [1, 0,
            // 0, 1].
            value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            return true;
        }
        return Mismatch(site, v, "[r, g, b] or [r, g, b, a] (0 to 1) or \"#rrggbb\" or \"#rrggbbaa\"");
    }

    /// <summary>
    /// Reads on after a bad item, so one pass reports all the bad items. A single failure makes the
    /// result false, and the caller then does not store the array.
    /// </summary>
    private bool ReadArray(ContentValue v, Type element, in Site site, out object? value)
    {
        value = null;
        if (v.Kind != ContentValueKind.Array) return Mismatch(site, v, "an array");
        var array = Array.CreateInstance(element, v.Items.Count);
        bool ok = true;
        for (int i = 0; i < v.Items.Count; i++)
        {
            // A reference item reads as null and true here; its ArraySlot puts the target in after
            // all objects exist.
            if (TryRead(v.Items[i], element, site.Item(i), new ArraySlot(array, i), out var item)) array.SetValue(item, i);
            else ok = false;
        }
        value = array;
        return ok;
    }

    /// <summary>
    /// Works like ReadArray, except that a list has no entries until they are added, so the code
    /// must keep item i at index i by itself.
    /// </summary>
    private bool ReadList(ContentValue v, Type listType, in Site site, out object? value)
    {
        value = null;
        if (v.Kind != ContentValueKind.Array) return Mismatch(site, v, "an array");
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType, v.Items.Count)!;
        bool ok = true;
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (TryRead(v.Items[i], element, site.Item(i), new ListSlot(list, i), out var item)) list.Add(item);
            else
            {
                ok = false;
                // Holds the place of a bad item. References queued from later items still run even
                // though this list is discarded: if item 1 is bad and item 2 is a reference, its
                // slot writes list[2], which would throw if item 1 had been skipped. Value types
                // need a default instance because Add refuses null for them.
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            }
        }
        value = list;
        return ok;
    }

    /// <summary>
    /// Interfaces count as references so that a field can ask for any component that implements
    /// one. ResolveReferences finds it with GetComponent. System and generic interfaces are left
    /// out.
    /// </summary>
    private static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>
    /// Accepts classes outside the System namespaces. TryRead has already taken components and
    /// scene objects by the time it asks.
    /// </summary>
    private static bool IsResource(Type t) =>
        t.IsClass && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private bool ReadReference(ContentValue v, Type type, in Site site, Slot slot, out object? value)
    {
        value = null;
        // A SceneObject field has two meanings, told apart by the key: "ref" points at an object
        // of the document, "resource" at a template to load.
        if (type == typeof(SceneObject) && v.Kind == ContentValueKind.Object && v["resource"] is not null)
            return ReadResource(v, type, site, out value);

        var expected = type == typeof(SceneObject) ? "{\"ref\": \"path\"} or {\"resource\": \"template path\"}" : "{\"ref\": \"path\"}";
        // The entry must hold "ref" and nothing else, so a stray or misspelled second key is
        // reported instead of ignored.
        if (v.Kind != ContentValueKind.Object || v.Properties.Count != 1 || v["ref"] is not { Kind: ContentValueKind.String } path)
            return Mismatch(site, v, expected);
        // FindObject would resolve an empty path to the owner itself, so it is refused here; "."
        // is the way to write that.
        if (path.Text!.Length == 0) return Fail(site, v, "a reference path is empty");
        // Success here means that the shape is right. Whether the path leads anywhere is not known
        // until ResolveReferences runs.
        _references.Add(new PendingReference(slot, path.Text, type, site, v.Line));
        return true;
    }

    private bool ReadResource(ContentValue v, Type type, in Site site, out object? value)
    {
        value = null;
        if (v.Kind != ContentValueKind.Object || v.Properties.Count != 1 || v["resource"] is not { Kind: ContentValueKind.String } path)
            return Mismatch(site, v, "{\"resource\": \"path\"}");
        if (!ContentLibrary.IsValidResourcePath(path.Text!))
            return Fail(site, v, $"invalid resource path '{path.Text}' ({ContentLibrary.ResourcePathRule})");
        if (type == typeof(SceneObject))
        {
            // Asked before loading, because a template is itself a document that may name further
            // templates. A non-null result is the text of the cycle.
            var chain = _library.TemplateChain(path.Text!);
            if (chain is not null) return Fail(site, v, $"template cycle: {chain}");
        }
        // The type is known only at run time, so the generic TryLoad is called through reflection.
        // Exceptions thrown inside it therefore arrive wrapped in TargetInvocationException, which
        // the catches below unwrap.
        var load = ResourceLoaders.GetOrAdd(type, static t =>
        {
            var generic = TryLoadMethod.MakeGenericMethod(t);
            return (store, p) => generic.Invoke(store, new object[] { p });
        });
        try
        {
            value = load(_library.Resources, path.Text!);
        }
        catch (TargetInvocationException e) when (e.InnerException is ContentException ce)
        {
            // Passes on the resource's own errors with their own locations, then adds one at this
            // site to show who asked for it. This catch has to stand before the general one, which
            // would match as well.
            foreach (var err in ce.Errors) _report.Add(err);
            return Fail(site, v, $"resource '{path.Text}' ({TypeName(type)}) has errors");
        }
        catch (TargetInvocationException e)
        {
            return Fail(site, v, $"resource '{path.Text}' ({TypeName(type)}) could not be loaded: {e.InnerException?.Message ?? e.Message}");
        }
        if (value is null) return Fail(site, v, $"missing resource '{path.Text}' ({TypeName(type)})");
        return true;
    }

    // ---- shared shapes --------------------------------------------------------------------------

    private static string ExpectedVector(int n) => n switch
    {
        2 => "an array of 2 numbers [x, y]",
        3 => "an array of 3 numbers [x, y, z]",
        _ => "an array of 4 numbers [x, y, z, w]",
    };

    /// <summary>
    /// Reports nothing itself, so callers can word the error for their own case. When the result is
    /// false, values may be partly filled and must not be used.
    /// </summary>
    private static bool ReadVector(ContentValue v, int n, out float[] values)
    {
        values = new float[n];
        if (v.Kind != ContentValueKind.Array || v.Items.Count != n) return false;
        for (int i = 0; i < n; i++)
        {
            var item = v.Items[i];
            if (item.Kind != ContentValueKind.Number) return false;
            values[i] = (float)item.Number;
            // Catches numbers that fit a double but overflow a float, such as 1e39.
            if (!float.IsFinite(values[i])) return false;
        }
        return true;
    }

    /// <summary>Rotations: [x, y, z] are Euler degrees (applied Z, X, then Y), [x, y, z, w] a quaternion
    /// (normalized), {"euler": [x, y, z]} Euler degrees spelled out.</summary>
    private static bool ReadRotation(ContentValue v, out Quaternion rotation, out string? why)
    {
        rotation = Quaternion.Identity;
        why = null;
        var source = v;
        // Unwraps the spelled-out form; from here on source differs from v exactly when "euler"
        // was used.
        if (v.Kind == ContentValueKind.Object && v.Properties.Count == 1 && v["euler"] is { } euler) source = euler;
        if (source.Kind == ContentValueKind.Array && source.Items.Count == 3 && ReadVector(source, 3, out var e))
        {
            rotation = EulerMath.FromEuler(e[0], e[1], e[2]);
            return true;
        }
        // The ReferenceEquals test keeps four numbers inside "euler" from being taken as a
        // quaternion, so {"euler": [0, 0, 0, 1]} is an error.
        if (ReferenceEquals(source, v) && v.Kind == ContentValueKind.Array && v.Items.Count == 4 && ReadVector(v, 4, out var q))
        {
            var quat = new Quaternion(q[0], q[1], q[2], q[3]);
            // Compares the squared length, so the limit is a length of about 0.000001. Normalizing
            // divides by the length and would give NaN for zero.
            if (quat.LengthSquared() < 1e-12f)
            {
                why = "a rotation quaternion must not be zero";
                return false;
            }
            // Content need not supply a unit quaternion: [0, 0, 0, 2] is stored as [0, 0, 0, 1].
            rotation = Quaternion.Normalize(quat);
            return true;
        }
        why = $"expected [x, y, z] Euler degrees, [x, y, z, w] or {{\"euler\": [x, y, z]}}, got {v.Describe()}";
        return false;
    }

    /// <summary>Readable type names: nested types keep their class ("BanditBase.attemptType").</summary>
    private static string TypeName(Type t) => t.IsNested ? $"{TypeName(t.DeclaringType!)}.{t.Name}"
        : t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(double) ? "double"
        : t == typeof(long) ? "long" : t == typeof(short) ? "short" : t == typeof(byte) ? "byte"
        : t == typeof(sbyte) ? "sbyte" : t == typeof(ushort) ? "ushort" : t == typeof(uint) ? "uint"
        : t == typeof(ulong) ? "ulong"
        : t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
        : t == typeof(string) ? "string" : t.Name;

    private bool Mismatch(in Site site, ContentValue v, string expected) => Fail(site, v, $"expected {expected}, got {v.Describe()}");

    /// <summary>
    /// Returns false in all cases, so a conversion can report and leave in one statement.
    /// </summary>
    private bool Fail(in Site site, ContentValue v, string message)
    {
        Error(site, v.Line, message);
        return false;
    }
}
