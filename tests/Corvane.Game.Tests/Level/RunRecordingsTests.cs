/*
 * Checks the store of run recordings in a temporary data folder: its limit, its numbering and its
 * handling of a damaged file. Add writes the next numbered file and returns its path, Files lists
 * them oldest first, and opening a store over an existing folder checks what is there.
 */
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>The recordings kept beside the save: the last ten, in order; a damaged one set aside with one line.</summary>
public sealed class RunRecordingsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("corvane-runs-test-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The seed doubles as the checksum, which lets a test tell the recordings apart after reading
    /// them back. The level number stays within 1 to 15: seed 14 gives level_15 and seed 15 gives
    /// level_1.
    /// </summary>
    private static InputRecording Recording(int seed) => new(seed, "level_" + (seed % 15 + 1), RunRecorder.FrameStep) { Checksum = (ulong)seed };

    [Fact]
    public void Only_the_last_ten_are_kept_oldest_removed_first()
    {
        var store = new RunRecordings(new DataFolder(_data), new MemoryLog());
        for (int i = 1; i <= 12; i++) Assert.NotNull(store.Add(Recording(i)));

        var files = store.Files();
        Assert.Equal(RunRecordings.Kept, files.Count);
        // Of twelve recordings the first two are gone, leaving checksums 3 to 12.
        Assert.Equal(Enumerable.Range(3, 10).Select(i => (ulong?)(ulong)i), files.Select(f => InputRecording.Read(f).Checksum));
        Assert.EndsWith("run-000012.rec", files[^1]);
    }

    [Theory]
    [InlineData("not a recording")]
    [InlineData("a byte changed")]
    [InlineData("cut short")]
    public void A_damaged_recording_is_set_aside_with_one_line_and_the_others_stay(string damage)
    {
        var store = new RunRecordings(new DataFolder(_data), new MemoryLog());
        for (int i = 1; i <= 3; i++) store.Add(Recording(i));
        var victim = store.Files()[1];
        var bytes = File.ReadAllBytes(victim);
        // The changed byte differs in one bit and leaves the length as it was, so a check of size
        // alone would miss it.
        File.WriteAllBytes(victim, damage switch
        {
            "not a recording" => "hello"u8.ToArray(),
            "a byte changed" => bytes.Select((b, i) => i == 12 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => bytes[..(bytes.Length / 2)],
        });

        var log = new MemoryLog();
        // Opening the store is what finds the damage: the log is examined before any other call on
        // it.
        var reopened = new RunRecordings(new DataFolder(_data), log);

        var line = Assert.Single(log.DebugLines);
        Assert.Contains(victim, line);
        Assert.Contains("moved it aside", line);
        Assert.Equal(2, reopened.Files().Count);
        Assert.Single(Directory.GetFiles(reopened.Folder, "run-000002.rec.damaged-*"));
        // Numbering follows the highest number, not the count: two files remain, yet the next is
        // 4, so recording 3 is not overwritten.
        Assert.EndsWith("run-000004.rec", reopened.Add(Recording(4)));
    }
}
