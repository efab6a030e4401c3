/*
 * Measures how far a rifle shot throws a hat or a killed bandit, with the real physics and the
 * shipped bandit template. StandingBandit lays a street and puts the bandit on it, AimAt turns the
 * operator toward a point on his body, and Release fires. The ranges asserted are wide on purpose
 * of tolerance, and the measured figures go to the test output, which helps when masses or forces
 * are tuned.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Shooting;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Shooting;

/// <summary>What a shot does to the bodies it meets, measured on the shipped bandit: a hat knocked off flies a few
/// metres, a shot bandit is thrown back a little, and nothing falls through the street.</summary>
public class PushTests(ITestOutputHelper output)
{
    private static BanditBase StandingBandit(ShootingFixture f, float distance)
    {
        var ground = f.Runtime.CreateObject("ground");
        // The box is one unit high and centred at -0.5, so its top is the street at height 0. It
        // reaches from Z -30 to 90, well past both bandit distances.
        ground.Transform.Position = new Vector3(0f, -0.5f, 30f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 120f);
        // Serves the damage text from memory; for other paths the function returns null.
        f.Runtime.Resources.Register<SceneObject>(path => path == BanditBase.DamageTextResource ? DamageText() : null);
        // Turned by 180 degrees, the bandit faces the shooter, who looks along +Z.
        var o = f.Runtime.Instantiate("characters/bandit_riffle", new Vector3(0f, 0f, distance), EulerMath.FromEuler(0f, 180f, 0f), f.LevelObjects.FindChild("enemy"));
        f.Host.Step(3);
        return o.GetComponent<BanditBase>()!;
    }

    private static SceneObject DamageText()
    {
        var t = SceneObject.CreateTemplate("textDamage");
        t.AddComponent<WorldText>();
        return t;
    }

    /// <summary>Turns the operator so the rifle aims at <paramref name="target"/>.</summary>
    private static void AimAt(ShootingFixture f, Vector3 target)
    {
        var d = target - ShootingFixture.Eye;
        // Yaw is measured from +Z toward +X. Pitch is negated because a positive X angle looks
        // down: a target 1.6 below the eye and 1.6 ahead gives atan2 of -45 degrees and a pitch of
        // 45.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        f.Operator.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
    }

    [Fact]
    public void A_body_hit_knocks_the_hat_a_few_metres_and_it_comes_to_rest_on_the_street()
    {
        using var f = ShootingFixture.SniperLevel();
        var bandit = StandingBandit(f, 30f);
        var hat = bandit.hatToThrow!;
        f.RaiseAndAim();
        // The rifle fires on release, so the aim is set after the scope is up and just before the
        // finger lifts. The point lies 0.26 above the spine joint: the body is hit, not the hat.
        AimAt(f, bandit.Owner.FindChild("hips/spine")!.Transform.TransformPoint(new Vector3(0f, 0.26f, 0f)));
        f.Release();
        Assert.Equal("Untagged", hat.Tag);
        var start = hat.Transform.Position;
        float peak = start.Y;
        // Five seconds of flight and rest. The peak is followed frame by frame because the end
        // position alone tells nothing of the rise.
        for (int i = 0; i < 300; i++)
        {
            f.Host.Step();
            peak = MathF.Max(peak, hat.Transform.Position.Y);
        }
        var end = hat.Transform.Position;
        float across = new Vector2(end.X - start.X, end.Z - start.Z).Length();
        output.WriteLine($"hat: rose {peak - start.Y:0.00} m, landed {across:0.00} m away at height {end.Y:0.00}");
        Assert.InRange(peak - start.Y, 0.5f, 5f);
        Assert.InRange(across, 0.2f, 6f);
        // The lower bound catches a hat that sank through the street, the upper one a hat that is
        // still in the air.
        Assert.InRange(end.Y, -0.05f, 0.5f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(40f)]
    public void A_killed_bandit_is_thrown_back_a_little_and_lands_on_the_street(float distance)
    {
        using var f = ShootingFixture.SniperLevel();
        var bandit = StandingBandit(f, distance);
        // The hips are measured because they carry a rigid body of the ragdoll.
        var hips = bandit.Owner.FindChild("hips")!;
        var start = hips.Transform.Position;
        f.RaiseAndAim();
        AimAt(f, bandit.Owner.FindChild("hips/spine/neck/head")!.Transform.TransformPoint(new Vector3(0f, 0.1f, 0f)));
        f.Release();
        Assert.True(bandit.IsDead);
        // Read a few frames after the hit, while the body still moves; the speed is only printed,
        // not asserted.
        f.Host.Step(5);
        var speed = hips.GetComponent<RigidBody>()!.Velocity;
        f.Host.RunFor(4f);
        var end = hips.Transform.Position;
        output.WriteLine($"at {distance} m: hips moved at {speed.Length():0.0} m/s, came to rest {end.Z - start.Z:0.00} m back, {end.Y:0.00} m up");
        // The shooter stands at Z 0, so a larger Z means thrown back. The start is taken off,
        // which lets one range serve both distances.
        Assert.InRange(end.Z - start.Z, 0.3f, 4f);
        Assert.InRange(end.Y, 0f, 0.5f);
    }
}
