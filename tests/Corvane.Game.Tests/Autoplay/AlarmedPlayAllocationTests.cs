using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Autoplay;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>
/// A shipped level during alarmed play, as the levels bench plays it: the scripted player fires once into the air and
/// stays exposed, so every bandit fires at the hero (shots, trails, impact bursts, muzzle flashes, the hero's hits).
/// Once the first shots are past, its frames make no garbage, the sound of every shot included.
/// </summary>
/// <remarks>The window starts after every bandit has joined in: the gun levels send theirs out one after another, the
/// last some 13 s after the alarm, and a bandit's first run and first shot are not steady frames.</remarks>
public class AlarmedPlayAllocationTests
{
    private const float FrameStep = 1f / 60f;
    private const int AlarmFrames = 120, SettleFrames = 300, Window = 120;

    // Every shipped level: rifle and tommy-gun levels alike.
    public static TheoryData<int> Levels => ShippedLevelTests.Numbers;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Steady_alarmed_frames_of_a_shipped_level_allocate_nothing(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = GameStartup.CreateRuntime(1, data, new MemoryLog(), strict: true);
            runtime.Scenes.LoadScene("level_" + level);
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Lose, 1), FrameStep);
            Assert.NotNull(SoundControll.sound);
            // The last bandit to join in runs out this long after the alarm; the frames after that are the steady ones.
            var bandits = new List<BanditBase>();
            runtime.FindComponents(bandits);
            float lastOut = bandits.Select(b => b.waitTimerToRunBeforeAttempt).DefaultIfEmpty(0f).Max();
            int settle = Math.Max(SettleFrames, (int)MathF.Ceiling((lastOut + 2f) / FrameStep));
            while (play.Frames < AlarmFrames + settle && play.Step()) { }
            Assert.True(GameControll.gameControll!.IsAttempt, "the level is alarmed");

            long allocated = AllocationProbe.Steady(() =>
            {
                for (int i = 0; i < Window && play.Step(); i++) { }
            });
            Assert.False(play.Done, "the hero is still under fire");
            Assert.Equal(0, allocated);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
