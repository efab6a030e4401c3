/*
 * Checks the side given to a sound and the captions shown during real play. The first test places
 * sounds around a bare camera transform. The second writes a settings file, starts the game on it,
 * lets a scripted player lose a level and gathers each distinct caption shown on the way.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Hud;

/// <summary>Captions of the sounds that matter, on a shipped level under fire: the alarm and the enemies' shots with
/// their side when the player switched them on in the settings, nothing when not.</summary>
public class CaptionsTests
{
    /// <summary>
    /// Columns are the sound's x, y and z, then the side. In (10, -2, -3) the sideways distance
    /// outweighs the depth, so the answer is Right although the sound lies behind.
    /// </summary>
    public static TheoryData<float, float, float, Captions.Side> Sides => new()
    {
        { 0f, 0f, 10f, Captions.Side.Ahead },
        { 4f, 0f, 10f, Captions.Side.Ahead },      // 22 degrees off: still ahead
        { -10f, 2f, 1f, Captions.Side.Left },
        { 10f, -2f, -3f, Captions.Side.Right },
        { 1f, 0f, -10f, Captions.Side.Behind },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_sound_s_side_is_taken_as_the_camera_faces(float x, float y, float z, Captions.Side side)
    {
        var camera = SceneObject.CreateTemplate("camera").Transform;
        Assert.Equal(side, Captions.SideOf(camera, new Vector3(x, y, z)));
        // Turned right by 90 degrees, what was ahead is on the left.
        camera.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        Assert.Equal(Captions.Side.Left, Captions.SideOf(camera, new Vector3(0f, 0f, 10f)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(1, false)]
    public void Under_fire_the_alarm_and_the_enemies_shots_are_captioned_only_when_switched_on(int level, bool on)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-captions-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            // The settings must be on disk before the runtime is created from this folder. The
            // doubled braces print as single ones, giving { "captions": true }.
            File.WriteAllText(Path.Combine(data, PlayerSettings.FileName), $"{{ \"captions\": {(on ? "true" : "false")} }}");
            using var runtime = GameStartup.CreateRuntime(1, data, new MemoryLog(), strict: true);
            runtime.Scenes.LoadScene("level_" + level);
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Lose, 1), 1f / 60f);
            var captions = new List<Captions>();
            runtime.FindComponents(captions);
            var seen = new HashSet<string>();
            // Play ends after 2400 frames, 40 seconds at 60 a second, or sooner when Step returns
            // false. Assert.Single also demands exactly one Captions component.
            while (play.Frames < 60 * 40 && play.Step())
                foreach (var line in Assert.Single(captions).Showing) seen.Add(line);

            if (!on)
            {
                Assert.Empty(seen);
                return;
            }
            Assert.Contains("ALARM! THE GANG IS ON TO YOU", seen);
            // One and the same line must hold both the kind of shot and a side mark. The mark for
            // behind, "v ", counts only at the start of a line.
            Assert.Contains(seen, line => (line.Contains("SHOT") || line.Contains("BURST")) && (line.Contains("<<") || line.Contains(">>") || line.Contains('^') || line.StartsWith("v ")));
        }
        finally
        {
            // The runtime is declared inside the try block, so it is disposed of before this
            // deletion. The folder may not exist if creating it failed.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
