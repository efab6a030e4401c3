/*
 * Covers three starting points: a save held open by another handle, a path that cannot hold a
 * save, and a readable file as the counter-check. A host runs on a temporary folder and
 * SaveFile.Read comes before SaveFile.Write, because the outcome of reading decides whether
 * writing is allowed for the rest of the run. After a failed read, Write returns false and a
 * single debug line tells why.
 */
using Corvane.Engine.Hosting;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>A save file that cannot be used where it is stays exactly as it is, and the run never writes over it.</summary>
public class SaveFileUnusableTests
{
    [Fact]
    public void A_locked_save_is_left_in_place_and_saving_is_off_for_the_run_said_once()
    {
        using var folder = new TempDataFolder();
        SaveFile.Write(folder.Data, new Save { money = 250, currLevel = 4 });
        var bytes = File.ReadAllBytes(folder.SavePath);
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Data.Path });

        Save first, second;
        // FileShare.None makes other opens of the file fail until the block ends, so both reads
        // meet the lock; the second must add no debug line.
        using (new FileStream(folder.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            first = SaveFile.Read(host.Runtime);
            second = SaveFile.Read(host.Runtime);
        }
        Assert.Equal(1, first.currLevel);
        Assert.Equal(1, second.currLevel);
        var line = Assert.Single(host.Log.DebugLines);
        Assert.Contains($"the save file '{folder.SavePath}' cannot be used (cannot be read:", line);
        Assert.EndsWith("left it as it is, and saving is off for this run", line);
        Assert.True(SaveFile.IsSavingOff(host.Runtime));

        // Even once the file can be read again, this run's fresh record must not replace the real one.
        Assert.False(SaveFile.Write(host.Runtime, new Save { currLevel = 2 }));
        Assert.Equal(bytes, File.ReadAllBytes(folder.SavePath));
        // One entry means that neither a set-aside copy nor a temporary file was made.
        Assert.Single(Directory.GetFileSystemEntries(folder.Data.Path));
        Assert.Single(host.Log.DebugLines);
    }

    [Theory]
    [InlineData("save path that is a folder", "it is a folder, not a file")]
    [InlineData("data folder that is a file", "is a file, not a folder")]
    public void A_path_that_cannot_hold_a_save_turns_saving_off(string what, string problem)
    {
        using var folder = new TempDataFolder();
        string data = folder.Data.Path;
        if (what == "save path that is a folder") Directory.CreateDirectory(folder.SavePath);
        else
        {
            // The file lies inside the temporary folder, so disposing that folder removes it too.
            data = Path.Combine(folder.Data.Path, "notes.txt");
            File.WriteAllText(data, "not a folder");
        }
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = data });

        // Load reports through its return value; after it, Read and Write, the log may still hold
        // only one line.
        var read = SaveFile.Load(host.Runtime.Data);
        Assert.True(read.SavingOff);
        Assert.Contains(problem, read.DamageMessage);
        SaveFile.Read(host.Runtime);
        Assert.False(SaveFile.Write(host.Runtime, new Save()));
        Assert.Contains(problem, Assert.Single(host.Log.DebugLines));
    }

    [Fact]
    public void A_readable_save_keeps_saving_on()
    {
        using var folder = new TempDataFolder();
        SaveFile.Write(folder.Data, new Save { money = 7 });
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Data.Path });
        Assert.Equal(7, SaveFile.Read(host.Runtime).money);
        Assert.False(SaveFile.IsSavingOff(host.Runtime));
        Assert.True(SaveFile.Write(host.Runtime, new Save { money = 9 }));
        // Loading straight from the folder bypasses the host, so the 9 must have reached the disk.
        Assert.Equal(9, SaveFile.Load(folder.Data).Record.money);
    }
}
