using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>An explosive barrel: blasts once, kills and pushes in its radius, sets off its neighbours.</summary>
public class Barrel_explosiv : Behaviour
{
    public void startExolosiv() { }
    public void startExolosivTime() { }
    public void boom() { }
}
