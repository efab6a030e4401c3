using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>A window that cracks and breaks after a number of hits.</summary>
public class WindowsCrash : Behaviour
{
    public int countToCrash = 1;
    public void crashed() { }
    public void crashedDrive() { }
}
