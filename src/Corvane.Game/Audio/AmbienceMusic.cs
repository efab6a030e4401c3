using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Audio;

/// <summary>
/// The level's ambience: the city by day or by night, or in a congressman's level the day city with a happy crowd
/// on a second source, which turns into one scream when the level is alarmed (the city goes on).
/// </summary>
public class AmbienceMusic : Behaviour
{
    public const string DayKey = "sound/ambilance/City_Ambience_day";
    public const string NightKey = "sound/ambilance/City_Ambience_night";
    public const string CrowdKey = "sound/ambilance/Senator_Crowd_Happy_no_City_Ambience";
    public const string ScreamKey = "sound/ambilance/Senator_Crowd_Scream_no_City_Ambience";

    private AudioSource _sours = null!;
    private AudioSource? _second;
    private AudioClip _sity = null!;
    private AudioClip? _cinatorRelox;
    private AudioClip? _cinatorAttempt;
    private GameControll? _gc;
    private GameControll.onAttempt? _onAttempt;

    /// <summary>The crowd's source in a congressman's level, else null.</summary>
    public AudioSource? Crowd => _second;

    protected override void OnStart()
    {
        _sours = Owner.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"'{Owner.Path}' (AmbienceMusic) needs an AudioSource on its object");
        var kind = GameSetting.gameSetting?.ambilance ?? GameSetting.ambilanceType.day;
        _sity = Clip(kind == GameSetting.ambilanceType.night ? NightKey : DayKey);
        if (kind == GameSetting.ambilanceType.congresman)
        {
            _cinatorRelox = Clip(CrowdKey);
            _cinatorAttempt = Clip(ScreamKey);
            _second = Owner.AddComponent<AudioSource>();
        }
        // The city's sound counts with the effects in the player's volumes.
        float volume = PlayerSettings.Of(Runtime).EffectsVolume;
        PlayLoop(_sours, _sity, volume);
        if (_second is not null) PlayLoop(_second, _cinatorRelox!, volume);
        _gc = GameControll.gameControll;
        if (_gc is null) return;
        _onAttempt = attempt;
        _gc.OnAttemptEvent += _onAttempt;
    }

    /// <summary>The alarm: the crowd screams once.</summary>
    public void attempt()
    {
        if (_gc is not null && _onAttempt is not null) _gc.OnAttemptEvent -= _onAttempt;
        if (!EngineObject.IsAlive(_second)) return;
        _second.Clip = _cinatorAttempt;
        _second.Loop = false;
        _second.Play();
    }

    private static void PlayLoop(AudioSource source, AudioClip clip, float volume)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = true;
        source.Play();
    }

    private AudioClip Clip(string key) => Runtime.Resources.Load<AudioClip>(key, Owner.Path + " (AmbienceMusic)");
}
