using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Audio;

/// <summary>
/// The background music: one object for the whole run (named "soundBack", where the controller finds its source),
/// alternating two tunes. Each start honours the music switch as it stands at that moment: on, the global volume
/// is 1 and the tune plays; off, the volume is 0 and the tune starts muted after five seconds.
/// </summary>
public class SoundBackGround : Behaviour
{
    /// <summary>Seconds a tune waits before starting while the music is switched off.</summary>
    public const float MutedStartDelay = 5f;

    [SceneField] private AudioClip? _first = null;
    [SceneField] private AudioClip? _second = null;

    private AudioSource _sourc = null!;

    /// <summary>The tune playing now.</summary>
    public AudioClip? Current => _sourc.Clip;

    protected override void OnCreate()
    {
        // The music object of the run; a level that brings its own (to be playable on its own) gives way to it.
        var registry = GameRegistry.Of(Runtime);
        if (registry.Music is not null)
        {
            Runtime.Destroy(Owner);
            return;
        }
        registry.Music = this;
        _sourc = Owner.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"'{Owner.Path}' (SoundBackGround) needs an AudioSource on its object");
        _sourc.Loop = true;
        _sourc.Clip = Runtime.Random.Range(0, 100) < 50 ? _first : _second;
        // The tunes are made on first use; making them now, off the game thread, keeps the switch to the
        // other tune from stalling a frame in the middle of a level.
        SoundControll.LoadInBackground(_first);
        SoundControll.LoadInBackground(_second);
        StartRoutine(Switching());
        StartTune();
    }

    protected override void OnStart() => Runtime.Scenes.KeepAcrossLoads(Owner);

    /// <summary>Sets the music playing in <paramref name="runtime"/> to the player's music volume.</summary>
    public static void ApplyVolume(GameRuntime runtime)
    {
        var music = GameRegistry.Of(runtime).Music;
        if (EngineObject.IsAlive(music))
            music._sourc.Volume = PlayerSettings.Of(runtime).MusicVolume;
    }

    protected override void OnDestroy()
    {
        GameRegistry.Of(Runtime).Forget(this);
    }

    private IEnumerator<Wait> Switching()
    {
        while (true)
        {
            yield return Wait.ForSeconds(_sourc.Clip?.Length ?? 0f);
            _sourc.Clip = _first is not null && _sourc.Clip?.Name == _first.Name ? _second : _first;
            StartTune();
        }
    }

    private void StartTune()
    {
        _sourc.Volume = PlayerSettings.Of(Runtime).MusicVolume;
        if (MusicSwitch.IsOn(Runtime))
        {
            AudioListener.SetVolume(Runtime, 1f);
            _sourc.Play();
        }
        else
        {
            AudioListener.SetVolume(Runtime, 0f);
            _sourc.PlayDelayed(MutedStartDelay);
        }
    }
}
