/*
 * Checks that a level can be played from an input source to an outcome, recorded, and replayed to
 * the same digest. LevelPlay runs the level on the input it is given: Tapper supplies fixed taps,
 * and ThirdReleaseKills turns the third lifted finger into a win. A test builds a level with
 * Level, starts it with Play, adds the killer if it needs a win, and then runs it. Other tests
 * cover the recording file itself, its older version and damaged copies, each in a temp file of
 * its own that is deleted afterwards.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>Counts the fingers lifted and, at the third, takes the level's bandits down: a stand-in for a shot that
/// lets the play, recording and replay be shown on a small level whatever the shooting does.</summary>
public sealed class ThirdReleaseKills : Behaviour
{
    /// <summary>
    /// Counts over the whole life of the component. The bandits die when it reaches exactly 3, so
    /// later releases only move the prop.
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
            if (++Releases == 3)
                foreach (var b in Runtime.Find("Level_objects")!.GetComponentsInChildren<TestBandit>()) b.Die();
        }
    }
}

/// <summary>Taps at a few places, one tap every ten frames.</summary>
public sealed class Tapper : IInputSource
{
    /// <summary>
    /// Counts the calls to Next, so the taps depend on nothing but the frame number. A run that
    /// must repeat the same taps needs a new Tapper.
    /// </summary>
    private int _frame;

    public FrameInput Next(GameRuntime runtime)
    {
        int f = _frame++;
        // Integer division keeps one place for all ten frames of a tap: frames 20 and 21 both give
        // x = 100 + 37 * 2 = 174, and the next tap lands 37 further right.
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
    /// The caller owns the fixture and must dispose it, and must call Play on it before running a
    /// LevelPlay.
    /// </summary>
    private static LevelFixture Level(int number = 2)
    {
        var fixture = new LevelFixture();
        fixture.AddLevel(number);
        return fixture;
    }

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
        // Tapper lifts its finger on frames 1, 11 and 21, so the bandits die in the 22nd frame,
        // about 0.37 s in at 60 frames a second. The range leaves some time for the win to be
        // noticed.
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
            // The recorded run and each replay get a fixture of their own, disposed before the
            // next begins, so only the input file carries anything from one to the other.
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
                var play = new LevelPlay(level.Runtime, new ReplayInput(read), read.FrameStep);
                Assert.Equal(LevelOutcome.Win, play.Run(5000));
                Assert.Equal(WorldChecksum.Format(recorded), WorldChecksum.Format(play.Checksum));
            }
            // The same level won by other touches ends in another state.
            read.Frames[21] = FrameInput.Finger(0, TouchPhase.Ended, new Vector2(900, 300), Vector2.Zero);
            // Frame 21 is Tapper's third release, now at x = 900 instead of 174. The third release
            // still comes on the same frame, but it puts the prop at 9 instead of 1.74, which is
            // what the digest has to notice.
            using (var level = Level())
            {
                level.Play(2);
                AddKiller(level.Runtime);
                var play = new LevelPlay(level.Runtime, new ReplayInput(read), read.FrameStep);
                play.Run(5000);
                Assert.NotEqual(recorded, play.Checksum);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_recording_keeps_its_level_start_and_a_version_2_file_still_reads()
    {
        var file = Path.Combine(Path.GetTempPath(), $"corvane-rec-{Guid.NewGuid():N}.rec");
        try
        {
            // The clock's values all differ, so two fields swapped in writing or reading would
            // fail the comparison.
            var clock = new ClockState(812.25, 812.24, 830.5, 48_800, 40_612, 1f);
            var person = new InputRecording(-5, "level_6", 1f / 60f, new Save { money = 310, currLevel = 6 })
            {
                LevelStart = clock, Screen = (720, 1280), BulletCamera = true, Settings = "{\"aimSensitivity\": 2}", Checksum = 0xfeedUL,
            };
            person.Frames.Add(new FrameInput(null, FrameInput.WindowUnseen | FrameInput.PausePressed));
            person.Write(file);
            var read = InputRecording.Read(file);
            Assert.Equal((clock, (720, 1280), person.Settings, (ulong?)0xfeedUL, 310), (read.LevelStart, read.Screen, read.Settings, read.Checksum, read.Start.money));
            Assert.True(read.BulletCamera);
            Assert.True(read.Frames[0].Has(FrameInput.PausePressed) && !read.Frames[0].Has(FrameInput.EscapePressed));

            // A version 2 file: the same fields up to the save record, then the frames, no level start.
            var opened = new InputRecording(7, "level_2", 1f / 60f);
            opened.Frames.Add(FrameInput.Finger(0, TouchPhase.Began, new Vector2(3, 4), Vector2.Zero));
            opened.Write(file);
            var v3 = File.ReadAllBytes(file);
            // From the end: the digest, one frame (keys, touch flag, finger, phase, four floats) and the count; the block before.
            int frames = v3.Length - 8 - (4 + 1 + 1 + 1 + 4 * 4 + 4), levelStart = 1 + 4 + 4 + 1 + 1 + 1;
            // Drops the 12-byte block before the frame count and the 8-byte digest at the end. For
            // a file of 100 bytes, frames is 65, and bytes 0 to 52 and 65 to 91 are kept. The
            // sizes hold only for exactly one frame with a touch and a recording whose optional
            // level-start fields are unset.
            var body = v3[..(frames - levelStart)].Concat(v3[frames..^8]).ToArray();
            // Byte 7 holds the version. It must be set before the digest is computed, because the
            // digest covers it and a mismatch would get the file refused as damaged.
            body[7] = 2;
            File.WriteAllBytes(file, body.Concat(BitConverter.GetBytes(WorldChecksum.Fnv(body))).ToArray());
            var old = InputRecording.Read(file);
            Assert.Equal((7, "level_2", (ClockState?)null, (ulong?)null), (old.Seed, old.Scene, old.LevelStart, old.Checksum));
            Assert.Equal(opened.Frames, old.Frames);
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
            for (int i = 0; i < 50; i++) recording.Frames.Add(FrameInput.Finger(0, TouchPhase.Moved, new Vector2(i, i), Vector2.One));
            recording.Write(file);
            var bytes = File.ReadAllBytes(file);
            // Cutting 20 bytes removes the 8-byte digest and part of the last frame. A changed
            // byte leaves the length intact and may still parse as a value, so catching it relies
            // on the digest.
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
        // Each call builds a new level and a new player from the same seed, so equal digests show
        // that the play depends on the seed and not on anything left over from the first run.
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

    /// <summary>
    /// Changes the given array in place and returns it. XOR with a nonzero value alters the byte
    /// whatever it held, so the damage is certain.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5a;
        return bytes;
    }
}
