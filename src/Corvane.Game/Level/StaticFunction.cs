using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Level;

/// <summary>Small shared rules: the level-loop counter, the screen shape, and (by the names the game has always used; the
/// rules themselves are <see cref="BulletPass"/>'s, beside the shot) which hits a bullet skips or stops at.</summary>
public static class StaticFunction
{
    /// <summary>Screens wider than 9:16 (width / height above this) count as tablets.</summary>
    public const float TabletAspect = 0.5625f;

    /// <summary>Which pass through the level list the running level's number belongs to (1 for levels 1 to 15,
    /// 2 for 16 to 30, ...); 1 when no level is running.</summary>
    public static int getLoopCount() => LevelLoop.LoopCount(GameControll.gameControll?.CurrLevel ?? 1);

    /// <summary>True when the running game's screen is wider than 9:16 (a tablet's); false when no level is running.</summary>
    public static bool isTable()
    {
        var gc = GameControll.gameControll;
        if (!EngineObject.IsAlive(gc)) return false;
        var screen = gc.Runtime.Screen;
        return screen.Height > 0 && (float)screen.Width / screen.Height > TabletAspect;
    }

    /// <summary>True when the hero's bullet ignores this hit entirely (<see cref="BulletPass.Skips"/>).</summary>
    public static bool isSkippedShot(Transform tr) => BulletPass.Skips(tr);

    /// <summary>True when the hero's bullet stops at this hit (<see cref="BulletPass.Stops"/>).</summary>
    public static bool isBreakAfterShot(Transform tr) => BulletPass.Stops(tr);
}
