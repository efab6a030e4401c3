/*
 * Checks how two predicates sort scene objects for a shot by name and tag: one says whether the
 * bullet skips the object, the other whether it stops there. Each row builds an object, sets its
 * tag and asks both about its transform, with no level loaded. The answers are independent, so a
 * skipped object can still be one that stops the bullet.
 */
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Shooting;

public class ShotRulesTests
{
    [Theory]
    // name, tag, skipped, stops the bullet
    [InlineData("collider", "Untagged", true, true)]
    [InlineData("collider_2", "Untagged", false, true)]
    [InlineData("killBoxExplosiv_3", "Untagged", true, true)]
    [InlineData("saveArea", "Untagged", true, true)]
    [InlineData("Escape_Zone", "Untagged", true, true)]
    [InlineData("TommyGun", "Untagged", true, true)]
    [InlineData("Revolver", "Untagged", true, true)]
    [InlineData("Bullet_trail", "Untagged", true, true)]
    [InlineData("killBox", "Untagged", true, true)]
    [InlineData("ruler_post", "Untagged", true, true)]
    [InlineData("hat", "Human", false, false)]
    [InlineData("hat", "Untagged", true, false)]
    [InlineData("spine", "Human", false, false)]
    [InlineData("barrel", "explosiv", false, false)]
    [InlineData("net", "traps", false, false)]
    [InlineData("door", "car", false, false)]
    [InlineData("wall", "Untagged", false, true)]
    [InlineData("props_sign", "Untagged", false, true)]
    [InlineData("window_3", "Untagged", false, true)]
    [InlineData("bottle", "Untagged", false, true)]
    [InlineData("gun_rack", "Untagged", false, true)]  // names are case-sensitive: "gun" is not "Gun"
    public void What_the_bullet_skips_and_where_it_stops(string name, string tag, bool skipped, bool stops)
    {
        var o = SceneObject.CreateTemplate(name);
        // The tag can outweigh the name: "hat" tagged Human is not skipped, but the same name left
        // Untagged is.
        o.Tag = tag;
        Assert.Equal(skipped, StaticFunction.isSkippedShot(o.Transform));
        Assert.Equal(stops, StaticFunction.isBreakAfterShot(o.Transform));
    }
}
