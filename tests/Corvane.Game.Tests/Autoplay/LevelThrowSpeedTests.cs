using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>The levels with the most blasts, played to the win by the scripted player: nothing a shot or a blast throws
/// flies off faster than a throw (their ragdolls' parts once reached thousands of metres a second).</summary>
public class LevelThrowSpeedTests(ITestOutputHelper output)
{
    private const float BelowTheStreet = -2f;

    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(15)]
    public void Nothing_flies_off_in_a_level_played_through(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-throws-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = GameStartup.CreateRuntime(1, data, new MemoryLog());
            GameStartup.Open(runtime, "level_" + level);
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, 3), 1f / 60f);
            var bodies = new List<RigidBody>();
            float fastest = 0f;
            string? which = null;
            while (!play.Done && play.Frames < 60 * 120)
            {
                play.Step();
                bodies.Clear();
                foreach (var root in runtime.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(bodies);
                foreach (var b in bodies)
                {
                    // A bullet's tracer is meant to fly at a bullet's speed; what has fallen through the street falls on
                    // until the fall limit takes it, which is no throw.
                    if (b.IsKinematic || !b.IsInWorld || b.Owner.GetComponent<BulletTrailEffect>() is not null || b.Transform.Position.Y < BelowTheStreet) continue;
                    float speed = b.Velocity.Length();
                    if (speed > fastest) (fastest, which) = (speed, $"{b.Owner.Path} at frame {play.Frames}");
                }
            }
            output.WriteLine($"level {level}: {LevelPlay.Name(play.Outcome)} after {play.Frames} frames, fastest {fastest:0.0} m/s ({which})");
            Assert.True(fastest < 40f, $"level {level}: {which} flew at {fastest:0.0} m/s");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
