/*
 * Writes one good save into a temporary folder, then repeatedly overwrites it with a randomly
 * damaged copy and times the load. Each load is tallied as read, set aside or escaped exception,
 * and its time is kept whichever way it ends. Mutate starts from the good bytes every time, so
 * damage does not build up from one file to the next. The good file is then put back to time an
 * ordinary load and write, and the folder is deleted even if something throws.
 */
using System.Diagnostics;
using Corvane.Engine;
using Corvane.Engine.Persistence;
using Corvane.Game.Level;

namespace Corvane.Bench;

/// <summary>Reads 20,000 mutated save files from disk: none may throw, and the slowest read is reported
/// (each read must stay well under a frame budget). Also times a normal read and an atomic write.</summary>
internal static class SaveFuzzBench
{
    private const int Files = 20_000;
    /// <summary>
    /// Values the 32-bit edit writes over four bytes, to hit any length, count or number stored
    /// there with boundary and oversized values.
    /// </summary>
    private static readonly int[] Extremes = { int.MaxValue, int.MinValue, -1, 0, 0x10000, 255 };

    public static void Run()
    {
        // A fresh GUID gives each run its own folder, so the recursive delete at the end removes
        // only what this run made.
        var data = new DataFolder(Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(data.Path);
        try
        {
            var path = data.Resolve(GameSetting.GameFileName);
            SaveFile.Write(data, new Save { money = 250, currLevel = 17, levelCountForAds = 40, timeToDamageHeroHelp = 1.5f, setGDPR = true });
            var good = File.ReadAllBytes(path);
            Measure.WarmUp(() => SaveFile.Load(data)); // the compiler's optimised code and the file cache

            // The fixed seed repeats the same sequence of edits for the same good bytes, so a
            // failing run can be reproduced.
            var random = new Random(20250301);
            var times = new double[Files];
            int escaped = 0, read = 0, setAside = 0;
            for (int i = 0; i < Files; i++)
            {
                File.WriteAllBytes(path, Mutate(good, random));
                // The clock starts after the damaged file is written, so only the load is timed.
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var result = SaveFile.Load(data);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                    // The set-aside copy is deleted at once, outside the timed span, so thousands
                    // of them don't pile up in the folder.
                    if (result.Status == RecordFileStatus.Read) read++;
                    else { setAside++; if (result.SetAsidePath is { } aside) File.Delete(aside); }
                }
                catch (Exception)
                {
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                    // An escaped exception is counted and the loop goes on, so one bad file
                    // doesn't hide the rest.
                    escaped++;
                }
            }
            var mutated = Timing.Of(times);
            Measure.Report("mutated save files read", Files, "files");
            Measure.Report("read back as a record", read, "files");
            Measure.Report("set aside as damaged", setAside, "files");
            Measure.Report("exceptions escaped", escaped, "files");
            Measure.Report("read of a mutated file", mutated, "ms");

            // The last mutation is still on disk, so the good bytes must go back before the normal
            // read is timed.
            File.WriteAllBytes(path, good);
            Measure.Report("read of the good file", Measure.WarmAndTime(501, () => SaveFile.Load(data)), "ms");
            var save = new Save { money = 1 };
            Measure.Report("write (temp file, flush to disk, rename)", Measure.Time(101, () => SaveFile.Write(data, save)), "ms");
        }
        finally
        {
            Directory.Delete(data.Path, recursive: true);
        }
    }

    /// <summary>One to six edits: bit flips, byte sets, inserts, deletes, cuts and extreme 32-bit values.</summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        int edits = random.Next(1, 7);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut at position 0 can leave the list empty; 0 is then still a valid place
            // to insert.
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            // A case whose guard fails matches nothing, so that edit is spent without a change.
            switch (random.Next(6))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3 when bytes.Count > 0: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5 when bytes.Count >= 4:
                    // Moves the position back so four bytes fit: with 10 bytes and position 9, it
                    // writes 6 to 9.
                    at = Math.Min(at, bytes.Count - 4);
                    var v = BitConverter.GetBytes(Extremes[random.Next(Extremes.Length)]);
                    for (int i = 0; i < 4; i++) bytes[at + i] = v[i];
                    break;
            }
        }
        return bytes.ToArray();
    }
}
