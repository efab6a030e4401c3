namespace Corvane.Engine;

/// <summary>
/// Fades the interface elements on its object and below it from one opacity to another once started
/// (the lose window fading in, hit markers fading out). Before the first start the elements are drawn as
/// they are; after the fade they keep the end opacity. Elements faded to 0 let touches through.
/// </summary>
public sealed class AlphaFade : Behaviour
{
    /// <summary>Opacity at the start of a fade, 0..1 (1 by default).</summary>
    public float from = 1f;

    /// <summary>Opacity at the end of a fade, 0..1 (0 by default).</summary>
    public float to;

    /// <summary>Length of the fade in seconds (0.5 by default; 0 or less jumps to the end).</summary>
    public float duration = 0.5f;

    /// <summary>Seconds at the start opacity before the fade moves (0 by default).</summary>
    public float delay;

    /// <summary>True (default) to count real seconds, so slow motion does not slow the interface; false for scaled game time.</summary>
    public bool realTime = true;

    /// <summary>Starts a fade each time the component is enabled (false by default).</summary>
    public bool fadeOnEnable;

    private float _alpha = 1f;
    private float _elapsed;
    private bool _running;

    /// <summary>Current opacity, 0..1.</summary>
    public float Alpha => _alpha;

    /// <summary>True while a fade is under way.</summary>
    public bool IsFading => _running;

    /// <summary>Starts (or restarts) the fade from <see cref="from"/>. On an inactive object it moves once the object is active.</summary>
    public void StartFade()
    {
        _elapsed = 0f;
        _running = true;
        _alpha = Clamp01(from);
        if (duration <= 0f && delay <= 0f) Finish();
    }

    /// <summary>Stops the fade where it is.</summary>
    public void StopFade() => _running = false;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (fadeOnEnable) StartFade();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_running) return;
        var clock = Runtime.Clock;
        _elapsed += realTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        float t = _elapsed - MathF.Max(delay, 0f);
        if (t < 0f) return;
        if (duration <= 0f || t >= duration) { Finish(); return; }
        float a = Clamp01(from), b = Clamp01(to);
        _alpha = a + (b - a) * (t / duration);
    }

    internal override void OnCopied()
    {
        _alpha = 1f;
        _elapsed = 0f;
        _running = false;
    }

    private void Finish()
    {
        _alpha = Clamp01(to);
        _running = false;
    }

    private static float Clamp01(float v) => v >= 0f ? (v <= 1f ? v : 1f) : 0f;
}
