using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>
/// A shipped level during alarmed play, opened and measured as the levels bench does it (<see cref="SteadyFire"/>): once
/// the first shots are past, its frames make no garbage, the sound of every shot included.
/// </summary>
public class AlarmedPlayAllocationTests
{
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
            var fire = new SteadyFire(runtime, "level_" + level);
            Assert.NotNull(SoundControll.sound);
            Assert.True(GameControll.gameControll!.IsAttempt, "the level is alarmed");

            long allocated = fire.WindowBytes();
            Assert.False(fire.Play.Done, "the hero is still under fire");
            Assert.Equal(0, allocated);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
