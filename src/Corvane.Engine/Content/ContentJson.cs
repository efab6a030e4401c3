using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvane.Engine;

/// <summary>Kinds of value in a content document.</summary>
#pragma warning disable CS1591 // the JSON value kinds
public enum ContentValueKind { Object, Array, String, Number, True, False, Null }
#pragma warning restore CS1591

/// <summary>
/// One value of a content document, with the line it starts on. Objects keep their keys in
/// document order. Built by <see cref="ContentJson.Parse"/>; read-only once built.
/// </summary>
public sealed class ContentValue
{
    private static readonly IReadOnlyList<ContentValue> NoItems = Array.Empty<ContentValue>();
    private static readonly IReadOnlyList<ContentProperty> NoProperties = Array.Empty<ContentProperty>();

    internal ContentValue(ContentValueKind kind, int line, string? text = null,
        IReadOnlyList<ContentValue>? items = null, IReadOnlyList<ContentProperty>? properties = null)
    {
        Kind = kind;
        Line = line;
        Text = text;
        Items = items ?? NoItems;
        Properties = properties ?? NoProperties;
    }

    /// <summary>What the value is.</summary>
    public ContentValueKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>The string, or the number as written; null for other kinds.</summary>
    public string? Text { get; }

    /// <summary>Array items (empty for other kinds).</summary>
    public IReadOnlyList<ContentValue> Items { get; }

    /// <summary>Object members in document order (empty for other kinds).</summary>
    public IReadOnlyList<ContentProperty> Properties { get; }

    /// <summary>The member named <paramref name="key"/> of an object, or null.</summary>
    public ContentValue? this[string key]
    {
        get
        {
            for (int i = 0; i < Properties.Count; i++)
                if (Properties[i].Name == key) return Properties[i].Value;
            return null;
        }
    }

    /// <summary>The number as a double (NaN when the value is not a number).</summary>
    public double Number => Kind == ContentValueKind.Number
        ? double.Parse(Text!, NumberStyles.Float, CultureInfo.InvariantCulture) : double.NaN;

    /// <summary>Short form for messages: <c>"fast"</c>, <c>12.5</c>, <c>true</c>, <c>null</c>, <c>an array of 2</c>, <c>an object</c>.</summary>
    public string Describe() => Kind switch
    {
        ContentValueKind.String => Text!.Length > 40 ? $"\"{Text[..37]}...\"" : $"\"{Text}\"",
        ContentValueKind.Number => Text!,
        ContentValueKind.True => "true",
        ContentValueKind.False => "false",
        ContentValueKind.Null => "null",
        ContentValueKind.Array => Items.Count == 0 ? "an empty array" : $"an array of {Items.Count}",
        _ => Properties.Count == 0 ? "an empty object" : $"an object with '{Properties[0].Name}'",
    };
}

/// <summary>A member of a document object: its key, the key's line, and its value.</summary>
public readonly record struct ContentProperty(string Name, int Line, ContentValue Value);

/// <summary>
/// Reads content documents: JSON with // and /* */ comments and trailing commas allowed.
/// Duplicate keys are an error (the second would silently win otherwise).
/// </summary>
public static class ContentJson
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses <paramref name="text"/>. A syntax error or a duplicate key throws
    /// <see cref="ContentException"/> naming <paramref name="file"/> and the line.</summary>
    public static ContentValue Parse(string text, string file)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new LineMap(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read())
                throw Fail(file, 1, "the document is empty");
            var value = ReadValue(ref reader, lines, file);
            if (reader.Read())
                throw Fail(file, lines.LineOf(reader.TokenStartIndex), "unexpected text after the document's end");
            return value;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw Fail(file, line, "invalid JSON: " + FirstSentence(e.Message));
        }
    }

    private static ContentValue ReadValue(ref Utf8JsonReader reader, LineMap lines, string file)
    {
        int line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<ContentProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int keyLine = lines.LineOf(reader.TokenStartIndex);
                    var key = reader.GetString()!;
                    for (int i = 0; i < props.Count; i++)
                        if (props[i].Name == key) throw Fail(file, keyLine, $"duplicate key '{key}'");
                    reader.Read();
                    props.Add(new ContentProperty(key, keyLine, ReadValue(ref reader, lines, file)));
                }
                return new ContentValue(ContentValueKind.Object, line, properties: props);
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentValue>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, lines, file));
                return new ContentValue(ContentValueKind.Array, line, items: items);
            }
            case JsonTokenType.String:
                return new ContentValue(ContentValueKind.String, line, reader.GetString());
            case JsonTokenType.Number:
                return new ContentValue(ContentValueKind.Number, line, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return new ContentValue(ContentValueKind.True, line);
            case JsonTokenType.False:
                return new ContentValue(ContentValueKind.False, line);
            case JsonTokenType.Null:
                return new ContentValue(ContentValueKind.Null, line);
            default:
                throw Fail(file, line, $"unexpected {reader.TokenType}");
        }
    }

    private static ContentException Fail(string file, int line, string message) =>
        new(new[] { new ContentError(file, "/", null, null, message) { Line = line } });

    private static string FirstSentence(string message)
    {
        // The reader's messages end with "LineNumber: n | BytePositionInLine: m."; the line is shown already.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>Byte offset to 1-based line.</summary>
    private sealed class LineMap
    {
        private readonly List<long> _starts = new() { 0 };

        public LineMap(byte[] bytes)
        {
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1);
        }

        public int LineOf(long offset)
        {
            int index = _starts.BinarySearch(offset);
            return index >= 0 ? index + 1 : ~index;
        }
    }
}
