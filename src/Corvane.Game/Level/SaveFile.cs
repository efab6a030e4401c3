using Corvane.Engine;
using Corvane.Engine.Persistence;

namespace Corvane.Game.Level;

/// <summary>The outcome of reading the save file: the record to use, and what happened to the file.</summary>
public sealed record SaveFileRead(Save Record, RecordFileStatus Status, string Path, string? Problem, string? SetAsidePath)
{
    /// <summary>True when the file is there but cannot be opened or read (no permission, locked, an I/O error), or the
    /// path cannot hold a save (the data folder is a file, the save path a folder). Such a file was left exactly as
    /// it is, and nothing may be written over it: saving is off for the run.</summary>
    public bool SavingOff { get; init; }

    /// <summary>One line saying what went wrong and where the bad file went, or null when nothing did.</summary>
    public string? DamageMessage => SavingOff
        ? $"the save file '{Path}' cannot be used ({Problem}); left it as it is, and saving is off for this run"
        : Status switch
    {
        RecordFileStatus.SetAside => $"the save file '{Path}' could not be read ({Problem}); moved it aside to '{SetAsidePath}' and started from a fresh record",
        RecordFileStatus.Unreadable => $"the save file '{Path}' could not be read ({Problem}); started from a fresh record",
        _ => null,
    };
}

/// <summary>
/// Reading and writing the save file "corvane_relase" in the persistent data folder, shared by the
/// game controller, the background music and the level loader. A missing file gives a fresh record
/// and writes nothing; a damaged one is moved aside under a timestamped name and the game goes on
/// from a fresh record; a write replaces the file whole in one rename, so a crash cannot leave half a file.
/// </summary>
public static class SaveFile
{
    /// <summary>The library name written into new files. Files from other programs carry their own; any is read.</summary>
    public const string LibraryName = "Corvane.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The record's layout in the file: type "Save", eight members in this order.</summary>
    public static RecordSchema Schema { get; } = new("Save",
        new RecordMember(nameof(Save.money), RecordMemberType.Int32),
        new RecordMember(nameof(Save.currLevel), RecordMemberType.Int32),
        new RecordMember(nameof(Save.levelCountForAds), RecordMemberType.Int32),
        new RecordMember(nameof(Save.timeToDamageHeroHelp), RecordMemberType.Single),
        new RecordMember(nameof(Save.musucEnable), RecordMemberType.Boolean),
        new RecordMember(nameof(Save.vibroEnable), RecordMemberType.Boolean),
        new RecordMember(nameof(Save.setGDPR), RecordMemberType.Boolean),
        new RecordMember(nameof(Save.adsOff), RecordMemberType.Boolean));

    /// <summary>The save file of a data folder.</summary>
    public static RecordFile FileIn(DataFolder data, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new RecordFile(data.Resolve(GameSetting.GameFileName), Schema, LibraryName, time);
    }

    /// <summary>Reads the save file of <paramref name="data"/>; never throws for a missing or damaged file. A damaged
    /// file is moved aside unless <paramref name="setAsideDamage"/> is false (it is then left as it is, and the result
    /// says <see cref="RecordFileStatus.Unreadable"/>).</summary>
    public static SaveFileRead Load(DataFolder data, TimeProvider? time = null, bool setAsideDamage = true)
    {
        var file = FileIn(data, time);
        if (Unusable(data.Path, file.Path) is { } problem)
            return new SaveFileRead(new Save(), RecordFileStatus.Unavailable, file.Path, problem, null) { SavingOff = true };
        // Only content that was read and found damaged is set aside; a file that cannot even be read stays put.
        var read = file.Read(setAsideDamage);
        var record = read.Values is null ? new Save() : FromValues(read.Values);
        return new SaveFileRead(record, read.Status, file.Path, read.Problem, read.SetAsidePath) { SavingOff = read.Status == RecordFileStatus.Unavailable };
    }

    /// <summary>Reads the runtime's save file: the stored record, or a fresh one when the file is missing or
    /// damaged (a damaged file is moved aside and a debug line says so). A file that cannot be used turns saving
    /// off for the rest of the run (said once).</summary>
    public static Save Read(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var read = Load(runtime.Data);
        if (read.SavingOff)
        {
            if (runtime.TryGetSystem<SavingStopped>() is null)
            {
                runtime.AddSystem(new SavingStopped());
                runtime.Log.Debug(read.DamageMessage!);
            }
        }
        else if (read.DamageMessage is { } message) runtime.Log.Debug(message);
        return read.Record;
    }

    /// <summary>True once a read found the save file unusable: the run keeps its record in memory only.</summary>
    public static bool IsSavingOff(GameRuntime runtime) => runtime.TryGetSystem<SavingStopped>() is not null;

    /// <summary>Writes <paramref name="save"/> as the save file of <paramref name="data"/>, replacing the old file
    /// in one rename. Throws the I/O exception when the disk refuses; the old file is then untouched.</summary>
    public static void Write(DataFolder data, Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        FileIn(data).Write(ToValues(save));
    }

    /// <summary>Writes the runtime's save file. Returns false (with a debug line) when the disk refuses; the old
    /// file is then untouched and the game goes on.</summary>
    public static bool Write(GameRuntime runtime, Save save)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (IsSavingOff(runtime)) return false;
        try
        {
            Write(runtime.Data, save);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Debug($"the save file could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Why the save path cannot hold a save, or null when it can (a regular file, or nothing, in a folder).</summary>
    private static string? Unusable(string folder, string path)
    {
        for (var p = folder; p is not null; p = System.IO.Path.GetDirectoryName(p))
        {
            var kind = FileKinds.Of(p);
            if (kind == FileKind.Folder) break;
            if (kind != FileKind.Missing) return $"'{p}' is a file, not a folder";
        }
        return FileKinds.Of(path) switch
        {
            FileKind.Folder => "it is a folder, not a file",
            FileKind.Other => "it is not a regular file",
            _ => null,
        };
    }

    /// <summary>Marks a run whose save file could not be used (see <see cref="IsSavingOff"/>).</summary>
    private sealed class SavingStopped;

    internal static object?[] ToValues(Save s) =>
        new object?[] { s.money, s.currLevel, s.levelCountForAds, s.timeToDamageHeroHelp, s.musucEnable, s.vibroEnable, s.setGDPR, s.adsOff };

    internal static Save FromValues(object?[] v) => new()
    {
        money = (int)v[0]!,
        currLevel = (int)v[1]!,
        levelCountForAds = (int)v[2]!,
        timeToDamageHeroHelp = (float)v[3]!,
        musucEnable = (bool)v[4]!,
        vibroEnable = (bool)v[5]!,
        setGDPR = (bool)v[6]!,
        adsOff = (bool)v[7]!,
    };
}
