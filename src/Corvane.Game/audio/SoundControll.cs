using Corvane.Engine;

namespace Corvane.Game.Audio;

/// <summary>
/// The level's sound player: every effect is named by a sound key (a resource path below "sound/"); a play is flat
/// at a volume or positional on an object, optionally after a wait in game time, optionally looping with a
/// lifetime. Clips are cached by key; the shot, impact and explosion keys are loaded when the level starts.
/// </summary>
[CreationOrder(-40)]
public class SoundControll : Behaviour
{
    /// <summary>The sound player of the running level (one game runs per thread).</summary>
    [ThreadStatic] public static SoundControll? sound;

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

    /// <summary>The template of a flat sound's voice, and how many ended voices are kept for the next plays.</summary>
    public const string VoiceTemplate = "fx/voice";
    public const int KeptVoices = 32;

    /// <summary>The global volume set when the level starts (0..1), while the music switch is on.</summary>
    public float volume = 1f;

    // A key whose resource is missing is kept as null: logged once, never looked up again.
    private readonly Dictionary<string, AudioClip?> _allSound = new(StringComparer.Ordinal);
    private SceneObject? _voice;

    protected override void OnCreate()
    {
        sound = this;
        // The switch may have been turned off in an earlier level: it silences this one too.
        AudioListener.SetVolume(Runtime, MusicSwitch.IsOn(Runtime) ? volume : 0f);
        for (int i = 0; i < PreloadedKeys.Length; i++) LoadInBackground(Load(PreloadedKeys[i]));
        _voice = Runtime.Resources.Load<SceneObject>(VoiceTemplate, Owner.Path);
        Runtime.Pools.Enable(_voice, KeptVoices);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sound, this)) sound = null;
    }

    /// <summary>Plays the sound key <paramref name="names"/>: flat at <paramref name="val"/> without a target, positional
    /// on a living <paramref name="target"/>; after <paramref name="timeWait"/> seconds of game time when positive; a
    /// looping sound is removed after <paramref name="timeToDestroyLoop"/> seconds when positive, else lives with its
    /// host. A key without a clip plays nothing. A flat sound plays on a voice of its own below this object (reused
    /// once it has ended); a positional one on a source added to its target, so it rides and dies with it.</summary>
    public void playSound(string names, float val, float timeWait, SceneObject? target, bool loop, float timeToDestroyLoop)
    {
        var clip = getClip(names);
        if (clip is null) return;
        bool positional = target is not null && target != null;
        var source = positional ? target!.AddComponent<AudioSource>() : Runtime.Instantiate(_voice!, Owner).GetComponent<AudioSource>()!;
        var play = new PendingPlay(source, clip, loop, positional, val, timeToDestroyLoop);
        if (timeWait > 0f) StartRoutine(PlayAfter(timeWait, play));
        else Start(play);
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
        if (clip is { IsLoaded: false }) Task.Run(clip.Load);
    }

    private AudioClip? Load(string key)
    {
        if (_allSound.TryGetValue(key, out var known)) return known;
        var clip = Runtime.Resources.TryLoad<AudioClip>(key);
        if (clip is null) Runtime.Log.Debug($"sound: no clip for the key '{key}' ({Owner.Path}); it plays nothing");
        _allSound.Add(key, clip);
        return clip;
    }

    /// <summary>What a play needs until its sound has started.</summary>
    private readonly record struct PendingPlay(AudioSource Source, AudioClip Clip, bool Loop, bool Positional, float Volume, float Lifetime);

    private IEnumerator<Wait> PlayAfter(float seconds, PendingPlay play)
    {
        yield return Wait.ForSeconds(seconds);
        // The host may have gone in the meantime, and its sound with it.
        if (play.Source != null) Start(play);
    }

    private void Start(in PendingPlay play)
    {
        var source = play.Source;
        source.clip = play.Clip;
        source.loop = play.Loop;
        if (play.Positional)
        {
            source.rolloff = AudioRolloff.Linear;
            source.minDistance = MinDistance;
            source.maxDistance = MaxDistance;
            source.spatialBlend = 1f;
        }
        else source.volume = play.Volume;
        source.Play();
        if (!play.Loop) Remove(play, play.Clip.Length);
        else if (play.Lifetime > 0f) Remove(play, play.Lifetime);
    }

    /// <summary>A flat voice goes whole (back to the pool); a positional source leaves its host.</summary>
    private void Remove(in PendingPlay play, float seconds)
    {
        if (play.Positional) Runtime.Destroy(play.Source, seconds);
        else Runtime.Destroy(play.Source.Owner, seconds);
    }
}
