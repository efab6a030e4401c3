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

    // An 80 × 40 m street with two staggered rows of 8 × 10 m buildings (centres), as the pavements see them.
    private static readonly Vector2[] Blocks = { new(-24f, 8f), new(-8f, -8f), new(8f, 8f), new(24f, -8f) };
    private static readonly Vector2 BlockHalf = new(4f, 5f);

    private static NavigationSystem Rows(HeadlessHost host)
    {
        var rt = host.Runtime;
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(80f, 0f, 40f);
        foreach (var c in Blocks)
        {
            var building = rt.CreateObject("building");
            building.Transform.Position = new Vector3(c.X, 5f, c.Y);
            building.AddComponent<NavObstacle>().size = new Vector3(2 * BlockHalf.X, 10f, 2 * BlockHalf.Y);
        }
        return NavigationSystem.Of(rt);
    }

    /// <summary>The shortest way from a to b round the buildings grown by <paramref name="grow"/> (their corners the only
    /// places a taut string turns): a search over the corners that see each other.</summary>
    private static float Shortest(Vector2 a, Vector2 b, float grow)
    {
        var nodes = new List<Vector2> { a, b };
        foreach (var c in Blocks)
            foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                nodes.Add(c + new Vector2(sx * (BlockHalf.X + grow + 1e-3f), sz * (BlockHalf.Y + grow + 1e-3f)));
        bool Clear(Vector2 p, Vector2 q)
        {
            foreach (var c in Blocks)
            {
                float t0 = 0f, t1 = 1f;
                var d = q - p;
                bool Slab(float start, float delta, float min, float max)
                {
                    if (MathF.Abs(delta) < 1e-9f) return start > min && start < max;
                    float u = (min - start) / delta, v = (max - start) / delta;
                    if (u > v) (u, v) = (v, u);
                    t0 = MathF.Max(t0, u);
                    t1 = MathF.Min(t1, v);
                    return t0 < t1;
                }
                var half = BlockHalf + new Vector2(grow, grow);
                if (Slab(p.X, d.X, c.X - half.X, c.X + half.X) && Slab(p.Y, d.Y, c.Y - half.Y, c.Y + half.Y)) return false;
            }
            return true;
        }
        var dist = Enumerable.Repeat(float.MaxValue, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[0] = 0f;
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
                if (!done[v] && Clear(nodes[u], nodes[v]))
                    dist[v] = MathF.Min(dist[v], dist[u] + Vector2.Distance(nodes[u], nodes[v]));
        }
        return dist[1];
    }

    [Fact]
    public void Ways_across_rows_of_buildings_are_walkable_within_a_few_percent_of_the_shortest_and_the_same_every_time()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        using var again = new HeadlessHost(new HeadlessOptions());
        var nav = Rows(host);
        var second = Rows(again);
        var rng = new Random(5);
        var corners = new List<Vector3>();
        var repeat = new List<Vector3>();
        for (int q = 0; q < 40; q++)
        {
            var a = new Vector3(-38f + 76f * rng.NextSingle(), 0f, -17f - 2f * rng.NextSingle());
            var b = new Vector3(-38f + 76f * rng.NextSingle(), 0f, 17f + 2f * rng.NextSingle());
            Assert.Equal(NavPathStatus.Complete, nav.FindPath(a, b, corners, out _));
            AssertWalkable(nav, corners);
            var from = new Vector2(a.X, a.Z);
            var to = new Vector2(b.X, b.Z);
            // Never shorter than the way round the bare walls, and within a few percent of the taut string round the
            // walls grown by the agent's radius (the walkable area's corners are rounded, so a little shorter still).
            float length = Length(corners);
            Assert.InRange(length, Shortest(from, to, 0f) - 0.01f, Shortest(from, to, nav.AgentRadius) * 1.03f);

            Assert.Equal(NavPathStatus.Complete, second.FindPath(a, b, repeat, out _));
            Assert.Equal(corners, repeat);
        }
    }

    [Theory]
    [InlineData(-3f, -2f)]
    [InlineData(3f, 4f)]
    [InlineData(-2.6f, 3.1f)]
    [InlineData(4.2f, -1.7f)]
    public void Open_ground_is_in_sight_of_a_point_exactly_on_a_cell_corner_from_every_side(float x, float z)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        host.Runtime.CreateObject("ground").AddComponent<NavSurface>().size = new Vector3(12f, 0f, 12f);
        var grid = NavigationSystem.Of(host.Runtime).Grid!;
        var corner = new Vector3(grid.OriginX + 24 * grid.Cell, 0f, grid.OriginZ + 28 * grid.Cell);
        var from = new Vector3(x, 0f, z);
        Assert.True(grid.LineOfSight(from, corner), $"from {from} to the corner {corner}");
        Assert.True(grid.LineOfSight(corner, from), $"from the corner {corner} to {from}");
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
