using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// Paces adverts: one may be shown at the start of the run, and the next only once more than
/// <see cref="_timerToTrue"/> seconds of game time have passed since <see cref="showed"/>. One timer
/// for the whole run: the first instance survives scene loads, later ones remove themselves.
/// </summary>
/// <remarks>The run-wide state is per thread, like the game's other singletons (one game runs per thread): a game
/// started beside another in the same process neither removes that one's timer nor shares its wait.</remarks>
public sealed class TimerForAds : Behaviour
{
    /// <summary>Seconds of game time since the last advert.</summary>
    [ThreadStatic] public static float _timer;

    /// <summary>Seconds of game time that must pass between two adverts.</summary>
    public static readonly float _timerToTrue = 20f;

    // Kept the other way round, so a thread's fresh state (all false) reads as "ready".
    [ThreadStatic] private static bool _waiting;

    /// <summary>An advert may be shown now.</summary>
    public static bool _ready
    {
        get => !_waiting;
        set => _waiting = !value;
    }

    /// <summary>An instance already exists.</summary>
    [ThreadStatic] public static bool _isInitialized;

    protected override void OnCreate()
    {
        if (_isInitialized)
        {
            // Destroy waits for the end of the frame; stop the duplicate counting until then.
            Enabled = false;
            Runtime.Destroy(Owner);
            return;
        }
        _isInitialized = true;
        Runtime.Scenes.KeepAcrossLoads(Owner);
    }

    protected override void OnUpdate()
    {
        if (_ready) return;
        _timer += Runtime.Clock.DeltaTime;
        if (_timer > _timerToTrue) _ready = true;
    }

    /// <summary>True when an advert may be shown now.</summary>
    public static bool isReadyToShow() => _ready;

    /// <summary>An advert was shown: the wait starts again.</summary>
    public static void showed()
    {
        _timer = 0f;
        _ready = false;
    }

    /// <summary>Back to the start of a run (each test starts a new run in the same process).</summary>
    internal static void ResetStatics()
    {
        _timer = 0f;
        _ready = true;
        _isInitialized = false;
    }
}
