using System.Numerics;
using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>What one frame is seen through: the camera's pose and lens, in engine space.</summary>
internal struct ViewSetup
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
}

/// <summary>The light of one frame, in engine space: sun, ambient, fog, sky.</summary>
internal struct LightSetup
{
    public Vector3 SunDirection;
    public Color SunColor;
    public Color Ambient;
    public int FogMode;
    public float FogStart, FogEnd, FogDensity;
    public Color FogColor;
    public Color SkyTop, SkyHorizon;

    /// <summary>A clear day, used until a scene says otherwise.</summary>
    public static LightSetup Day => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f)),
        SunColor = new Color(1f, 0.95f, 0.85f),
        Ambient = new Color(0.38f, 0.4f, 0.45f),
        FogMode = 1,
        FogStart = 30f,
        FogEnd = 250f,
        FogDensity = 0.01f,
        FogColor = new Color(0.62f, 0.64f, 0.66f),
        SkyTop = new Color(0.46f, 0.55f, 0.64f),
        SkyHorizon = new Color(0.62f, 0.64f, 0.66f),
    };
}
