using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>
/// Where the hero's bullet goes on along its ray: the hits it passes by without a word, and the hits it stops at.
/// <see cref="ShotWalk"/> walks the ray with these, <see cref="HitRules"/> says what each hit it meets receives.
/// </summary>
public static class BulletPass
{
    /// <summary>True when the bullet ignores this hit entirely: trigger zones, weapons, enemy bullets, loose hats
    /// and the helper colliders named "collider" or "rule".</summary>
    public static bool Skips(Transform tr)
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

    /// <summary>True when the bullet stops at this hit. People, their hats, barrels, traps and cars let it through.</summary>
    public static bool Stops(Transform tr)
    {
        var o = tr.Owner;
        var tag = o.Tag;
        return !(tag == "Human" || o.Name.Contains("hat", StringComparison.Ordinal) || tag == "explosiv" || tag == "traps" || tag == "car");
    }
}
