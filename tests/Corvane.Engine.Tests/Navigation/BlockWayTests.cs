using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Navigation;

/// <summary>Paths found over the coarse blocks: walkable all the way, close to the shortest way, and still found
/// through a gap too narrow for a block.</summary>
public class BlockWayTests
{
    /// <summary>A 60 × 40 m street with a 12 × 14 m building in the middle, and optionally a wall across the street at
    /// z = 0 with a 1.2 m gap at x = 20 (narrower than a block once the agent radius is taken off).</summary>
    private static NavigationSystem Street(HeadlessHost host, bool wallWithGap)
    {
        var rt = host.Runtime;
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(60f, 0f, 40f);
        var building = rt.CreateObject("building");
        building.Transform.Position = new Vector3(0f, 5f, 0f);
        building.AddComponent<NavObstacle>().size = new Vector3(12f, 10f, 14f);
        if (wallWithGap)
        {
            foreach (var (x, width) in new[] { (-4.4f, 48.8f), (25.6f, 8.8f) })
            {
                var wall = rt.CreateObject("wall");
                wall.Transform.Position = new Vector3(x, 1f, 0f);
                wall.AddComponent<NavObstacle>().size = new Vector3(width, 2f, 0.5f);
            }
        }
        return NavigationSystem.Of(rt);
    }

    private static float Length(List<Vector3> corners)
    {
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    private static void AssertWalkable(NavigationSystem nav, List<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
            for (int s = 0; s <= 50; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 50f);
                Assert.True(nav.IsWalkable(p), $"leg {i} leaves the walkable area at {p}");
            }
    }

    [Theory]
    [InlineData(0f, -12f, 0f, 12f)]    // straight behind the building
    [InlineData(-3f, -12f, 4f, 12f)]
    [InlineData(-20f, 0f, 20f, 0.5f)]  // along the street, around its long side
    public void A_way_around_a_building_is_walkable_and_nearly_as_short_as_the_taut_string(float ax, float az, float bx, float bz)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var nav = Street(host, wallWithGap: false);
        var corners = new List<Vector3>();
        var a = new Vector3(ax, 0f, az);
        var b = new Vector3(bx, 0f, bz);
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(a, b, corners, out var destination));
        Assert.Equal(b, destination);
        Assert.Equal(a, corners[0]);
        Assert.Equal(b, corners[^1]);
        AssertWalkable(nav, corners);

        // The taut string around the carved building (its footprint grown by the agent radius), either side.
        float r = nav.AgentRadius, hx = 6f + r, hz = 7f + r;
        float Taut(float side)
        {
            var c1 = new Vector3(side * hx, 0f, az < bz ? -hz : hz);
            var c2 = new Vector3(side * hx, 0f, az < bz ? hz : -hz);
            if (MathF.Abs(az) < hz && MathF.Abs(bz) < hz) // along the street: round the long sides' corners instead
            {
                c1 = new Vector3(ax < bx ? -hx : hx, 0f, side * hz);
                c2 = new Vector3(ax < bx ? hx : -hx, 0f, side * hz);
            }
            return Vector3.Distance(a, c1) + Vector3.Distance(c1, c2) + Vector3.Distance(c2, b);
        }
        float shortest = MathF.Min(Taut(-1f), Taut(1f));
        Assert.InRange(Length(corners), shortest - 0.05f, shortest * 1.02f);
    }

    [Fact]
    public void A_gap_narrower_than_a_block_is_still_found_through_the_cells()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var nav = Street(host, wallWithGap: true);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, nav.FindPath(new Vector3(20f, 0f, -10f), new Vector3(20f, 0f, 10f), corners, out _));
        AssertWalkable(nav, corners);
        Assert.InRange(Length(corners), 20f, 21f); // straight through the gap, not round the end of the wall
    }
}
