/*
 * Plays the loading screen on a headless host and checks which level it goes on to, what its bar
 * shows and which objects outlive it. The constructor copies the loader document and the run
 * object templates into a temporary content folder and registers three levels built in code. A
 * test then writes a save if it needs one, calls Install, loads the loader and steps frames, with
 * RunUntilLevelLoaded carrying it over to the level. SlowSceneSource wraps the level source where
 * a load has to be held half way. Other tests skip the loader, through GameStartup.Open or by
 * asking FirstScene alone.
 */
using Corvane.Game.Art;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Services;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>A scene source whose named scene takes until <see cref="Release"/> to read, so a test can watch a
/// background load in progress.</summary>
internal sealed class SlowSceneSource(ISceneSource inner, string slowScene) : ISceneSource, IDisposable
{
    private readonly ManualResetEventSlim _gate = new();

    public void Release() => _gate.Set();
    public bool HasScene(string name) => inner.HasScene(name);

    public object Prepare(string name)
    {
        // Blocks the thread that reads the data, not the one stepping frames. The wait ends after
        // 30 seconds even without a Release, and the read then goes on as normal.
        if (name == slowScene) _gate.Wait(TimeSpan.FromSeconds(30));
        return inner.Prepare(name);
    }

    public void Build(object prepared, Scene scene, GameRuntime runtime) => inner.Build(prepared, scene, runtime);
    /// <summary>
    /// Opens the gate again, so a test that fails before its Release does not leave a reader
    /// waiting out the 30 seconds.
    /// </summary>
    public void Dispose() => _gate.Set();
}

/// <summary>The shipped loading screen over fixture levels: only the levels a test builds exist.</summary>
public sealed class LoadSceneTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "corvane-loader-" + Guid.NewGuid().ToString("N"));
    private readonly CodeSceneSource _levels = new();
    private readonly HeadlessHost _host;

    public LoadSceneTests()
    {
        CopyShipped(Path.Combine(ContentLibrary.ScenesFolder, "loader.json"));
        foreach (var template in RunObjects.Templates)
            CopyShipped(Path.Combine(ContentLibrary.TemplatesFolder, template + ContentLibrary.DocumentExtension));
        _host = new HeadlessHost();
        _host.Runtime.AddSystem(new SocialClient(_host.Runtime));
        // The saved numbers in the title test lead to these three levels and no others; a new case
        // there that leads elsewhere needs its level added here.
        foreach (var n in new[] { 1, 2, 9 }) _levels.Add("level_" + n, (_, rt) => LevelFixture.Build(rt, new LevelLayout()));
    }

    public void Dispose()
    {
        // The host goes first, so that the runtime reading from this folder is finished before the
        // folder is deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private void CopyShipped(string relative)
    {
        var target = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(ContentLibrary.DefaultRoot, relative), target);
    }

    private GameRuntime Runtime => _host.Runtime;

    /// <summary>
    /// Left to each test instead of the constructor, so that a test can write a save first or pass
    /// its own level source.
    /// </summary>
    private void Install(ISceneSource? levels = null) => GameContent.Install(Runtime, _content, levels ?? _levels);

    /// <summary>Steps frames until the loader has given way to a level. The level's data is read on a worker,
    /// so this waits in real time too (a busy test machine may take many frames to get to it).</summary>
    private void RunUntilLevelLoaded()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Runtime.Scenes.ActiveScene.Name == SceneList.Loader)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the loader did not give way to a level: " + string.Join("; ", _host.Log.Errors));
            _host.Step();
            // Sleeps only while a load is under way, to give the worker time; the frames of the
            // title before it run without delay. The deadline above is in real time for the same
            // reason, since the number of frames needed is not fixed.
            if (Runtime.FindComponent<LoadScene>()?.LoadingScene is not null) Thread.Sleep(1);
        }
    }

    private Image Bar() => Runtime.Find("Canvas/loading")!.GetComponent<Image>()!;

    /// <summary>
    /// No save at all leads to level 1, as do zero and negative numbers. Numbers past the last
    /// level come round again: 17 gives level_2 and 24 gives level_9, each 15 lower.
    /// </summary>
    [Theory]
    [InlineData(null, "level_1")]
    [InlineData(17, "level_2")]
    [InlineData(0, "level_1")] // a damaged number names no scene; the loader would wait forever
    [InlineData(-3, "level_1")]
    [InlineData(24, "level_9")]
    public void After_a_moment_on_the_title_the_saved_level_is_loaded(int? saved, string scene)
    {
        if (saved is int n) SaveFile.Write(Runtime.Data, new Save { currLevel = n });
        Install();
        Runtime.Scenes.LoadScene(SceneList.Loader);
        _host.Step();
        Assert.Equal(60, Runtime.Clock.TargetFrameRate);
        Assert.Equal(0f, Bar().FillAmount);

        _host.RunFor(1.25f);
        Assert.Equal(SceneList.Loader, Runtime.Scenes.ActiveScene.Name);
        RunUntilLevelLoaded();
        Assert.Equal(scene, Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_bar_shows_the_load_progress_half_full_at_0_45()
    {
        using var slow = new SlowSceneSource(_levels, "level_1");
        Install(slow);
        Runtime.Scenes.LoadScene(SceneList.Loader);
        _host.RunUntil(() => Runtime.FindComponent<LoadScene>()!.LoadingScene is not null, 100, "loading started");

        // The engine's progress creeps by 0.05 at the end of each frame while the data is read (0.05 after the
        // frame that started the load); the bar shows it in the next frame.
        _host.Step(9);
        // Progress stands at 0.05 when the stepping begins. The ninth frame shows what the eighth
        // left behind, 0.05 + 8 × 0.05 = 0.45, and the bar counts 0.9 as full, so 0.45 / 0.9 =
        // 0.5.
        Assert.Equal(0.5f, Bar().FillAmount, 5);
        slow.Release();
        RunUntilLevelLoaded();
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_full_once_the_data_is_read(float progress, float fill) =>
        Assert.Equal(fill, LoadScene.FillFor(progress), 5);

    [Fact]
    public void The_run_long_objects_come_with_the_loader_and_stay_for_every_level_after()
    {
        Install();
        Runtime.Scenes.LoadScene(SceneList.Loader);
        RunUntilLevelLoaded();
        _host.Step();
        var kept = KeptNames();
        Assert.NotNull(SocialManager.socialManager);

        GameControll.gameControll!.restart();
        _host.Step(2);
        Assert.Equal(kept, KeptNames());
        Assert.Equal(new[] { "SocialManager", "TimerForAds", "soundBack" }, kept);
    }

    [Fact]
    public void A_level_opened_directly_gets_the_same_run_long_objects()
    {
        Install();
        Assert.Equal("level_2", GameStartup.FirstScene(Runtime, 2, night: false, out var note));
        Assert.Null(note);
        GameStartup.Open(Runtime, "level_2");
        _host.Step(3);
        GameControll.gameControll!.restart();
        _host.Step(2);
        Assert.Equal(new[] { "SocialManager", "TimerForAds", "soundBack" }, KeptNames());
        Assert.NotNull(Runtime.Find("soundBack")!.GetComponent<AudioSource>());
    }

    /// <summary>
    /// Repeated names are not merged, so a second copy of a kept object made by a later level would
    /// lengthen the list and fail the comparison. The ordinal sort makes the result independent of
    /// creation order and puts the lower-case soundBack after the capitals.
    /// </summary>
    private string[] KeptNames() => Runtime.Scenes.Kept.Roots.Select(r => r.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_damaged_save_is_set_aside_once_and_every_reader_goes_on_from_a_fresh_record()
    {
        Directory.CreateDirectory(Runtime.Data.Path);
        File.WriteAllBytes(Path.Combine(Runtime.Data.Path, GameSetting.GameFileName), new byte[] { 1, 2, 3, 4, 5 });
        Install();
        Runtime.Scenes.LoadScene(SceneList.Loader);
        RunUntilLevelLoaded();
        _host.Step();

        Assert.Equal(1, GameControll.gameControll!.CurrLevel);
        Assert.Single(_host.Log.DebugLines, l => l.Contains("could not be read", StringComparison.Ordinal));
        // The pattern matches the save's name with or without a suffix. One match here, together
        // with the missing original below, means that the file was moved aside a single time and
        // that no reader wrote a new save in its place.
        Assert.Single(Directory.GetFiles(Runtime.Data.Path, GameSetting.GameFileName + "*"));
        Assert.False(File.Exists(Path.Combine(Runtime.Data.Path, GameSetting.GameFileName)));
    }

    /// <summary>
    /// Tries three sources in turn: no levels, level_4 alone, and every level from 1 to LevelCount;
    /// only the full set opens on the loader. The note stays null when no level number was asked
    /// for, and explains the fallback when a numbered level is missing.
    /// </summary>
    [Fact]
    public void The_game_opens_on_the_loader_only_when_there_is_a_level_to_go_on_to()
    {
        Install(new CodeSceneSource());
        Assert.NotEqual(SceneList.Loader, GameStartup.FirstScene(Runtime, null, night: false, out var note));
        Assert.Null(note);

        // A level the loader might go on to is missing: it would wait for ever.
        Install(new CodeSceneSource().Add("level_4", (_, _) => { }));
        Assert.NotEqual(SceneList.Loader, GameStartup.FirstScene(Runtime, null, night: false, out note));

        Assert.Null(note);
        Assert.Equal(DemoStreet.NightScene, GameStartup.FirstScene(Runtime, null, night: true, out note));
        GameStartup.FirstScene(Runtime, 3, night: false, out note);
        Assert.Equal("there is no scene 'level_3' yet; showing the demo street", note);

        var all = new CodeSceneSource();
        for (int n = 1; n <= SceneList.LevelCount; n++) all.Add("level_" + n, (_, _) => { });
        Install(all);
        Assert.Equal(SceneList.Loader, GameStartup.FirstScene(Runtime, null, night: false, out note));
        Assert.Null(note);
    }
}
