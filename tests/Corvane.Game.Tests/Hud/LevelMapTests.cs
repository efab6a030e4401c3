/*
 * Plays the city map through fed touches and key presses, checking which places open, what each
 * shows and which scene follows. Most tests call Open, which sets _runtime, then act with Tap or
 * Press and read the result through Map, Best and Card; those helpers need _runtime, so they work
 * only after it is set. The loader test builds the runtime itself, since Open would go straight to
 * the map. The test of a game without the map leaves _runtime null and uses a shipped level's host
 * instead.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Hud;

/// <summary>The shipped city map over a data folder made for each test: a save of the level reached and, when given,
/// a personal bests file.</summary>
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// Level 2 has no entry on purpose of the checks below, and 42.3 is not a whole number, so the
    /// shown time also proves how part seconds are rounded.
    /// </summary>
    private const string Bests = """
        { "levels": [
          { "level": 1, "seconds": 42.3, "headshots": 3, "money": 145 },
          { "level": 3, "seconds": 125, "headshots": 0, "money": 100 }
        ] }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no save leaks from one to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "corvane-map-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    private GameRuntime? _runtime;

    public void Dispose()
    {
        // The runtime goes first, so the folder is not deleted under a running game. The Exists
        // check is needed because Directory.Delete throws on a missing folder, and one test never
        // writes there.
        _runtime?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private DataFolder Data => new(_dir);
    private GameRuntime Runtime => _runtime!;
    /// <summary>
    /// Looked up at each use, so after a level has been played it finds the map now loaded instead
    /// of one from an earlier scene.
    /// </summary>
    private LevelMap Map => Runtime.FindComponent<LevelMap>()!;

    /// <summary>The person's game on the map: the save at <paramref name="reached"/>, the bests file as given.</summary>
    private void Open(int reached, string? bests = Bests, int money = 0)
    {
        // The files must be on disk before the runtime is created, and LevelMapOn must be set
        // before the scene loads, so that the map starts with them. A null bests leaves the folder
        // without that file.
        SaveFile.Write(Data, new Save { currLevel = reached, money = money });
        if (bests is not null) File.WriteAllText(Data.Resolve(PersonalBests.FileName), bests);
        _runtime = GameStartup.CreateRuntime(dataDir: _dir, log: _log);
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
        GameRegistry.Of(Runtime).LevelMapOn = true;
        Runtime.Scenes.LoadScene(SceneList.CityMap);
        Frames(3);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(1f / 60f);
    }

    private string Best(int scene) => Map.PlaceOf(scene).FindChild("Best")!.GetComponent<Text>()!.text;
    private Button Card(int scene) => Map.PlaceOf(scene).FindChild("Card")!.GetComponent<Button>()!;

    private void Tap(int scene) => Tap(Map.PlaceOf(scene).FindChild("Card")!);

    private void Tap(SceneObject button)
    {
        // The finger goes down and up at the same point, with a frame between so that the two
        // phases arrive separately. The frames after the release let a scene change happen before
        // the caller looks at the active scene.
        var at = button.GetComponent<Graphic>()!.ScreenRect.Center;
        Runtime.Input.FeedTouch(new Touch(0, TouchPhase.Began, at, Vector2.Zero));
        Frames(1);
        Runtime.Input.FeedTouch(new Touch(0, TouchPhase.Ended, at, Vector2.Zero));
        Frames(2);
    }

    private void Press(Key key)
    {
        // The release gets a frame of its own, so a second Press of the same key counts as a new
        // press and not as a held key.
        Runtime.Input.FeedKey(key, true);
        Frames(1);
        Runtime.Input.FeedKey(key, false);
        Frames(1);
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)] // a damaged number counts as level 1
    [InlineData(15, 15, 15)]
    [InlineData(17, 15, 2)] // the second pass: every place reached, the next one is the scene of 17
    public void The_places_reached_are_open_and_the_rest_locked(int reached, int open, int next)
    {
        // The number of open places is the level reached, held between 1 and 15, while the next
        // level wraps round: 17 opens 15 places and gives 17 - 15 = 2.
        Open(reached);
        Assert.Equal(open, Map.OpenCount);
        Assert.Equal(next, Map.NextLevel);
        for (int scene = 1; scene <= GameSetting.MaxLevel; scene++)
        {
            // With 4 reached, cards 1 to 4 take a tap, the later ones do not and read LOCKED, and
            // the Next mark stands on 4 alone.
            Assert.Equal(scene <= open, Card(scene).interactable);
            Assert.Equal(scene == next, Map.PlaceOf(scene).FindChild("Next")!.ActiveSelf);
            if (scene > open) Assert.Equal("LOCKED", Best(scene));
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Each_open_place_shows_its_best_win_from_the_file()
    {
        Open(4, money: 455);
        // A started second counts whole, so 42.3 reads 0:43, and 125 is 2 x 60 + 5, so 2:05.
        // Places 2 and 4 are open but have no entry in the file.
        Assert.Equal("BEST 0:43\n3 HEADS  $145", Best(1));
        Assert.Equal("NOT DONE YET", Best(2));
        Assert.Equal("BEST 2:05\n0 HEADS  $100", Best(3));
        Assert.Equal("NOT DONE YET", Best(4));
        Assert.Equal("455", Runtime.Find("Canvas/MAP_window/MONEY_count/Money_count_Text")!.GetComponent<Text>()!.text);
        Assert.Equal("MAIN STREET,\nMORNING", Map.PlaceOf(1).FindChild("Title")!.GetComponent<Text>()!.text);
        Assert.Empty(_log.DebugLines);
    }

    [Fact]
    public void A_damaged_bests_file_is_set_aside_in_one_line_and_the_map_still_plays()
    {
        // The JSON itself is well formed; it is the text where a number belongs that makes the
        // file damaged.
        Open(3, bests: "{ \"levels\": [ { \"level\": 1, \"seconds\": \"fast\" } ] }");
        var saveBefore = File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName));
        // The first check looks for the wording, the second makes sure no other line names the
        // file.
        Assert.Contains(_log.DebugLines, l => l.Contains(PersonalBests.FileName, StringComparison.Ordinal) && l.Contains("moved them aside", StringComparison.Ordinal));
        Assert.Single(_log.DebugLines, l => l.Contains(PersonalBests.FileName, StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, PersonalBests.FileName + ".damaged-*"));
        // The open places come from the save, so losing the bests costs only the times shown.
        Assert.Equal(3, Map.OpenCount);
        Assert.Equal("NOT DONE YET", Best(1));
        Assert.Equal("LOCKED", Best(4));
        Assert.Equal(saveBefore, File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName)));

        Tap(2);
        Assert.Equal("level_2", Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_finger_on_a_locked_place_does_nothing_and_on_an_open_one_plays_it()
    {
        Open(2);
        // The locked place is tried first, because a tap on an open one leaves the map.
        Tap(9);
        Assert.Equal(SceneList.CityMap, Runtime.Scenes.ActiveScene.Name);
        Tap(1);
        Assert.Equal("level_1", Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_keys_move_over_the_open_places_and_a_win_of_an_earlier_level_keeps_the_level_reached()
    {
        Open(4, bests: null);
        Assert.Equal(4, Map.Selected); // the second row runs back: 4 stands under 3
        Press(Key.Left); // onto 5: locked, the frame stays
        Assert.Equal(4, Map.Selected);
        Press(Key.Down); // onto 7: locked
        Assert.Equal(4, Map.Selected);
        Press(Key.Up);
        Assert.Equal(3, Map.Selected);
        Press(Key.Left);
        Assert.Equal(2, Map.Selected);
        Press(Key.Enter);
        Assert.Equal("level_2", Runtime.Scenes.ActiveScene.Name);

        // Fetched only now, since the controller belongs to the level that Enter has just loaded.
        // The win is called directly, without a shot, and climeOn then leads back to the map.
        var game = GameControll.gameControll!;
        game.win();
        Frames(2);
        MainUI.mainUI!.climeOn();
        Frames(2);
        Assert.Equal(SceneList.CityMap, Runtime.Scenes.ActiveScene.Name);
        // Winning level 2 must not pull the save back from 4 to 3. There was no bests file at the
        // start, so the entry for 2 can only come from this win.
        Assert.Equal(4, SaveFile.Load(Data).Record.currLevel);
        Assert.True(PersonalBests.Load(Data).Bests.ContainsKey(2));
        Assert.Equal(4, Map.NextLevel);
        Assert.StartsWith("BEST ", Best(2));
    }

    [Fact]
    public void The_settings_window_of_a_persons_level_leads_back_to_the_map_and_saves_nothing()
    {
        Open(3, money: 70);
        Tap(2);
        Frames(2);
        // Read once the level is running, so the comparison covers just the settings window and
        // the way back.
        var save = File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName));
        var hud = MainUI.mainUI!;
        hud.showSettingUI();
        Frames(1);
        var window = hud.settingWindows!;
        var map = window.FindChild("MAP_btn")!;
        var back = window.FindChild("BACK_btn")!;
        Assert.True(map.ActiveInHierarchy);
        // Side by side in the row, neither over the other.
        var (m, b) = (map.GetComponent<Graphic>()!.ScreenRect, back.GetComponent<Graphic>()!.ScreenRect);
        // Either order passes, and edges that touch do not count as an overlap.
        Assert.True(b.Max.X <= m.X || m.Max.X <= b.X, $"back {b} and map {m} overlap");

        Tap(map);
        Assert.Equal(SceneList.CityMap, Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(save, File.ReadAllBytes(Data.Resolve(GameSetting.GameFileName)));
        Assert.Equal(3, Map.OpenCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Without_the_map_the_settings_window_keeps_its_back_button_alone()
    {
        using var host = Corvane.Game.Tests.Level.ShippedLevelTests.Load(1);
        var hud = MainUI.mainUI!;
        var back = hud.settingWindows!.FindChild("BACK_btn")!.GetComponent<RectTransform>()!;
        // Taken before the window opens, to show that opening it neither moves nor resizes the
        // button when there is no map button beside it.
        var home = (back.anchoredPosition, back.size);
        hud.showSettingUI();
        host.Step();
        Assert.False(hud.settingWindows.FindChild("MAP_btn")!.ActiveSelf);
        Assert.Equal(home, (back.anchoredPosition, back.size));
        hud.openCityMap(); // nothing: this game has no map
        host.Step();
        Assert.Equal("level_1", host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_loader_of_a_persons_game_opens_the_map()
    {
        SaveFile.Write(Data, new Save { currLevel = 5 });
        _runtime = GameStartup.CreateRuntime(dataDir: _dir, log: _log);
        GameRegistry.Of(Runtime).LevelMapOn = true;
        GameStartup.Open(Runtime, SceneList.Loader);
        // The wait is bounded by real time, not by a count of frames. If the loader never
        // finishes, the loop ends after 30 seconds and the scene check below fails instead of the
        // test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Runtime.Scenes.ActiveScene.Name == SceneList.Loader && DateTime.UtcNow < deadline)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.Equal(SceneList.CityMap, Runtime.Scenes.ActiveScene.Name);
        Frames(2);
        Assert.Equal(5, Map.OpenCount);
    }
}
