namespace Corvane.Engine;

/// <summary>One haptic pulse as it was asked for.</summary>
/// <param name="Number">1 for the first pulse of the run, then counting up.</param>
/// <param name="Frame">Frame it was asked in.</param>
/// <param name="RealTime">Real seconds since the start of the run.</param>
public readonly record struct HapticPulse(int Number, int Frame, float RealTime);

/// <summary>
/// The phone's vibration, as far as the game needs it: one light-impact pulse per call. The desktop
/// counts the pulses and flashes the screen edge when its debug overlay is on; tests read the count or
/// listen to <see cref="Pulsed"/>.
/// </summary>
public sealed class Haptics
{
    private readonly GameRuntime _runtime;

    private Haptics(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The haptics service of <paramref name="runtime"/>, created on first use.</summary>
    public static Haptics Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new Haptics(r));

    /// <summary>Pulses asked for so far.</summary>
    public int PulseCount { get; private set; }

    /// <summary>The last pulse, or null before the first.</summary>
    public HapticPulse? LastPulse { get; private set; }

    /// <summary>Raised for each pulse (on the game thread).</summary>
    public event Action<HapticPulse>? Pulsed;

    /// <summary>Gives one light-impact pulse.</summary>
    public void LightImpact()
    {
        var pulse = new HapticPulse(++PulseCount, _runtime.Clock.FrameCount, _runtime.Clock.UnscaledTime);
        LastPulse = pulse;
        var handlers = Pulsed;
        if (handlers is null) return;
        try { handlers(pulse); }
        catch (HookFailedException) { throw; }
        catch (Exception e) { _runtime.ReportError(null, "Haptics.Pulsed", e); }
    }
}
