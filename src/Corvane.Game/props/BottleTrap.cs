using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>A bottle that bursts when shot.</summary>
public class BottleTrap : Behaviour
{
    public void startEffect() { }
    public void boom() { }
}
