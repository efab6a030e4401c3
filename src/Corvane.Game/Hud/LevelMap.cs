using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Hud;

/// <summary>
/// The city map between levels: the fifteen level scenes as places on a grid of city blocks, laid along the streets
/// from the top left, row by row, each row turning back the way the last one came. The levels the save has reached are
/// open, the rest locked; each open place shows the best win kept beside the save (<see cref="PersonalBests"/>). A tap on
/// an open place plays it; the arrow keys move the brass frame over the open places and Enter plays the framed one.
/// Playing an earlier level never lowers the level reached: that is the controller's rule for a level opened by name.
/// </summary>
public sealed class LevelMap : Behaviour, IContentCheck
{
    /// <summary>The operation a place's card calls, with the place's scene number.</summary>
    public const string PlayOperation = "playLevel";

    /// <summary>The template of one place.</summary>
    public const string PlaceTemplate = "hud/map_place";

    /// <summary>Places per row, and the distance between places in reference units.</summary>
    public const int Columns = 3;

    private static readonly Vector2 Spacing = new(350f, 300f);
    private static readonly Color LockedTint = new(0.42f, 0.36f, 0.3f);

    /// <summary>The holder the places are laid out in (centred on it).</summary>
    public SceneObject? places;

    /// <summary>The money counter's text.</summary>
    public Text? money;

    /// <summary>The places' titles, level 1 first: one for each of the fifteen levels.</summary>
    public string[] titles = Array.Empty<string>();

    /// <summary>The places' kinds of play ("SNIPER", "GUN", "DRIVE"), level 1 first.</summary>
    public string[] kinds = Array.Empty<string>();

    /// <summary>One place's parts, as the map fills them.</summary>
    private readonly record struct Place(SceneObject Root, Image? Frame, Image? Card, Button? Button, Text? Number, Text? Kind,
        Text? Title, Text? Best, SceneObject? Next);

    private Place[] _places = Array.Empty<Place>();
    private int _open;
    private int _selected;
    private bool _leaving;

    /// <summary>How many places are open: levels 1 to this.</summary>
    public int OpenCount => _open;

    /// <summary>The scene number the frame is on.</summary>
    public int Selected => _selected;

    /// <summary>The scene number of the level the save goes on to (its place wears the "NEXT" stamp).</summary>
    public int NextLevel { get; private set; }

    /// <summary>The place of scene <paramref name="scene"/> (1 to 15).</summary>
    public SceneObject PlaceOf(int scene) => _places[scene - 1].Root;

    protected override void OnStart()
    {
        var save = SaveFile.Read(Runtime);
        int reached = LevelLoop.PlayableLevel(save.currLevel);
        // Past the fifteenth the scenes come round again: every place has been reached.
        _open = Math.Min(reached, GameSetting.MaxLevel);
        NextLevel = LevelLoop.SceneNumber(reached);
        _selected = NextLevel;
        if (money is not null) money.text = Math.Max(0, save.money).ToString(CultureInfo.InvariantCulture);
        var bests = PersonalBests.Read(Runtime);
        _places = new Place[GameSetting.MaxLevel];
        for (int scene = 1; scene <= GameSetting.MaxLevel; scene++)
            _places[scene - 1] = Lay(scene, bests.TryGetValue(scene, out var best) ? best : null);
        ShowFrame();
    }

    protected override void OnUpdate()
    {
        if (_leaving) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            playLevel(_selected);
            return;
        }
        var (column, row) = Cell(_selected);
        if (input.GetKeyDown(Key.Left)) column--;
        else if (input.GetKeyDown(Key.Right)) column++;
        else if (input.GetKeyDown(Key.Up)) row--;
        else if (input.GetKeyDown(Key.Down)) row++;
        else return;
        if (column < 0 || column >= Columns || row < 0) return;
        int to = SceneAt(column, row);
        if (to > _open) return;
        _selected = to;
        ShowFrame();
    }

    /// <summary>Plays the level of scene <paramref name="scene"/> when its place is open (a locked place, or a second
    /// tap while the level loads, does nothing).</summary>
    public void playLevel(int scene)
    {
        if (_leaving || scene < 1 || scene > _open) return;
        _leaving = true;
        _selected = scene;
        Runtime.Scenes.LoadScene(LevelLoop.SceneName(scene));
    }

    /// <summary>The grid cell of a scene number: rows run left to right, then right to left, as the streets turn.</summary>
    public static (int Column, int Row) Cell(int scene)
    {
        int row = (scene - 1) / Columns, along = (scene - 1) % Columns;
        return (row % 2 == 0 ? along : Columns - 1 - along, row);
    }

    private static int SceneAt(int column, int row) =>
        row * Columns + (row % 2 == 0 ? column : Columns - 1 - column) + 1;

    /// <summary>The text a place shows of its best win: time, headshots and money, or why there is none.</summary>
    public static string BestText(LevelBest? best, bool open)
    {
        if (!open) return "LOCKED";
        if (best is not { } b) return "NOT DONE YET";
        int seconds = (int)MathF.Ceiling(b.Seconds);
        return string.Create(CultureInfo.InvariantCulture, $"BEST {seconds / 60}:{seconds % 60:00}\n{b.HeadShots} HEADS  ${b.Money}");
    }

    private Place Lay(int scene, LevelBest? best)
    {
        var root = Runtime.Instantiate(PlaceTemplate, Vector3.Zero, Quaternion.Identity, places ?? Owner);
        root.Name = "Place_" + scene.ToString(CultureInfo.InvariantCulture);
        var rows = (GameSetting.MaxLevel + Columns - 1) / Columns;
        var (column, row) = Cell(scene);
        if (root.GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = new Vector2((column - (Columns - 1) / 2f) * Spacing.X, ((rows - 1) / 2f - row) * Spacing.Y);
        var card = root.FindChild("Card");
        var place = new Place(root, root.FindChild("Frame")?.GetComponent<Image>(), card?.GetComponent<Image>(), card?.GetComponent<Button>(),
            TextOf(root, "Number"), TextOf(root, "Kind"), TextOf(root, "Title"), TextOf(root, "Best"), root.FindChild("Next"));
        bool open = scene <= _open;
        Write(place.Number, scene.ToString(CultureInfo.InvariantCulture));
        Write(place.Kind, scene <= kinds.Length ? kinds[scene - 1] : "");
        Write(place.Title, scene <= titles.Length ? titles[scene - 1] : "");
        Write(place.Best, BestText(best, open));
        if (place.Button is { } button)
        {
            button.target = Owner;
            button.operation = PlayOperation;
            button.argument = scene.ToString(CultureInfo.InvariantCulture);
            button.interactable = open;
        }
        if (!open && place.Card is { } image) image.color = LockedTint;
        place.Next?.SetActive(scene == NextLevel);
        return place;
    }

    private void ShowFrame()
    {
        for (int i = 0; i < _places.Length; i++)
            if (_places[i].Frame is { } frame) frame.Enabled = i + 1 == _selected;
    }

    private static Text? TextOf(SceneObject parent, string path) => parent.FindChild(path)?.GetComponent<Text>();

    private static void Write(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }

    /// <summary>A map must name every level and say how each is played.</summary>
    public void CheckContent(ContentReport report)
    {
        if (places is null) report.Error(this, nameof(places), "the map has no holder for its places");
        if (titles.Length != GameSetting.MaxLevel)
            report.Error(this, nameof(titles), $"the map names {titles.Length} levels, not the {GameSetting.MaxLevel} the game has");
        if (kinds.Length != GameSetting.MaxLevel)
            report.Error(this, nameof(kinds), $"the map gives the kind of {kinds.Length} levels, not of the {GameSetting.MaxLevel} the game has");
    }
}
