using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>The program's save-file commands: "--print-save" shows the record of a data folder as one JSON object.</summary>
public static class SaveCommands
{
    /// <summary>Prints the save record of <paramref name="dataDir"/> to <paramref name="stdout"/> as one JSON object
    /// with the eight member names, and returns 0. A missing file prints a fresh record (nothing is written). A
    /// damaged file, or one that cannot be used (see <see cref="SaveFileRead.SavingOff"/>), is left as it is (a command
    /// that prints changes nothing; only the game sets a damaged save aside): one line on <paramref name="stderr"/>, and 1.</summary>
    public static int PrintSave(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        var read = SaveFile.Load(new DataFolder(dataDir), setAsideDamage: false);
        if (read.SavingOff)
        {
            stderr.WriteLine("corvane: " + read.DamageMessage);
            return 1;
        }
        if (read.Status == Engine.Persistence.RecordFileStatus.Unreadable)
        {
            stderr.WriteLine($"corvane: the save file '{read.Path}' is damaged ({read.Problem}); left it as it is (the game sets it aside when it starts)");
            return 1;
        }
        if (read.Status == Engine.Persistence.RecordFileStatus.Missing)
            stderr.WriteLine($"corvane: no save file at '{read.Path}'; this is a fresh record");
        stdout.WriteLine(ToJson(read.Record));
        return 0;
    }

    /// <summary>The record as one compact JSON object, members in file order.</summary>
    public static string ToJson(Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber(nameof(Save.money), save.money);
            json.WriteNumber(nameof(Save.currLevel), save.currLevel);
            json.WriteNumber(nameof(Save.levelCountForAds), save.levelCountForAds);
            // A float read from a file may be NaN or infinite, which JSON cannot carry as a number.
            if (float.IsFinite(save.timeToDamageHeroHelp)) json.WriteNumber(nameof(Save.timeToDamageHeroHelp), save.timeToDamageHeroHelp);
            else json.WriteString(nameof(Save.timeToDamageHeroHelp), save.timeToDamageHeroHelp.ToString(CultureInfo.InvariantCulture));
            json.WriteBoolean(nameof(Save.musucEnable), save.musucEnable);
            json.WriteBoolean(nameof(Save.vibroEnable), save.vibroEnable);
            json.WriteBoolean(nameof(Save.setGDPR), save.setGDPR);
            json.WriteBoolean(nameof(Save.adsOff), save.adsOff);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
