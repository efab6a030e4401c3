/*
 * Checks which errors a level document raises when it lacks something the controller or the
 * settings rely on. Validate joins JSON fragments into a level_1.json, runs GameContent.Validate
 * on it and keeps the error lines of one component, so a test can swap a single fragment and
 * compare the result exactly. The last two tests instead install a content folder in a headless
 * host and load the scene, covering creation order and a load that is refused. The test framework
 * makes a new instance per test case, so the folder made in the constructor and deleted in Dispose
 * belongs to one case.
 */
using Corvane.Engine;

namespace Corvane.Game.Tests.Level;

/// <summary>What "--validate" says of a level document that lacks what the controller or the settings need.</summary>
public sealed class LevelContentCheckTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelContentCheckTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Tests that open a host dispose it before they return, so the host is gone by the time the
    /// folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Tests turn this into a gun level by replacing the exact text of the component entry. A
    /// change of spacing there would make Replace match nothing and leave the level kind as it was,
    /// without any error.
    /// </summary>
    private const string Controller = """
        { "name": "GameControll", "components": [ { "type": "GameControll" } ],
          "children": [ { "name": "effect", "children": [ { "name": "Headshot", "components": [ { "type": "ParticleEffect", "playOnEnable": false } ] } ] } ] }
        """;
    /// <summary>
    /// One active bandit below "Level_objects/enemy" is the least that satisfies both enemy checks:
    /// the holder exists, and the level can be won.
    /// </summary>
    private const string Enemies = """
        { "name": "Level_objects", "children": [ { "name": "enemy", "children": [ { "name": "bandit_1", "components": [ { "type": "BanditBase" } ] } ] } ] }
        """;
    /// <summary>
    /// The tag and the component are checked separately, and a hero lacking either one has its own
    /// message.
    /// </summary>
    private const string Hero = """{ "name": "hero", "tag": "Player", "components": [ { "type": "HeroController" } ] }""";
    /// <summary>
    /// The hero car test swaps CameraControll for CameraControllFPS by text, so that name must
    /// appear here only as the component type.
    /// </summary>
    private const string Cam = """{ "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "CameraControll" } ] }""";
    private const string Hud = """{ "name": "HUD", "components": [ { "type": "MainUI" } ] }""";
    private const string Setting = """{ "name": "GameSetting", "components": [ { "type": "GameSetting" } ] }""";

    /// <summary>Validates level_1 made of the given parts (the defaults make a level the controller accepts) and
    /// returns the error lines of <paramref name="component"/>.</summary>
    private (int Code, string[] Lines) Validate(string component, string setting = Setting, string controller = Controller,
        string enemies = Enemies, string hero = Hero, string camera = Cam, string hud = Hud)
    {
        // An empty string stands for a part left out. Dropping it before the join avoids a stray
        // comma that would break the JSON.
        var parts = new[] { setting, controller, enemies, hero, camera, hud }.Where(p => p.Length > 0);
        var file = Path.Combine(_folder, "level_1.json");
        // With two dollar signs only double braces insert a value, so the single braces remain
        // JSON.
        File.WriteAllText(file, $$"""{ "scene": "level_1", "objects": [ {{string.Join(",\n", parts)}} ] }""");
        var output = new StringWriter();
        int code = GameContent.Validate(new[] { file }, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The filter matches the start of the component name, so "GameControll" also keeps lines
        // about a field such as "GameControll.hero". Lines about other components are dropped and
        // do not disturb the comparisons.
        return (code, lines.Where(l => l.Contains($": {component}", StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// Mirrors the validator's line: file, object path, component with an optional field, then the
    /// message. A change to that format has to be repeated here.
    /// </summary>
    private string Error(string path, string componentAndField, string message) =>
        $"{Path.Combine(_folder, "level_1.json")}: {path}: {componentAndField}: {message}";

    [Fact]
    public void A_complete_level_raises_nothing_from_the_controller_or_the_settings()
    {
        Assert.Empty(Validate("GameControll").Lines);
        Assert.Empty(Validate("GameSetting").Lines);
    }

    /// <summary>
    /// Expected both when the objects are missing and when "enemy" exists but is inactive.
    /// </summary>
    private const string NoEnemy = "the scene has no active 'Level_objects/enemy' to hold the counted enemies";
    /// <summary>
    /// Expected when the holder is there but its only bandit is inactive, or when it holds nothing
    /// but an ordinary civilian.
    /// </summary>
    private const string NeverWon = "no bandit or congressman stands active below 'Level_objects/enemy': the level could never be won";

    /// <summary>The part replaced (by nothing when the replacement is empty), and the controller's error line:
    /// its field (or none) and its message.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "enemies", "", "GameControll", NoEnemy },
        { "enemies", """{ "name": "Level_objects", "children": [ { "name": "enemy", "active": false } ] }""", "GameControll", NoEnemy },
        { "enemies", """
            { "name": "Level_objects", "children": [ { "name": "enemy", "children": [ { "name": "b", "active": false, "components": [ { "type": "BanditBase" } ] } ] } ] }
            """, "GameControll", NeverWon },
        { "enemies", """
            { "name": "Level_objects", "children": [ { "name": "enemy", "children": [ { "name": "c", "components": [ { "type": "CivilBase" } ] } ] } ] }
            """, "GameControll", NeverWon },
        { "hero", "", "GameControll.hero", "the scene has no active object tagged 'Player' (the hero)" },
        { "hero", """{ "name": "hero", "tag": "Player" }""", "GameControll.hero", "'/hero' is tagged 'Player' but has no HeroController" },
        { "camera", "", "GameControll", "the scene has no active object tagged 'MainCamera' (the main camera)" },
        { "controller", Controller.Replace("""{ "type": "GameControll" }""", """{ "type": "GameControll", "isTommyGanLevel": true }"""),
          "GameControll.isTommyGanLevel", "the main camera '/Main Camera' has no CameraControllFPS for this level kind" },
        { "hud", "", "GameControll", "the scene has no active MainUI (the HUD)" },
        { "controller", """{ "name": "GameControll", "components": [ { "type": "GameControll" } ] }""",
          "GameControll", "'/GameControll' has no child 'effect/Headshot' (the headshot effect)" },
        { "controller", """
            { "name": "GameControll", "components": [ { "type": "GameControll" } ], "children": [ { "name": "effect", "children": [ { "name": "Headshot" } ] } ] }
            """, "GameControll", "'/GameControll/effect/Headshot' has no ParticleEffect (the headshot effect)" },
    };

    /// <summary>
    /// The expected array has one entry, so a row also proves that a single lack is not reported
    /// twice. A missing enemy holder, for example, must not bring the never-won message along.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_lacking_what_the_controller_needs_is_reported_with_the_file_and_the_missing_name(
        string part, string replacement, string componentAndField, string message)
    {
        // Only the named part is replaced and the others keep their working defaults, so the error
        // can be traced to that part. The last arm serves the "controller" rows.
        var (code, lines) = part switch
        {
            "enemies" => Validate("GameControll", enemies: replacement),
            "hero" => Validate("GameControll", hero: replacement),
            "camera" => Validate("GameControll", camera: replacement),
            "hud" => Validate("GameControll", hud: replacement),
            _ => Validate("GameControll", controller: replacement),
        };
        Assert.Equal(1, code);
        Assert.Equal(new[] { Error("/GameControll", componentAndField, message) }, lines);
    }

    /// <summary>
    /// Without a CarSwicherCity entry the car is reported, and with one set to "enabled": false it
    /// is accepted. The fragment ends in a comma because it is placed in front of another
    /// component.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("""{ "type": "CarSwicherCity", "enabled": false },""", false)]
    public void A_hero_car_that_would_be_repainted_at_random_is_reported(string keepPaint, bool reported)
    {
        // The controller is nested below the car and set to a gun level, which makes this car the
        // hero's.
        var car = $$"""
            { "name": "hero_car", "template": "cars/roadster_black",
              "components": [ {{keepPaint}} { "type": "CarForCity_v2", "swichColor": false } ],
              "children": [ {{Controller.Replace("""{ "type": "GameControll" }""", """{ "type": "GameControll", "isTommyGanLevel": true }""")}} ] }
            """;
        // A gun level needs CameraControllFPS on the main camera. With the default camera a second
        // error would join the one under test.
        var camera = Cam.Replace("CameraControll", "CameraControllFPS");
        var (_, lines) = Validate("GameControll", controller: car, camera: camera);
        var repaint = Error("/hero_car/GameControll", "GameControll",
            "the hero's car '/hero_car' would be repainted at random: give its CarSwicherCity \"enabled\": false");
        Assert.Equal(reported ? new[] { repaint } : Array.Empty<string>(), lines);
    }

    /// <summary>
    /// The limit 5 itself is accepted, while -5.5 and a wait of -0.1 seconds are refused. The
    /// expected text packs the field and the message around a bar, and null means that no error is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("\"fovCorrector\": 5", null)]
    [InlineData("\"fovCorrector\": -5.5", "GameSetting.fovCorrector|must lie within -5 and 5 (got -5.5)")]
    [InlineData("\"WaitToWin\": -0.1", "GameSetting.WaitToWin|must be 0 seconds or more (got -0.1)")]
    public void Settings_no_level_can_use_are_reported(string field, string? expected)
    {
        var (_, lines) = Validate("GameSetting", setting: $$"""{ "name": "GameSetting", "components": [ { "type": "GameSetting", {{field}} } ] }""");
        // The split is made at the first bar: the left side is the component and field, the right
        // side the message.
        var want = expected is null ? Array.Empty<string>() : new[] { Error("/GameSetting", expected[..expected.IndexOf('|')], expected[(expected.IndexOf('|') + 1)..]) };
        Assert.Equal(want, lines);
    }

    [Fact]
    public void A_level_document_with_the_hud_first_still_creates_the_controller_before_it()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_folder, "content", ContentLibrary.ScenesFolder)).FullName;
        // A level that loads: the sniper camera under its rig, the zoom's helper and the scope with its exit button.
        var hud = """{ "name": "HUD", "components": [ { "type": "HudProbe", "scope": { "ref": "scope" } } ], "children": [ { "name": "scope", "children": [ { "name": "EXIT_btn" } ] } ] }""";
        // The string closes the "operator" object and then opens "fovHelper", so it adds two
        // neighbouring objects to the scene list.
        var rig = """{ "name": "operator", "components": [ { "type": "Animator" } ], "children": [ """ + Cam + """ ] }, { "name": "fovHelper" }""";
        File.WriteAllText(Path.Combine(scenes, "level_1.json"),
            $$"""{ "scene": "level_1", "objects": [ {{hud}}, {{Setting}}, {{Controller}}, {{Enemies}}, {{Hero}}, {{rig}} ] }""");
        using var host = new Corvane.Engine.Hosting.HeadlessHost();
        // Install has to come before LoadScene, because it connects the runtime to the folder the
        // scene is read from.
        GameContent.Install(host.Runtime, Path.Combine(_folder, "content"));
        host.Runtime.Scenes.LoadScene("level_1");
        var probe = host.Runtime.FindComponent<HudProbe>()!;
        // Checked first because Assert.Same would also pass if both sides were null.
        Assert.NotNull(probe.SeenAtCreation);
        Assert.Same(host.Runtime.FindComponent<Corvane.Game.Level.GameControll>(), probe.SeenAtCreation);
    }

    [Fact]
    public void A_broken_level_fails_to_load_with_the_same_errors_instead_of_failing_in_play()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_folder, "content", ContentLibrary.ScenesFolder)).FullName;
        // The enemies fragment is left out, the same lack as in the first row of Broken.
        File.WriteAllText(Path.Combine(scenes, "level_1.json"), $$"""{ "scene": "level_1", "objects": [ {{Setting}}, {{Controller}}, {{Hero}}, {{Cam}}, {{Hud}} ] }""");
        using var host = new Corvane.Engine.Hosting.HeadlessHost();
        GameContent.Install(host.Runtime, Path.Combine(_folder, "content"));

        var e = Assert.Throws<ContentException>(() => host.Runtime.Scenes.LoadScene("level_1"));
        // A load names the file relative to the content folder, whereas Validate uses the path it
        // was given. Contains allows other components to add errors of their own.
        Assert.Contains(e.Errors, x => x.ToString() == "scenes/level_1.json: /GameControll: GameControll: the scene has no active 'Level_objects/enemy' to hold the counted enemies");
    }
}
