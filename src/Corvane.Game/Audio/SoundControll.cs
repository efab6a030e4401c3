using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Audio;

/// <summary>
/// The level's sound player: every effect is named by a sound key (a resource path below "sound/"); a play is flat
/// at a volume or positional on an object, optionally after a wait in game time, optionally looping with a
/// lifetime. Clips are cached by key; the shot, impact and explosion keys are loaded when the level starts.
/// </summary>
[CreationOrder(-40)]
public class SoundControll : Behaviour
{
    /// <summary>The sound player of the current game's running level (<see cref="GameRegistry"/>).</summary>
    public static SoundControll? sound => GameRegistry.Current?.Sound;

    /// <summary>The keys loaded when the level starts, in loading order.</summary>
    public static readonly string[] PreloadedKeys =
    {
        "sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_1", "sound/Weapons/Hero_sniper/Hero_rif_1/Riffle_1_shoot_2",
        "sound/Weapons/Hero_sniper/Riffle_Reload_after_shoot", "sound/Weapons/Hero_sniper/Riffle_Draw_1",
        "sound/Weapons/Hero_sniper/Riffle_Draw_2", "sound/Weapons/Hero_sniper/Riffle_Draw_3",
        "sound/Weapons/Hero_tommy/Tommy_Hero_shoot", "sound/Weapons/Hero_tommy/Mag_in", "sound/Weapons/Hero_tommy/Mag_out",
        "sound/Impact_hero/bullet_impact_body_flesh_1", "sound/Impact_hero/bullet_impact_body_flesh_2",
        "sound/Impact_hero/bullet_impact_body_flesh_3", "sound/Enemy_pistol/Enemy_revolver_1",
        "sound/Enemy_pistol/Enemy_revolver_2", "sound/Enemy_riffle/Enemy_rifle_1", "sound/Enemy_riffle/Enemy_rifle_2",
        "sound/Weapons/Enemy_tommy/Enemy_tommy", "sound/Impact_walls/bullet_impact_1", "sound/Impact_walls/bullet_impact_2",
        "sound/Impact_walls/bullet_impact_3", "sound/Impact_walls/bullet_impact_4", "sound/Explosions/Explosion",
        "sound/Explosions/crash/crash_1", "sound/Explosions/crash/crash_2", "sound/Explosions/crash/crash_3",
        "sound/Explosions/crash/crash_4", "sound/Explosions/crash/crash_5",
    };

    /// <summary>Positional sounds are full up to this distance and fall to silence at <see cref="MaxDistance"/>.</summary>
    public const float MinDistance = 1f, MaxDistance = 100f;

    /// <summary>The template of a sound's voice (an audio source on an object of its own), and how many ended voices
    /// are kept for the next plays; that many are made while the level loads.</summary>
    public const string VoiceTemplate = "fx/voice";
    public const int KeptVoices = 32;

    /// <summary>The global volume set when the level starts (0..1), while the music switch is on.</summary>
    public float volume = 1f;

    // A key whose resource is missing is kept as null: logged once, never looked up again.
    private readonly Dictionary<string, AudioClip?> _allSound = new(StringComparer.Ordinal);
    private SceneObject? _voice;
    // The player's effects volume, read at every play so a change in the settings window is heard at once.
    private PlayerSettings _player = null!;

    protected override void OnCreate()
    {
        GameRegistry.Of(Runtime).Sound = this;
        _player = PlayerSettings.Of(Runtime);
        // The switch may have been turned off in an earlier level: it silences this one too.
        AudioListener.SetVolume(Runtime, MusicSwitch.IsOn(Runtime) ? volume : 0f);
        for (int i = 0; i < PreloadedKeys.Length; i++) LoadInBackground(Load(PreloadedKeys[i]));
        _voice = Runtime.Resources.Load<SceneObject>(VoiceTemplate, Owner.Path);
        // Made now, so a fight plays on voices that have ended instead of building new ones.
        Runtime.Pools.Enable(_voice, KeptVoices);
        Runtime.Pools.Prewarm(_voice, KeptVoices);
    }

    protected override void OnDestroy()
    {
        GameRegistry.Of(Runtime).Forget(this);
    }

    /// <summary>Raised for every sound played, with its key and the object it sounds from (null for one that sounds
    /// everywhere): the captions listen here.</summary>
    public event Action<string, SceneObject?>? Played;

    /// <summary>The sound player of <paramref name="caller"/>'s game. A scene without one (a look test, a fixture) plays
    /// nothing: the first caller to find it missing says so in the log, once per game.</summary>
    public static SoundControll? For(Component caller)
    {
        var registry = GameRegistry.Of(caller.Runtime);
        if (registry.Sound is null && !registry.SoundMissingTold)
        {
            registry.SoundMissingTold = true;
            caller.Runtime.Log.Debug($"sound: '{caller.Owner.Path}' ({caller.GetType().Name}) plays sounds, but the scene has no {nameof(SoundControll)}; they play nothing");
        }
        return registry.Sound;
    }

    /// <summary>Plays the sound key <paramref name="names"/>: flat at <paramref name="val"/> without a target, positional
    /// on a living <paramref name="target"/>; after <paramref name="timeWait"/> seconds of game time when positive; a
    /// looping sound is removed after <paramref name="timeToDestroyLoop"/> seconds when positive, else lives with its
    /// host. A key without a clip plays nothing. Each play has a voice of its own: below this object for a flat sound,
    /// below the target for a positional one, so it rides and dies with it. A voice goes whole when its sound is over
    /// and is reused by a later play.</summary>
    public void playSound(string names, float val, float timeWait, SceneObject? target, bool loop, float timeToDestroyLoop)
    {
        var clip = getClip(names);
        if (clip is null) return;
        Played?.Invoke(names, target);
        bool positional = EngineObject.IsAlive(target);
        var voice = Runtime.Instantiate(_voice!, positional ? target! : Owner);
        var source = voice.GetComponent<AudioSource>()!;
        source.Clip = clip;
        source.Loop = loop;
        if (positional)
        {
            source.rolloff = AudioRolloff.Linear;
            source.minDistance = MinDistance;
            source.maxDistance = MaxDistance;
            source.SpatialBlend = 1f;
            source.Volume = _player.EffectsVolume;
        }
        else source.Volume = val * _player.EffectsVolume;
        // The wait runs in game time on the source itself, so slow motion stretches it and a host gone meanwhile
        // takes the waiting sound with it.
        float wait = Math.Max(timeWait, 0f);
        source.PlayDelayed(wait);
        if (!loop) Runtime.Destroy(voice, wait + clip.Length);
        else if (timeToDestroyLoop > 0f) Runtime.Destroy(voice, wait + timeToDestroyLoop);
    }

    /// <summary>The clip of <paramref name="name"/>, loaded and cached on first use; null (logged once) when there is none.</summary>
    public AudioClip? getClip(string name) =>
        _allSound.TryGetValue(name, out var clip) ? clip : Load(name);

    /// <summary>True when <paramref name="name"/> has been looked up (found or not).</summary>
    public bool IsCached(string name) => _allSound.ContainsKey(name);

    /// <summary>Makes the samples of <paramref name="clip"/> on a worker thread, if they are not made yet, so its first
    /// play does not stall a frame.</summary>
    public static void LoadInBackground(AudioClip? clip)
    {
#pragma warning disable RS0030 // loading: a clip's samples are made off the game thread
        if (clip is { IsLoaded: false }) Task.Run(clip.Load);
#pragma warning restore RS0030
    }

    private AudioClip? Load(string key)
    {
        if (_allSound.TryGetValue(key, out var known)) return known;
        var clip = Runtime.Resources.TryLoad<AudioClip>(key);
        if (clip is null) Runtime.Log.Debug($"sound: no clip for the key '{key}' ({Owner.Path}); it plays nothing");
        _allSound.Add(key, clip);
        return clip;
    }
}
