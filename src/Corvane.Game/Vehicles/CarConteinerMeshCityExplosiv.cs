namespace Corvane.Game.Vehicles;

/// <summary>The burnt meshes of a body variant, put on when the car blows up; on the variant's own object.</summary>
public sealed class CarConteinerMeshCityExplosiv : CarMeshSet { }
