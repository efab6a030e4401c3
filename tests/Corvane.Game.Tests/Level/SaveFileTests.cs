/*
 * Pins down how a save record is written, read back and recovered when the file is damaged.
 * ForeignSave builds a good stream by hand, so reading is checked against bytes that
 * SaveFile.Write did not produce, and DamagedFiles derives most of its broken variants from that
 * same stream. SaveFile.Read works on a running host and reports trouble in its debug log, while
 * SaveFile.Load works on a bare folder and returns status, problem and set-aside path for the test
 * to inspect. TempDataFolder supplies such a folder; host tests that plant a file create the data
 * folder first.
 */
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Persistence;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class SaveFileTests
{
    /// <summary>A save file as another program's serializer wrote it, built byte by byte after the published
    /// stream format, with the values given.</summary>
    internal static byte[] ForeignSave(int money, int currLevel, int levelCountForAds, float help,
        bool music, bool vibro, bool gdpr, bool adsOff, string library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        // SerializationHeaderRecord: RecordTypeEnum 0, RootId 1, HeaderId -1, MajorVersion 1, MinorVersion 0.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // BinaryLibrary: RecordTypeEnum 12, LibraryId, LibraryName (length-prefixed UTF-8).
        w.Write((byte)12); w.Write(2); w.Write(library);
        // ClassWithMembersAndTypes: RecordTypeEnum 5, ObjectId 1, Name, MemberCount, MemberNames...
        w.Write((byte)5); w.Write(1); w.Write("Save"); w.Write(8);
        foreach (var name in new[] { "money", "currLevel", "levelCountForAds", "timeToDamageHeroHelp", "musucEnable", "vibroEnable", "setGDPR", "adsOff" })
            w.Write(name);
        // ...BinaryTypeEnum per member (0 = Primitive), then the PrimitiveTypeEnum of each (Int32 8, Single 11, Boolean 1)...
        for (int i = 0; i < 8; i++) w.Write((byte)0);
        // One type byte per member, in the order of the names above and of the values below.
        // DamagedFiles finds this table by searching for this exact run of bytes, so change both
        // together.
        w.Write(new byte[] { 8, 8, 8, 11, 1, 1, 1, 1 });
        // ...and the LibraryId the class belongs to.
        w.Write(2);
        // Member values, little-endian: three Int32, one Single, four one-byte Booleans.
        w.Write(money); w.Write(currLevel); w.Write(levelCountForAds); w.Write(help);
        w.Write(music); w.Write(vibro); w.Write(gdpr); w.Write(adsOff);
        // MessageEnd: RecordTypeEnum 11.
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Comparing the JSON text covers the eight members in one assertion and needs no equality on
    /// Save.
    /// </summary>
    private static void AssertSame(Save expected, Save actual) =>
        Assert.Equal(SaveCommands.ToJson(expected), SaveCommands.ToJson(actual));

    [Fact]
    public void Without_a_file_the_record_is_fresh_and_nothing_is_written()
    {
        using var host = new HeadlessHost();
        var save = SaveFile.Read(host.Runtime);
        Assert.Equal((0, 1, 0, 0f, true, true, false, false),
            (save.money, save.currLevel, save.levelCountForAds, save.timeToDamageHeroHelp, save.musucEnable, save.vibroEnable, save.setGDPR, save.adsOff));
        Assert.False(host.Runtime.Data.Exists(GameSetting.GameFileName));
        Assert.Empty(host.Log.DebugLines);
    }

    /// <summary>
    /// Down the four rows music reads T F T F, vibro T T F F, gdpr F T F T and ads F F T T, all
    /// different, so two flags swapped in writing or reading would fail at least one row. The
    /// integer limits and float.Epsilon would expose a narrowed or rounded value.
    /// </summary>
    public static TheoryData<int, int, int, float, bool, bool, bool, bool> Records => new()
    {
        { 0, 1, 0, 0f, true, true, false, false },
        { 12345, 16, 31, 0.6f, false, true, true, false },
        { -7, int.MaxValue, 1, 2.4f, true, false, false, true },
        { int.MinValue, 0, -1, float.Epsilon, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_written_record_reads_back_with_every_member(int money, int level, int count, float help, bool music, bool vibro, bool gdpr, bool ads)
    {
        using var host = new HeadlessHost();
        var save = new Save { money = money, currLevel = level, levelCountForAds = count, timeToDamageHeroHelp = help, musucEnable = music, vibroEnable = vibro, setGDPR = gdpr, adsOff = ads };
        Assert.True(SaveFile.Write(host.Runtime, save));
        AssertSame(save, SaveFile.Read(host.Runtime));
        // Exactly one file may remain, so a write must not leave a temporary or backup file beside
        // the save.
        Assert.Equal(new[] { GameSetting.GameFileName }, Directory.GetFiles(host.Runtime.Data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_written_by_another_program_reads_back_field_by_field()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Runtime.Data.Path);
        // The name is spelled out here instead of taken from GameSetting.GameFileName: if the
        // constant changed, Read would look elsewhere, return a fresh record and fail the checks
        // below.
        File.WriteAllBytes(host.Runtime.Data.Resolve("corvane_relase"), ForeignSave(250, 17, 40, 1.5f, false, true, true, true));

        var save = SaveFile.Read(host.Runtime);
        Assert.Equal(250, save.money);
        Assert.Equal(17, save.currLevel);
        Assert.Equal(40, save.levelCountForAds);
        Assert.Equal(1.5f, save.timeToDamageHeroHelp);
        Assert.False(save.musucEnable);
        Assert.True(save.vibroEnable);
        Assert.True(save.setGDPR);
        Assert.True(save.adsOff);
        Assert.Empty(host.Log.DebugLines);
    }

    [Fact]
    public void Flags_nothing_uses_keep_what_was_read_when_the_record_is_written_again()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Runtime.Data.Path);
        File.WriteAllBytes(host.Runtime.Data.Resolve(GameSetting.GameFileName), ForeignSave(10, 15, 3, 0f, true, true, true, false));

        var save = SaveFile.Read(host.Runtime);
        save.currLevel = 16; // a win
        save.money += 100;
        SaveFile.Write(host.Runtime, save);

        var back = SaveFile.Read(host.Runtime);
        // 10 + 100 = 110 and level 16 show the edits; setGDPR true and adsOff false come from the
        // foreign file, carried through Read and Write unchanged.
        Assert.Equal((110, 16, true, false), (back.money, back.currLevel, back.setGDPR, back.adsOff));
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var good = ForeignSave(250, 17, 40, 1.5f, false, true, true, true);
        // Overwrites bytes in a copy, so the length stays the same and later cases still start
        // from the good stream.
        byte[] Patch(int at, params byte[] bytes) { var b = (byte[])good.Clone(); bytes.CopyTo(b, at); return b; }
        // Points at the S of the class name, just after its length byte; the member count
        // therefore starts at typeName + 4.
        int typeName = IndexOf(good, "Save"u8.ToArray());
        int types = IndexOf(good, new byte[] { 8, 8, 8, 11, 1, 1, 1, 1 });

        yield return new object[] { "empty", Array.Empty<byte>() };
        // The header is one type byte and four Int32 values, 1 + 4 * 4 = 17 bytes.
        yield return new object[] { "header only", good[..17] };
        // From typeName, 4 bytes of name, 4 of count and 6 for the prefixed "money" reach offset
        // 14; the cut at 20 leaves the next name with its length byte and only "currL".
        yield return new object[] { "cut inside the member names", good[..(typeName + 20)] };
        yield return new object[] { "message end missing", good[..^1] };
        yield return new object[] { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 73 + 11)).ToArray() };
        yield return new object[] { "text instead of binary", "{\"money\":5}"u8.ToArray() };
        yield return new object[] { "another record type", Patch(typeName, "Sett"u8.ToArray()) };
        // Single is four bytes wide like Int32, so the stream still lines up and only the declared
        // type is wrong.
        yield return new object[] { "money stored as a float", Patch(types, 11) };
        // The music value sits at good.Length - 5, before three more flags and the end byte, so
        // inserting at good.Length - 4 widens it to four bytes and keeps the rest of the stream
        // aligned.
        var musicAsInt = Patch(types + 4, 8).ToList();
        musicAsInt.InsertRange(good.Length - 4, new byte[] { 0, 0, 0 }); // after the music byte: a whole Int32
        yield return new object[] { "a switch stored as an int", musicAsInt.ToArray() };
        // Offset 22 follows the 17 header bytes, the type byte and the four-byte LibraryId; read
        // as a 7-bit encoded length, the five bytes give 2,147,483,647.
        yield return new object[] { "an absurd library name length", Patch(22, 0xFF, 0xFF, 0xFF, 0xFF, 0x07) };
        yield return new object[] { "an absurd member count", Patch(typeName + 4, 0xFF, 0xFF, 0xFF, 0x7F) };
        yield return new object[] { "a negative member count", Patch(typeName + 4, 0xFF, 0xFF, 0xFF, 0xFF) };
        yield return new object[] { "a member renamed", Patch(IndexOf(good, "money"u8.ToArray()), "honey"u8.ToArray()) };
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_game_goes_on_from_a_fresh_record(string why, byte[] bytes)
    {
        using var folder = new TempDataFolder();
        File.WriteAllBytes(folder.SavePath, bytes);

        var read = SaveFile.Load(folder.Data);
        Assert.True(read.Status == RecordFileStatus.SetAside, $"{why}: {read.Status} {read.Problem}");
        AssertSame(new Save(), read.Record);
        Assert.False(File.Exists(folder.SavePath));
        Assert.StartsWith(folder.SavePath + ".damaged-", read.SetAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(read.SetAsidePath!));

        // The next save goes to a fresh file and the set-aside copy is not touched.
        SaveFile.Write(folder.Data, new Save { money = 5 });
        Assert.Equal(5, SaveFile.Load(folder.Data).Record.money);
        Assert.Equal(bytes, File.ReadAllBytes(read.SetAsidePath!));
    }

    [Fact]
    public void Reading_a_damaged_file_in_the_game_leaves_one_debug_line_naming_both_files()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Runtime.Data.Path);
        var path = host.Runtime.Data.Resolve(GameSetting.GameFileName);
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        var save = SaveFile.Read(host.Runtime);
        Assert.Equal(1, save.currLevel);
        var line = Assert.Single(host.Log.DebugLines);
        Assert.Contains($"the save file '{path}' could not be read", line);
        Assert.Contains($"moved it aside to '{path}.damaged-", line);
    }
}

/// <summary>A temporary data folder with the save file's path.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Data = new DataFolder(Path.Combine(Path.GetTempPath(), "corvane-save-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(Data.Path);
    }

    public DataFolder Data { get; }

    public string SavePath => Data.Resolve(GameSetting.GameFileName);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, for example from a file still open, leaves the
        // folder in the temp directory and does not fail the test.
        try { Directory.Delete(Data.Path, recursive: true); }
        catch (IOException) { }
    }
}
