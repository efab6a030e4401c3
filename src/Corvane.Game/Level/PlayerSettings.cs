using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.Engine;
using Corvane.Engine.Persistence;

namespace Corvane.Game.Level;

/// <summary>
/// The player's own settings, kept in "corvane_settings.json" beside the save file (the save record itself stays as it
/// is): aim sensitivity, inverted vertical aim, music and effects volume, captions, the bullet camera, and the window the
/// player last used. Values outside their ranges are brought into them; a file that is not a settings document is moved
/// aside with one debug line and the defaults are used. One instance per runtime, read at its first use.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "corvane_settings.json";

    /// <summary>Range of the aim sensitivity, a factor on every drag's turn.</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;

    /// <summary>The smallest window the settings bring back, in pixels.</summary>
    public const int MinWindowSide = 200;

    private float _aimSensitivity = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private int _windowWidth, _windowHeight;

    /// <summary>The file the settings are read from and written to, or null for settings that live in memory only.</summary>
    public string? Path { get; private init; }

    /// <summary>Factor on the turn of every drag, 0.25 to 4 (1 by default).</summary>
    public float AimSensitivity
    {
        get => _aimSensitivity;
        set => _aimSensitivity = Clamp(value, MinSensitivity, MaxSensitivity, 1f);
    }

    /// <summary>Dragging up looks down.</summary>
    public bool InvertVertical { get; set; }

    /// <summary>Loudness of the music, 0 to 1 (1 by default).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp(value, 0f, 1f, 1f);
    }

    /// <summary>Loudness of the sound effects and the ambience, 0 to 1 (1 by default).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp(value, 0f, 1f, 1f);
    }

    /// <summary>Width of the window the player last used, in pixels, or 0 when none is known.</summary>
    public int WindowWidth
    {
        get => _windowWidth;
        set => _windowWidth = WindowSide(value);
    }

    /// <summary>Height of the window the player last used, in pixels, or 0 when none is known.</summary>
    public int WindowHeight
    {
        get => _windowHeight;
        set => _windowHeight = WindowSide(value);
    }

    /// <summary>The player last played full screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Short captions for the sounds that matter to play (off by default).</summary>
    public bool Captions { get; set; }

    /// <summary>The winning shot of a sniper level, when it hits a person, is shown again from behind the bullet (on by default).</summary>
    public bool BulletCamera { get; set; } = true;

    /// <summary>The runtime's settings, read from its data folder at the first call.</summary>
    public static PlayerSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => Load(r.Data, r.Log));
    }

    /// <summary>Reads the settings file of <paramref name="data"/>: the defaults when it is missing; when it cannot be
    /// read as settings, the defaults too, with the file moved aside and one line in <paramref name="log"/>.</summary>
    public static PlayerSettings Load(DataFolder data, IEngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var path = data.Resolve(FileName);
        var settings = new PlayerSettings { Path = path };
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return settings; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Debug($"the settings file '{path}' cannot be read ({e.Message}); using the default settings");
            return settings;
        }
        if (settings.TryRead(text) is { } problem)
        {
            settings = new PlayerSettings { Path = path };
            log?.Debug($"the settings file '{path}' is not usable ({problem}); {SetAside(path)}, using the default settings");
        }
        return settings;
    }

    /// <summary>Writes the settings to their file (one rename, so a crash leaves the old file or the new one). Returns
    /// false when the disk refuses or the settings live in memory only.</summary>
    public bool Save(IEngineLog? log = null)
    {
        if (Path is null) return false;
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(temp, ToJson());
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Debug($"the settings file '{Path}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson() => new JsonObject
    {
        ["aimSensitivity"] = AimSensitivity,
        ["invertVertical"] = InvertVertical,
        ["musicVolume"] = MusicVolume,
        ["effectsVolume"] = EffectsVolume,
        ["windowWidth"] = WindowWidth,
        ["windowHeight"] = WindowHeight,
        ["fullscreen"] = Fullscreen,
        ["captions"] = Captions,
        ["bulletCamera"] = BulletCamera,
    }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Takes the values of a settings document; returns what is wrong with it, or null. Unknown keys and
    /// values of the wrong kind make the document unusable, since a file that holds them is not ours.</summary>
    private string? TryRead(string text)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e) { return $"not JSON: {e.Message}"; }
        if (root is null) return "not a JSON object";
        foreach (var (key, node) in root)
        {
            if (node is not JsonValue value) return $"'{key}' is not a plain value";
            try
            {
                switch (key)
                {
                    case "aimSensitivity": AimSensitivity = value.GetValue<float>(); break;
                    case "invertVertical": InvertVertical = value.GetValue<bool>(); break;
                    case "musicVolume": MusicVolume = value.GetValue<float>(); break;
                    case "effectsVolume": EffectsVolume = value.GetValue<float>(); break;
                    case "windowWidth": WindowWidth = value.GetValue<int>(); break;
                    case "windowHeight": WindowHeight = value.GetValue<int>(); break;
                    case "fullscreen": Fullscreen = value.GetValue<bool>(); break;
                    case "captions": Captions = value.GetValue<bool>(); break;
                    case "bulletCamera": BulletCamera = value.GetValue<bool>(); break;
                    default: return $"unknown setting '{key}'";
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                return $"'{key}' has a value of the wrong kind";
            }
        }
        return null;
    }

    private static string SetAside(string path)
    {
        try
        {
            var target = DamagedFile.MoveAside(path, DateTimeOffset.UtcNow);
            return $"moved it aside to '{target}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static int WindowSide(int value) => value <= 0 ? 0 : Math.Clamp(value, MinWindowSide, 16384);
}
