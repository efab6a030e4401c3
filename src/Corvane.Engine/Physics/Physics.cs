namespace Corvane.Engine;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (the project-wide rule; true by default).</summary>
    UseGlobal,
    /// <summary>Trigger volumes are never reported.</summary>
    Ignore,
    /// <summary>Trigger volumes are reported like solid colliders.</summary>
    Collide,
}

/// <summary>
/// Entry point to a runtime's physics and the layer-mask constants. Layer masks are int bits: bit n set
/// means layer n (0 to 31) takes part.
/// </summary>
/// <example><code>
/// var hits = new List&lt;RaycastHit&gt;();
/// Physics.Of(Runtime).RayCastAll(origin, direction, 150f, Physics.AllLayersExcept(30), hits);
/// hits.Sort(RaycastHit.ByDistance);
/// </code></example>
public static class Physics
{
    /// <summary>The layer that ray queries skip unless asked for it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The default mask of ray queries: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The physics world of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => PhysicsWorld.Of(runtime);

    /// <summary>A mask of every layer but <paramref name="layer"/> (0 to 31; out of range throws).</summary>
    public static int AllLayersExcept(int layer) => ~LayerBit(layer);

    /// <summary>The mask bit of <paramref name="layer"/> (0 to 31; out of range throws).</summary>
    public static int LayerBit(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        return 1 << layer;
    }
}

/// <summary>Where a query finds the kinematic bodies that code moved since the last physics step.</summary>
public enum KinematicPoses
{
    /// <summary>Where their transforms are now (the default): the query places them there until the next step.</summary>
    Current,

    /// <summary>Where the last step left them: the query moves nothing and leaves the simulation exactly as it was. For
    /// lookers from outside the game, such as the scripted player, whose queries a replay of the run does not make:
    /// placing the moved bodies for them would leave the library's tree in another shape than the replay's.</summary>
    LastStep,
}
