using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Art;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Xunit.Abstractions;

namespace Corvane.Game.Tests.Level;

/// <summary>The fifteen shipped level documents, loaded the way the game loads them, in strict mode.</summary>
public class ShippedLevelTests(ITestOutputHelper output)
{
    /// <summary>Level number, kind as the controller reports it ("normal", "gun", "drive"), marks counted in the first
    /// slot, others in the second.</summary>
    public static TheoryData<int, string, int, int> Plan => new()
    {
        { 1, "normal", 3, 0 },
        { 2, "normal", 2, 3 },
        { 3, "normal", 3, 0 },
        { 4, "normal", 2, 4 },
        { 5, "normal", 1, 4 },
        { 6, "gun", 6, 0 },
        { 7, "drive", 4, 0 },
        { 8, "normal", 2, 4 },
        { 9, "gun", 7, 0 },
        { 10, "normal", 3, 3 },
        { 11, "drive", 6, 0 },
        { 12, "normal", 1, 5 },
        { 13, "normal", 2, 6 },
        { 14, "gun", 10, 0 },
        { 15, "drive", 8, 0 },
    };

    /// <summary>The kind of shipped level <paramref name="level"/>, as its plan row has it.</summary>
    public static string KindOf(int level)
    {
        foreach (var row in Plan)
            if ((int)row[0] == level) return (string)row[1];
        throw new ArgumentOutOfRangeException(nameof(level), level, "no such shipped level");
    }

    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var row in Plan) data.Add((int)row[0]);
            return data;
        }
    }

    /// <summary>A headless game with shipped level <paramref name="level"/> loaded and one frame run.</summary>
    internal static HeadlessHost Load(int level)
    {
        var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene("level_" + level);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(Plan))]
    public void A_level_loads_strict_and_counts_the_characters_of_its_plan_row(int level, string kind, int marks, int others)
    {
        using var host = Load(level);
        var controller = GameControll.gameControll!;
        Assert.Equal(kind, controller.LevelType);
        Assert.Equal((marks, 0), controller.FirstSlot);
        Assert.Equal((others, 0), controller.SecondSlot);
        Assert.NotNull(host.Runtime.Find("Level_objects/enemy"));
        Assert.Equal("Player", controller.hero?.Owner.Tag);
        Assert.NotNull(Camera.FindMain(host.Runtime));
        // Sniper levels zoom by the distance to "fovHelper"; gun levels have none.
        Assert.Equal(kind == "normal", host.Runtime.Find("fovHelper") is not null);
        // Bandits on foot aim at the wall colliders at the hero; riders at the targets around his head in his car.
        if (kind == "drive") Assert.NotNull(controller.hero!.Owner.Parent!.Parent!.FindChild("checkRayEnemy"));
        else Assert.NotEmpty(host.Runtime.Find("wallCollider")!.Children);
        host.Step(120);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_level_keeps_within_the_scenery_collider_and_character_budgets(int level)
    {
        using var host = Load(level);
        var street = host.Runtime.Find("street")!;
        int colliders = street.GetComponentsInChildren<Collider>(includeInactive: true).Count;
        var people = host.Runtime.Find("Level_objects")!;
        int characters = people.GetComponentsInChildren<BanditBase>(includeInactive: true).Count + people.GetComponentsInChildren<CivilBase>(includeInactive: true).Count;
        output.WriteLine($"level_{level}: {colliders} scenery colliders, {characters} characters");
        Assert.InRange(colliders, 1, 400);
        Assert.InRange(characters, 1, 40);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_route_point_of_a_level_lies_on_its_walkable_area_and_can_be_reached(int level)
    {
        using var host = Load(level);
        var nav = NavigationSystem.Of(host.Runtime);
        var enemies = host.Runtime.Find("Level_objects")!;
        var corners = new List<Vector3>();
        foreach (var holder in enemies.GetComponentsInChildren<WayPointManager>(includeInactive: true))
        {
            Vector3? previous = null;
            foreach (var point in holder.Owner.Children)
            {
                var at = point.Transform.Position;
                Assert.True(nav.IsWalkable(at), $"level_{level}: route point {point.Path} at {at} is off the walkable area");
                if (previous is Vector3 from)
                {
                    var status = nav.FindPath(from, at, corners, out _);
                    Assert.True(status == NavPathStatus.Complete, $"level_{level}: no path from the point before {point.Path} to it ({status})");
                }
                previous = at;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_car_path_and_circuit_point_lies_on_the_road_or_the_walkable_area(int level)
    {
        // Cars drive where people can walk: on the road, never through a kerb lamp, a wall or the harbour water.
        using var host = Load(level);
        var nav = NavigationSystem.Of(host.Runtime);
        var problems = new List<string>();
        foreach (var path in host.Runtime.Find("Level_objects")!.GetComponentsInChildren<BezierPath>(includeInactive: true))
            for (float d = 0f; d <= path.Length; d += 2f)
                if (path.PointAtDistance(d, PathEnd.Stop) is var at && !nav.IsWalkable(at))
                    problems.Add($"path {path.Owner.Path} at {d:0} m, {at}");
        foreach (var circuit in host.Runtime.Find("Level_objects")!.GetComponentsInChildren<WaypointCircuit>(includeInactive: true))
            for (int i = 0; i < circuit.Count; i++)
                if (!nav.IsWalkable(circuit.Point(i))) problems.Add($"circuit {circuit.Owner.Path} point {i}, {circuit.Point(i)}");
        Assert.True(problems.Count == 0, $"level_{level}: off the road:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_character_starts_on_the_walkable_area(int level)
    {
        using var host = Load(level);
        var nav = NavigationSystem.Of(host.Runtime);
        foreach (var agent in host.Runtime.Find("Level_objects")!.GetComponentsInChildren<NavAgent>(includeInactive: true))
        {
            // A rider sits in his car with his agent switched off until he gets out.
            if (!agent.Enabled) continue;
            var at = agent.Transform.Position;
            Assert.True(nav.IsWalkable(at), $"level_{level}: {agent.Owner.Path} stands off the walkable area at {at}");
        }
    }
}
