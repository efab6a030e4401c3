using Corvane.Engine;

namespace Corvane.Game.Audio;

/// <summary>The level's sound player: cached clips, flat and positional plays, delays in game time, loops with lifetimes.</summary>
public class SoundControll : Behaviour
{
    /// <summary>The sound player of the running level (one game runs per thread).</summary>
    [ThreadStatic] public static SoundControll? sound;

    public void playSound(string names, float val, float timeWait, SceneObject? target, bool loop, float timeToDestroyLoop) { }
    public AudioClip? getClip(string name) => null;
}
