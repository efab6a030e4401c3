using Corvane.Engine;

namespace Corvane.Game.Audio;

/// <summary>The background music on the object "soundBack": created once by the loading screen and kept for the
/// whole run, so the game controller of every level finds the music source there.</summary>
public class SoundBackGround : Behaviour
{
    protected override void OnStart() => Runtime.Scenes.KeepAcrossLoads(Owner);
}
