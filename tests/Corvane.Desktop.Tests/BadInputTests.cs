/*
 * Runs the program in process against bad paths, odd kinds of file and damaged saves, checking
 * exit code, output and the files left behind. The main test takes a case name, prepares the
 * folder and expected line in a switch, then compares folder snapshots from before and after the
 * run. Two further tests cover a damaged save, which only a game run moves aside, and a readable
 * one, which is printed unchanged. Named pipes come from the mkfifo command, hence the Linux
 * restriction.
 */
using System.Diagnostics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Desktop.Tests;

/// <summary>The program under bad input, through its real entry: each case gives one clear line and its exit
/// code, and leaves every file as it was unless it was read and found damaged.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class BadInputTests
{
    /// <summary>
    /// Decides whether the permission case is listed at all, as root could read the file and the
    /// expected error would not appear.
    /// </summary>
    private static readonly bool IsRoot = OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>
    /// Each name must match a case label of the switch in the test below, which holds that case's
    /// setup and expectations.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string>
        {
            "empty data dir", "empty data dir inline", "data dir that is a file", "data dir below a file", "data dir that is a device",
            "save path that is a folder", "save path that is a pipe", "locked save", "save with an I/O error",
            "validate a device", "validate a pipe", "validate an oversized document", "validate a folder",
            "empty screenshot name", "unknown option",
        };
        // Permissions do not stop the superuser, so an unreadable file can only be made for someone else.
        if (!IsRoot) cases.Add("save without read permission");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_gives_one_line_and_its_exit_code_and_leaves_the_files_alone(string name)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, GameSetting.GameFileName);
        // Set only by the locked case. It is a delegate so that the lock is taken after the first
        // snapshot, not during setup.
        Func<IDisposable>? hold = null;
        string[] args;
        int code;
        string line;
        // Validation verdicts are expected on standard output, all other failures on standard
        // error; this picks which stream must carry the line and which must stay empty.
        bool onStdout = false;
        switch (name)
        {
            case "empty data dir":
                (args, code, line) = (new[] { "--print-save", "--data-dir", "" }, 2, "option --data-dir needs a value (DIR), not an empty one; see --help");
                break;
            case "empty data dir inline":
                (args, code, line) = (new[] { "--headless", "--frames", "3", "--data-dir=" }, 2, "option --data-dir needs a value (DIR), not an empty one; see --help");
                break;
            case "data dir that is a file":
                File.WriteAllText(folder.File("afile.txt"), "notes");
                (args, code, line) = (new[] { "--print-save", "--data-dir", folder.File("afile.txt") }, 1, $"'{folder.File("afile.txt")}' is a file, not a folder");
                break;
            case "data dir below a file":
                // The path asked for goes through a regular file. The message must name that file,
                // the part that blocks the way, and not the longer path.
                File.WriteAllText(folder.File("afile.txt"), "notes");
                (args, code, line) = (new[] { "--print-save", "--data-dir", folder.File("afile.txt/inner") }, 1, $"'{folder.File("afile.txt")}' is a file, not a folder");
                break;
            case "data dir that is a device":
                (args, code, line) = (new[] { "--print-save", "--data-dir", "/dev/null" }, 1, "'/dev/null' is a file, not a folder");
                break;
            case "save path that is a folder":
                Directory.CreateDirectory(save);
                (args, code, line) = (new[] { "--print-save", "--data-dir", data }, 1, "it is a folder, not a file");
                break;
            case "save path that is a pipe":
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here. The program has to look at the kind of file first, or this case would
                // hang.
                MakeFifo(save);
                (args, code, line) = (new[] { "--print-save", "--data-dir", data }, 1, "it is not a regular file");
                break;
            case "locked save":
                SaveFile.Write(new DataFolder(data), new Save { money = 250, currLevel = 4 });
                // FileShare.None makes other .NET opens of the file fail until this stream is
                // disposed.
                hold = () => new FileStream(save, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                (args, code, line) = (new[] { "--print-save", "--data-dir", data }, 1, "cannot be read:");
                break;
            case "save with an I/O error":
                // Reading the start of the process's own memory fails with an I/O error, as a failing disk would.
                File.CreateSymbolicLink(save, "/proc/self/mem");
                (args, code, line) = (new[] { "--print-save", "--data-dir", data }, 1, "cannot be read:");
                break;
            case "save without read permission":
                SaveFile.Write(new DataFolder(data), new Save { money = 250 });
                // Removes every permission bit, so even the owner cannot open the file. Deleting
                // it still works, since that depends on the folder's permissions.
                File.SetUnixFileMode(save, UnixFileMode.None);
                (args, code, line) = (new[] { "--print-save", "--data-dir", data }, 1, "cannot be read:");
                break;
            case "validate a device":
                (args, code, line, onStdout) = (new[] { "--validate", "/dev/zero" }, 1, "/dev/zero", true);
                // Completes the expected text to "/dev/zero: /: is not a regular file ...". The
                // device never reaches an end, so reading it whole would not finish.
                line += ": /: is not a regular file (a device, pipe or socket); refused";
                break;
            case "validate a pipe":
                MakeFifo(folder.File("pipe.json"));
                (args, code, line, onStdout) = (new[] { "--validate", folder.File("pipe.json") }, 1, "is not a regular file (a device, pipe or socket); refused", true);
                break;
            case "validate an oversized document":
                // SetLength gives the file its size without writing any content: 5 * 1024 * 1024 =
                // 5242880 bytes, above the limit of 4194304. The stream is closed at the end of
                // this statement, before the program opens the file.
                using (var big = File.Create(folder.File("big.json"))) big.SetLength(5 * 1024 * 1024);
                (args, code, line, onStdout) = (new[] { "--validate", folder.File("big.json") }, 1, "big.json: /: is 5242880 bytes, more than the 4194304 bytes (4 MiB) a document may have; refused", true);
                break;
            case "validate a folder":
                (args, code, line, onStdout) = (new[] { "--validate", data }, 1, "is a folder, not a document", true);
                break;
            case "empty screenshot name":
                (args, code, line) = (new[] { "--screenshot", "", "--frames", "2" }, 2, "option --screenshot needs a value (FILE), not an empty one; see --help");
                break;
            case "unknown option":
                (args, code, line) = (new[] { "--fly" }, 2, "unknown option '--fly'; see --help");
                break;
            default:
                // A name added to the list without a case here fails loudly instead of passing
                // untested.
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such case");
        }
        // Taken after the setup, so the prepared files count as the state to preserve.
        var before = folder.Snapshot();
        var held = hold?.Invoke();
        ProgramRun.Result result;
        try
        {
            result = ProgramRun.InProcess(args);
        }
        finally
        {
            // Releases the lock even when the run throws, and before the second snapshot looks at
            // the folder.
            held?.Dispose();
        }

        // Carries the case name and the whole result into the failure message, which a plain
        // comparison of codes would not show.
        Assert.True(code == result.Code, $"{name}: {result}");
        if (onStdout)
        {
            Assert.Contains(line, result.Out);
            Assert.Equal("", result.Error);
        }
        else
        {
            var said = Assert.Single(result.ErrorLines);
            Assert.Contains(line, said);
            // Letter case is ignored, so the prefix may be "corvane: " as well as "Corvane: ".
            Assert.StartsWith("Corvane: ", said, StringComparison.OrdinalIgnoreCase);
            Assert.Equal("", result.Out);
        }
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void Only_the_game_sets_a_damaged_save_aside_a_command_that_prints_changes_nothing()
    {
        using var folder = new TempFolder();
        var save = folder.File(GameSetting.GameFileName);
        // Four bytes that do not form a save record; their count is used again below to recognise
        // the file.
        File.WriteAllBytes(save, new byte[] { 0, 1, 2, 3 });
        var before = folder.Snapshot();

        // Printing must report the damage yet leave the bad file in place, which the equal
        // snapshots prove.
        var printed = ProgramRun.InProcess("--print-save", "--data-dir", folder.Path);

        Assert.Equal(1, printed.Code);
        Assert.Contains("is damaged", Assert.Single(printed.ErrorLines));
        Assert.Equal("", printed.Out);
        Assert.Equal(before, folder.Snapshot());

        // A game run on the same folder carries on with exit code 0 despite the damage.
        var played = ProgramRun.InProcess("--headless", "--frames", "3", "--level", "1", "--data-dir", folder.Path);
        Assert.Equal(0, played.Code);
        // Passes when the save is gone or has been replaced by one of another length; it fails
        // only if a four-byte file still sits under that name.
        Assert.False(File.Exists(save) && File.ReadAllBytes(save).Length == 4);
        // Exactly one file set aside also shows that the earlier print run made none.
        Assert.Single(Directory.GetFiles(folder.Path, GameSetting.GameFileName + ".damaged-*"));
    }

    [Fact]
    public void A_readable_save_is_printed_and_left_as_it_is()
    {
        using var folder = new TempFolder();
        SaveFile.Write(new DataFolder(folder.Path), new Save { money = 250, currLevel = 4 });
        var before = folder.Snapshot();

        var result = ProgramRun.InProcess("--print-save", "--data-dir", folder.Path);

        Assert.Equal(0, result.Code);
        // Only the first two members are compared, in the order of the save schema, so later
        // members may change without breaking this test.
        Assert.StartsWith("{\"money\":250,\"currLevel\":4,", result.Out);
        Assert.Equal("", result.Error);
        Assert.Equal(before, folder.Snapshot());
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", new[] { path });
        // The exit code can be read only after the process ends, and the pipe must exist before
        // the caller goes on.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
