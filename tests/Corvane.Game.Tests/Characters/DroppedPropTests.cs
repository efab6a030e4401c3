using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Characters;

/// <summary>The cigarette level 2's smoker drops at the alarm: flicked from his hand, not shot off.</summary>
public class DroppedPropTests
{
    [Fact]
    public void At_the_alarm_the_smoker_flicks_his_cigarette_away_and_it_falls_by_him()
    {
        using var host = ShippedLevelTests.Load(2);
        var rt = host.Runtime;
        var cigarette = rt.Find("Level_objects/enemy/bandit_jacket_pistol_1/cigarette")!;
        var smoker = rt.Find("Level_objects/enemy/bandit_jacket_pistol_1")!;
        var body = cigarette.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic, "held in the hand until the alarm");

        GameRegistry.Of(rt).Controller!.AttamptEnemy();
        host.Step();

        Assert.False(body.IsKinematic);
        Assert.NotSame(smoker, cigarette.Parent); // let go of
        float fastest = 0f;
        for (int i = 0; i < 90; i++)
        {
            fastest = MathF.Max(fastest, body.Velocity.Length());
            host.Step();
        }
        // Flicked at a walking pace and falling from the hand (1.35 m): under 7 m/s however it drops; it was 750 m/s.
        Assert.InRange(fastest, 0.5f, 7f);
        var fromHim = cigarette.Transform.Position - smoker.Transform.Position;
        Assert.InRange(new Vector2(fromHim.X, fromHim.Z).Length(), 0.1f, 3f);
        Assert.InRange(cigarette.Transform.Position.Y, smoker.Transform.Position.Y - 0.2f, smoker.Transform.Position.Y + 0.5f);
    }
}
