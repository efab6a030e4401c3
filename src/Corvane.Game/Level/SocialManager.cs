using Corvane.Engine;
using Corvane.Engine.Services;

namespace Corvane.Game.Level;

/// <summary>
/// Starts the social SDK and, once it has started, carries the game's app events to it. The instance
/// whose start succeeded survives scene loads and is reachable through <see cref="socialManager"/>; a
/// later one, finding the SDK already started, only reports the activation.
/// </summary>
public sealed class SocialManager : Behaviour
{
    /// <summary>The line written when the SDK fails to start.</summary>
    public const string InitFailedMessage = "Failed to initialize the social SDK";

    /// <summary>The current game's instance that started the SDK, or null while none has (<see cref="GameRegistry"/>).</summary>
    public static SocialManager? socialManager => GameRegistry.Current?.Social;

    private SocialClient _sdk = null!;

    protected override void OnCreate()
    {
        _sdk = SocialClient.Of(Runtime);
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            return;
        }
        _sdk.Init(InitCallback, OnHideGame);
    }

    protected override void OnDestroy()
    {
        GameRegistry.Of(Runtime).Forget(this);
    }

    /// <summary>The SDK's start has completed (on the main thread, a frame or more after the creation step).</summary>
    public void InitCallback()
    {
        // The scene that made this instance may have been unloaded while the SDK was starting.
        if (IsDestroyed) return;
        if (!_sdk.IsInitialized)
        {
            Runtime.Log.Debug(InitFailedMessage);
            return;
        }
        _sdk.ActivateApp();
        Runtime.Scenes.KeepAcrossLoads(Owner);
        GameRegistry.Of(Runtime).Social = this;
    }

    /// <summary>The SDK hides the game (false: time stops) or shows it again (true: time runs at normal speed).</summary>
    public void OnHideGame(bool isGameShown)
    {
        if (IsDestroyed) return;
        Runtime.Clock.TimeScale = isGameShown ? 1f : 0f;
    }

    /// <summary>Logs an app event with <paramref name="cost"/> as its value to sum.</summary>
    public void LogEvent(string event_name, float cost, Dictionary<string, object>? parameters) =>
        _sdk.LogAppEvent(event_name, cost, parameters);
}
