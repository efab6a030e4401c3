namespace Corvane.Engine;

/// <summary>A lamp: light from its object's position that fades to nothing at <see cref="range"/>.</summary>
public sealed class PointLight : Behaviour
{
    /// <summary>Colour of the light (a warm lamp yellow by default).</summary>
    public Color color = new(1f, 0.85f, 0.6f);

    /// <summary>Distance in world units at which the light has faded out (10 by default; 0 or less lights nothing).</summary>
    public float range = 10f;

    /// <summary>Brightness multiplier (1 by default; 0 or less lights nothing).</summary>
    public float intensity = 1f;

    private RenderWorld? _world;

    /// <summary>How strongly this lamp lights a point <paramref name="distance"/> units away: intensity × (1 - d / range)²,
    /// 0 at and beyond the range.</summary>
    public float Attenuation(float distance)
    {
        if (range <= 0f || intensity <= 0f || distance >= range) return 0f;
        float f = 1f - MathF.Max(distance, 0f) / range;
        return intensity * f * f;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _world?.Remove(this);
}
