using System.Text;

namespace Corvane.Engine.Persistence;

/// <summary>
/// Writes one record of primitive and text members in the .NET Remoting Binary Format (MS-NRBF),
/// the layout the game's save files have always had: serialization header, binary library, one
/// class with its member names and types, the values little-endian, message end. Only this flat
/// shape is written; nothing is reflected over or resolved.
/// </summary>
public static class NrbfRecordWriter
{
    // Record type codes of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    // Binary type codes of a member.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;

    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>Writes <paramref name="values"/> (one per schema member, in order) as one record of type
    /// <see cref="RecordSchema.TypeName"/> from library <paramref name="libraryName"/> (an assembly display
    /// name such as "Corvane.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"). Throws
    /// <see cref="ArgumentException"/> naming the member when a value has the wrong type; nothing is
    /// written then. The stream is left open.</summary>
    public static void Write(Stream stream, RecordSchema schema, string libraryName, IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(schema);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        schema.CheckValues(values);
        var members = schema.Members;

        using var w = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(libraryName); // length-prefixed UTF-8, as the format wants

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(schema.TypeName);
        w.Write(members.Count);
        for (int i = 0; i < members.Count; i++) w.Write(members[i].Name);
        for (int i = 0; i < members.Count; i++)
            w.Write(members[i].Type == RecordMemberType.String ? BinaryTypeString : BinaryTypePrimitive);
        for (int i = 0; i < members.Count; i++)
            if (members[i].Type != RecordMemberType.String) w.Write((byte)members[i].Type);
        w.Write(LibraryId);

        int nextId = LibraryId + 1;
        for (int i = 0; i < members.Count; i++)
        {
            switch (values[i])
            {
                case bool b: w.Write(b); break;
                case byte b: w.Write(b); break;
                case short s: w.Write(s); break;
                case int n: w.Write(n); break;
                case long n: w.Write(n); break;
                case float f: w.Write(f); break;
                case double d: w.Write(d); break;
                case string s:
                    w.Write(BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(s);
                    break;
                case null: w.Write(ObjectNull); break;
            }
        }
        w.Write(MessageEnd);
        w.Flush();
    }
}
