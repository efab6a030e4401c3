using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Navigation;

/// <summary>A crowd keeps meeting ways it has not walked before for thousands of frames: learning them, and agents
/// copied from a template taking longer ways than their first, allocate nothing.</summary>
public class CrowdPathAllocationTests
{
    /// <summary>A 100 × 80 m street with two staggered walls: a way from the west side to the east side zig-zags
    /// round the north end of the first and the south end of the second.</summary>
    private static NavigationSystem ZigZagStreet(GameRuntime rt)
    {
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(100f, 0f, 80f);
        foreach (var (x, z) in new[] { (-10f, -10f), (10f, 10f) })
        {
            var wall = rt.CreateObject("wall");
            wall.Transform.Position = new Vector3(x, 1f, z);
            wall.AddComponent<NavObstacle>().size = new Vector3(2f, 2f, 60f);
        }
        return NavigationSystem.Of(rt);
    }

    [Fact]
    public void Finding_ways_between_new_points_allocates_nothing_once_one_is_known()
    {
        using var host = new HeadlessHost();
        var nav = ZigZagStreet(host.Runtime);
        var corners = new List<Vector3>(64);
        int asked = 0, zigZags = 0;
        void AskNewWays(int count)
        {
            for (int i = 0; i < count; i++, asked++)
            {
                // A different start and goal cell every time, so every way is searched and remembered anew.
                var start = new Vector3(-40f + (asked % 7) * 0.9f, 0f, -30f + (asked / 7 % 60));
                var goal = new Vector3(40f - (asked % 5) * 0.9f, 0f, 30f - (asked / 5 % 60));
                if (nav.FindPath(start, goal, corners, out _) == NavPathStatus.Complete && corners.Count > 3) zigZags++;
            }
        }
        AskNewWays(40); // search buffers grown, code compiled

        long allocated = AllocationProbe.Steady(() => AskNewWays(100));

        Assert.Equal(0, allocated);
        Assert.Equal(asked, zigZags); // every way was found, round both walls
    }

    [Fact]
    public void Copied_agents_taking_a_longer_way_than_their_first_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var nav = ZigZagStreet(rt);
        var template = SceneObject.CreateTemplate("walker");
        template.AddComponent<NavAgent>().speed = 3f;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            var agent = rt.Instantiate(template, new Vector3(-40f, 0f, -20f + 4f * i), Quaternion.Identity).GetComponent<NavAgent>()!;
            agent.SetDestination(new Vector3(-30f, 0f, -20f + 4f * i)); // straight ahead: a way of two corners
            agents.Add(agent);
        }
        // The zig-zag way once, so the shared search buffers are grown before the window.
        nav.FindPath(new Vector3(-40f, 0f, -20f), new Vector3(40f, 0f, 20f), new List<Vector3>(64), out _);
        host.Step(30);

        int round = 0;
        long allocated = AllocationProbe.Steady(() =>
        {
            round++;
            for (int i = 0; i < agents.Count; i++)
                agents[i].SetDestination(new Vector3(40f, 0f, 20f - 4f * i - round));
            host.Step(10);
        });

        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.PathCorners.Count > 3, "each copy should now walk round both walls"));
    }

    [Fact]
    public void The_area_and_its_store_of_ways_are_made_in_the_frame_the_street_loads_not_at_the_first_way()
    {
        using var host = new HeadlessHost();
        var nav = ZigZagStreet(host.Runtime);
        host.Step(); // the street's frame: the area is built at its end
        Assert.Equal(1, nav.BuildCount);

        var corners = new List<Vector3>(64);
        // A first way at the alarm, mid-fight: the search's own buffers grow to the street's size (some tens of
        // kilobytes), but neither the area nor the store of 2048 records (half a megabyte) is made now.
        long before = GC.GetAllocatedBytesForCurrentThread();
        nav.FindPath(new Vector3(-40f, 0f, -20f), new Vector3(40f, 0f, 20f), corners, out _);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(first, 0, 64 * 1024);
        Assert.Equal(1, nav.BuildCount);
        Assert.True(corners.Count > 3, "the way should turn round both walls");
    }
}
