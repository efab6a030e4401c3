/*
 * Pins which paths DocumentFile.ReadText accepts, how large a document may be, and how its bytes
 * become text. Refusals arrive as a ContentException, whose errors carry the path and the message.
 * Tests that need real files create them in _dir, which is made for each test instance and deleted
 * with its contents in Dispose.
 */
using System.Diagnostics;
using System.Text;

namespace Corvane.Engine.Tests.Content;

/// <summary>
/// The tests depend on device paths under /dev and on the mkfifo command.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DocumentFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvane-doc-").FullName;

    private string TempFile(string name) => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reading /dev/zero would never reach an end, so the kind of file has to be settled before any
    /// read.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "is not a regular file (a device, pipe or socket); refused")]
    [InlineData("/dev/null", "is not a regular file (a device, pipe or socket); refused")]
    [InlineData("/tmp", "is a folder, not a document")]
    [InlineData("/no/such/document.json", "file not found")]
    public void What_is_not_an_ordinary_file_is_refused_without_reading(string path, string message)
    {
        var e = Assert.Throws<ContentException>(() => DocumentFile.ReadText(path));
        var error = Assert.Single(e.Errors);
        Assert.Equal(path, error.File);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        var fifo = TempFile("pipe.json");
        // Waiting for mkfifo to exit makes sure the pipe exists before it is inspected. Opening a
        // pipe for reading normally blocks until a writer appears, and none ever does here.
        using (var mkfifo = Process.Start("mkfifo", new[] { fifo })) mkfifo.WaitForExit();
        Assert.Equal(FileKind.Other, FileKinds.Of(fifo));
        Assert.Contains("not a regular file", Assert.Throws<ContentException>(() => DocumentFile.ReadText(fifo)).Message);
    }

    /// <summary>
    /// The cap is inclusive: 4194304 bytes are read and 4194305 are refused.
    /// </summary>
    [Theory]
    [InlineData(DocumentFile.MaxBytes, true)]
    [InlineData(DocumentFile.MaxBytes + 1, false)]
    [InlineData(50 * 1024 * 1024, false)]
    public void Documents_up_to_the_cap_are_read_and_larger_ones_are_refused_with_their_size(int size, bool read)
    {
        var file = TempFile("doc.json");
        // SetLength fills the file with zero bytes. Each decodes to one character in UTF-8, so the
        // text length below equals the size in bytes.
        using (var f = File.Create(file)) f.SetLength(size);
        if (read)
        {
            Assert.Equal(size, DocumentFile.ReadText(file).Length);
            return;
        }
        var e = Assert.Throws<ContentException>(() => DocumentFile.ReadText(file));
        Assert.Equal($"is {size} bytes, more than the 4194304 bytes (4 MiB) a document may have; refused", Assert.Single(e.Errors).Message);
    }

    [Fact]
    public void Text_is_utf8_with_or_without_a_byte_order_mark()
    {
        var file = TempFile("doc.json");
        File.WriteAllText(file, "{\"name\": \"Café\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // A byte order mark left in the text would add a leading character and fail this
        // comparison.
        Assert.Equal("{\"name\": \"Café\"}", DocumentFile.ReadText(file));
        File.WriteAllText(file, "{}", new UTF8Encoding(false));
        Assert.Equal("{}", DocumentFile.ReadText(file));
        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
    }
}
