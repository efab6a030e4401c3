namespace Corvane.Game.Level;

/// <summary>
/// The player's progress and switches, as the save file holds them. The type name, the field names,
/// their types and their order are the file's layout: files already written depend on them.
/// </summary>
public sealed class Save
{
    /// <summary>The player's money.</summary>
    public int money;

    /// <summary>The level number to play next (grows past 15; folded back to a scene by the level loop).</summary>
    public int currLevel = 1;

    /// <summary>Number of level set-ups counted by the game controller.</summary>
    public int levelCountForAds;

    /// <summary>Extra grace time for the hero, in seconds.</summary>
    public float timeToDamageHeroHelp;

    /// <summary>Music switch.</summary>
    public bool musucEnable = true;

    /// <summary>Vibration switch.</summary>
    public bool vibroEnable = true;

    /// <summary>Carried in the file; nothing reads or sets it.</summary>
    public bool setGDPR;

    /// <summary>Carried in the file; nothing reads or sets it.</summary>
    public bool adsOff;
}
