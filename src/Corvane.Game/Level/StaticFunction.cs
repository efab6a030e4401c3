using Corvane.Engine;

namespace Corvane.Game.Level;

/// <summary>Small shared rules: the level-loop counter, the screen shape, and which hits a bullet skips or stops at.</summary>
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
        if (gc is null || gc.IsDestroyed) return false;
        var screen = gc.Runtime.Screen;
        return screen.Height > 0 && (float)screen.Width / screen.Height > TabletAspect;
    }

    /// <summary>True when the hero's bullet ignores this hit entirely: trigger zones, weapons, enemy bullets, loose hats
    /// and the helper colliders named "collider" or "rule".</summary>
    public static bool isSkippedShot(Transform tr)
    {
        var o = tr.Owner;
        var name = o.Name;
        if (name == "collider") return true;
        if (name.Contains("killBoxExplosiv", StringComparison.Ordinal) || name.Contains("saveArea", StringComparison.Ordinal)
            || name.Contains("Escape_Zone", StringComparison.Ordinal) || name.Contains("Gun", StringComparison.Ordinal)
            || name.Contains("Revolver", StringComparison.Ordinal) || name.Contains("Bullet_trail", StringComparison.Ordinal)
            || name.Contains("killBox", StringComparison.Ordinal))
            return true;
        // A hat still on a head is tagged "Human" and counts as the head; one knocked off is "Untagged" and passed by.
        if (name.Contains("hat", StringComparison.Ordinal) && o.Tag != "Human") return true;
        return name.Contains("rule", StringComparison.Ordinal);
    }

    /// <summary>True when the hero's bullet stops at this hit. People, their hats, barrels, traps and cars let it through.</summary>
    public static bool isBreakAfterShot(Transform tr)
    {
        var o = tr.Owner;
        var tag = o.Tag;
        return !(tag == "Human" || o.Name.Contains("hat", StringComparison.Ordinal) || tag == "explosiv" || tag == "traps" || tag == "car");
    }
}
