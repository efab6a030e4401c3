using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>Tests of components that keep run-wide state in static fields: run one at a time, each from a clean run.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelStatics
{
    public const string Name = "level statics";

    public static void Reset()
    {
        TimerForAds.ResetStatics();
        SocialManager.ResetStatics();
    }
}
