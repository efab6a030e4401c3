using System.Diagnostics;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench;

/// <summary>Cost of 200 bandits walking a street with the shipped bandit graph: agents, animators, frames.</summary>
internal static class AgentsBench
{
    private const int AgentCount = 200;

    private static readonly string[] Bones =
    {
        "hips/spine/neck/head", "hips/spine/arm_L", "hips/spine/arm_R", "hips/leg_L", "hips/leg_R",
    };

    public static void Run()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        AnimatorGraphs.Register(rt.Resources, ContentLibrary.DefaultRoot);
        var graph = rt.Resources.Load<AnimatorGraph>("animators/bandit", "agents bench");

        // A 300 × 60 m street block with two rows of buildings to walk around.
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(300f, 0f, 60f);
        for (int i = 0; i < 12; i++)
        {
            var building = rt.CreateObject("building_" + i);
            building.Transform.Position = new Vector3(-132f + 24f * i, 5f, i % 2 == 0 ? 8f : -8f);
            building.AddComponent<NavObstacle>().size = new Vector3(12f, 10f, 14f);
        }

        var agents = new NavAgent[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            var bandit = rt.CreateObject("bandit_" + i);
            bandit.Transform.Position = new Vector3(-145f + (i % 20) * 0.9f, 0f, -27f + (i / 20) * 5.5f);
            foreach (var path in Bones)
            {
                var parent = bandit;
                foreach (var step in path.Split('/'))
                    parent = parent.FindChild(step) ?? rt.CreateObject(step, parent);
            }
            var animator = bandit.AddComponent<Animator>();
            animator.graph = graph;
            animator.Play("walk", 0, i / (float)AgentCount);
            var agent = bandit.AddComponent<NavAgent>();
            agent.speed = 1.5f;
            agents[i] = agent;
        }

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < AgentCount; i++)
            agents[i].SetDestination(new Vector3(145f - (i % 20) * 0.9f, 0f, 27f - (i / 20) * 5.5f));
        double pathMs = clock.Elapsed.TotalMilliseconds / AgentCount;

        host.Step(120); // warm up
        double ns = Measure.MedianNanoseconds(301, () => host.Step());
        double bytes = Measure.AllocatedBytesPerRun(600, () => host.Step());
        int walking = 0;
        foreach (var a in agents) if (a.Velocity.LengthSquared() > 1f) walking++;

        Measure.Report("frame with 200 walking animated agents", ns / 1000.0, "us");
        Measure.Report("per walking animated agent", ns / 1000.0 / AgentCount, "us");
        Measure.Report("allocated per steady frame", bytes, "bytes");
        Measure.Report("path across the street (first, incl. grid build)", pathMs, "ms");
        Measure.Report("agents still walking at the end", walking, "agents");
        Measure.Report("grid cells", NavigationSystem.Of(rt).Grid!.CellCount, "cells");

        var nav = NavigationSystem.Of(rt);
        var corners = new List<Vector3>();
        double queryNs = Measure.MedianNanoseconds(51, () =>
            nav.FindPath(new Vector3(-145f, 0f, -27f), new Vector3(145f, 0f, 27f), corners, out _));
        Measure.Report("path query across the street (median)", queryNs / 1e6, "ms");
    }
}
