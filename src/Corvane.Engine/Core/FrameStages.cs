using Corvane.Engine.Services;

namespace Corvane.Engine;

/// <summary>
/// The declared order in which the runtime steps engine systems inside each stage of a frame, whichever
/// was reached first through its <c>Of(runtime)</c>. Systems not named here (a game's own) follow the named
/// ones of their stage, in the order they were added.
/// </summary>
/// <remarks>The frame itself runs: input, physics steps (<see cref="Physics"/>), first-frame hooks, interface
/// input (<see cref="Input"/>), per-frame hooks, routines, <see cref="Animation"/>, late hooks, destroys, scene
/// loads, then <see cref="FrameEnd"/>.</remarks>
public static class FrameStages
{
    /// <summary>The physics stage: the simulation with its trigger callbacks.</summary>
    public static IReadOnlyList<Type> Physics { get; } = [typeof(PhysicsWorld)];

    /// <summary>The interface input stage: pointer-down and button events, before per-frame hooks read touches.</summary>
    public static IReadOnlyList<Type> Input { get; } = [typeof(InterfaceSystem)];

    /// <summary>After routines: animation first (its events may start effects), then particles.</summary>
    public static IReadOnlyList<Type> Animation { get; } = [typeof(AnimationSystem), typeof(RenderWorld)];

    /// <summary>After destroys and scene loads: the walkable area's changes, the interface layout, audio voices
    /// (they hear the frame's final poses), then outside services.</summary>
    public static IReadOnlyList<Type> FrameEnd { get; } =
        [typeof(NavigationSystem), typeof(InterfaceSystem), typeof(AudioSystem), typeof(SocialClient)];

    /// <summary>Puts <paramref name="system"/> into <paramref name="stage"/> at its declared place.</summary>
    internal static void Insert<T>(List<T> stage, T system, IReadOnlyList<Type> order) where T : class
    {
        int rank = RankOf(system, order);
        int at = stage.Count;
        while (at > 0 && RankOf(stage[at - 1], order) > rank) at--;
        stage.Insert(at, system);
    }

    private static int RankOf(object system, IReadOnlyList<Type> order)
    {
        var type = system.GetType();
        for (int i = 0; i < order.Count; i++)
            if (order[i] == type) return i;
        return order.Count;
    }
}
