namespace Corvane.Engine;

/// <summary>
/// Reads a content document from disk with a bounded reader: only ordinary files, and no more than
/// <see cref="MaxBytes"/>, so a device, a pipe or a runaway file named on the command line gives one clear
/// error instead of hanging the program or filling its memory.
/// </summary>
public static class DocumentFile
{
    /// <summary>Largest document read (4 MiB); the biggest shipped level is a small fraction of it.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The document's text (UTF-8, a byte-order mark honoured). Throws <see cref="ContentException"/> naming
    /// <paramref name="file"/> when it is not an ordinary file, is larger than <see cref="MaxBytes"/> (with its size)
    /// or cannot be read.</summary>
    public static string ReadText(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        var kind = FileKinds.Of(file);
        if (kind == FileKind.Missing) throw Error(file, "file not found");
        if (kind != FileKind.Regular) throw Error(file, kind == FileKind.Folder ? "is a folder, not a document" : "is not a regular file (a device, pipe or socket); refused");
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[Math.Min(stream.Length, MaxBytes) + 1];
            int total = 0, read;
            while (total < bytes.Length && (read = stream.Read(bytes, total, bytes.Length - total)) > 0) total += read;
            if (total > MaxBytes)
                throw Error(file, $"is {Math.Max(stream.Length, total)} bytes, more than the {MaxBytes} bytes (4 MiB) a document may have; refused");
            using var reader = new StreamReader(new MemoryStream(bytes, 0, total, writable: false), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(file, $"cannot read the file: {e.Message}");
        }
    }

    private static ContentException Error(string file, string message) =>
        new(new[] { new ContentError(file, "/", null, null, message) });
}
