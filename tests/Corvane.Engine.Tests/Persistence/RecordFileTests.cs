/*
 * Tests how RecordFile keeps one small record on disk through writes, interrupted writes and
 * damage. Each test builds a RecordFile in its own TempFolder, writes value arrays or plants raw
 * bytes, then reads back and checks status, values and the folder's listing together. The listing
 * matters as much as the values, since it shows stray temporary or set-aside files. Time comes
 * from a fixed clock, which makes the timestamped names predictable.
 */
using Corvane.Engine.Persistence;

namespace Corvane.Engine.Tests.Persistence;

public class RecordFileTests
{
    /// <summary>
    /// Value arrays follow this member order, so { 3, true } means level 3 with music on, and a
    /// string in the first place does not fit Int32.
    /// </summary>
    private static readonly RecordSchema Schema = new("Progress",
        new RecordMember("level", RecordMemberType.Int32),
        new RecordMember("music", RecordMemberType.Boolean));

    /// <summary>
    /// Appears in set-aside names as 20250301T123005Z. The clock is not moved by the tests, so two
    /// set-asides in one test want the same name.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 1, 12, 30, 5, TimeSpan.Zero);

    private static RecordFile FileIn(TempFolder folder, string name = "progress") =>
        new(folder.File(name), Schema, "Tests", new ManualTime(Noon));

    [Fact]
    public void A_missing_file_reads_as_missing_and_nothing_is_created()
    {
        using var folder = new TempFolder();
        var read = FileIn(folder).Read();
        Assert.Equal(RecordFileStatus.Missing, read.Status);
        Assert.Null(read.Values);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        file.Write(new object?[] { 3, true });
        file.Write(new object?[] { 4, false });
        Assert.Equal(new object?[] { 4, false }, file.Read().Values);
        Assert.Equal(new[] { "progress" }, folder.Names());
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        file.Write(new object?[] { 3, true });
        var before = File.ReadAllBytes(file.Path);

        byte[]? temporary = null;
        // The hook receives the temporary file's path once that file is written but before it
        // takes the old one's place, so throwing here stops the write exactly between the two
        // steps.
        file.BeforeReplace = temp =>
        {
            temporary = File.ReadAllBytes(temp); // the new record is fully on disk, beside the old one
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(() => file.Write(new object?[] { 9, false }));

        // Parsing the captured bytes directly proves that the temporary file was already complete
        // when the hook ran; a rename at that point could not have installed half a record.
        Assert.Equal(new object?[] { 9, false }, NrbfRecordReader.Read(new MemoryStream(temporary!), Schema));
        Assert.Equal(before, File.ReadAllBytes(file.Path));
        Assert.Equal(new object?[] { 3, true }, file.Read().Values);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_changes_nothing_and_the_next_write_replaces_it()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        file.Write(new object?[] { 3, true });
        File.WriteAllBytes(file.TemporaryPath, new byte[] { 0, 1, 2 }); // half-written by a process that died

        // Read looks only at the main path, so the three bytes beside it neither change the values
        // nor count as damage.
        Assert.Equal(new object?[] { 3, true }, file.Read().Values);
        file.Write(new object?[] { 5, true });
        Assert.Equal(new object?[] { 5, true }, file.Read().Values);
        Assert.Equal(new[] { "progress" }, folder.Names());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_moved_aside_under_a_timestamped_name()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        var junk = new byte[] { 1, 2, 3, 4, 5 };
        File.WriteAllBytes(file.Path, junk);

        var read = file.Read();
        Assert.Equal(RecordFileStatus.SetAside, read.Status);
        Assert.Null(read.Values);
        Assert.Contains("not a readable record stream", read.Problem);
        Assert.Equal(folder.File("progress.damaged-20250301T123005Z"), read.SetAsidePath);
        Assert.Equal(junk, File.ReadAllBytes(read.SetAsidePath!));
        Assert.False(File.Exists(file.Path));

        // Damaged again within the same second: the first set-aside copy is kept too.
        File.WriteAllBytes(file.Path, new byte[] { 9 });
        // The clock still says 12:30:05, so the plain timestamped name is taken and the second
        // copy gets the suffix -2.
        var again = file.Read();
        Assert.Equal(folder.File("progress.damaged-20250301T123005Z-2"), again.SetAsidePath);
        Assert.Equal(junk, File.ReadAllBytes(read.SetAsidePath!));
    }

    /// <summary>
    /// The two lengths reach different checks: 5 bytes are small enough to be parsed and fail
    /// there, while one byte over the limit is refused for its size.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(RecordFile.MaxFileBytes + 1)]
    public void A_reader_that_only_looks_finds_the_damage_and_leaves_the_file_where_it_is(long length)
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        var junk = new byte[length];
        // A record stream opens with record type 0, its header, so a leading 7 is damage from the
        // first byte.
        junk[0] = 7;
        File.WriteAllBytes(file.Path, junk);

        var read = file.Read(setAsideDamage: false);
        Assert.Equal(RecordFileStatus.Unreadable, read.Status);
        Assert.Null(read.Values);
        Assert.NotNull(read.Problem);
        Assert.Null(read.SetAsidePath);
        Assert.Equal(new[] { "progress" }, folder.Names());
        Assert.Equal(junk, File.ReadAllBytes(file.Path));
    }

    // Nothing is known to be wrong with a file the disk refuses to give up: moving it aside would lose a good record
    // to a passing lock, so it stays exactly where it is.
    [Fact]
    public void A_file_that_cannot_be_opened_is_left_where_it_is()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        file.Write(new object?[] { 3, true });
        var bytes = File.ReadAllBytes(file.Path);

        RecordFileRead read;
        // The exclusive handle lives only for this one read. It must be closed before the
        // assertions below, which open the file again to compare its bytes.
        using (new FileStream(file.Path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) read = file.Read();
        Assert.Equal(RecordFileStatus.Unavailable, read.Status);
        Assert.Null(read.Values);
        Assert.StartsWith("cannot be read:", read.Problem);
        Assert.Null(read.SetAsidePath);
        Assert.Equal(new[] { "progress" }, folder.Names());
        Assert.Equal(bytes, File.ReadAllBytes(file.Path));
    }

    [Fact]
    public void A_file_far_larger_than_a_record_is_set_aside_without_being_parsed()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        File.WriteAllBytes(file.Path, new byte[RecordFile.MaxFileBytes + 1]);
        var read = file.Read();
        Assert.Equal(RecordFileStatus.SetAside, read.Status);
        // The limit is 65536 bytes, so the planted file has 65537. Finding that length in the
        // problem text shows that the size check answered, not the parser.
        Assert.Contains("65537 bytes", read.Problem);
    }

    [Fact]
    public void Values_that_do_not_fit_are_refused_and_the_old_file_is_kept()
    {
        using var folder = new TempFolder();
        var file = FileIn(folder);
        file.Write(new object?[] { 3, true });
        // The first value is text where the schema wants an Int32. The listing below also shows
        // that the refused write left no temporary file behind.
        Assert.Throws<ArgumentException>(() => file.Write(new object?[] { "three", true }));
        Assert.Equal(new object?[] { 3, true }, file.Read().Values);
        Assert.Equal(new[] { "progress" }, folder.Names());
    }
}
