using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>A bandit riding in a car: seat pose, shooting from the car, dying in it, getting out.</summary>
public class BanditCar : Behaviour
{
    /// <summary>The bandit died in the car (<paramref name="expl"/>: by an explosion, else by a shot).</summary>
    public void deadOnCar(bool expl) { }
}
