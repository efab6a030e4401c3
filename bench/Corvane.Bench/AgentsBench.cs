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
        for (int i = 0; i < 12; i++)
        {
            var building = rt.CreateObject("building_" + i);
            building.Transform.Position = new Vector3(-132f + 24f * i, 5f, i % 2 == 0 ? 8f : -8f);
            building.AddComponent<NavObstacle>().size = new Vector3(12f, 10f, 14f);
        }

        var agents = new NavAgent[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            var person = rt.Instantiate(Person, new Vector3(-145f + (i % 20) * 0.9f, 0f, -27f + (i / 20) * 5.5f), Quaternion.Identity);
            var animator = person.GetComponent<Animator>() ?? person.AddComponent<Animator>();
            animator.graph = graph;
            animator.Play("walk", 0, i / (float)AgentCount);
            var agent = person.GetComponent<NavAgent>() ?? person.AddComponent<NavAgent>();
            agent.speed = 1.5f;
            agents[i] = agent;
        }
        var physics = PhysicsWorld.Of(rt);

        var clock = Stopwatch.StartNew();
        SendAcross(agents, towardsEast: true);
        double pathMs = clock.Elapsed.TotalMilliseconds / AgentCount;

        // The warm-up runs long enough for everyone to arrive, so the timed frames start with a new walk across:
        // they are frames of people walking, as the line says.
        Measure.WarmUp(() => host.Step());
        SendAcross(agents, towardsEast: false);
        host.Step();
        var frame = Measure.Time(301, () => host.Step());
        double bytes = Measure.AllocatedBytesPerRun(300, () => host.Step());
        int walking = 0;
        foreach (var a in agents) if (a.Velocity.LengthSquared() > 1f) walking++;

        Measure.Report($"frame with {AgentCount} walking animated people ({physics.BodyCount} bodies, {physics.ColliderCount} colliders)", frame, "ms");
        Measure.Report("per walking animated person", frame.Per(AgentCount), "us");
        Measure.Report("allocated per steady frame", bytes, "bytes");
        Measure.Report("path across the street (first, incl. grid build)", pathMs, "ms");
        Measure.Report("people still walking at the end", walking, "people");
        Measure.Report("grid cells", NavigationSystem.Of(rt).Grid!.CellCount, "cells");

        var nav = NavigationSystem.Of(rt);
        var corners = new List<Vector3>();
        var across = (From: new Vector3(-145f, 0f, -27f), To: new Vector3(145f, 0f, 27f));
        var remembered = Measure.WarmAndTime(51, () => nav.FindPath(across.From, across.To, corners, out _));
        Measure.Report("path query across the street, the same ends again (a remembered way)", remembered, "ms");

        // A remembered way answers the same ends in microseconds, so the query's own cost shows only with ends that
        // differ every time: each query draws a new pair, one pavement to the other across the building rows, so no
        // pair comes round again however many queries the warm-up gets through.
        var rng = new Random(17);
        Vector3 Pavement(float z) => new(-145f + 290f * (float)rng.NextDouble(), 0f, z + 4f * ((float)rng.NextDouble() - 0.5f));
        void Query() => nav.FindPath(Pavement(-26f), Pavement(26f), corners, out _);
        Measure.WarmUp(Query, TimeSpan.FromSeconds(1));
        var newEnds = Measure.Time(501, Query);
        Console.WriteLine($"path query, new ends: median {Ms(newEnds.Median)} ms, p95 {Ms(newEnds.P95)} ms");
    }

    /// <summary>Every agent walks to the far side of the street block (its mirror place).</summary>
    private static void SendAcross(NavAgent[] agents, bool towardsEast)
    {
        float side = towardsEast ? 1f : -1f;
        for (int i = 0; i < agents.Length; i++)
            agents[i].SetDestination(new Vector3(side * (145f - (i % 20) * 0.9f), 0f, side * (27f - (i / 20) * 5.5f)));
    }

    private static string Ms(double nanoseconds) => (nanoseconds / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
