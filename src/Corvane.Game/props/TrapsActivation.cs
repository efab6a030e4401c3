using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>A hanging load released by a shot or a blast onto the bandits below.</summary>
public class TrapsActivation : Behaviour
{
    public void activateTrap() { }
}
