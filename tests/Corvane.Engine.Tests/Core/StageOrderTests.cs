using Corvane.Engine.Hosting;
using Corvane.Engine.Services;

namespace Corvane.Engine.Tests.Core;

/// <summary>Engine systems are stepped in the frame order the engine declares, not in the order code first
/// reached them; a game's own systems follow the engine's in their stage.</summary>
public sealed class StageOrderTests
{
    /// <summary>A game's own system in the animation and frame-end stages, noting when it runs.</summary>
    private sealed class GameSystem(List<string> journal) : IAnimationStage, IFrameEndStage
    {
        public void Animate(float deltaTime) => journal.Add("game animate");

        public void EndFrame() => journal.Add("game end");
    }

    public static TheoryData<bool> TouchOrders() => new() { false, true };

    [Theory]
    [MemberData(nameof(TouchOrders))]
    public void Stages_run_their_systems_in_the_declared_order_whichever_was_reached_first(bool backwards)
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var journal = new List<string>();
        runtime.AddSystem(new GameSystem(journal));
        var touches = new Action[]
        {
            () => PhysicsWorld.Of(runtime), () => AnimationSystem.Of(runtime), () => RenderWorld.Of(runtime),
            () => NavigationSystem.Of(runtime), () => InterfaceSystem.Of(runtime), () => AudioSystem.Of(runtime),
            () => SocialClient.Of(runtime),
        };
        if (backwards) Array.Reverse(touches);
        foreach (var touch in touches) touch();

        var stages = runtime.Stages;
        Assert.Equal([typeof(PhysicsWorld)], stages.Physics.Select(s => s.GetType()));
        Assert.Equal([typeof(InterfaceSystem)], stages.Input.Select(s => s.GetType()));
        Assert.Equal([typeof(AnimationSystem), typeof(RenderWorld), typeof(GameSystem)], stages.Animation.Select(s => s.GetType()));
        Assert.Equal([typeof(NavigationSystem), typeof(InterfaceSystem), typeof(AudioSystem), typeof(SocialClient), typeof(GameSystem)],
            stages.FrameEnd.Select(s => s.GetType()));
        Assert.Equal(FrameStages.Animation, stages.Animation.Take(FrameStages.Animation.Count).Select(s => s.GetType()));
        Assert.Equal(FrameStages.FrameEnd, stages.FrameEnd.Take(FrameStages.FrameEnd.Count).Select(s => s.GetType()));

        host.Step();
        Assert.Equal(["game animate", "game end"], journal);
    }
}
