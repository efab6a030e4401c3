using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Audio;

/// <summary>
/// The player's music switch as it stands now: the running level's controller holds the current choice (the
/// settings window flips it there); without a controller the save file does. Whoever sets the global volume
/// asks here, so a switch turned off stays off across levels and tunes.
/// </summary>
public static class MusicSwitch
{
    /// <summary>True when music (and with it the game's sound) is switched on.</summary>
    public static bool IsOn(GameRuntime runtime)
    {
        var gc = GameRegistry.Of(runtime).Controller;
        if (EngineObject.IsAlive(gc)) return gc.MusicEnable;
        return SaveFile.Read(runtime).musucEnable;
    }
}
