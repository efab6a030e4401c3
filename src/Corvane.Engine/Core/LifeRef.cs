namespace Corvane.Engine;

/// <summary>
/// A reference to one life of an object. A pool brings a destroyed copy back for someone else: a plain reference held
/// across the death would then see that stranger's life, while this one lets go when the life it was taken in ends.
/// A value type: holding and checking one allocates nothing.
/// </summary>
public readonly struct LifeRef
{
    private readonly SceneObject? _object;
    private readonly int _life;

    /// <summary>Holds the life <paramref name="obj"/> is living now.</summary>
    public LifeRef(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _object = obj;
        _life = obj.Life;
    }

    /// <summary>The object while the life this was taken in lasts; null once it has ended (and for a default reference).</summary>
    public SceneObject? Object => EngineObject.IsAlive(_object) && _object.Life == _life ? _object : null;
}
