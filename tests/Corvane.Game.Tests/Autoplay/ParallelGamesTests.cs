using Corvane.Engine;
using Corvane.Game.Autoplay;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>
/// Games stepped at once on several threads of one process (the test runner's parallel classes, a watch beside the
/// player's game) share whatever is kept per process: the physics library's id counter, caches of generated meshes,
/// hulls and sounds, reflection tables. None of it may sway a game: each one steps through the same world digests,
/// frame by frame, as the same level played alone.
/// </summary>
public class ParallelGamesTests
{
    private const int Frames = 900, Games = 4;

    private static ulong[] Digests(int level)
    {
        var data = Directory.CreateTempSubdirectory("corvane-parallel-").FullName;
        try
        {
            using var runtime = GameStartup.CreateRuntime(3, data, new MemoryLog(), strict: true);
            runtime.Scenes.LoadScene("level_" + level);
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, 3), 1f / 60f);
            var digests = new ulong[Frames];
            for (int i = 0; i < Frames && play.Step(); i++) digests[i] = WorldChecksum.Of(runtime);
            return digests;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Both have walking bandits; level 11 is the one a chained watch once ended elsewhere.
    [Theory]
    [InlineData(11)]
    [InlineData(6)]
    public void A_level_played_by_games_on_parallel_threads_steps_as_it_does_alone(int level)
    {
        var alone = Digests(level);
        var parallel = new ulong[Games][];
        var threads = Enumerable.Range(0, Games).Select(k => new Thread(() => parallel[k] = Digests(level), 16 * 1024 * 1024)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int k = 0; k < Games; k++)
        {
            int first = Enumerable.Range(0, Frames).FirstOrDefault(f => parallel[k]![f] != alone[f], -1);
            Assert.True(first < 0, $"game {k} of {Games} left the lone game's world at frame {first}");
        }
    }
}
