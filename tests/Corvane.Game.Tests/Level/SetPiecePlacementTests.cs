using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Level;

/// <summary>Set pieces stand where they matter: a barrel has a bandit or another barrel within its blast, a hung
/// load's kill zone lies over a route, a safe area on an alarm route and armed (from the start, by a blast or by
/// a trap).</summary>
public class SetPiecePlacementTests
{
    public static TheoryData<int> Numbers => ShippedLevelTests.Numbers;

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_set_piece_of_a_level_can_catch_a_bandit(int level)
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene("level_" + level);
        host.Step();
        var objects = host.Runtime.Find("Level_objects")!;
        var bandits = objects.GetComponentsInChildren<BanditBase>(includeInactive: false);
        var routePoints = objects.GetComponentsInChildren<WayPointManager>(includeInactive: true).SelectMany(w => w.Owner.Children).ToList();
        var places = bandits.Select(b => b.Transform.Position).Concat(routePoints.Select(p => p.Transform.Position)).ToList();
        var barrels = objects.GetComponentsInChildren<Barrel_explosiv>(includeInactive: false);
        var problems = new List<string>();

        foreach (var barrel in barrels)
        {
            var at = barrel.Transform.Position;
            bool bandit = places.Any(p => Vector3.Distance(Flat(p), Flat(at)) <= barrel.radiusExplosiv);
            bool chain = barrels.Any(other => other != barrel && Vector3.Distance(other.Transform.Position, at) <= barrel.radiusExplosiv);
            if (!bandit && !chain) problems.Add($"{barrel.Owner.Path}: no bandit, route or barrel within {barrel.radiusExplosiv} m");
        }
        foreach (var trap in objects.GetComponentsInChildren<TrapsActivation>(includeInactive: false))
            if (trap.Owner.FindChild("killBox")?.GetComponent<BoxCollider>() is { } box && !routePoints.Any(p => Inside(box, p.Transform.Position)))
                problems.Add($"{trap.Owner.Path}: no route passes under the load");
        foreach (var area in objects.GetComponentsInChildren<SaveArea>(includeInactive: false))
        {
            if (!routePoints.Any(p => Inside(area.Owner.GetComponent<BoxCollider>()!, p.Transform.Position)))
                problems.Add($"{area.Owner.Path}: no alarm route reaches it");
            bool armable = area.start || barrels.Any(b => Vector3.Distance(b.Transform.Position, area.Transform.Position) <= b.radiusExplosiv)
                || area.Owner.GetComponentInParent<TrapsActivation>() is not null;
            if (!armable) problems.Add($"{area.Owner.Path}: nothing ever arms it");
        }
        Assert.True(problems.Count == 0, $"level_{level}:\n" + string.Join("\n", problems));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>True when <paramref name="world"/> (a point on the ground, raised a metre to body height) lies in the box.</summary>
    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = box.Transform.InverseTransformPoint(world + new Vector3(0, 1f, 0)) - box.Center;
        var h = box.Size / 2f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
