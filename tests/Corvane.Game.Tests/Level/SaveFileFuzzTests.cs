using CsCheck;
using Corvane.Engine.Persistence;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>Mutated save files never escape as exceptions: each ends either in a record whose eight members
/// have the right types, or in a fresh record with the bad file set aside. (Read times are measured by the
/// bench's "save-fuzz" entry.)</summary>
public class SaveFileFuzzTests
{
    /// <summary>One edit of a file: 0 flip a bit, 1 set a byte, 2 insert a byte, 3 delete a byte, 4 cut the file,
    /// 5 write an extreme 32-bit value (lengths, counts, ids).</summary>
    private static readonly Gen<(int op, int at, byte value)> Edit = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 400], Gen.Byte);

    private static readonly int[] Extremes = { int.MaxValue, int.MinValue, -1, 0, 0x10000, 255 };

    internal static byte[] Mutate(byte[] good, (int op, int at, byte value)[] edits)
    {
        var bytes = new List<byte>(good);
        foreach (var (op, rawAt, value) in edits)
        {
            int at = bytes.Count == 0 ? 0 : rawAt % bytes.Count;
            switch (op)
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << (value & 7)); break;
                case 1 when bytes.Count > 0: bytes[at] = value; break;
                case 2: bytes.Insert(at, value); break;
                case 3 when bytes.Count > 0: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5 when bytes.Count >= 4:
                    at = Math.Min(at, bytes.Count - 4);
                    var ext = BitConverter.GetBytes(Extremes[value % Extremes.Length]);
                    for (int i = 0; i < 4; i++) bytes[at + i] = ext[i];
                    break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Mutated_records_are_read_or_refused_never_thrown_through()
    {
        var good = SaveFileTests.ForeignSave(250, 17, 40, 1.5f, false, true, true, true);
        Edit.Array[1, 6].Sample(edits =>
        {
            var bytes = Mutate(good, edits);
            try
            {
                var values = NrbfRecordReader.Read(new MemoryStream(bytes), SaveFile.Schema);
                SaveFile.FromValues(values); // every member has the type the record needs
            }
            catch (RecordFormatException) { }
        }, iter: 20_000);
    }

    [Fact]
    public void Mutated_files_end_in_a_record_or_a_fresh_start_with_the_file_set_aside()
    {
        var good = SaveFileTests.ForeignSave(250, 17, 40, 1.5f, false, true, true, true);
        using var folder = new TempDataFolder();
        Edit.Array[1, 6].Sample(edits =>
        {
            var bytes = Mutate(good, edits);
            File.WriteAllBytes(folder.SavePath, bytes);
            var read = SaveFile.Load(folder.Data);
            if (read.Status == RecordFileStatus.Read)
            {
                Assert.True(File.Exists(folder.SavePath));
            }
            else
            {
                Assert.Equal(RecordFileStatus.SetAside, read.Status);
                Assert.Equal(bytes, File.ReadAllBytes(read.SetAsidePath!));
                File.Delete(read.SetAsidePath!);
                Assert.Equal(1, read.Record.currLevel);
            }
        }, iter: 2_000, threads: 1);
    }
}
