using Corvane.Engine;
using Corvane.Engine.Persistence;

namespace Corvane.Game.Level;

/// <summary>The outcome of reading the save file: the record to use, and what happened to the file.</summary>
public sealed record SaveFileRead(Save Record, RecordFileStatus Status, string Path, string? Problem, string? SetAsidePath)
{
    /// <summary>True when the file existed but could not be read (the record is then a fresh one).</summary>
    public bool WasDamaged => Status is RecordFileStatus.SetAside or RecordFileStatus.Unreadable;

    /// <summary>One line saying what went wrong and where the bad file went, or null when nothing did.</summary>
    public string? DamageMessage => Status switch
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

    /// <summary>Reads the save file of <paramref name="data"/>; never throws for a missing or damaged file.</summary>
    public static SaveFileRead Load(DataFolder data, TimeProvider? time = null)
    {
        var file = FileIn(data, time);
        var read = file.Read();
        var record = read.Values is null ? new Save() : FromValues(read.Values);
        return new SaveFileRead(record, read.Status, file.Path, read.Problem, read.SetAsidePath);
    }

    /// <summary>Reads the runtime's save file: the stored record, or a fresh one when the file is missing or
    /// damaged (a damaged file is moved aside and a debug line says so).</summary>
    public static Save Read(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var read = Load(runtime.Data);
        if (read.DamageMessage is { } message) runtime.Log.Debug(message);
        return read.Record;
    }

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
