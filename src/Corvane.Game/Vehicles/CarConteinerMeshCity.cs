namespace Corvane.Game.Vehicles;

/// <summary>The meshes of one body variant of a car (paint and trim come with the meshes).</summary>
public sealed class CarConteinerMeshCity : CarMeshSet { }
