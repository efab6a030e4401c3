using System.Numerics;
using Corvane.Engine;

namespace Corvane.Engine.Tests.Navigation;

internal static class NavFixture
{
    /// <summary>12 × 12 m of ground centred on the origin, with a block over x &lt; 3, z &gt; -3: the free ground is an L
    /// along the south and east edges.</summary>
    public static NavObstacle LGround(GameRuntime runtime)
    {
        var ground = runtime.CreateObject("ground");
        ground.AddComponent<NavSurface>().size = new Vector3(12f, 0f, 12f);
        var block = runtime.CreateObject("block");
        block.Transform.Position = new Vector3(-1.5f, 1f, 1.5f);
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(9f, 2f, 9f);
        return obstacle;
    }

    public static bool InsideBlock(Vector3 p) => p.X < 3f && p.Z > -3f;

    public static NavAgent Agent(GameRuntime runtime, Vector3 at, float speed = 3f, string name = "agent")
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.speed = speed;
        return agent;
    }

    public static bool Arrived(this NavAgent agent) =>
        agent.HasPath && agent.RemainingDistance <= agent.stoppingDistance + 1e-3f;
}
