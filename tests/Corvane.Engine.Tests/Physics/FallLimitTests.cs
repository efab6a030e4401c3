/*
 * Checks the height below which the physics world removes falling bodies. One test drops a body
 * past the limit beside a kinematic one already under it, and the other sets the limit to extreme
 * values and reads it back.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class FallLimitTests
{
    [Fact]
    public void A_dynamic_body_that_falls_below_the_limit_is_removed_with_its_object_and_the_rest_stay()
    {
        using var scene = new PhysicsScene();
        scene.World.FallLimit = -20f;
        var hat = scene.BoxBody("hat", new Vector3(0, 0, 0), new Vector3(0.3f, 0.1f, 0.3f));
        // A child without a body of its own, to show that removal takes the whole object tree.
        var brim = scene.Runtime.CreateObject("brim", hat.Owner);
        var parked = scene.BoxBody("parked", new Vector3(5, -30, 0), Vector3.One, kinematic: true);

        // Free fall from 0 reaches -20 after about 2 s.
        scene.Host.RunFor(1.5f);
        // After 1.5 s the hat has fallen about 11 m; one second later it would be near -31, well
        // past the limit.
        Assert.False(hat.Owner.IsDestroyed);
        scene.Host.RunFor(1f);
        Assert.True(hat.Owner.IsDestroyed);
        Assert.True(brim.IsDestroyed);
        Assert.False(parked.Owner.IsDestroyed);
        Assert.Equal(1, scene.World.BodyCount);
    }

    [Theory]
    [InlineData(float.NegativeInfinity, false)]
    [InlineData(-100f, false)]
    [InlineData(float.NaN, true)]
    public void The_limit_takes_any_height_and_refuses_what_is_not_one(float limit, bool throws)
    {
        using var scene = new PhysicsScene();
        if (throws) Assert.Throws<ArgumentOutOfRangeException>(() => scene.World.FallLimit = limit);
        else
        {
            scene.World.FallLimit = limit;
            Assert.Equal(limit, scene.World.FallLimit);
        }
    }
}
