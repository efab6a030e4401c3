using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Autoplay;

/// <summary>
/// A person's game as the window runs it (the loading screen, fixed steps from uneven frame times, the finger's input,
/// levels one after another in one game) records each level; the level watched in a second game ends in the
/// recorded digest, wherever the bar went, and leaves every file of the data folder as it was.
/// </summary>
public sealed class RunWatchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("corvane-watch-test-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>A person's game on the data folder (its save at <paramref name="savedLevel"/>, opened on the loading screen
    /// or on <paramref name="level"/>), played by the scripted player's finger until
    /// <paramref name="done"/> says so; the frames' real times go unevenly round 1/60 s. <c>WatchShown</c>: the
    /// "WATCH" button stood on the win window at some frame.</summary>
    private static (GameRuntime Runtime, RunRecorder Recorder, bool WatchShown) PlayUntil(string data, PlayManner manner, Func<RunRecorder, bool> done, MemoryLog log,
        int savedLevel = 1, string? level = null, bool bulletCamera = true)
    {
        SaveFile.Write(new DataFolder(data), new Save { currLevel = savedLevel });
        var runtime = GameStartup.CreateRuntime(3, data, log, strict: true);
        var recorder = RunRecorder.Install(runtime, new RunRecordings(runtime.Data, log));
        GameRegistry.Of(runtime).BulletCameraOn = bulletCamera;
        // Through the loading screen, or straight onto a level as --level N opens it.
        if (level is null) GameStartup.Open(runtime, GameStartup.FirstScene(runtime, null, night: false, out _));
        else GameStartup.OpenBehindRunObjects(runtime, level, RunRecorder.FrameStep);
        var person = new PersonGame(runtime, ScriptedPlayer.For(manner, 3));
        float[] frameTimes = { 0.012f, 0.021f, 0.0167f, 0.009f, 0.03f };
        bool watchShown = false;
        for (int frame = 0; !done(recorder); frame++)
        {
            Assert.True(frame < 40_000, "the level never reached its window");
            person.Advance(frameTimes[frame % frameTimes.Length], 0u);
            if (runtime.Scenes.IsLoadingInBackground) Thread.Sleep(1);
            watchShown |= MainUI.mainUI is { winWindows: { } win } && win.FindChild(WatchOffer.ButtonName) is { ActiveInHierarchy: true };
        }
        return (runtime, recorder, watchShown);
    }

    private static Dictionary<string, string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    // Level 2 is won by a rifle shot the bullet camera shows again (when the game has it on). Level 6 after level 5 is
    // the one a game that kept the last level's physics (its spare bodies, its pools) played differently from a new game.
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(5, true, false)]
    public void A_level_played_after_another_is_watched_to_its_recorded_digest_and_changes_no_file(int first, bool bulletCamera, bool winningShot)
    {
        var log = new MemoryLog();
        var (runtime, recorder, watchShown) = PlayUntil(_data, PlayManner.Win, r => r.Last?.Scene == "level_" + (first + 1), log, first, bulletCamera: bulletCamera);
        Assert.True(watchShown, "the win window offers WATCH");
        var recorded = recorder.Last!;
        Assert.NotNull(recorded.Checksum);
        Assert.NotNull(recorded.LevelStart);
        Assert.Equal(2, new RunRecordings(new DataFolder(_data), log).Files().Count);
        // The player's game lets go first: its own writers (analytics, the social log) finish what they buffered, so
        // whatever changes from here is the watch's doing.
        runtime.Dispose();
        var before = Files(_data);

        using (var watch = new RunWatch(recorded, log))
        {
            bool winningShotShown = false;
            while (!watch.AtEnd)
            {
                watch.Step();
                winningShotShown |= watch.Runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<BulletCamera>() is { Playing: true };
            }
            Assert.Equal(LevelOutcome.Win, watch.Outcome);
            Assert.Equal(winningShot, winningShotShown);
            Assert.Equal(recorded.Checksum, watch.Checksum);

            // The bar: back near the start, then to the end again by another way, to the same world.
            Assert.True(watch.SeekTowards(30, int.MaxValue));
            Assert.Equal(LevelOutcome.None, watch.Outcome);
            while (!watch.SeekTowards(watch.Length, 97)) { }
            Assert.Equal((LevelOutcome.Win, recorded.Checksum), (watch.Outcome, (ulong?)watch.Checksum));
        }

        Assert.Equal(before, Files(_data));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_lost_level_offers_its_watch_also_when_opened_straight_away_and_a_game_that_does_not_record_offers_none()
    {
        var log = new MemoryLog();
        var (runtime, recorder, _) = PlayUntil(_data, PlayManner.Lose, r => r.Last is not null, log);
        using (runtime)
        {
            var button = MainUI.mainUI!.loseWindows!.FindChild(WatchOffer.ButtonName)!;
            Assert.True(button.ActiveInHierarchy);
            button.GetComponent<Button>()!.Click();
            Assert.True(recorder.WatchAsked);
            using var watch = new RunWatch(recorder.Last!, log);
            while (!watch.AtEnd) watch.Step();
            Assert.Equal(LevelOutcome.LoseKill, watch.Outcome);
            Assert.True(watch.Matches);
        }

        // A level opened straight away is recorded too.
        var (straight, straightRecorder, _) = PlayUntil(Path.Combine(_data, "straight"), PlayManner.Lose, r => r.Last is not null, log, level: "level_3");
        using (straight)
        {
            Assert.Equal("level_3", straightRecorder.Last!.Scene);
            using var watch = new RunWatch(straightRecorder.Last, log);
            while (!watch.AtEnd) watch.Step();
            Assert.True(watch.Matches);
        }

        // The scripted player's own game: the windows come without the button.
        using var plain = GameStartup.CreateRuntime(3, Path.Combine(_data, "plain"), log, strict: true);
        GameStartup.Open(plain, "level_1");
        var play = new LevelPlay(plain, ScriptedPlayer.For(PlayManner.Lose, 3), RunRecorder.FrameStep);
        while (play.Step() && !LevelPlay.EndWindowShown) { }
        Assert.True(MainUI.mainUI!.loseWindows!.ActiveInHierarchy);
        Assert.False(MainUI.mainUI!.loseWindows!.FindChild(WatchOffer.ButtonName)!.ActiveSelf);
    }
}
