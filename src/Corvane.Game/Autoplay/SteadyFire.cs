using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Game.Autoplay;

/// <summary>
/// The steady frames of a level under fire, as the allocation test and the levels bench both measure them: the losing
/// scripted player fires once into the air and stays exposed, so every bandit fires at the hero (shots, trails, impact
/// bursts, muzzle flashes, the hero's hits); once the first shots are past, windows of frames are measured for the
/// garbage they make (the fewest bytes of a few windows, see <see cref="AllocationProbe"/>). The level scene is opened
/// on its own, without the run-long objects: the music's tunes are made on a worker thread, and what follows their
/// completion comes at a moment that depends on the machine's load, so a window would catch it by chance.
/// </summary>
public sealed class SteadyFire
{
    /// <summary>Frames for the alarm to spread and the first shots to be fired, then for every bandit to settle into
    /// his shooting; and the frames of one measured window.</summary>
    public const int AlarmFrames = 120, SettleFrames = 300, WindowFrames = 120;

    private readonly Action _window;

    /// <summary>Opens <paramref name="scene"/> in <paramref name="runtime"/>, starts the losing player on it and plays it
    /// up to the steady frames.</summary>
    public SteadyFire(GameRuntime runtime, string scene, float frameStep = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.LoadScene(scene);
        Play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Lose, 1), frameStep);
        while (Play.Frames < AlarmFrames + SettleFrames && Play.Step()) { }
        _window = () =>
        {
            for (int i = 0; i < WindowFrames && Play.Step(); i++) { }
        };
    }

    /// <summary>The play (still going while the hero stands under fire).</summary>
    public LevelPlay Play { get; }

    /// <summary>The fewest bytes one window of <see cref="WindowFrames"/> steady frames allocated on this thread.</summary>
    public long WindowBytes() => AllocationProbe.Steady(_window);
}
