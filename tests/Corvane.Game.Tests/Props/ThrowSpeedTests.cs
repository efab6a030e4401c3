using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;
using Corvane.Game.Tests.Vehicles;
using Corvane.Game.Vehicles;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Props;

/// <summary>What blasts and shots throw, and how fast: a person a few metres, a hat, a door or a wheel across the
/// street, never anything off at hundreds of metres a second (a ragdoll's light parts did, and one frame's pairs cost
/// milliseconds chasing them).</summary>
public class ThrowSpeedTests(ITestOutputHelper output)
{
    /// <summary>Faster than this from a hit or a blast is no throw but a fault.</summary>
    private const float Fastest = 40f;

    public static TheoryData<string> Hits => new()
    {
        "a barrel beside two bandits",
        "a chain of three barrels with a bandit among them",
        "a car blown up with a bandit beside it",
        "a bandit shot in the head from 80 m",
        "the congressman shot in the head from 80 m",
        "a barrel by a bottle",
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Nothing_a_hit_or_a_blast_throws_leaves_faster_than_a_throw(string hit)
    {
        using var f = new PropsFixture();
        var bandit = f.Bandit("bandit_pistol", new Vector3(1.3f, 0, 0));
        Action fire;
        switch (hit)
        {
            case "a barrel beside two bandits":
                f.Bandit("bandit_riffle", new Vector3(-0.9f, 0, 0.6f));
                fire = Barrels(f, Vector3.Zero);
                break;
            case "a chain of three barrels with a bandit among them":
                fire = Barrels(f, Vector3.Zero, new Vector3(2.4f, 0, 0), new Vector3(4.8f, 0, 0));
                break;
            case "a car blown up with a bandit beside it":
                var car = f.Car("sedan_black", new Vector3(-2.8f, 0, 0));
                fire = () => car.GetComponent<CarMeshSwisher>()!.crasherExplosiv(true);
                break;
            case "a bandit shot in the head from 80 m":
                fire = () => f.ShootAt(bandit.Owner.FindChild("hips/spine/neck/head")!, new Vector3(1.3f, 1.7f, -80f));
                break;
            case "the congressman shot in the head from 80 m":
                var congressman = f.Civilian("civil_man", new Vector3(-1.5f, 0, 0), c => c.isCongressman = true);
                fire = () => f.ShootAt(congressman.Owner.FindChild("hips/spine/neck/head")!, new Vector3(-1.5f, 1.7f, -80f));
                break;
            case "a barrel by a bottle":
                f.Place("setpieces/bottle", new Vector3(-0.8f, 0, 0));
                fire = Barrels(f, Vector3.Zero);
                break;
            default:
                throw new ArgumentException(hit);
        }
        f.Run(0.5f);
        var bodies = new List<RigidBody>();

        fire();
        float fastest = 0f, thrown = 0f;
        string? which = null;
        for (int step = 0; step < 75; step++) // a second and a half: the throw, not the fall after it
        {
            f.Host.Step();
            bodies.Clear(); // doors and wheels torn off take bodies of their own
            foreach (var root in f.Runtime.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(bodies);
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!EngineObject.IsAlive(b) || b.IsKinematic) continue;
                float speed = b.Velocity.Length();
                if (speed > fastest) (fastest, which) = (speed, b.Owner.Path);
            }
            if (step == 2) thrown = fastest;
        }
        output.WriteLine($"{hit}: fastest {fastest:0.0} m/s ({which})");
        Assert.True(thrown > 1f, $"{hit}: nothing was thrown ({thrown:0.0} m/s)");
        Assert.True(fastest < Fastest, $"{hit}: {which} left at {fastest:0.0} m/s");
    }

    private static Action Barrels(PropsFixture f, params Vector3[] at)
    {
        var barrels = at.Select(p => f.Place("setpieces/barrel_explosiv", p).GetComponent<Barrel_explosiv>()!).ToArray();
        return () => barrels[0].startExolosiv();
    }
}
