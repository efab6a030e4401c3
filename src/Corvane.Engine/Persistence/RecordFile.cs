
namespace Corvane.Engine.Persistence;

/// <summary>What reading a record file found.</summary>
public enum RecordFileStatus
{
    /// <summary>No file: the caller starts from a fresh record. Nothing was written.</summary>
    Missing,
    /// <summary>The file held a record matching the schema.</summary>
    Read,
    /// <summary>The file could not be read; it was moved aside (see <see cref="RecordFileRead.SetAsidePath"/>)
    /// so the next write cannot destroy it, and the caller starts from a fresh record.</summary>
    SetAside,
    /// <summary>The file could not be read, nor moved aside; it stays where it was and the caller starts from a
    /// fresh record (the next write replaces it).</summary>
    Unreadable,
    /// <summary>The file is there but could not be opened or read through (no permission, locked, an I/O error):
    /// nothing is known to be wrong with it, so it is left exactly where it is and must not be written over.</summary>
    Unavailable,
}

/// <summary>The outcome of <see cref="RecordFile.Read"/>.</summary>
public sealed record RecordFileRead(RecordFileStatus Status, object?[]? Values, string? Problem, string? SetAsidePath);

/// <summary>
/// One record kept in one file: read back safely, replaced whole. A write goes to a temporary
/// file in the same folder which then replaces the old file in a single rename, so a crash or a
/// full disk part-way through leaves the previous file intact. A file whose content is damaged is moved
/// aside under a timestamped name instead of being overwritten by the next write; one that cannot be read at
/// all is left where it is.
/// </summary>
public sealed class RecordFile
{
    /// <summary>Largest file read (64 KiB): a flat record is a few hundred bytes, anything far larger is damage.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly TimeProvider _time;

    /// <summary>A record file at absolute path <paramref name="path"/>, holding records of <paramref name="schema"/>,
    /// written under library name <paramref name="libraryName"/>. <paramref name="time"/> names set-aside files
    /// (the system clock by default).</summary>
    public RecordFile(string path, RecordSchema schema, string libraryName, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(schema);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        Path = System.IO.Path.GetFullPath(path);
        Schema = schema;
        LibraryName = libraryName;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Absolute path of the file.</summary>
    public string Path { get; }

    /// <summary>The layout of the record.</summary>
    public RecordSchema Schema { get; }

    /// <summary>The library name written into new files.</summary>
    public string LibraryName { get; }

    /// <summary>The temporary file a write goes through before it replaces <see cref="Path"/>.</summary>
    public string TemporaryPath => Path + ".tmp";

    /// <summary>Called between writing the temporary file and the rename (tests use it to stand for a crash).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Reads the file. Never throws for bad content or an unreadable file: bad content is moved aside (left
    /// where it is, as <see cref="RecordFileStatus.Unreadable"/>, when <paramref name="setAsideDamage"/> is false: a
    /// command that only looks must not change the folder), an unreadable file left alone, and either is reported in
    /// the result, whose <see cref="RecordFileRead.Values"/> is then null.</summary>
    public RecordFileRead Read(bool setAsideDamage = true)
    {
        var read = ReadInPlace();
        return read.Status == RecordFileStatus.Unreadable && setAsideDamage ? SetAside(read.Problem!) : read;
    }

    // Damaged content comes back as Unreadable, the file untouched; Read decides whether it is moved aside.
    private RecordFileRead ReadInPlace()
    {
        if (!File.Exists(Path)) return new RecordFileRead(RecordFileStatus.Missing, null, null, null);

        string problem;
        try
        {
            using var memory = new MemoryStream();
            using (var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long length = file.Length;
                if (length > MaxFileBytes)
                    return Damaged($"{length} bytes, more than the {MaxFileBytes} a record file may have");
                // Read to the end rather than trusting the length: a file can hold more or less than it reports, and
                // a failing disk shows only when it is read.
                var chunk = new byte[4096];
                int n;
                while ((n = file.Read(chunk)) > 0)
                {
                    memory.Write(chunk, 0, n);
                    if (memory.Length > MaxFileBytes)
                        return Damaged($"more than the {MaxFileBytes} bytes a record file may have");
                }
            }
            memory.Position = 0;
            return new RecordFileRead(RecordFileStatus.Read, NrbfRecordReader.Read(memory, Schema), null, null);
        }
        catch (RecordFormatException e) { problem = e.Message; }
        catch (FileNotFoundException) { return new RecordFileRead(RecordFileStatus.Missing, null, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RecordFileRead(RecordFileStatus.Unavailable, null, $"cannot be read: {e.Message}", null);
        }
        return Damaged(problem);
    }

    private static RecordFileRead Damaged(string problem) => new(RecordFileStatus.Unreadable, null, problem, null);

    /// <summary>Writes one record (values in schema order) in place of the old file, through the temporary file
    /// and one rename. Throws <see cref="ArgumentException"/> for values that do not fit the schema and the I/O
    /// exception when the disk refuses; in both cases the old file is left as it was.</summary>
    public void Write(IReadOnlyList<object?> values)
    {
        Schema.CheckValues(values);
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        var temp = TemporaryPath;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                NrbfRecordWriter.Write(file, Schema, LibraryName, values);
                file.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private RecordFileRead SetAside(string problem)
    {
        try
        {
            var target = DamagedFile.MoveAside(Path, _time.GetUtcNow());
            return new RecordFileRead(RecordFileStatus.SetAside, null, problem, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RecordFileRead(RecordFileStatus.Unreadable, null, $"{problem}; moving it aside failed: {e.Message}", null);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
