using System.Runtime.InteropServices;

namespace Corvane.Engine;

/// <summary>What a path names, as far as reading it goes.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link to nothing).</summary>
    Missing,
    /// <summary>An ordinary file: its length is known and reading it ends.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A device, pipe or socket: reading may never end (a pipe with no writer) or never run dry (/dev/zero).</summary>
    Other,
}

/// <summary>Tells ordinary files from devices and pipes before anything opens them: opening a pipe for reading
/// waits for a writer, so the check must come first. .NET reports all of them as plain files.</summary>
public static class FileKinds
{
    /// <summary>The kind of <paramref name="path"/>, following links. On systems other than Linux devices and pipes
    /// cannot be told apart here and count as regular files.</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[StatxSize];
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0)
            {
                int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
                return type switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Folder, _ => FileKind.Other };
            }
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    // statx's record has the same layout on every Linux architecture, unlike stat's.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
