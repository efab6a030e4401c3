/*
 * Drives recording and replaying through the program's command line, with each test working inside
 * its own temporary folder. ProgramRun.InProcess runs the program with a list of arguments and
 * hands back its exit code, output and error lines, which the tests check together with the files
 * left on disk. A recording is made first, by an autoplay run with --record or by a game played on
 * a runtime built in the test, and its file is then fed to --replay. Folder snapshots taken just
 * before a run and compared after it show whether that run touched any file.
 */
using Corvane.Engine;
using Corvane.Engine.Services;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Desktop.Tests;

/// <summary>Recordings and replays through the program's entry: a recording never lands on the game's own files,
/// carries the save it started from, and is written even when the play found no end; a replay leaves the
/// player's folder alone.</summary>
public class RecordingAndReplayTests
{
    /// <summary>
    /// Empty entries are dropped, so the newline that ends the output does not count as one more
    /// line.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("the save file")]
    [InlineData("a link to the save file")]
    [InlineData("a new file in the data folder")]
    public void A_recording_is_never_written_over_the_files_the_game_keeps(string what)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        SaveFile.Write(new DataFolder(data), new Save { money = 5000, currLevel = 9 });
        var save = Path.Combine(data, GameSetting.GameFileName);
        // The link lies outside the data folder, so its own path looks harmless and only following
        // it leads to the save. The last case names a file the test never creates, so it must be
        // refused for where it lies, not for what it would overwrite.
        var target = what switch
        {
            "the save file" => save,
            "a link to the save file" => folder.File("run.rec"),
            _ => Path.Combine(data, "analytics", "run.rec"),
        };
        if (what == "a link to the save file") File.CreateSymbolicLink(target, save);
        // Taken after the link is made, so the link belongs to the expected state.
        var before = folder.Snapshot();

        var result = ProgramRun.InProcess("--headless", "--autoplay", "lose", "--level", "2", "--record", target, "--data-dir", data);

        Assert.Equal(1, result.Code);
        Assert.Contains("refused", Assert.Single(result.ErrorLines));
        Assert.Equal("", result.Out);
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void A_replay_plays_on_the_recorded_save_and_leaves_the_players_folder_alone()
    {
        using var folder = new TempFolder();
        var recordedData = folder.File("recorded");
        SaveFile.Write(new DataFolder(recordedData), new Save { money = 145, currLevel = 2, timeToDamageHeroHelp = 2f });
        var file = folder.File("level.rec");
        var recorded = ProgramRun.InProcess("--headless", "--autoplay", "--level", "2", "--seed", "7", "--record", file, "--data-dir", recordedData);
        Assert.True(recorded.Code == 0, recorded.ToString());

        var players = folder.File("player");
        // This save differs from the recorded one in money (99999 against 145) and level (9
        // against 2), so a replay that started from the player's folder would start from another
        // state.
        SaveFile.Write(new DataFolder(players), new Save { money = 99999, currLevel = 9 });
        var before = folder.Snapshot();

        var replayed = ProgramRun.InProcess("--headless", "--replay", file, "--data-dir", players);

        Assert.True(replayed.Code == 0, replayed.ToString());
        Assert.Equal(Lines(recorded.Out), Lines(replayed.Out));
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void A_level_kept_from_a_persons_game_replays_through_the_program_to_its_recorded_checksum()
    {
        using var folder = new TempFolder();
        var data = folder.File("player");
        InputRecording kept;
        // A person's game as the window runs it, lost on its first level by the scripted player's finger.
        using (var runtime = Corvane.Game.GameStartup.CreateRuntime(5, data, new MemoryLog()))
        {
            // The recorder goes in before the first scene opens, so that the level is recorded
            // from its start.
            var recorder = RunRecorder.Install(runtime, new RunRecordings(runtime.Data, runtime.Log));
            Corvane.Game.GameRegistry.Of(runtime).BulletCameraOn = true;
            Corvane.Game.GameStartup.Open(runtime, Corvane.Game.GameStartup.FirstScene(runtime, null, night: false, out _));
            var person = new PersonGame(runtime, ScriptedPlayer.For(PlayManner.Lose, 5));
            // The loop ends when the recorder holds a finished run. The cap of 20,000 frames,
            // about 333 seconds of game time at 60 a second, keeps a level that never ends from
            // hanging the test; Last is then still null and the type check below fails.
            for (int frame = 0; recorder.Last is null && frame < 20_000; frame++)
            {
                person.Advance(1f / 60f, 0u);
                // A background load runs in real time while this loop runs as fast as it can, so
                // the pause keeps it from using up the frame cap before the scene is ready.
                if (runtime.Scenes.IsLoadingInBackground) Thread.Sleep(1);
            }
            kept = Assert.IsType<InputRecording>(recorder.Last);
        }
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, RunRecordings.FolderName)));
        var before = folder.Snapshot();

        var replayed = ProgramRun.InProcess("--headless", "--replay", file, "--data-dir", data);

        Assert.True(replayed.Code == 0, replayed.ToString());
        Assert.Equal(new[] { "level_1: lose_kill", "checksum: " + WorldChecksum.Format(kept.Checksum!.Value) }, Lines(replayed.Out));
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void A_play_cut_off_by_the_frame_cap_still_writes_its_recording_and_checksum_and_fails()
    {
        using var folder = new TempFolder();
        var file = folder.File("cut.rec");

        var recorded = ProgramRun.InProcess("--headless", "--autoplay", "random", "--level", "2", "--seed", "9", "--frames", "40", "--record", file, "--data-dir", folder.File("a"));

        Assert.Equal(1, recorded.Code);
        Assert.Equal("Corvane: level_2: no end after 40 frames", Assert.Single(recorded.ErrorLines));
        // Only the checksum is printed: a level cut off has no outcome line.
        var checksum = Assert.Single(Lines(recorded.Out));
        Assert.Matches("^checksum: [0-9a-f]{16}$", checksum);
        Assert.Equal(40, InputRecording.Read(file).Frames.Count);

        // The replay gets the same cap and also fails for want of an end, yet it must reach the
        // same world after the same 40 frames.
        var replayed = ProgramRun.InProcess("--headless", "--replay", file, "--frames", "40", "--data-dir", folder.File("b"));
        Assert.Equal(1, replayed.Code);
        Assert.Equal(checksum, Assert.Single(Lines(replayed.Out)));
    }

    [Fact]
    public void A_level_opened_directly_sends_its_social_end()
    {
        using var folder = new TempFolder();
        var result = ProgramRun.InProcess("--headless", "--autoplay", "--level", "2", "--seed", "1", "--data-dir", folder.Path);
        Assert.True(result.Code == 0, result.ToString());
        // The log is looked for in the folder given as --data-dir.
        var log = Path.Combine(folder.Path, SocialClient.AppEventsFile);
        Assert.True(File.Exists(log), "no social log");
        Assert.Contains("level_end", File.ReadAllText(log));
    }
}
