using System.Formats.Nrbf;

namespace Corvane.Engine.Persistence;

/// <summary>Raised when a stream does not hold the expected record; the message says what was wrong
/// (the file, the record type or the member).</summary>
public sealed class RecordFormatException : Exception
{
    /// <summary>Creates the error with what was wrong, and the fault beneath it if any.</summary>
    public RecordFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads one flat record written in the .NET Remoting Binary Format, checking it against a
/// <see cref="RecordSchema"/>. The stream is only parsed: no type named in it is ever looked up,
/// loaded or created, so a hostile file can do no more than fail to read.
/// </summary>
public static class NrbfRecordReader
{
    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };

    /// <summary>Reads one record from <paramref name="stream"/> and returns its values in schema order
    /// (boxed <c>bool</c>, <c>int</c>, <c>float</c>, ... or <c>string</c>/null for texts). Any library name
    /// is accepted. Throws <see cref="RecordFormatException"/> when the stream is not a well-formed payload,
    /// its root is not a class record named <see cref="RecordSchema.TypeName"/>, or its members differ from the
    /// schema in number, name, order or type. Bytes after the end of the payload are ignored.</summary>
    public static object?[] Read(Stream stream, RecordSchema schema)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(schema);

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder only parses; whatever it throws (bad data, truncation, bad text, unsupported
            // records) means the same thing here: this is not a record we can read.
            throw new RecordFormatException($"not a readable record stream: {Describe(e)}", e);
        }

        if (root is not ClassRecord record)
            throw new RecordFormatException($"holds a {root.RecordType} record, not a '{schema.TypeName}' object");

        string typeName;
        try { typeName = record.TypeName.FullName; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new RecordFormatException($"holds an object whose type name cannot be read: {Describe(e)}", e);
        }
        if (!string.Equals(typeName, schema.TypeName, StringComparison.Ordinal))
            throw new RecordFormatException($"holds a '{typeName}' object, not a '{schema.TypeName}'");

        var names = record.MemberNames.ToArray();
        var members = schema.Members;
        if (names.Length != members.Count)
            throw new RecordFormatException($"'{schema.TypeName}' has {names.Length} members, expected {members.Count}");

        var values = new object?[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            var expected = members[i];
            if (!string.Equals(names[i], expected.Name, StringComparison.Ordinal))
                throw new RecordFormatException($"'{schema.TypeName}' member {i + 1} is '{names[i]}', expected '{expected.Name}'");

            object? raw;
            try { raw = record.GetRawValue(expected.Name); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new RecordFormatException($"'{schema.TypeName}' member '{expected.Name}' cannot be read: {Describe(e)}", e);
            }

            bool fits = raw is null ? expected.Type == RecordMemberType.String : raw.GetType() == expected.ClrType;
            if (!fits)
                throw new RecordFormatException(
                    $"'{schema.TypeName}' member '{expected.Name}' holds {DescribeValue(raw)}, expected {expected.Type}");
            values[i] = raw;
        }
        return values;
    }

    private static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message}";

    private static string DescribeValue(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => $"a {raw.GetType().Name}",
    };
}
