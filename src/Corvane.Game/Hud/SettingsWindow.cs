using System.Globalization;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Game.Hud;

/// <summary>
/// The player's own settings in the settings window: sliders for the aim sensitivity and the music and effects
/// volume, and switches for inverted vertical aim, for captions and for the bullet camera. Each change takes effect at once (the
/// camera's turn, the music now playing, the next sound, the next winning shot) and the settings file is written when the
/// window closes.
/// </summary>
/// <remarks>Scene contract: the sliders and texts are this object's own children, referred to by the fields; the
/// switches' buttons call <see cref="setInvertVertical"/>, <see cref="setCaptions"/> and <see cref="setBulletCamera"/> on this
/// object.</remarks>
public sealed class SettingsWindow : Behaviour
{
    public Slider? sensitivitySlider;
    public Text? sensitivityText;
    public Slider? musicSlider;
    public Text? musicText;
    public Slider? effectsSlider;
    public Text? effectsText;
    public Text? invertText;
    public Text? captionsText;
    public Text? bulletCameraText;

    private PlayerSettings _settings = null!;
    private bool _changed;
    private Action<Slider>? _onSensitivity, _onMusic, _onEffects;

    protected override void OnCreate()
    {
        _settings = PlayerSettings.Of(Runtime);
        _onSensitivity = s => { _settings.AimSensitivity = s.Value; Changed(); };
        _onMusic = s => { _settings.MusicVolume = s.Value; Changed(); };
        _onEffects = s => { _settings.EffectsVolume = s.Value; Changed(); };
        if (sensitivitySlider is not null) sensitivitySlider.ValueChanged += _onSensitivity;
        if (musicSlider is not null) musicSlider.ValueChanged += _onMusic;
        if (effectsSlider is not null) effectsSlider.ValueChanged += _onEffects;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        if (!_changed) return;
        _changed = false;
        _settings.Save(Runtime.Log);
    }

    protected override void OnDestroy()
    {
        if (sensitivitySlider is not null) sensitivitySlider.ValueChanged -= _onSensitivity;
        if (musicSlider is not null) musicSlider.ValueChanged -= _onMusic;
        if (effectsSlider is not null) effectsSlider.ValueChanged -= _onEffects;
    }

    /// <summary>The switch: dragging up looks down, or up again.</summary>
    public void setInvertVertical()
    {
        _settings.InvertVertical = !_settings.InvertVertical;
        Changed();
    }

    /// <summary>The switch: captions for the sounds that matter, or none.</summary>
    public void setCaptions()
    {
        _settings.Captions = !_settings.Captions;
        Changed();
    }

    /// <summary>The switch: the winning shot of a sniper level shown again from behind the bullet, or not.</summary>
    public void setBulletCamera()
    {
        _settings.BulletCamera = !_settings.BulletCamera;
        Changed();
    }

    private void Changed()
    {
        _changed = true;
        Apply(Runtime);
        Show();
    }

    /// <summary>Puts the runtime's player settings to work: on the aiming camera and the music playing now.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var settings = PlayerSettings.Of(runtime);
        if (Camera.FindMain(runtime)?.Owner.GetComponent<AimingCamera>() is { } aiming)
        {
            aiming.sensitivity = settings.AimSensitivity;
            aiming.invertVertical = settings.InvertVertical;
        }
        SoundBackGround.ApplyVolume(runtime);
    }

    private void Show()
    {
        if (sensitivitySlider is not null) sensitivitySlider.Value = _settings.AimSensitivity;
        if (musicSlider is not null) musicSlider.Value = _settings.MusicVolume;
        if (effectsSlider is not null) effectsSlider.Value = _settings.EffectsVolume;
        if (sensitivityText is not null) sensitivityText.text = _settings.AimSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        if (musicText is not null) musicText.text = Percent(_settings.MusicVolume);
        if (effectsText is not null) effectsText.text = Percent(_settings.EffectsVolume);
        if (invertText is not null) invertText.text = _settings.InvertVertical ? "ON" : "OFF";
        if (captionsText is not null) captionsText.text = _settings.Captions ? "ON" : "OFF";
        if (bulletCameraText is not null) bulletCameraText.text = _settings.BulletCamera ? "ON" : "OFF";
    }

    private static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
