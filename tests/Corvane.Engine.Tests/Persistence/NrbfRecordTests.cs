/*
 * Checks that NrbfRecordWriter and NrbfRecordReader agree on flat records described by a
 * RecordSchema, and that both refuse input that does not fit. Write and Read wrap the two in
 * memory streams. A mistake shared by both would survive a round trip, so the written bytes also
 * go to the platform's NrbfDecoder and are compared with bytes laid out by hand through NrbfBytes,
 * which supplies foreign and broken streams for the reader too. Values belong to members by
 * position, so a row must keep the order of its schema.
 */
using System.Formats.Nrbf;
using Corvane.Engine.Persistence;

namespace Corvane.Engine.Tests.Persistence;

public class NrbfRecordTests
{
    private const string Library = "Corvane.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly RecordSchema Everything = new("Sample.Everything",
        new RecordMember("flag", RecordMemberType.Boolean),
        new RecordMember("small", RecordMemberType.Byte),
        new RecordMember("short", RecordMemberType.Int16),
        new RecordMember("count", RecordMemberType.Int32),
        new RecordMember("big", RecordMemberType.Int64),
        new RecordMember("ratio", RecordMemberType.Single),
        new RecordMember("precise", RecordMemberType.Double),
        new RecordMember("title", RecordMemberType.String),
        new RecordMember("note", RecordMemberType.String));

    private static readonly RecordSchema Pair = new("Pair",
        new RecordMember("level", RecordMemberType.Int32),
        new RecordMember("music", RecordMemberType.Boolean));

    /// <summary>
    /// The rows take the number types to their limits and include a null, an empty and a non-ASCII
    /// text. The text of 300 characters needs a length prefix of two bytes, as one byte holds
    /// lengths up to 127 only.
    /// </summary>
    private static readonly object?[][] EverythingRows =
    {
        new object?[] { true, (byte)255, short.MinValue, int.MinValue, long.MaxValue, -0.5f, Math.PI, "Città, 1920 — ☂", null },
        new object?[] { false, (byte)0, short.MaxValue, int.MaxValue, long.MinValue, float.MaxValue, double.Epsilon, "", "second" },
        new object?[] { true, (byte)7, (short)0, 0, 0L, float.NaN, double.NegativeInfinity, new string('x', 300), "ß" },
    };

    /// <summary>
    /// Each row is wrapped in an array of its own, so that it reaches the test as the single
    /// argument values and is not spread over nine parameters.
    /// </summary>
    public static IEnumerable<object[]> EverythingValues => EverythingRows.Select(r => new object[] { r });

    private static byte[] Write(RecordSchema schema, params object?[] values)
    {
        using var ms = new MemoryStream();
        NrbfRecordWriter.Write(ms, schema, Library, values);
        return ms.ToArray();
    }

    private static object?[] Read(byte[] bytes, RecordSchema schema) => NrbfRecordReader.Read(new MemoryStream(bytes), schema);

    [Theory]
    [MemberData(nameof(EverythingValues))]
    public void Every_member_kind_reads_back_as_written(object?[] values)
    {
        var back = Read(Write(Everything, values), Everything);
        Assert.Equal(values, back);
        // The boxed types are compared as well, so a short that came back as an int of the same
        // value would fail.
        for (int i = 0; i < values.Length; i++) Assert.Equal(values[i]?.GetType(), back[i]?.GetType());
    }

    [Fact]
    public void The_written_stream_is_what_the_platform_decoder_expects()
    {
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Write(Everything, EverythingRows[0])));
        Assert.Equal("Sample.Everything", root.TypeName.FullName);
        Assert.Equal(Library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(Everything.Members.Select(m => m.Name), root.MemberNames);
        Assert.Equal(int.MinValue, root.GetInt32("count"));
        Assert.Equal(-0.5f, root.GetSingle("ratio"));
        Assert.Equal("Città, 1920 — ☂", root.GetString("title"));
        Assert.Null(root.GetString("note"));
    }

    [Fact]
    public void Writer_produces_exactly_the_published_byte_layout()
    {
        var expected = new NrbfBytes()
            .Header()
            .Library(2, Library)
            .PrimitiveClass(1, "Pair", 2, ("level", NrbfBytes.Int32), ("music", NrbfBytes.Boolean))
            .Value(7).Value(true)
            .End()
            .ToArray();
        // Comparing hex text makes the failure message show where the bytes part.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(Write(Pair, 7, true)));
    }

    [Fact]
    public void A_record_from_any_library_reads_back()
    {
        var bytes = new NrbfBytes()
            .Header()
            .Library(5, "Some.Other.Program, Version=3.2.1.0, Culture=neutral, PublicKeyToken=null")
            .PrimitiveClass(1, "Pair", 5, ("level", NrbfBytes.Int32), ("music", NrbfBytes.Boolean))
            .Value(42).Value(false)
            .End()
            .ToArray();
        // Neither the library's name nor its id of 5 matches what the writer uses, yet the record
        // is accepted by type name and members.
        Assert.Equal(new object?[] { 42, false }, Read(bytes, Pair));
    }

    /// <summary>
    /// Each row gives a label, the bytes and a part of the expected message. Cutting one byte
    /// removes the message end; cutting three also removes the Boolean and the last byte of the
    /// Int32. The prefix FF FF FF FF 07 decodes to a length of int.MaxValue with two bytes behind
    /// it, and the absurd member count is followed by one name, so sizes claimed by the stream have
    /// to end in the same refusal.
    /// </summary>
    public static TheoryData<string, byte[], string> Rejected => new()
    {
        { "another record type", PairBytes(type: "Settings"), "holds a 'Settings' object, not a 'Pair'" },
        { "a namespace added", PairBytes(type: "Game.Pair"), "holds a 'Game.Pair' object" },
        { "a member renamed", PairBytes(second: ("musicOn", NrbfBytes.Boolean)), "member 2 is 'musicOn', expected 'music'" },
        { "a member of another type", PairBytes(second: ("music", NrbfBytes.Int32)), "member 'music' holds a Int32, expected Boolean" },
        { "a member missing", new NrbfBytes().Header().Library(2, Library).PrimitiveClass(1, "Pair", 2, ("level", NrbfBytes.Int32)).Value(1).End().ToArray(), "has 1 members, expected 2" },
        { "a text at the root", new NrbfBytes().Header().Byte(6).Int(1).Text("Pair").End().ToArray(), "not a 'Pair' object" },
        { "the message end cut off", PairBytes()[..^1], "not a readable record stream" },
        { "cut inside the values", PairBytes()[..^3], "not a readable record stream" },
        { "random bytes", new byte[] { 0x4D, 0x5A, 0x90, 0x00, 0x03, 0x00, 0x00, 0x00, 0x04 }, "not a readable record stream" },
        { "an empty stream", Array.Empty<byte>(), "not a readable record stream" },
        { "an absurd name length", new NrbfBytes().Header().Byte(12).Int(2).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Raw(0x41, 0x42).ToArray(), "not a readable record stream" },
        { "an absurd member count", new NrbfBytes().Header().Library(2, Library).Byte(5).Int(1).Text("Pair").Int(int.MaxValue).Text("level").ToArray(), "not a readable record stream" },
    };

    /// <summary>
    /// The second value is written at the width of its declared type, four bytes for Int32 and one
    /// otherwise. The stream thus stays well formed, and the wrong type is the only thing to
    /// refuse.
    /// </summary>
    private static byte[] PairBytes(string type = "Pair", (string, byte)? second = null) => new NrbfBytes()
        .Header()
        .Library(2, Library)
        .PrimitiveClass(1, type, 2, ("level", NrbfBytes.Int32), second ?? ("music", NrbfBytes.Boolean))
        .Value(3).Raw(second?.Item2 == NrbfBytes.Int32 ? new byte[] { 1, 0, 0, 0 } : new byte[] { 1 })
        .End()
        .ToArray();

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Streams_that_are_not_the_record_are_refused_with_the_reason(string why, byte[] bytes, string message)
    {
        // Assert.Throws accepts this exact type only, so an exception let through from the decoder
        // fails the test.
        var e = Assert.Throws<RecordFormatException>(() => Read(bytes, Pair));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{why}: '{e.Message}' does not say '{message}'");
    }

    [Fact]
    public void Writer_refuses_values_that_do_not_fit_and_writes_nothing()
    {
        using var ms = new MemoryStream();
        var e = Assert.Throws<ArgumentException>(() => NrbfRecordWriter.Write(ms, Pair, Library, new object?[] { 3.0f, true }));
        Assert.Contains("member 'level' of record 'Pair' is Int32, but the value given is Single", e.Message);
        Assert.Throws<ArgumentException>(() => NrbfRecordWriter.Write(ms, Pair, Library, new object?[] { 3 }));
        // A null for an Int32 member must give a plain ArgumentException; the derived
        // ArgumentNullException would not pass.
        Assert.Throws<ArgumentException>(() => NrbfRecordWriter.Write(ms, Pair, Library, new object?[] { null, true }));
        // All three refused calls shared this stream, so the values must be checked before the
        // first byte goes out.
        Assert.Equal(0, ms.Length);
    }

    [Fact]
    public void Schemas_refuse_repeated_or_empty_member_names()
    {
        Assert.Throws<ArgumentException>(() => new RecordSchema("X", new RecordMember("a", RecordMemberType.Int32), new RecordMember("a", RecordMemberType.Boolean)));
        Assert.Throws<ArgumentException>(() => new RecordSchema("X", new RecordMember("", RecordMemberType.Int32)));
        // A schema without members is refused as well.
        Assert.Throws<ArgumentException>(() => new RecordSchema("X"));
    }
}
