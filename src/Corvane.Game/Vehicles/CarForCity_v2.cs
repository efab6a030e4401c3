using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>A path-driven city car: traffic, the enemy cars, and the hero's car of drive levels (the game
/// controller makes a gun level a drive level when it sits on one).</summary>
public class CarForCity_v2 : Behaviour
{
}
