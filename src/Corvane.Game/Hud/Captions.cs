using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Level;

namespace Corvane.Game.Hud;

/// <summary>
/// Captions for the sounds that matter to play, for a player who cannot hear them: an enemy's shot and the side it
/// came from, the alarm, a car coming, a blast, the hero's own reload. Each shows for <see cref="showFor"/> seconds
/// on one of this object's text lines, newest at the bottom, with a mark for its side (left, right, ahead, behind)
/// when it sounds from somewhere; a cue heard again while it shows keeps its line. Switched on in the settings.
/// </summary>
/// <remarks>Scene contract: the lines are the <see cref="Text"/> components of this object's children, top to bottom.
/// Every caption's text, with each side mark, is made at set-up, so a fight's cues allocate nothing.</remarks>
public sealed class Captions : Behaviour
{
    /// <summary>Seconds of real time a caption stays.</summary>
    public float showFor = 2.5f;

    /// <summary>Seconds at the end of its time over which a caption fades out.</summary>
    public float fadeFor = 0.5f;

    /// <summary>Half-width in degrees of "ahead" (and of "behind") about the camera's view.</summary>
    public const float AheadWithin = 30f;

    /// <summary>The cues: sound keys that start with <c>Key</c>, their caption, and whether the side matters.</summary>
    private static readonly (string Key, string Caption, bool Sided)[] Cues =
    {
        ("sound/Enemy_pistol/", "REVOLVER SHOT", true),
        ("sound/Enemy_riffle/", "RIFLE SHOT", true),
        ("sound/Weapons/Enemy_tommy/", "TOMMY-GUN BURST", true),
        ("sound/Explosions/Explosion", "BLAST", true),
        ("sound/Explosions/crash/", "CRASH", true),
        ("sound/Cars/Engines/", "CAR COMING", true),
        ("sound/Cars/Brakes/", "BRAKES SQUEAL", true),
        ("sound/Weapons/Hero_tommy/Mag_out", "RELOADING", false),
        ("sound/Weapons/Hero_sniper/Riffle_Reload_after_shoot", "BOLT WORKED", false),
    };

    private const string AlarmCaption = "ALARM! THE GANG IS ON TO YOU";

    /// <summary>Where a sound came from, as the player faces.</summary>
    public enum Side { Everywhere, Left, Right, Ahead, Behind }

    private readonly List<Text> _lines = new();
    private readonly string[,] _texts = new string[Cues.Length + 1, 5]; // the alarm last
    private readonly int[] _cue = new int[8];
    private readonly float[] _left = new float[8];
    private readonly Side[] _side = new Side[8];
    private int _shown;
    private SoundControll? _sound;
    private GameControll? _game;
    private Action<string, SceneObject?>? _onPlayed;
    private GameControll.onAttempt? _onAlarm;

    /// <summary>The caption lines showing now, oldest first.</summary>
    public IEnumerable<string> Showing
    {
        get
        {
            for (int i = 0; i < _shown; i++) yield return _texts[_cue[i], (int)_side[i]];
        }
    }

    protected override void OnCreate()
    {
        foreach (var child in Owner.Children)
            if (child.GetComponent<Text>() is { } text) _lines.Add(text);
        for (int c = 0; c <= Cues.Length; c++)
        {
            var caption = c < Cues.Length ? Cues[c].Caption : AlarmCaption;
            _texts[c, (int)Side.Everywhere] = caption;
            _texts[c, (int)Side.Left] = "<< " + caption;
            _texts[c, (int)Side.Right] = caption + " >>";
            _texts[c, (int)Side.Ahead] = "^ " + caption + " ^";
            _texts[c, (int)Side.Behind] = "v " + caption + " v";
        }
        _onPlayed = Heard;
        _onAlarm = () => Show(Cues.Length, Side.Everywhere);
        Clear();
    }

    protected override void OnStart()
    {
        // The sound player and the controller are made with the level; the captions find them once it has started.
        _sound = SoundControll.sound;
        _game = GameControll.gameControll;
        if (_sound is not null) _sound.Played += _onPlayed;
        if (_game is not null) _game.OnAttemptEvent += _onAlarm;
    }

    protected override void OnDestroy()
    {
        if (_sound is not null) _sound.Played -= _onPlayed;
        if (_game is not null) _game.OnAttemptEvent -= _onAlarm;
    }

    protected override void OnUpdate()
    {
        if (_shown == 0) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < _shown; i++)
        {
            _left[i] -= dt;
            if (_left[i] <= 0f) continue;
            _cue[kept] = _cue[i];
            _side[kept] = _side[i];
            _left[kept] = _left[i];
            kept++;
        }
        _shown = kept;
        Draw();
    }

    /// <summary>The side of <paramref name="point"/> for a player looking through <paramref name="camera"/>.</summary>
    public static Side SideOf(Transform camera, Vector3 point)
    {
        var local = Vector3.Transform(point - camera.Position, Quaternion.Inverse(camera.Rotation));
        float angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        if (MathF.Abs(angle) <= AheadWithin) return Side.Ahead;
        if (MathF.Abs(angle) >= 180f - AheadWithin) return Side.Behind;
        return angle < 0f ? Side.Left : Side.Right;
    }

    private void Heard(string key, SceneObject? from)
    {
        if (!PlayerSettings.Of(Runtime).Captions) return;
        for (int c = 0; c < Cues.Length; c++)
        {
            if (!key.StartsWith(Cues[c].Key, StringComparison.Ordinal)) continue;
            var side = Side.Everywhere;
            if (Cues[c].Sided && EngineObject.IsAlive(from) && Camera.FindMain(Runtime) is { } camera)
                side = SideOf(camera.Transform, from!.Transform.Position);
            Show(c, side);
            return;
        }
    }

    private void Show(int cue, Side side)
    {
        if (cue == Cues.Length && !PlayerSettings.Of(Runtime).Captions) return;
        // The same cue from the same side while it shows keeps its line (a burst is one caption, not ten).
        for (int i = 0; i < _shown; i++)
        {
            if (_cue[i] != cue || _side[i] != side) continue;
            _left[i] = showFor;
            Draw();
            return;
        }
        int room = Math.Min(_lines.Count, _cue.Length);
        if (room == 0) return;
        if (_shown == room)
        {
            // The oldest goes.
            for (int i = 1; i < _shown; i++) (_cue[i - 1], _side[i - 1], _left[i - 1]) = (_cue[i], _side[i], _left[i]);
            _shown--;
        }
        _cue[_shown] = cue;
        _side[_shown] = side;
        _left[_shown] = showFor;
        _shown++;
        Draw();
    }

    private void Draw()
    {
        // Newest at the bottom line: the lines above it fill upwards.
        int first = _lines.Count - _shown;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            int k = i - first;
            if (k < 0) { line.text = ""; continue; }
            line.text = _texts[_cue[k], (int)_side[k]];
            line.color = line.color with { A = Math.Clamp(_left[k] / MathF.Max(fadeFor, 1e-3f), 0f, 1f) };
        }
    }

    private void Clear()
    {
        _shown = 0;
        for (int i = 0; i < _lines.Count; i++) _lines[i].text = "";
    }
}
