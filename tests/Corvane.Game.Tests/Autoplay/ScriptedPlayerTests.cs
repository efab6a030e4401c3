using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>The scripted player on small levels built of the real components: it wins by the fire button alone and
/// loses by staying exposed.</summary>
public class ScriptedPlayerTests
{
    private static AutoplayFixture Level(bool gun, int seed) => gun ? AutoplayFixture.Gun(seed) : AutoplayFixture.Sniper(seed);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void It_wins_a_small_level_through_the_fire_button(bool gun, int seed)
    {
        using var level = Level(gun, seed);
        var play = new LevelPlay(level.Runtime, new ScriptedPlayer(PlayManner.Win, seed), 1f / 60f);
        var outcome = play.Run(60 * 120);
        Assert.True(outcome == LevelOutcome.Win,
            $"{LevelPlay.Name(outcome)} after {play.Frames} frames; first slot {level.Game.FirstSlot}, hero health {level.Game.hero?.CurrHP}");
        Assert.Empty(level.Host.Log.Errors);
        // The claim button of the win window was tapped: the reward is paid and the next level opened.
        Assert.Equal("level_2", level.Runtime.Scenes.ActiveScene.Name);
        Assert.True(SaveFile.Load(level.Runtime.Data).Record.money > 0);
    }

    // The camera drops each axis of a move of half a pixel or less; a drag it drops entirely leaves the aim stalled a
    // few pixels beside its mark, which at thirty metres is enough to pour a burst into a lamp post.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_drag_of_the_player_is_one_the_camera_takes(bool gun)
    {
        using var level = Level(gun, 1);
        var camera = level.Runtime.FindComponent<AimingCamera>()!;
        var recording = new InputRecording(1, "level_1", 1f / 60f);
        var play = new LevelPlay(level.Runtime, new RecordingInput(new ScriptedPlayer(PlayManner.Win, 1), recording), 1f / 60f);
        Assert.Equal(LevelOutcome.Win, play.Run(60 * 120));

        int drags = 0;
        Vector2 last = default;
        foreach (var frame in recording.Frames)
        {
            if (frame.Touch is not { } t) continue;
            if (t.Phase == TouchPhase.Moved)
            {
                drags++;
                var move = t.Position - last;
                Assert.True(camera.FilterGyroValues(move.X) != 0f || camera.FilterGyroValues(move.Y) != 0f, $"drag {drags} of {move} is dropped");
            }
            last = t.Position;
        }
        Assert.True(drags > 10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_losing_manner_fires_once_and_is_shot_down_without_a_kill_and_the_play_goes_on_to_the_lose_window(bool gun)
    {
        using var level = Level(gun, 1);
        var play = new LevelPlay(level.Runtime, new ScriptedPlayer(PlayManner.Lose, 1), 1f / 60f);
        var outcome = play.Run(60 * 180);
        Assert.True(outcome == LevelOutcome.LoseKill, $"{LevelPlay.Name(outcome)} after {play.Frames} frames; alarmed {level.Game.IsAttempt}, hero health {level.Game.hero?.CurrHP}");
        Assert.Equal(0, level.Game.FirstSlot.Killed);
        // A person sees the lose window after the death: the scripted run ends only once it has stood there a while.
        Assert.True(play.Done);
        Assert.True(level.Hud.loseWindows!.ActiveInHierarchy, "the lose window is up when the losing play ends");
    }
}

/// <summary>What the scripted player did replays to the same end, the falls of the bandits it shot included.</summary>
/// <summary>The scripted player in a window that is not the size the level was laid out for: it finds the fire button where
/// the screen shows it, and a press that lands beside the button is pressed again.</summary>
public class ScriptedPlayerWindowSizeTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_tommy_gun_level_starts_and_is_won_when_the_window_takes_its_size_after_the_level_opened(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-size-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = GameStartup.CreateRuntime(1, data, new MemoryLog());
            GameStartup.Open(runtime, "level_6");
            // As a window does: the first frame learns the window's size, after the level was laid out for another.
            runtime.Screen.Width = width;
            runtime.Screen.Height = height;
            var play = new LevelPlay(runtime, new ScriptedPlayer(PlayManner.Win, 1), 1f / 60f);
            var outcome = play.Run(60 * 60);
            Assert.True(outcome == LevelOutcome.Win, $"{LevelPlay.Name(outcome)} after {play.Frames} frames");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

public class ScriptedPlayerReplayTests
{
    private static AutoplayFixture Level(bool gun, int seed) => gun ? AutoplayFixture.Gun(seed) : AutoplayFixture.Sniper(seed);

    [Theory]
    [InlineData(false, PlayManner.Win, LevelOutcome.Win)]
    [InlineData(true, PlayManner.Win, LevelOutcome.Win)]
    [InlineData(false, PlayManner.Lose, LevelOutcome.LoseKill)]
    public void A_recording_of_the_scripted_player_replays_to_its_checksum(bool gun, PlayManner manner, LevelOutcome outcome)
    {
        var recording = new InputRecording(3, "level_1", 1f / 60f);
        ulong first;
        using (var level = Level(gun, 3))
        {
            var play = new LevelPlay(level.Runtime, new RecordingInput(new ScriptedPlayer(manner, 3), recording), 1f / 60f);
            Assert.Equal(outcome, play.Run(60 * 180));
            first = play.Checksum;
        }
        using (var level = Level(gun, 3))
        {
            var play = new LevelPlay(level.Runtime, new ReplayInput(recording), 1f / 60f);
            Assert.Equal(outcome, play.Run(60 * 180));
            Assert.Equal(WorldChecksum.Format(first), WorldChecksum.Format(play.Checksum));
        }
    }
}
