/*
 * Walks twenty animated agents along a street with a parked car on it and checks that, after 120
 * frames of warm-up, stepping the host allocates no memory.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Tests.Animation;

namespace Corvane.Engine.Tests.Navigation;

public class WalkingAllocationTests
{
    [Fact]
    public void Steady_frames_of_walking_animated_agents_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(200f, 0f, 40f);
        var parked = rt.CreateObject("parked_car");
        parked.Transform.Position = new Vector3(-60f, 0.75f, 0f);
        parked.AddComponent<NavObstacle>().size = new Vector3(4f, 1.5f, 2f);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            var animator = AnimationFixture.Character(rt, AnimationFixture.Bandit, "walker_" + i, withRecorder: false);
            animator.Owner.Transform.Position = new Vector3(-90f, 0f, -15f + 1.5f * i);
            animator.Play("quiet_walk", 0, i / 20f);
            var agent = animator.Owner.AddComponent<NavAgent>();
            agent.speed = 1.5f;
            // The goals mirror the starts in z, so the ways cross. At 1.5 m/s the 180 m take about
            // 7200 frames, far more than one run of 240.
            agent.SetDestination(new Vector3(90f, 0f, 15f - 1.5f * i));
            agents.Add(agent);
        }
        host.Step(120); // warm up: first paths, lists grown, code compiled

        long allocated = AllocationProbe.Steady(() => host.Step(240));

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the agents had stopped, so they must still be walking.
        Assert.All(agents, a => Assert.True(a.Velocity.Length() > 1.4f));
    }
}
