using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using static Corvane.Engine.Tests.Navigation.NavFixture;

namespace Corvane.Engine.Tests.Navigation;

/// <summary>Obstacles that appear, go or move once the walkable area is built: only their cells change, the result
/// is the area a fresh build gives, and only the agents whose way ahead crosses them find their paths again.</summary>
public class LocalAreaChangeTests
{
    /// <summary>A 40 × 20 m street with a few crates on it.</summary>
    private static List<NavObstacle> Street(GameRuntime rt)
    {
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(40f, 0f, 20f);
        var crates = new List<NavObstacle>();
        for (int i = 0; i < 4; i++)
        {
            var crate = rt.CreateObject("crate_" + i);
            // The crates stand at x = -12, -4, 4 and 12, by turns at z = 3 and z = -3. At 3 m deep
            // they end at z = 4.5 or -4.5, which leaves the lanes at z = 8 and z = -8 free.
            crate.Transform.Position = new Vector3(-12f + 8f * i, 0.5f, i % 2 == 0 ? 3f : -3f);
            var o = crate.AddComponent<NavObstacle>();
            o.size = new Vector3(2f, 1f, 3f);
            crates.Add(o);
        }
        return crates;
    }

    /// <summary>Walkability of every cell, sampled at cell centres.</summary>
    private static bool[] Cells(NavigationSystem nav)
    {
        var result = new List<bool>();
        float cell = nav.cellSize;
        for (float z = -10f + cell / 2; z < 10f; z += cell)
            for (float x = -20f + cell / 2; x < 20f; x += cell)
                result.Add(nav.IsWalkable(new Vector3(x, 0f, z)));
        return result.ToArray();
    }

    public static TheoryData<string> Changes => new() { "move", "turn", "grow", "switch carving off", "disable", "add" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_local_change_gives_the_same_area_as_building_it_afresh_without_a_rebuild(string change)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var crates = Street(rt);
        var nav = NavigationSystem.Of(rt);
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 0)));
        int builds = nav.BuildCount;
        var crate = crates[1];

        switch (change)
        {
            case "move": crate.Transform.Position += new Vector3(1.3f, 0f, 2.2f); break;
            case "turn": crate.Transform.Rotation = EulerMath.FromEuler(0, 35, 0); break;
            case "grow": crate.size = new Vector3(5f, 1f, 3f); break;
            case "switch carving off": crate.carve = false; break;
            case "disable": crate.Enabled = false; break;
            case "add":
                var box = rt.CreateObject("box");
                box.Transform.Position = new Vector3(0.1f, 1f, 0.2f);
                box.AddComponent<NavObstacle>().size = new Vector3(1.5f, 2f, 1.5f);
                break;
        }
        host.Step(1);
        var local = Cells(nav);
        var localWays = Ways(nav);

        Assert.Equal(builds, nav.BuildCount);
        nav.MarkChanged();
        var fresh = Cells(nav);
        Assert.Equal(builds + 1, nav.BuildCount);
        Assert.Equal(fresh, local);
        // The searches' own record of which cells can be crossed unchecked is brought up to date with the cells.
        Assert.Equal(Ways(nav), localWays);
    }

    /// <summary>The corners of ways across the street past the crates, one list after another.</summary>
    private static List<Vector3> Ways(NavigationSystem nav)
    {
        var all = new List<Vector3>();
        var corners = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            nav.FindPath(new Vector3(-18f, 0f, -8f + 3f * i), new Vector3(18f, 0f, 8f - 3f * i), corners, out _);
            all.AddRange(corners);
        }
        return all;
    }

    [Fact]
    public void Only_agents_whose_way_ahead_crosses_a_moved_obstacle_find_their_paths_again()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var crates = Street(rt);
        var north = Agent(rt, new Vector3(-18f, 0f, 8f), name: "north");
        var south = Agent(rt, new Vector3(-18f, 0f, -8f), name: "south");
        north.SetDestination(new Vector3(18f, 0f, 8f));
        south.SetDestination(new Vector3(18f, 0f, -8f));
        host.Step(2);
        var northPath = north.PathCorners.ToArray();
        Assert.Equal(2, south.PathCorners.Count);
        Assert.Equal(2, northPath.Length);

        // A crate slides into the south lane only.
        crates[1].Transform.Position = new Vector3(-4f, 0.5f, -8f);
        // The crate now covers z = -9.5 to -6.5, right across the lane at z = -8, and the walker
        // is still near x = -18, so the crate lies ahead of it.
        host.Step(2);

        Assert.Equal(northPath, north.PathCorners.ToArray());
        Assert.True(south.PathCorners.Count > 2, "the south walker goes round the crate");
        host.RunUntil(() => south.Arrived(), 900, "the south walker arrives");
        Assert.Equal(new Vector3(18f, 0f, -8f), south.Transform.Position);
    }

    [Fact]
    public void A_crowd_whose_ways_an_obstacle_crosses_finds_them_again_a_few_walkers_a_frame()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var crates = Street(rt);
        var nav = NavigationSystem.Of(rt);
        nav.RepathsPerFrame = 4;
        var walkers = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            var walker = Agent(rt, new Vector3(-18f, 0f, -9f + 0.4f * i), name: "walker_" + i);
            walker.speed = 0.5f; // still short of the crate when it lands
            walker.SetDestination(new Vector3(18f, 0f, -9f + 0.4f * i)); // ten new ways in one frame: never held back
            walkers.Add(walker);
        }
        host.Step(2);
        Assert.All(walkers, w => Assert.Equal(2, w.PathCorners.Count));

        // A long crate lands across every one of their ways.
        crates[1].size = new Vector3(2f, 1f, 8f);
        crates[1].Transform.Position = new Vector3(-4f, 0.5f, -6f);
        int RoundIt() => walkers.Count(w => w.PathCorners.Count > 2);
        var turned = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step(1);
            turned.Add(RoundIt());
        }

        // The change is seen at the end of its frame; then four walkers a frame, in the order they update.
        Assert.Equal(new[] { 0, 4, 8, 10 }, turned);
        Assert.True(walkers[0].PathCorners.Count > 2 && walkers[3].PathCorners.Count > 2);
    }

    [Fact]
    public void A_way_found_before_serves_again_only_until_an_obstacle_lands_on_it()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var crates = Street(rt);
        var nav = NavigationSystem.Of(rt);
        var corners = new List<Vector3>();
        Vector3 a = new(-18f, 0f, -3f), b = new(18f, 0f, -3f); // through two crates: a way with corners
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(a, b, corners, out _));
        // FindPath refills the same list, so the first way is copied for the comparisons below.
        var first = corners.ToArray();
        Assert.True(first.Length > 2);
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(a + new Vector3(0.01f, 0, 0.01f), b, corners, out _));
        // The ends are cut off because the start was shifted by 1 cm; the turns between them must
        // agree.
        Assert.Equal(first[1..^1], corners.ToArray()[1..^1]);

        // A crate lands on the middle of that way.
        var mid = first[first.Length / 2];
        // Length / 2 picks an inner corner for any length above 2, such as index 1 of 3 or 2 of 4.
        // This crate stood on the direct line at x = 12, so the move frees cells as well as
        // blocking some.
        crates[3].Transform.Position = new Vector3(mid.X, 0.5f, mid.Z);
        host.Step(1);
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(a, b, corners, out _));

        for (int i = 1; i < corners.Count; i++)
            Assert.True(LineIsWalkable(nav, corners[i - 1], corners[i]), $"leg {i} crosses the crate: {string.Join(" ", corners)}");
    }

    private static bool LineIsWalkable(NavigationSystem nav, Vector3 from, Vector3 to)
    {
        // Both ends are among the 101 samples; on a leg of 36 m they lie 0.36 m apart.
        for (int k = 0; k <= 100; k++)
            if (!nav.IsWalkable(Vector3.Lerp(from, to, k / 100f))) return false;
        return true;
    }
}
