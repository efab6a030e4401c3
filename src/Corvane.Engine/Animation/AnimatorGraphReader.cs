using System.Numerics;
using System.Text.Json;

namespace Corvane.Engine;

/// <summary>
/// Reads animator graph documents (JSON, comments and trailing commas allowed). Every problem is
/// reported, each located by file, element ("layer 'Base', state 'walk', transition 2") and field.
/// </summary>
/// <remarks>
/// Document shape:
/// <code>
/// {
///   "parameters": { "goToPoint": "trigger", "shot": "bool", "idleSpeed": { "type": "float", "default": 1 } },
///   "clips": {
///     "walk": {
///       "length": 1.0, "loop": true,
///       "bones": {
///         "legs/leg_L": { "rotation": [[0, 20, 0, 0], [0.5, -20, 0, 0], [1, 20, 0, 0]] },
///         "hips": { "position": [[0, 0, 1, 0], [0.5, 0, 1.05, 0]] }
///       },
///       "events": [ { "time": 0.4, "operation": "effectShotPlay" }, { "time": 1, "operation": "shotEnd", "int": 0 } ],
///       "interface": { "bar/fill": { "fillAmount": [[0, 0], [1, 1]] }, "": { "scale": [[0, 1.2, 1.2], [0.3, 1, 1]] } }
///     }
///   },
///   "layers": [ {
///     "name": "Base", "default": "idle",
///     "states": {
///       "idle": { "clip": "idle", "speedParameter": "idleSpeed",
///                 "transitions": [ { "to": "walk", "conditions": [ { "trigger": "goToPoint" } ], "blend": 0.2 } ] }
///     },
///     "anyState": [ { "to": "shot", "conditions": [ { "trigger": "shot" } ], "canTransitionToSelf": true } ]
///   } ]
/// }
/// </code>
/// Position keys are [time, x, y, z]; rotation keys are [time, x, y, z] in Euler degrees or
/// [time, x, y, z, w] as a quaternion. Times are seconds. Conditions: { "trigger": name },
/// { "bool": name, "is": true|false }, { "float": name, "greater": v } or { "float": name, "less": v }.
/// Transition fields: "to", "conditions", "exitTime" (normalized), "blend" (seconds), "offset"
/// (normalized start of the destination), "canTransitionToSelf" (any-state transitions only).
/// Event argument: at most one of "int", "float", "string".
/// </remarks>
public static class AnimatorGraphReader
{
    /// <summary>
    /// Skip drops comments during parsing, so the element walks below never meet them. Apart from
    /// comments and trailing commas, the text must be strict JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Stamped on the errors raised through Builder.Error. Failures to open or parse the text,
    /// raised before a Builder exists, pass null in its place.
    /// </summary>
    private const string Component = "AnimatorGraph";

    /// <summary>Reads the document at <paramref name="filePath"/>; <paramref name="shownName"/> names it in
    /// messages (defaults to the path). Throws <see cref="ContentException"/> listing every problem.</summary>
    public static AnimatorGraph ReadFile(string filePath, string? shownName = null)
    {
        // Declared outside the try so that only the file access is guarded. Errors from parsing
        // and building come from Read and pass through untouched.
        string text;
        try { text = File.ReadAllText(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing, locked or forbidden file takes the same exception type as bad content, so
            // a caller needs one catch. Exceptions outside the two filtered kinds, such as the
            // ArgumentException for an empty path, go up unchanged.
            throw new ContentException(new[] { new ContentError(shownName ?? filePath, "(document)", null, null, "cannot be read: " + e.Message) });
        }
        return Read(text, shownName ?? filePath);
    }

    /// <summary>Reads a graph from JSON text; <paramref name="file"/> names it in messages and becomes the
    /// graph's <see cref="AnimatorGraph.Source"/>. Throws <see cref="ContentException"/> listing every problem.</summary>
    public static AnimatorGraph Read(string json, string file)
    {
        // One report per call. The Builder writes to it and reads its error count back to decide
        // whether a clip or layer is usable.
        var report = new ContentReport(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            report.Add(new ContentError(file, $"(line {(e.LineNumber ?? 0) + 1})", null, null, "not valid JSON: " + FirstSentence(e.Message)));
            report.ThrowIfAny();
            throw; // unreachable
        }
        // Elements can be read only while the document is undisposed, so the whole build runs
        // inside this block. What the Builder keeps is strings, numbers and objects made from
        // them, not JsonElements, so the graph can outlive the document.
        using (doc)
        {
            var graph = new Builder(report).Build(doc.RootElement, file);
            report.ThrowIfAny();
            // The null-forgiving mark holds because Build returns null only after an error has
            // been reported, and ThrowIfAny has then already thrown. A new null return in Build
            // must report an error too.
            return graph!;
        }
    }

    /// <summary>
    /// Cuts at the first " Path:" rather than at a full stop: "Bad value. Path: $.a" becomes "Bad
    /// value.", while a message without that marker comes back whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Holds the name tables for a single document. Use a new instance per read, since the tables
    /// are never cleared and a second Build would see names from the first.
    /// </summary>
    private sealed class Builder(ContentReport report)
    {
        /// <summary>
        /// The position in this list is a parameter's identity: conditions and speed parameters
        /// store the index, and Build copies the list to the graph in the same order. Don't sort it
        /// or remove entries once layers are being read.
        /// </summary>
        private readonly List<AnimatorParameter> _parameters = new();
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
        /// <summary>
        /// Names of clips that were declared but rejected. ReadLayer checks it to tell a broken
        /// clip from one that was never declared, so a single bad clip doesn't add an error for
        /// each state using it.
        /// </summary>
        private readonly HashSet<string> _brokenClips = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns null exactly when the report holds an error, including errors that leave the
        /// layers themselves intact, such as an unknown field at the root.
        /// </summary>
        public AnimatorGraph? Build(JsonElement root, string file)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("(document)", null, "the document must be a JSON object");
                return null;
            }
            // "parameters" and "clips" may be left out; "layers" may not. Fields are fetched by
            // name, so their order in the document doesn't matter, but the order of the reads
            // below does.
            Known(root, "(document)", "parameters", "clips", "layers");
            if (root.TryGetProperty("parameters", out var ps)) ReadParameters(ps);
            if (root.TryGetProperty("clips", out var cs)) ReadClips(cs);
            var layers = new List<AnimatorLayer>();
            if (!root.TryGetProperty("layers", out var ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
                Error("(document)", "layers", "needs a list of at least one layer");
            else
            {
                int i = 0;
                foreach (var l in ls.EnumerateArray())
                {
                    // The index passed is zero-based; ReadLayer adds one for its messages. It
                    // advances for rejected layers too, so the numbers match positions in the
                    // document.
                    var layer = ReadLayer(l, i++);
                    if (layer is not null) layers.Add(layer);
                }
            }
            // Rejected layers and clips are missing from the collections at this point, so a graph
            // built despite errors would be incomplete.
            if (!report.IsClean) return null;
            return new AnimatorGraph(file, _parameters.ToArray(), layers.ToArray(), _clips.Values.ToArray());
        }

        // ---- parameters --------------------------------------------------------------------------

        private void ReadParameters(JsonElement ps)
        {
            if (ps.ValueKind != JsonValueKind.Object) { Error("(document)", "parameters", "must be an object of name: type"); return; }
            foreach (var p in ps.EnumerateObject())
            {
                var where = $"parameter '{p.Name}'";
                string? typeName = null;
                float def = 0f;
                // The short form "shot": "bool" gives just the type and leaves the default at 0.
                // Any value that is neither string nor object leaves typeName null and ends in the
                // type error below.
                if (p.Value.ValueKind == JsonValueKind.String) typeName = p.Value.GetString();
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    Known(p.Value, where, "type", "default");
                    typeName = p.Value.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                    if (p.Value.TryGetProperty("default", out var d))
                    {
                        // Defaults are held as floats whatever the type, with true as 1 and false
                        // as 0. The value is read before the type is known and adjusted in the
                        // switch.
                        if (IsNumber(d)) def = d.GetSingle();
                        else if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) def = d.GetBoolean() ? 1f : 0f;
                        else Error(where, "default", "must be a number or true/false");
                    }
                }
                AnimatorParameterType type;
                // Brings the default into line with the type. A trigger starts at 0 whatever was
                // written, a bool becomes 0 or 1 (2.5 gives 1), and a float keeps its value. The
                // continue in the default case belongs to the foreach, so a parameter of unknown
                // type is not added.
                switch (typeName)
                {
                    case "trigger": type = AnimatorParameterType.Trigger; def = 0f; break;
                    case "bool": type = AnimatorParameterType.Bool; def = def != 0f ? 1f : 0f; break;
                    case "float": type = AnimatorParameterType.Float; break;
                    default: Error(where, "type", $"must be \"trigger\", \"bool\" or \"float\", not {Show(typeName)}"); continue;
                }
                // EnumerateObject yields a repeated property name each time it occurs, which is
                // what lets this test see duplicates. The first declaration stays, so indexes
                // already given out don't move.
                if (_parameters.Exists(x => x.Name == p.Name)) { Error(where, null, "is declared twice"); continue; }
                _parameters.Add(new AnimatorParameter(p.Name, type, def));
            }
        }

        /// <summary>
        /// Resolves a parameter name to its index in _parameters, requiring the given type. On -1
        /// the error has already been reported, so callers just skip the value. Names match
        /// exactly, including case.
        /// </summary>
        private int Parameter(string? name, AnimatorParameterType type, string where, string field)
        {
            if (string.IsNullOrEmpty(name)) { Error(where, field, "needs a parameter name"); return -1; }
            int i = _parameters.FindIndex(p => p.Name == name);
            if (i < 0) { Error(where, field, $"no parameter named '{name}'"); return -1; }
            if (_parameters[i].Type != type)
            {
                Error(where, field, $"parameter '{name}' is a {_parameters[i].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
                return -1;
            }
            return i;
        }

        // ---- clips -------------------------------------------------------------------------------

        private void ReadClips(JsonElement cs)
        {
            // Clips are keyed by name, and a later good clip replaces an earlier one of the same
            // name.
            if (cs.ValueKind != JsonValueKind.Object) { Error("(document)", "clips", "must be an object of name: clip"); return; }
            foreach (var c in cs.EnumerateObject())
            {
                var clip = ReadClip(c.Name, c.Value);
                if (clip is not null) _clips[c.Name] = clip;
                else _brokenClips.Add(c.Name); // already reported: states naming it stay quiet
            }
        }

        private AnimationClip? ReadClip(string name, JsonElement c)
        {
            var where = $"clip '{name}'";
            if (c.ValueKind != JsonValueKind.Object) { Error(where, null, "must be an object"); return null; }
            Known(c, where, "length", "loop", "bones", "events", "interface");
            // Snapshot of the error count. If it has grown by the end, something inside the clip
            // was wrong and the clip is rejected, so the readers called in between needn't pass
            // failure back. Unknown clip fields are reported before this point and don't count.
            int errors = report.Errors.Count;
            float length = Number(c, "length", where, float.NaN);
            // The negated comparison also catches NaN, which stands for a missing or unreadable
            // length. The length of 1 lets the checks continue: against NaN every key and event
            // time would fail its range test. The clip is rejected anyway, as the error count has
            // grown.
            if (!(length > 0f)) { Error(where, "length", "needs a positive length in seconds"); length = 1f; }
            bool loop = Bool(c, "loop", where, false);

            var tracks = new List<BoneTrack>();
            if (c.TryGetProperty("bones", out var bones))
            {
                if (bones.ValueKind != JsonValueKind.Object) Error(where, "bones", "must be an object of bone path: keys");
                else
                    foreach (var b in bones.EnumerateObject())
                    {
                        var track = ReadTrack(where, b.Name, b.Value, length);
                        if (track is not null) tracks.Add(track);
                    }
            }

            var events = new List<AnimationEvent>();
            if (c.TryGetProperty("events", out var evs))
            {
                if (evs.ValueKind != JsonValueKind.Array) Error(where, "events", "must be a list");
                else
                {
                    int i = 0;
                    foreach (var e in evs.EnumerateArray())
                    {
                        // The counter goes up before use, so messages number events from 1, in
                        // document order.
                        var ev = ReadEvent($"{where}, event {++i}", e, length);
                        if (ev is not null) events.Add(ev);
                    }
                }
            }
            var ui = c.TryGetProperty("interface", out var ie) ? ReadInterface(ie, where, length) : Array.Empty<InterfaceTrack>();
            // Readers may hand back partial results after reporting an error, for example a track
            // holding just its good keys. This test keeps such a clip out of the table.
            if (report.Errors.Count != errors) return null;
            return new AnimationClip(name, length, loop, tracks, events) { InterfaceTracks = ui };
        }

        private BoneTrack? ReadTrack(string clipWhere, string path, JsonElement b, float length)
        {
            var where = $"{clipWhere}, bone '{path}'";
            // A bone needs a real path, so the empty string is refused here, unlike in
            // ReadInterface, where it means the animator's own object.
            if (path.Length == 0 || path.StartsWith('/') || path.EndsWith('/'))
            {
                Error(where, null, "a bone is named by its path below the animator's object, such as \"hips/spine\"");
                return null;
            }
            if (b.ValueKind != JsonValueKind.Object) { Error(where, null, "must be an object with \"position\" and/or \"rotation\" keys"); return null; }
            Known(b, where, "position", "rotation");
            var positions = new List<PositionKey>();
            var rotations = new List<RotationKey>();
            // The result of ReadKeys is ignored on purpose of the error count: bad keys are
            // already reported and make ReadClip drop the clip. Keys that pass are collected
            // through the callback.
            if (b.TryGetProperty("position", out var pk))
                ReadKeys(where, "position", pk, length, PositionKeys, (t, v) => positions.Add(new PositionKey(t, new Vector3(v[0], v[1], v[2]))));
            // The number of values picks the form: four are a quaternion, normalized because
            // written values are rarely of exact unit length, and three are Euler degrees.
            // ReadKeys refuses four zeros beforehand, since normalizing them would divide by zero
            // and give NaN.
            if (b.TryGetProperty("rotation", out var rk))
                ReadKeys(where, "rotation", rk, length, RotationKeys, (t, v) => rotations.Add(new RotationKey(t,
                    v.Length == 4 ? Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])) : EulerMath.FromEuler(v[0], v[1], v[2]))));
            // One channel is enough, and the other is then an empty array. Keys that were all
            // refused also end up here, adding this message to theirs.
            if (positions.Count == 0 && rotations.Count == 0) { Error(where, null, "has no keys"); return null; }
            return new BoneTrack(path, positions.ToArray(), rotations.ToArray());
        }

        /// <summary>What a key of a track holds after its time: <see cref="Values"/> numbers, or <see cref="OrValues"/>.</summary>
        private readonly record struct KeyShape(int Values, int OrValues, string Text);

        /// <summary>
        /// The two counts exclude the time. Where they are equal the track has a single form; only
        /// rotation accepts two lengths.
        /// </summary>
        private static readonly KeyShape PositionKeys = new(3, 3, "[time, x, y, z]");
        private static readonly KeyShape RotationKeys = new(3, 4, "[time, x, y, z] (Euler degrees) or [time, x, y, z, w] (quaternion)");
        private static readonly KeyShape ValueKeys = new(1, 1, "[time, value]");
        private static readonly KeyShape PairKeys = new(2, 2, "[time, x, y]");

        /// <summary>Reads a track's keys, giving each good one to <paramref name="add"/>; false when any key is wrong.</summary>
        private bool ReadKeys(string where, string field, JsonElement keys, float length, in KeyShape shape, Action<float, float[]> add)
        {
            // An empty list is an error rather than a track without keys; to leave a channel out,
            // omit its field.
            if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            {
                Error(where, field, $"must be a non-empty list of {shape.Text} keys");
                return false;
            }
            int n = 0;
            bool all = true;
            foreach (var k in keys.EnumerateArray())
            {
                n++;
                // The time is taken off the count: [0.5, 0, 1.05, 0] has four entries and gives 3,
                // which fits a position. Something that is not an array gives -1, which fits no
                // shape.
                int count = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() - 1 : -1;
                bool ok = count == shape.Values || count == shape.OrValues;
                if (ok)
                    foreach (var x in k.EnumerateArray())
                        if (!IsNumber(x)) ok = false;
                if (!ok)
                {
                    Error(where, field, $"key {n} must be {shape.Text}");
                    all = false;
                    continue;
                }
                // Safe from conversion errors because the loop above has checked each entry, the
                // time included, with IsNumber.
                var values = k.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                float time = values[0];
                // Both ends are allowed, so in a clip of length 1 a key at 1 passes and one at
                // 1.01 does not. A bad key is skipped, and the later ones are still checked.
                if (!(time >= 0f && time <= length)) { Error(where, field, $"key {n} at {time} s lies outside the clip (0 to {length} s)"); all = false; continue; }
                var v = values[1..];
                if (v.Length == 4 && v[0] == 0f && v[1] == 0f && v[2] == 0f && v[3] == 0f) { Error(where, field, $"key {n} is a zero quaternion"); all = false; continue; }
                // The callback gets the values without the time, so v[0] is x or the single value.
                add(time, v);
            }
            return all;
        }

        /// <summary>Reads a clip's "interface" object: <c>{ "path": { "fillAmount": [[t, v], ...], "scale": [[t, x, y], ...] } }</c>.</summary>
        private InterfaceTrack[] ReadInterface(JsonElement element, string clipWhere, float length)
        {
            var tracks = new List<InterfaceTrack>();
            if (element.ValueKind != JsonValueKind.Object)
            {
                Error(clipWhere, "interface", "must be an object of element path: channels");
                return tracks.ToArray();
            }
            foreach (var e in element.EnumerateObject())
            {
                var where = $"{clipWhere}, interface element '{e.Name}'";
                // The empty name passes this test and stands for the animator's own object; a
                // leading or trailing slash is refused.
                if (e.Name.StartsWith('/') || e.Name.EndsWith('/')) { Error(where, null, "an element is named by its path below the animator's object (\"\" for the object itself)"); continue; }
                if (e.Value.ValueKind != JsonValueKind.Object) { Error(where, null, "must be an object of channel: keys"); continue; }
                // Makes one track per channel, so an element that animates both "scale" and
                // "alpha" yields two tracks with the same path.
                foreach (var ch in e.Value.EnumerateObject())
                {
                    if (!InterfaceTrack.TryParseChannel(ch.Name, out var channel)) { Error(where, ch.Name, "is not a channel (anchoredPosition, size, scale, fillAmount, alpha)"); continue; }
                    var keys = new List<InterfaceKey>();
                    // The channel decides the key shape. A single value goes into X with Y left at
                    // 0, so fillAmount [1, 1] is stored at time 1 as (1, 0), while scale [0, 1.2,
                    // 1.2] becomes (1.2, 1.2). The track is added only if all its keys were good.
                    if (ReadKeys(where, ch.Name, ch.Value, length, InterfaceTrack.ValuesOf(channel) == 1 ? ValueKeys : PairKeys,
                            (t, v) => keys.Add(new InterfaceKey(t, new Vector2(v[0], v.Length > 1 ? v[1] : 0f)))))
                        tracks.Add(new InterfaceTrack(e.Name, channel, keys.ToArray()));
                }
            }
            return tracks.ToArray();
        }

        /// <summary>
        /// Returns null for a bad shape, time, operation or argument count. A wrongly typed
        /// argument is only reported, and the error count in ReadClip then rejects the clip.
        /// </summary>
        private AnimationEvent? ReadEvent(string where, JsonElement e, float length)
        {
            if (e.ValueKind != JsonValueKind.Object) { Error(where, null, "must be an object with \"time\" and \"operation\""); return null; }
            Known(e, where, "time", "operation", "int", "float", "string");
            float time = Number(e, "time", where, float.NaN);
            // A missing time reads as NaN and fails this test too. An event exactly at the clip's
            // end is valid.
            if (!(time >= 0f && time <= length)) { Error(where, "time", $"must lie within the clip, 0 to {length} s"); return null; }
            string? op = e.TryGetProperty("operation", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
            if (string.IsNullOrWhiteSpace(op)) { Error(where, "operation", "needs the name of the operation to call"); return null; }
            // Stays null when no argument is written, which keeps "no argument" distinct from an
            // explicit "int": 0, held as a boxed 0.
            object? argument = null;
            int given = 0;
            if (e.TryGetProperty("int", out var i))
            {
                given++;
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // Fractions such as 1.5 and values beyond 32 bits make it return false and are
                // reported.
                if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv)) argument = iv;
                else Error(where, "int", "must be a whole number");
            }
            if (e.TryGetProperty("float", out var f))
            {
                given++;
                if (IsNumber(f)) argument = f.GetSingle();
                else Error(where, "float", "must be a number");
            }
            if (e.TryGetProperty("string", out var s))
            {
                given++;
                if (s.ValueKind == JsonValueKind.String) argument = s.GetString();
                else Error(where, "string", "must be a string");
            }
            // Counts the fields present, not the ones that parsed, so an event with a good "int"
            // and a malformed "string" is still refused for having two.
            if (given > 1) { Error(where, null, "takes at most one argument (\"int\", \"float\" or \"string\")"); return null; }
            return new AnimationEvent(time, op, argument);
        }

        // ---- layers ------------------------------------------------------------------------------

        private AnimatorLayer? ReadLayer(JsonElement l, int index)
        {
            var where = $"layer {index + 1}";
            if (l.ValueKind != JsonValueKind.Object) { Error(where, null, "must be an object"); return null; }
            Known(l, where, "name", "default", "states", "anyState");
            string? name = l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            // The made-up name lets reading go on with messages that still point somewhere. Once a
            // real name is known, messages use it in place of the number.
            if (string.IsNullOrEmpty(name)) { Error(where, "name", "needs a name"); name = $"layer {index + 1}"; }
            else where = $"layer '{name}'";
            // Taken after the name check, so a missing name alone doesn't make this method return
            // null; the report still stops the graph from being built.
            int errors = report.Errors.Count;

            if (!l.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Object || !ss.EnumerateObject().Any())
            {
                Error(where, "states", "needs an object of at least one state");
                return null;
            }
            // Collected before any state is read so that transitions can point to states further
            // down. A position in this list serves as the state's index in the default state and
            // in transition targets.
            var stateNames = ss.EnumerateObject().Select(p => p.Name).ToList();
            // Without a "default" field the first state in the document is the default.
            int defaultState = 0;
            if (l.TryGetProperty("default", out var d))
            {
                defaultState = d.ValueKind == JsonValueKind.String ? stateNames.IndexOf(d.GetString()!) : -1;
                if (defaultState < 0) { Error(where, "default", $"no state named {Show(d.ToString())}"); defaultState = 0; }
            }

            var states = new List<AnimatorState>();
            foreach (var s in ss.EnumerateObject())
            {
                var sw = $"{where}, state '{s.Name}'";
                // Skipping a state shifts the later ones in the states list away from their
                // stateNames index. That never reaches a finished layer, because the error makes
                // ReadLayer return null.
                if (s.Value.ValueKind != JsonValueKind.Object) { Error(sw, null, "must be an object"); continue; }
                Known(s.Value, sw, "clip", "speed", "speedParameter", "transitions");
                AnimationClip? clip = null;
                if (s.Value.TryGetProperty("clip", out var c))
                {
                    var clipName = c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                    // A state without "clip" is accepted and keeps a null clip. A name found among
                    // the broken clips also leaves it null, but without a second message.
                    if (!_clips.TryGetValue(clipName, out clip) && !_brokenClips.Contains(clipName))
                        Error(sw, "clip", $"no clip named {Show(clipName)}");
                }
                float speed = Number(s.Value, "speed", sw, 1f);
                if (!(speed >= 0f)) Error(sw, "speed", "must be zero or positive");
                // -1 means no parameter drives the speed. Parameter returns the same value on
                // failure, but then an error is on record.
                int speedParameter = -1;
                if (s.Value.TryGetProperty("speedParameter", out var sp))
                    speedParameter = Parameter(sp.ValueKind == JsonValueKind.String ? sp.GetString() : null, AnimatorParameterType.Float, sw, "speedParameter");
                // Passing anyState: false makes "canTransitionToSelf": true an error for a state's
                // own transitions.
                var transitions = ReadTransitions(sw, s.Value, "transitions", stateNames, anyState: false);
                states.Add(new AnimatorState(s.Name, clip, speed, speedParameter, transitions));
            }
            var any = ReadTransitions(where + ", any state", l, "anyState", stateNames, anyState: true);
            if (report.Errors.Count != errors) return null;
            return new AnimatorLayer(name, states.ToArray(), defaultState, any);
        }

        /// <summary>
        /// Serves both a state's "transitions" and a layer's "anyState" list, with owner being the
        /// state or the layer object. A missing field gives an empty array. Order follows the
        /// document.
        /// </summary>
        private AnimatorTransition[] ReadTransitions(string where, JsonElement owner, string field, List<string> stateNames, bool anyState)
        {
            if (!owner.TryGetProperty(field, out var ts)) return Array.Empty<AnimatorTransition>();
            if (ts.ValueKind != JsonValueKind.Array) { Error(where, field, "must be a list of transitions"); return Array.Empty<AnimatorTransition>(); }
            var list = new List<AnimatorTransition>();
            int i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                i++;
                string? to = t.ValueKind == JsonValueKind.Object && t.TryGetProperty("to", out var toEl) && toEl.ValueKind == JsonValueKind.String ? toEl.GetString() : null;
                var tw = to is null ? $"{where}, transition {i}" : $"{where}, transition {i} (to '{to}')";
                if (t.ValueKind != JsonValueKind.Object) { Error(tw, null, "must be an object"); continue; }
                Known(t, tw, "to", "conditions", "exitTime", "blend", "offset", "canTransitionToSelf");
                // Targets are looked up among the states of this layer only. An unknown one is
                // reported, yet the remaining fields are still checked so that one run shows all
                // their problems.
                int target = to is null ? -1 : stateNames.IndexOf(to);
                if (target < 0) Error(tw, "to", to is null ? "needs the name of the destination state" : $"no state named '{to}' in this layer");

                var conditions = new List<AnimatorCondition>();
                if (t.TryGetProperty("conditions", out var cs))
                {
                    if (cs.ValueKind != JsonValueKind.Array) Error(tw, "conditions", "must be a list");
                    else foreach (var c in cs.EnumerateArray()) ReadCondition(tw, c, conditions);
                }
                // NaN marks "no exit time" and is stored that way in the transition. Test it with
                // float.IsNaN, since comparing it with == is false even against NaN.
                float exitTime = Number(t, "exitTime", tw, float.NaN);
                // The presence check keeps a missing field from being reported, as its NaN would
                // fail the comparison. There is no upper limit: 2.5 is accepted, whereas "offset"
                // must stay within 0 to 1.
                if (t.TryGetProperty("exitTime", out _) && !(exitTime >= 0f)) Error(tw, "exitTime", "must be a normalized time of 0 or more");
                float blend = Number(t, "blend", tw, 0f);
                if (!(blend >= 0f)) Error(tw, "blend", "must be zero or more seconds");
                float offset = Number(t, "offset", tw, 0f);
                if (!(offset >= 0f && offset <= 1f)) Error(tw, "offset", "must be a normalized time from 0 to 1");
                bool toSelf = Bool(t, "canTransitionToSelf", tw, false);
                if (toSelf && !anyState) Error(tw, "canTransitionToSelf", "only transitions from any state may set it");
                // Without either it would fire on every frame.
                if (conditions.Count == 0 && float.IsNaN(exitTime)) Error(tw, null, "needs conditions, an exit time, or both");
                if (target >= 0) list.Add(new AnimatorTransition(target, conditions.ToArray(), exitTime, blend, toSelf, offset));
            }
            return list.ToArray();
        }

        /// <summary>
        /// The first of "trigger", "bool" and "float" present decides the kind, and Known then
        /// reports leftovers: with both "trigger" and "bool", the latter is an unknown field. Adds
        /// one condition to the list, or none after an error.
        /// </summary>
        private void ReadCondition(string where, JsonElement c, List<AnimatorCondition> into)
        {
            if (c.ValueKind != JsonValueKind.Object) { Error(where, "conditions", "each condition must be an object"); return; }
            if (c.TryGetProperty("trigger", out var tr))
            {
                Known(c, where, "trigger");
                int p = Parameter(tr.ValueKind == JsonValueKind.String ? tr.GetString() : null, AnimatorParameterType.Trigger, where, "trigger");
                if (p >= 0) into.Add(new AnimatorCondition(AnimatorConditionKind.TriggerSet, p));
            }
            else if (c.TryGetProperty("bool", out var bo))
            {
                Known(c, where, "bool", "is");
                int p = Parameter(bo.ValueKind == JsonValueKind.String ? bo.GetString() : null, AnimatorParameterType.Bool, where, "bool");
                // Checked even when the parameter name failed to resolve, so both mistakes are
                // reported together. The expected value is stored as 1 or 0, the same coding as a
                // bool parameter's default.
                if (!c.TryGetProperty("is", out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    Error(where, "is", "a bool condition needs \"is\": true or false");
                else if (p >= 0) into.Add(new AnimatorCondition(AnimatorConditionKind.BoolEquals, p, v.GetBoolean() ? 1f : 0f));
            }
            else if (c.TryGetProperty("float", out var fl))
            {
                Known(c, where, "float", "greater", "less");
                int p = Parameter(fl.ValueKind == JsonValueKind.String ? fl.GetString() : null, AnimatorParameterType.Float, where, "float");
                bool greater = c.TryGetProperty("greater", out var g);
                bool less = c.TryGetProperty("less", out var le);
                // Equal flags mean both fields or neither were given; exactly one makes them
                // differ.
                if (greater == less) { Error(where, "float", "a float condition needs exactly one of \"greater\" or \"less\""); return; }
                var value = greater ? g : le;
                if (!IsNumber(value)) { Error(where, greater ? "greater" : "less", "must be a number"); return; }
                if (p >= 0) into.Add(new AnimatorCondition(greater ? AnimatorConditionKind.FloatGreater : AnimatorConditionKind.FloatLess, p, value.GetSingle()));
            }
            else Error(where, "conditions", "a condition is { \"trigger\": name }, { \"bool\": name, \"is\": b } or { \"float\": name, \"greater\"|\"less\": v }");
        }

        // ---- small readers -----------------------------------------------------------------------

        private float Number(JsonElement obj, string field, string where, float fallback)
        {
            // A missing field gives the fallback silently, a bad one gives it with an error.
            // Callers that must notice a missing field pass NaN and test with a negated
            // comparison, as comparisons such as NaN >= 0 are false.
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            if (IsNumber(v)) return v.GetSingle();
            Error(where, field, "must be a number");
            return fallback;
        }

        /// <summary>A number that fits a float: 1e39 would read as infinity and poison clips and poses.</summary>
        private static bool IsNumber(JsonElement v) => v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle());

        private bool Bool(JsonElement obj, string field, string where, bool fallback)
        {
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Error(where, field, "must be true or false");
            return fallback;
        }

        /// <summary>
        /// Catches misspelt optional fields, which would otherwise silently take their fallback:
        /// "Blend" is reported because matching is case-sensitive. It reports without stopping, so
        /// the known fields are still read.
        /// </summary>
        private void Known(JsonElement obj, string where, params string[] fields)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(fields, p.Name) < 0)
                    Error(where, p.Name, $"unknown field (expected one of: {string.Join(", ", fields)})");
        }

        private void Error(string where, string? field, string message) =>
            report.Add(new ContentError(report.File, where, Component, field, message));

        /// <summary>
        /// Quotes a value for a message and keeps an absent one (nothing) apart from an empty one
        /// ('').
        /// </summary>
        private static string Show(string? s) => s is null ? "nothing" : $"'{s}'";
    }
}
