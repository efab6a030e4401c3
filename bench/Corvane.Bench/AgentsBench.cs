/*
 * Fills a headless street with 200 animated navigation agents, sends them to the far end and
 * prints what a frame costs while they walk. The destinations are timed first, then warmed-up
 * frames, then allocation, all on the same running host, so each stage starts where the last one
 * left the walkers. The count of people still moving shows whether those frames really measured
 * walking. A direct path query is timed last.
 */
using System.Diagnostics;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game;

namespace Corvane.Bench;

/// <summary>Cost of 200 people walking a street: the game's own person template (meshes, kinematic body parts
/// with their trigger colliders and joints, hats), each with the shipped bandit graph and a navigation agent.</summary>
internal static class AgentsBench
{
    private const int AgentCount = 200;
    private const string Person = "characters/civil_man";

    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        var rt = host.Runtime;
        GameStartup.Install(rt);
        var graph = rt.Resources.Load<AnimatorGraph>("animators/bandit", "agents bench");

        // A 300 × 60 m street block with two rows of buildings to walk around.
        rt.CreateObject("street").AddComponent<NavSurface>().size = new Vector3(300f, 0f, 60f);
        // Centres run from x = -132 to 132 and alternate between z = 8 and -8. At 12 m wide and 24
        // m apart, neighbours leave 12 m gaps along x.
        for (int i = 0; i < 12; i++)
        {
            var building = rt.CreateObject("building_" + i);
            building.Transform.Position = new Vector3(-132f + 24f * i, 5f, i % 2 == 0 ? 8f : -8f);
            building.AddComponent<NavObstacle>().size = new Vector3(12f, 10f, 14f);
        }

        var agents = new NavAgent[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            // Ten rows of twenty: person 45 has column 5 and row 2, so starts at x = -140.5, z =
            // -16.
            var person = rt.Instantiate(Person, new Vector3(-145f + (i % 20) * 0.9f, 0f, -27f + (i / 20) * 5.5f), Quaternion.Identity);
            var animator = person.GetComponent<Animator>() ?? person.AddComponent<Animator>();
            animator.graph = graph;
            // The last argument runs from 0 to 0.995, so no two people are given the same value.
            animator.Play("walk", 0, i / (float)AgentCount);
            var agent = person.GetComponent<NavAgent>() ?? person.AddComponent<NavAgent>();
            agent.speed = 1.5f;
            agents[i] = agent;
        }
        var physics = PhysicsWorld.Of(rt);

        var clock = Stopwatch.StartNew();
        // Each target is the start mirrored through the origin: person 45 goes from (-140.5, -16)
        // to (140.5, 16).
        for (int i = 0; i < AgentCount; i++)
            agents[i].SetDestination(new Vector3(145f - (i % 20) * 0.9f, 0f, 27f - (i / 20) * 5.5f));
        // This is a mean over all 200 calls, so a one-time cost in the first is spread across
        // them.
        double pathMs = clock.Elapsed.TotalMilliseconds / AgentCount;

        var frame = Measure.WarmAndTime(301, () => host.Step());
        double bytes = Measure.AllocatedBytesPerRun(600, () => host.Step());
        int walking = 0;
        // Compares squared speed, so anyone faster than 1 m/s counts; the full 1.5 m/s gives 2.25.
        foreach (var a in agents) if (a.Velocity.LengthSquared() > 1f) walking++;

        Measure.Report($"frame with {AgentCount} walking animated people ({physics.BodyCount} bodies, {physics.ColliderCount} colliders)", frame, "ms");
        Measure.Report("per walking animated person", frame.Per(AgentCount), "us");
        Measure.Report("allocated per steady frame", bytes, "bytes");
        Measure.Report("path across the street (first, incl. grid build)", pathMs, "ms");
        Measure.Report("people still walking at the end", walking, "people");
        Measure.Report("grid cells", NavigationSystem.Of(rt).Grid!.CellCount, "cells");

        var nav = NavigationSystem.Of(rt);
        var corners = new List<Vector3>();
        var query = Measure.WarmAndTime(51, () => nav.FindPath(new Vector3(-145f, 0f, -27f), new Vector3(145f, 0f, 27f), corners, out _));
        Measure.Report("path query across the street", query, "ms");
    }
}
