using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Persistence;

namespace Corvane.Game.Level;

/// <summary>The best a player has done in one level scene: the fastest win (seconds of game time), and the most
/// headshots and money one win brought.</summary>
public readonly record struct LevelBest(float Seconds, int HeadShots, int Money)
{
    /// <summary>The better of two wins, measure by measure: the faster time, the more headshots, the more money.</summary>
    public LevelBest With(LevelBest win) =>
        new(MathF.Min(Seconds, win.Seconds), Math.Max(HeadShots, win.HeadShots), Math.Max(Money, win.Money));
}

/// <summary>What reading the personal bests found: the bests by scene number (1 to 15), and one line when the file
/// was damaged and set aside.</summary>
public sealed record PersonalBestsRead(IReadOnlyDictionary<int, LevelBest> Bests, string? DamageMessage);

/// <summary>
/// The personal bests, kept in a file of their own beside the save ("corvane_bests.json" in the data folder), so the
/// save record keeps its layout. A missing file is no bests; a damaged one is moved aside under a timestamped name,
/// said in one line, and the bests start again; a write replaces the file whole in one rename.
/// </summary>
public static class PersonalBests
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "corvane_bests.json";

    /// <summary>Largest file read; the fifteen levels' bests take a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Reads the bests of <paramref name="data"/>; never throws for a missing, damaged or unreadable file.</summary>
    public static PersonalBestsRead Load(DataFolder data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var path = data.Resolve(FileName);
        if (FileKinds.Of(path) == FileKind.Missing) return new PersonalBestsRead(new Dictionary<int, LevelBest>(), null);
        string? problem;
        try
        {
            problem = FileKinds.Of(path) != FileKind.Regular ? "it is not a regular file"
                : new FileInfo(path).Length > MaxBytes ? $"it is larger than {MaxBytes} bytes"
                : null;
            if (problem is null && Parse(File.ReadAllBytes(path), out problem) is { } bests) return new PersonalBestsRead(bests, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot even be read is left where it is: it may be fine once the disk is.
            return new PersonalBestsRead(new Dictionary<int, LevelBest>(), $"the personal bests '{path}' could not be read ({e.Message}); showing none");
        }
        return new PersonalBestsRead(new Dictionary<int, LevelBest>(), SetAside(path, problem!));
    }

    /// <summary>Reads the runtime's bests; a damaged file is set aside with one debug line.</summary>
    public static IReadOnlyDictionary<int, LevelBest> Read(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var read = Load(runtime.Data);
        if (read.DamageMessage is { } message) runtime.Log.Debug(message);
        return read.Bests;
    }

    /// <summary>Keeps a win of scene <paramref name="scene"/> in the runtime's bests when it beats them. Nothing is
    /// written while saving is off; a disk that refuses costs a debug line, never the game.</summary>
    public static void RecordWin(GameRuntime runtime, int scene, LevelBest win)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (SaveFile.IsSavingOff(runtime)) return;
        var bests = new Dictionary<int, LevelBest>(Read(runtime));
        bests[scene] = bests.TryGetValue(scene, out var best) ? best.With(win) : win;
        try
        {
            Write(runtime.Data, bests);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Debug($"the personal bests could not be written: {e.Message}");
        }
    }

    /// <summary>Writes <paramref name="bests"/> as the file of <paramref name="data"/>, through a temporary file and one rename.</summary>
    public static void Write(DataFolder data, IReadOnlyDictionary<int, LevelBest> bests)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(bests);
        var path = data.Resolve(FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("levels");
            foreach (var (scene, best) in bests.OrderBy(b => b.Key))
            {
                json.WriteStartObject();
                json.WriteNumber("level", scene);
                json.WriteNumber("seconds", MathF.Round(best.Seconds, 2));
                json.WriteNumber("headshots", best.HeadShots);
                json.WriteNumber("money", best.Money);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The bests in <paramref name="bytes"/>, or null with the first fault found.</summary>
    private static Dictionary<int, LevelBest>? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        var bests = new Dictionary<int, LevelBest>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var levels)
                || levels.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no \"levels\" list";
                return null;
            }
            int i = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                if (Entry(entry) is not { } found)
                {
                    problem = $"entry {i} is not a level from 1 to {GameSetting.MaxLevel} with a time, headshots and money of 0 or more";
                    return null;
                }
                if (!bests.TryAdd(found.Scene, found.Best))
                {
                    problem = $"level {found.Scene} is listed twice";
                    return null;
                }
                i++;
            }
            return bests;
        }
        catch (JsonException e)
        {
            problem = "it is not JSON: " + e.Message;
            return null;
        }
    }

    private static (int Scene, LevelBest Best)? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Int(e, "level", out int scene) || scene < 1 || scene > GameSetting.MaxLevel) return null;
        if (!e.TryGetProperty("seconds", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out float seconds)
            || !float.IsFinite(seconds) || seconds < 0f) return null;
        if (!Int(e, "headshots", out int headShots) || headShots < 0 || !Int(e, "money", out int money) || money < 0) return null;
        return (scene, new LevelBest(seconds, headShots, money));
    }

    private static bool Int(JsonElement e, string name, out int value)
    {
        value = 0;
        return e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    /// <summary>Moves a damaged file aside under a timestamped name; the line that says so.</summary>
    private static string SetAside(string path, string problem)
    {
        try
        {
            var aside = DamagedFile.MoveAside(path, DateTimeOffset.UtcNow);
            return $"the personal bests '{path}' could not be read ({problem}); moved them aside to '{aside}' and started again";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the personal bests '{path}' could not be read ({problem}) nor moved aside ({e.Message}); showing none";
        }
    }
}
