/*
 * Drives walking agents through a headless host, frame by frame, and checks where they end, how
 * fast they move and what path they report. A typical test lays out ground, places an agent, gives
 * it a destination, steps the host and then reads the agent's state back. SetDestination fills in
 * the path and its status at once, so those are asserted before the first step, while position and
 * velocity change only as the host steps. Most cases share an L-shaped ground whose two legs meet
 * south-east of a block, and the rest build their own surfaces or use none.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using static Corvane.Engine.Tests.Navigation.NavFixture;

namespace Corvane.Engine.Tests.Navigation;

/// <summary>
/// Expected times and distances count sixty frames to the second: at 6 m/s, ten steps cover 1 m.
/// Agents made without a speed walk at 3 m/s.
/// </summary>
public class NavAgentTests
{
    /// <summary>
    /// Start lies on the south leg of the L and Goal on the east leg. The straight line between
    /// them crosses the block, so a path from one to the other has to turn.
    /// </summary>
    private static readonly Vector3 Start = new(-5f, 0f, -4.5f);
    private static readonly Vector3 Goal = new(4.5f, 0f, 5f);

    [Fact]
    public void Agent_walks_an_L_shaped_route_around_the_obstacle_and_stops_within_its_stopping_distance()
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);
        agent.stoppingDistance = 0.5f;
        Assert.True(agent.SetDestination(Goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(Goal, agent.Destination);
        // The path turns only at the inside of the L (the walls kept at a body's distance), and is
        // about as short as the straight legs through that corner.
        var inside = new Vector3(3.3f, 0f, -3.3f);
        var corners = agent.PathCorners;
        // The first and last corners are the start and the goal, so only the turns between them
        // are checked.
        for (int i = 1; i < corners.Count - 1; i++)
            Assert.True(Vector3.Distance(corners[i], inside) < 0.6f, string.Join(" ", corners));
        // Read before the first step, while it still covers the whole way. Each straight leg is
        // about 8.39 m, so the length should be near 16.77 m.
        float length = agent.RemainingDistance;
        Assert.InRange(length, Vector3.Distance(Start, inside) + Vector3.Distance(inside, Goal) - 0.2f,
            Vector3.Distance(Start, inside) + Vector3.Distance(inside, Goal) + 0.1f);

        int frames = 0;
        // The counter rises only while the agent has not arrived, so on arrival it equals the
        // frames stepped. The limit of 600 ends the loop if the agent never gets there.
        while (!agent.Arrived() && frames++ < 600)
        {
            host.Step();
            Assert.False(InsideBlock(agent.Transform.Position), $"walked into the block at {agent.Transform.Position}");
        }
        Assert.True(agent.Arrived(), "agent did not arrive");
        // The agent walks the path less the stopping distance: (16.77 - 0.5) / 3 * 60 gives about
        // 325 frames, with two spare for rounding and the last step.
        Assert.InRange(frames, (int)((length - 0.5f) / 3f * 60f), (int)((length - 0.5f) / 3f * 60f) + 2);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, Goal), 0.45f, 0.51f);
        // Half a second more shows that the agent neither creeps on towards the goal nor drifts
        // once it has arrived.
        host.Step(30);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, Goal), 0.45f, 0.51f);
        // It faces the way it went last: north, up the east side.
        Assert.True(agent.Transform.Forward.Z > 0.95f, $"forward {agent.Transform.Forward}");
        Assert.True(agent.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Stopping_holds_the_agent_and_releasing_it_walks_on_along_the_same_path()
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);
        agent.SetDestination(Goal);
        // A copy, because sending the agent again below finds a new path, and the first one is
        // compared with it at the end.
        var corners = agent.PathCorners.ToArray();
        host.Step(60);
        var halted = agent.Transform.Position;
        agent.Stop();
        Assert.True(agent.IsStopped);
        host.Step(60);
        Assert.Equal(halted, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        // Sending a stopped agent somewhere does not release it.
        agent.SetDestination(Goal);
        host.Step(10);
        Assert.Equal(halted, agent.Transform.Position);

        agent.Resume();
        host.Step();
        // One frame after release the agent is already at full speed, so there is no run-up to
        // allow for in the timings.
        Assert.Equal(3f, agent.Velocity.Length(), 2);
        host.RunUntil(agent.Arrived, 600, "released agent arrives");
        Assert.Equal(corners[^1], agent.PathCorners[^1]);
        // Found again from where it stood, the way turns at the same corner (to a hair: a corner is pulled against what
        // it turns round, and the leg to it now starts elsewhere).
        Assert.InRange(Vector3.Distance(corners[1], agent.PathCorners[1]), 0f, 0.01f);
        // With no stopping distance set here, the agent must land exactly on the goal, neither
        // short of it nor past it.
        Assert.Equal(Goal, agent.Transform.Position);
    }

    [Fact]
    public void Speed_zero_freezes_the_agent_on_its_path_and_a_speed_again_moves_it_on()
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);
        agent.SetDestination(Goal);
        host.Step(30);
        float remaining = agent.RemainingDistance;
        agent.speed = 0f;
        host.Step(60);
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.speed = 6f;
        host.Step(10);
        // Ten frames at 6 m/s take 1 m off the remaining way, so the new speed applies from the
        // first frame.
        Assert.Equal(remaining - 1f, agent.RemainingDistance, 2);
    }

    /// <summary>
    /// Each row pairs the point asked for with the walkable point expected. Walkable ground starts
    /// 3.25 m from the block's centre: from (0, 2) the east face is 3.25 m away and the south face
    /// 5.25 m, so east wins.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OffAreaDestinations => new()
    {
        { new Vector3(20f, 0f, 20f), new Vector3(5.75f, 0f, 5.75f) },   // beyond the ground's corner
        { new Vector3(0f, 0f, 2f), new Vector3(3.25f, 0f, 2f) },        // inside the block: its nearer, east face
        { new Vector3(-2f, 0f, -2f), new Vector3(-2f, 0f, -3.25f) },    // inside the block: its nearer, south face
        { new Vector3(1f, 5f, -5f), new Vector3(1f, 0f, -5f) },         // in the air above the ground
    };

    [Theory]
    [MemberData(nameof(OffAreaDestinations))]
    public void A_destination_off_the_walkable_area_is_reached_at_the_nearest_walkable_point(Vector3 asked, Vector3 nearest)
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start, speed: 6f);
        Assert.True(agent.SetDestination(asked));
        // The status tells whether the nearest walkable point can be reached, so a request off the
        // area still counts as complete.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(agent.Destination, nearest) < 0.02f, $"destination {agent.Destination}");
        host.RunUntil(agent.Arrived, 600, "agent reaches the nearest walkable point");
        Assert.True(Vector3.Distance(agent.Transform.Position, nearest) < 0.02f, $"position {agent.Transform.Position}");
        Assert.True(NavigationSystem.Of(host.Runtime).IsWalkable(agent.Transform.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ledge_is_climbed_by_its_ramp_only(bool withRamp)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(20f, 0f, 4f);
        var ledge = rt.CreateObject("ledge");
        ledge.Transform.Position = new Vector3(6f, 0.5f, 0f);
        // The ledge's top is at height 1 and its near edge at x = 4.
        ledge.AddComponent<NavSurface>().size = new Vector3(4f, 1f, 4f);
        if (withRamp)
        {
            var ramp = rt.CreateObject("ramp");
            ramp.Transform.SetPositionAndRotation(new Vector3(2f, 0.5f, 0f), EulerMath.FromEuler(0f, 0f, MathF.Atan(0.25f) * EulerMath.Rad2Deg));
            // The slope runs 4 m and rises 1 m, so its length is the root of 4² + 1² = 17. It
            // spans x = 0 to 4 and joins the street to the ledge's top.
            ramp.AddComponent<NavSurface>().size = new Vector3(MathF.Sqrt(17f), 0f, 4f);
        }
        var agent = Agent(rt, new Vector3(-8f, 0f, 0f), speed: 6f);
        agent.SetDestination(new Vector3(6f, 1f, 0f));
        Assert.Equal(new Vector3(6f, 1f, 0f), agent.Destination);
        Assert.Equal(withRamp ? NavPathStatus.Complete : NavPathStatus.Partial, agent.PathStatus);
        // An agent on a partial path also counts as arrived once it reaches that path's end, so
        // both cases finish here.
        host.RunUntil(agent.Arrived, 600, "agent ends its path");
        var end = agent.Transform.Position;
        if (withRamp) Assert.True(Vector3.Distance(end, new Vector3(6f, 1f, 0f)) < 0.01f, $"ended at {end}");
        else
        {
            Assert.Equal(0f, end.Y, 3);
            Assert.InRange(end.X, 3.3f, 3.8f); // at the foot of the ledge, a body's width off it
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Up_axis_alignment_stands_the_walker_upright_unless_switched_off(bool updateUpAxis)
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);
        agent.updateUpAxis = updateUpAxis;
        agent.Transform.Rotation = EulerMath.FromEuler(20f, 0f, 0f); // tilted forward, facing north
        agent.SetDestination(new Vector3(5f, 0f, -4.5f)); // east
        host.Step(30);
        var forward = agent.Transform.Forward;
        // A 20 degree tilt leaves cos 20°, about 0.94, of the forward vector level. Turning east
        // must not tip the agent much further than that.
        Assert.True(new Vector2(forward.X, forward.Z).Length() > 0.9f * MathF.Cos(20f * EulerMath.Deg2Rad));
        Assert.True(forward.X > 0.9f, $"should face east, forward {forward}");
        if (updateUpAxis) Assert.True(agent.Transform.Up.Y > 0.9999f);
        else Assert.Equal(MathF.Cos(20f * EulerMath.Deg2Rad), agent.Transform.Up.Y, 3);
    }

    [Fact]
    public void A_disabled_agent_stays_and_on_enable_walks_on_from_where_it_was_put()
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);
        agent.SetDestination(Goal);
        host.Step(20);
        agent.Enabled = false;
        // Due south of the goal on the east leg, so a path found from here runs straight north,
        // while the old one still headed east.
        var moved = new Vector3(4.5f, 0f, -4.5f);
        agent.Transform.Position = moved; // carried elsewhere meanwhile (climbing out of a car)
        host.Step(20);
        Assert.Equal(moved, agent.Transform.Position);
        agent.Enabled = true;
        host.Step();
        Assert.True(agent.Velocity.Z > 2.9f, "goes straight north from where it now stands");
        host.RunUntil(agent.Arrived, 600, "re-enabled agent arrives");
    }

    [Fact]
    public void Without_any_surface_an_agent_walks_straight_to_its_destination()
    {
        using var host = new HeadlessHost();
        var agent = Agent(host.Runtime, Vector3.Zero, speed: 5f);
        agent.SetDestination(new Vector3(3f, 0f, 4f));
        int frames = host.RunUntil(agent.Arrived, 120, "agent arrives");
        // The way is 5 m long (a 3-4-5 triangle) and takes 60 frames at 5 m/s, give or take one.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.Transform.Position);
    }

    [Fact]
    public void Adding_an_obstacle_on_the_way_makes_walking_agents_go_around_it()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("ground").AddComponent<NavSurface>().size = new Vector3(20f, 0f, 10f);
        var agent = Agent(rt, new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.Step(10);
        Assert.Equal(2, agent.PathCorners.Count);
        var crate = rt.CreateObject("crate");
        // The crate stands at the origin, across the straight way. The agent has walked only 0.5 m
        // by then and is still well short of it.
        crate.AddComponent<NavObstacle>().size = new Vector3(2f, 1f, 4f);
        int builds = NavigationSystem.Of(rt).BuildCount;
        // The first frame takes the change into the area at its end, and the second lets the agent
        // find its path again.
        host.Step(2);
        Assert.Equal(builds, NavigationSystem.Of(rt).BuildCount); // only the cells under the crate changed
        Assert.True(agent.PathCorners.Count > 2);
        host.RunUntil(agent.Arrived, 600, "agent goes round the crate");
        Assert.Equal(new Vector3(8f, 0f, 0f), agent.Transform.Position);
    }

    /// <summary>
    /// Run with and without ground, because an agent without any surface heads straight for its
    /// destination instead of searching an area.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destination_that_is_not_finite_is_refused_and_the_agent_stays(bool withSurface)
    {
        using var host = new HeadlessHost();
        if (withSurface) LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 1f)));
        host.Step(5);

        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        Assert.Equal(Start, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// A way of no length must still be accepted and end as arrived, without moving the agent or
    /// leaving it a velocity.
    /// </summary>
    [Fact]
    public void A_destination_where_the_agent_stands_is_reached_at_once()
    {
        using var host = new HeadlessHost();
        LGround(host.Runtime);
        var agent = Agent(host.Runtime, Start);

        Assert.True(agent.SetDestination(Start));
        host.Step(3);

        Assert.True(agent.Arrived());
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Start, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
