namespace Corvane.Game.Tests.Autoplay;

/// <summary>Tests that compare two runs bit for bit run alone: the physics library numbers its bodies process-wide
/// and orders contacts by those numbers, so games stepped at the same time on other threads would shift them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
