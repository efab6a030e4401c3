using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// The light of a street at one time of day: the sun, the ambient and the fog with the sky behind it. Streets of
/// levels and the demo street take the same moods, so a night level and the night demo look alike.
/// </summary>
public sealed record LightMood(bool LampsOn, Vector3 SunDirection, Color Sun, float SunIntensity, Color Ambient,
    Color Fog, float FogStart, float FogEnd, Color Sky)
{
    /// <summary>A hazy, warm morning.</summary>
    public static readonly LightMood Day = new(false, new Vector3(0.55f, -0.8f, 0.35f), new Color(1f, 0.93f, 0.8f), 0.95f,
        new Color(0.42f, 0.42f, 0.45f), new Color(0.72f, 0.7f, 0.66f), 30f, 260f, new Color(0.58f, 0.64f, 0.7f));

    /// <summary>A low copper sun down the street and a violet sky; the lamps are just coming on.</summary>
    public static readonly LightMood Dusk = new(true, new Vector3(-0.35f, -0.38f, -0.85f), new Color(1f, 0.6f, 0.36f), 0.75f,
        new Color(0.3f, 0.25f, 0.32f), new Color(0.5f, 0.36f, 0.36f), 30f, 220f, new Color(0.55f, 0.38f, 0.44f));

    /// <summary>A full moon over the rooftops, a deep blue sky, and the lamps and windows doing the rest: dark enough to
    /// be night, light enough that a man in a black suit still stands out from the wall behind him.</summary>
    public static readonly LightMood Night = new(true, new Vector3(0.4f, -0.9f, 0.6f), new Color(0.62f, 0.7f, 0.98f), 0.62f,
        new Color(0.38f, 0.4f, 0.54f), new Color(0.17f, 0.19f, 0.29f), 40f, 240f, new Color(0.1f, 0.13f, 0.25f));

    /// <summary>Sets <paramref name="lighting"/> to this mood.</summary>
    public void ApplyTo(SceneLighting lighting)
    {
        lighting.night = LampsOn;
        lighting.SunDirection = SunDirection;
        lighting.sunColor = Sun;
        lighting.sunIntensity = SunIntensity;
        lighting.ambientColor = Ambient;
        lighting.fogColor = Fog;
        lighting.fogStart = FogStart;
        lighting.fogEnd = FogEnd;
        lighting.skyColor = Sky;
    }
}
