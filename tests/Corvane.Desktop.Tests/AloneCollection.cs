namespace Corvane.Desktop.Tests;

/// <summary>Tests that must not share the machine with the others: the loader reads its level on a worker
/// thread, which a machine busy with the parallel tests starves past the scripted player's patience.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
