/*
 * Tests LevelPlay, which drives a level frame by frame from an input source and yields an outcome
 * and a checksum, together with the recording and replay of that input. Tapper supplies fixed
 * touches and ThirdReleaseKills turns the third lifted finger into a win, so a run ends early and
 * predictably without real shooting. The recording tests write the input to a temporary file, read
 * it back and play it on a fresh level, where equal input must give an equal checksum. The last
 * test runs the scripted player twice with one seed and compares the digests.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>Counts the fingers lifted and, at the third, takes the level's bandits down: a stand-in for a shot that
/// lets the play, recording and replay be shown on a small level whatever the shooting does.</summary>
public sealed class ThirdReleaseKills : Behaviour
{
    /// <summary>
    /// Counts over the whole life of the component and is not reset, so the bandits are killed at
    /// one release only.
    /// </summary>
    public int Releases;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase != TouchPhase.Ended) continue;
            // Where the finger was lifted moves a prop, so the world's digest sees the input's positions.
            Owner.Transform.Position = new Vector3(input.GetTouch(i).Position.X * 0.01f, 0f, 0f);
            // Equality, not "at least", makes the kill happen once; later lifts only move the
            // prop. The scene must hold an object named Level_objects with the bandits below it.
            if (++Releases == 3)
                foreach (var b in Runtime.Find("Level_objects")!.GetComponentsInChildren<TestBandit>()) b.Die();
        }
    }
}

/// <summary>Taps at a few places, one tap every ten frames.</summary>
public sealed class Tapper : IInputSource
{
    private int _frame;

    /// <summary>
    /// Expects one call per frame, since each call advances the counter and the touches depend on
    /// nothing else.
    /// </summary>
    public FrameInput Next(GameRuntime runtime)
    {
        int f = _frame++;
        // Integer division keeps the place fixed for ten frames, so a tap begins and ends at one
        // point. Frame 21 gives 100 + 37 * 2 = 174 and, as 21 % 10 is 1, the third lift.
        var at = new Vector2(100 + 37 * (f / 10), 300);
        return (f % 10) switch
        {
            0 => FrameInput.Finger(0, TouchPhase.Began, at, Vector2.Zero),
            1 => FrameInput.Finger(0, TouchPhase.Ended, at, Vector2.Zero),
            _ => FrameInput.None,
        };
    }
}

public class LevelPlayTests
{
    /// <summary>
    /// The tests open the level with Play(2), so the default number has to match that argument.
    /// </summary>
    private static LevelFixture Level(int number = 2)
    {
        var fixture = new LevelFixture();
        fixture.AddLevel(number);
        return fixture;
    }

    /// <summary>
    /// Called after Play, so that the prop belongs to the level being played and its position
    /// enters the checksum.
    /// </summary>
    private static void AddKiller(GameRuntime runtime) => runtime.CreateObject("prop").AddComponent<ThirdReleaseKills>();

    [Fact]
    public void A_level_won_through_touches_ends_as_a_win_with_its_digest()
    {
        using var level = Level();
        level.Play(2);
        AddKiller(level.Runtime);
        var play = new LevelPlay(level.Runtime, new Tapper(), 1f / 60f);

        Assert.Equal(LevelOutcome.Win, play.Run(5000));
        Assert.Equal("level_2", play.Level);
        // The third lift comes on the 22nd frame, about 0.37 s in, so the win cannot be much
        // earlier; the upper bound leaves time for it to be noticed.
        Assert.InRange(play.GameSeconds, 0.3f, 1f);
        Assert.NotEqual(0UL, play.Checksum);
        Assert.Equal("win", LevelPlay.Name(play.Outcome));
    }

    [Fact]
    public void A_recording_replays_to_the_same_checksum_and_other_input_does_not()
    {
        var file = Path.Combine(Path.GetTempPath(), $"corvane-rec-{Guid.NewGuid():N}.rec");
        try
        {
            ulong recorded;
            // The block disposes the recorded level before the replay builds its own, so the two
            // games do not overlap.
            using (var level = Level())
            {
                level.Play(2);
                AddKiller(level.Runtime);
                var recording = new InputRecording(7, "level_2", 1f / 60f);
                var play = new LevelPlay(level.Runtime, new RecordingInput(new Tapper(), recording), 1f / 60f);
                Assert.Equal(LevelOutcome.Win, play.Run(5000));
                recorded = play.Checksum;
                recording.Write(file);
            }
            var read = InputRecording.Read(file);
            Assert.Equal((7, "level_2"), (read.Seed, read.Scene));
            using (var level = Level())
            {
                level.Play(2);
                AddKiller(level.Runtime);
                // Seed, scene and frame step come from the file; stepping at another rate than the
                // recorded one would shift the game against its input.
                var play = new LevelPlay(level.Runtime, new ReplayInput(read), read.FrameStep);
                Assert.Equal(LevelOutcome.Win, play.Run(5000));
                Assert.Equal(WorldChecksum.Format(recorded), WorldChecksum.Format(play.Checksum));
            }
            // The same level won by other touches ends in another state.
            read.Frames[21] = FrameInput.Finger(0, TouchPhase.Ended, new Vector2(900, 300), Vector2.Zero);
            using (var level = Level())
            {
                level.Play(2);
                AddKiller(level.Runtime);
                var play = new LevelPlay(level.Runtime, new ReplayInput(read), read.FrameStep);
                play.Run(5000);
                // The replaced frame 21 is the third lift, so the bandits still fall, but the prop
                // goes to X 9 (900 * 0.01) instead of 1.74, and the checksum must tell the two
                // runs apart.
                Assert.NotEqual(recorded, play.Checksum);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("one byte changed")]
    [InlineData("not a recording")]
    [InlineData("empty")]
    public void A_damaged_recording_is_refused_with_a_line_naming_it(string damage)
    {
        var file = Path.Combine(Path.GetTempPath(), $"corvane-rec-{Guid.NewGuid():N}.rec");
        try
        {
            var recording = new InputRecording(1, "level_1", 1f / 60f);
            // Fifty differing frames give the file a body, so cutting 20 bytes or changing the
            // middle one damages a file that was valid.
            for (int i = 0; i < 50; i++) recording.Frames.Add(FrameInput.Finger(0, TouchPhase.Moved, new Vector2(i, i), Vector2.One));
            recording.Write(file);
            var bytes = File.ReadAllBytes(file);
            // The last arm serves the "empty" case; a new kind of damage needs an arm of its own
            // or it would silently test an empty file.
            bytes = damage switch
            {
                "truncated" => bytes[..^20],
                "one byte changed" => Flip(bytes, bytes.Length / 2),
                "not a recording" => "{\"scene\": \"level_1\"}"u8.ToArray(),
                _ => Array.Empty<byte>(),
            };
            File.WriteAllBytes(file, bytes);
            var e = Assert.Throws<RecordingException>(() => InputRecording.Read(file));
            Assert.Contains($"'{file}'", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(PlayManner.Win)]
    [InlineData(PlayManner.Lose)]
    [InlineData(PlayManner.Random)]
    public void The_scripted_player_plays_a_level_without_a_fault_and_the_same_seed_plays_the_same(PlayManner manner)
    {
        // Each call builds a new level and a new player with seed 7, so nothing carries over
        // between the runs. The 600 frames are ten seconds of play, and the outcome is left
        // unchecked: only a clean error log and equal digests count.
        ulong Digest()
        {
            using var level = Level();
            level.Play(2);
            var play = new LevelPlay(level.Runtime, new ScriptedPlayer(manner, 7), 1f / 60f);
            play.Run(600);
            Assert.Empty(level.Host.Log.Errors);
            return play.Checksum;
        }
        Assert.Equal(Digest(), Digest());
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // XOR with a nonzero value changes the byte whatever it held, so the damage is certain.
        // The array is altered in place and must not be empty.
        bytes[at] ^= 0x5a;
        return bytes;
    }
}
