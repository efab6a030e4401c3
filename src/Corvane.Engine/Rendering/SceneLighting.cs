using System.Numerics;

namespace Corvane.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>No fog.</summary>
    None,
    /// <summary>From none at <see cref="SceneLighting.fogStart"/> to full at <see cref="SceneLighting.fogEnd"/>.</summary>
    Linear,
    /// <summary>1 - e^(-density × distance).</summary>
    Exponential,
}

/// <summary>
/// The light of one scene: sun, ambient, fog and whether it is night. One per scene, on any object;
/// while none is enabled the renderer uses the defaults of a freshly made component.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>Direction the sunlight travels, in world space (down and slightly forward by default;
    /// normalised when read through <see cref="SunDirection"/>).</summary>
    [SceneField] private Vector3 sunDirection = new(-0.3f, -1f, 0.45f);

    /// <summary>Colour of the sunlight (warm white by default).</summary>
    public Color sunColor = new(1f, 0.95f, 0.85f);

    /// <summary>Brightness of the sun (1 by default).</summary>
    public float sunIntensity = 1f;

    /// <summary>Light that reaches every surface (grey-blue by default).</summary>
    public Color ambientColor = new(0.38f, 0.4f, 0.45f);

    /// <summary>How fog grows (linear by default).</summary>
    public FogMode fogMode = FogMode.Linear;

    /// <summary>Colour surfaces fade to in the distance.</summary>
    public Color fogColor = new(0.62f, 0.64f, 0.66f);

    /// <summary>Distance in world units where linear fog begins (30 by default).</summary>
    public float fogStart = 30f;

    /// <summary>Distance in world units where linear fog is full (250 by default).</summary>
    public float fogEnd = 250f;

    /// <summary>Density per world unit of exponential fog (0.01 by default).</summary>
    public float fogDensity = 0.01f;

    /// <summary>True for a night scene: lamps and emissive windows carry the light.</summary>
    public bool night;

    /// <summary>Colour of the sky behind everything (used by cameras that keep their default clear colour).</summary>
    public Color skyColor = new(0.55f, 0.62f, 0.7f);

    private RenderWorld? _world;

    /// <summary>The unit direction the sunlight travels (straight down when <see cref="sunDirection"/> is zero).
    /// Setting it takes any length; it is read back normalised.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        set => sunDirection = value;
    }

    /// <summary>Fog amount 0..1 at <paramref name="distance"/> world units from the camera.</summary>
    public float FogFactor(float distance)
    {
        switch (fogMode)
        {
            case FogMode.Linear:
                if (fogEnd <= fogStart) return distance >= fogStart ? 1f : 0f;
                return Math.Clamp((distance - fogStart) / (fogEnd - fogStart), 0f, 1f);
            case FogMode.Exponential:
                return Math.Clamp(1f - MathF.Exp(-MathF.Max(fogDensity, 0f) * MathF.Max(distance, 0f)), 0f, 1f);
            default:
                return 0f;
        }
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
