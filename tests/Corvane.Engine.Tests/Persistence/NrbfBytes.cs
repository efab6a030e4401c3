using System.Text;

namespace Corvane.Engine.Tests.Persistence;

/// <summary>
/// Builds MS-NRBF payloads byte by byte, independently of the engine's writer, so tests can say
/// exactly what another program's serializer would have put in a file (and break it on purpose).
/// </summary>
internal sealed class NrbfBytes
{
    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _w;

    public NrbfBytes() => _w = new BinaryWriter(_buffer, new UTF8Encoding(false));

    public byte[] ToArray() { _w.Flush(); return _buffer.ToArray(); }

    public NrbfBytes Byte(byte b) { _w.Write(b); return this; }
    public NrbfBytes Int(int n) { _w.Write(n); return this; }
    public NrbfBytes Raw(params byte[] bytes) { _w.Write(bytes); return this; }

    /// <summary>LengthPrefixedString: 7-bit-encoded byte length, then UTF-8.</summary>
    public NrbfBytes Text(string s) { _w.Write(s); return this; }

    /// <summary>SerializationHeaderRecord: type 0, RootId, HeaderId -1, version 1.0.</summary>
    public NrbfBytes Header(int rootId = 1) => Byte(0).Int(rootId).Int(-1).Int(1).Int(0);

    /// <summary>BinaryLibrary: type 12, LibraryId, LibraryName.</summary>
    public NrbfBytes Library(int id, string name) => Byte(12).Int(id).Text(name);

    /// <summary>ClassWithMembersAndTypes of primitive members: type 5, ObjectId, Name, MemberCount, member names,
    /// BinaryTypeEnum per member (0 Primitive), PrimitiveTypeEnum per member, LibraryId.</summary>
    public NrbfBytes PrimitiveClass(int objectId, string typeName, int libraryId, params (string name, byte primitiveType)[] members)
    {
        Byte(5).Int(objectId).Text(typeName).Int(members.Length);
        foreach (var m in members) Text(m.name);
        foreach (var _ in members) Byte(0);
        foreach (var m in members) Byte(m.primitiveType);
        return Int(libraryId);
    }

    /// <summary>MessageEnd: type 11.</summary>
    public NrbfBytes End() => Byte(11);

    public NrbfBytes Value(bool b) { _w.Write(b); return this; }
    public NrbfBytes Value(int n) { _w.Write(n); return this; }
    public NrbfBytes Value(float f) { _w.Write(f); return this; }

    // PrimitiveTypeEnum codes.
    public const byte Boolean = 1, Byte_ = 2, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, Single = 11, String = 18;
}
