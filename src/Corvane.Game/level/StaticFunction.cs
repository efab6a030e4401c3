using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>Small shared rules: the level-loop counter, the screen shape, and which hits a bullet skips or stops at.</summary>
public static class StaticFunction
{
    public static int getLoopCount() => 1;
    public static bool isSkippedShot(Transform tr) => false;
    public static bool isBreakAfterShot(Transform tr) => true;
}
