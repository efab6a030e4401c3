using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>
/// The objects that live for the whole run: the music object "soundBack", the social SDK's
/// <see cref="SocialManager"/> and the advert <see cref="TimerForAds"/>. The loading screen holds them
/// (as these templates); a game opened straight on a level creates them beside it.
/// </summary>
public static class RunObjects
{
    /// <summary>Template paths of the run-long objects, in the order they are created.</summary>
    public static IReadOnlyList<string> Templates { get; } = new[] { "run/soundBack", "run/SocialManager", "run/TimerForAds" };

    /// <summary>Creates every run-long object in the active scene; each keeps itself across scene loads.</summary>
    public static void Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var template in Templates) runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }
}
