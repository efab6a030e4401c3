using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// Paces adverts: one may be shown at the start of the run, and the next only once more than
/// <see cref="_timerToTrue"/> seconds of game time have passed since <see cref="showed"/>. One timer
/// for the whole run: the first instance survives scene loads, later ones remove themselves.
/// </summary>
/// <remarks>The run-wide state is held by the game's runtime (<see cref="GameRegistry"/>), and the static names read
/// the current game's: a game started beside another in the same process neither removes that one's timer nor
/// shares its wait.</remarks>
public sealed class TimerForAds : Behaviour
{
    /// <summary>Seconds of game time that must pass between two adverts.</summary>
    public static readonly float _timerToTrue = 20f;

    private GameRegistry _registry = null!;

    /// <summary>Seconds of game time since the last advert, in the current game.</summary>
    public static float _timer => GameRegistry.Current?.AdvertTimer ?? 0f;

    /// <summary>An advert may be shown now in the current game (a game none of whose instances has registered yet
    /// is at the start of its run).</summary>
    public static bool _ready => GameRegistry.Current?.AdvertReady ?? true;

    /// <summary>An instance already exists in the current game.</summary>
    public static bool _isInitialized => GameRegistry.Current?.AdvertTimerMade ?? false;

    protected override void OnCreate()
    {
        _registry = GameRegistry.Of(Runtime);
        if (_registry.AdvertTimerMade)
        {
            // Destroy waits for the end of the frame; stop the duplicate counting until then.
            Enabled = false;
            Runtime.Destroy(Owner);
            return;
        }
        _registry.AdvertTimerMade = true;
        Runtime.Scenes.KeepAcrossLoads(Owner);
    }

    protected override void OnUpdate()
    {
        if (_registry.AdvertReady) return;
        _registry.AdvertTimer += Runtime.Clock.DeltaTime;
        if (_registry.AdvertTimer > _timerToTrue) _registry.AdvertReady = true;
    }

    /// <summary>True when an advert may be shown now in the current game.</summary>
    public static bool isReadyToShow() => _ready;

    /// <summary>An advert was shown in the current game: the wait starts again.</summary>
    public static void showed()
    {
        var registry = GameRuntime.Current is { } runtime ? GameRegistry.Of(runtime)
            : throw new InvalidOperationException("an advert was shown with no game running here");
        registry.AdvertTimer = 0f;
        registry.AdvertReady = false;
    }
}
