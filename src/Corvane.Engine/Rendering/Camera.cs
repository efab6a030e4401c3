using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A perspective view from its object's position along its forward axis (+Z), with +Y up.
/// Viewport coordinates run 0..1 from the bottom-left corner of the window; screen coordinates are
/// pixels from the bottom-left corner. The aspect ratio follows the window.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (60 by default). Values are clamped to 1..179 when used.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane in world units (0.3 by default).</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane in world units (1000 by default).</summary>
    public float farClipPlane = 1000f;

    /// <summary>Colour the view is cleared to before drawing (a dusky sky by default).</summary>
    public Color clearColor = new(0.42f, 0.48f, 0.55f);

    /// <summary>Draw order when several cameras are on: lower first, so the greatest is the one seen (0 by default; see
    /// <see cref="RenderWorld.ViewCamera"/>).</summary>
    public int depth;

    private RenderWorld? _world;

    /// <summary>The main camera of <paramref name="runtime"/>: the first enabled camera on an active object
    /// tagged "MainCamera", or null.</summary>
    public static Camera? FindMain(GameRuntime runtime) => RenderWorld.Of(runtime).MainCamera;

    /// <summary>Width over height of the window (1 when the window has no size).</summary>
    public float Aspect
    {
        get
        {
            var screen = Runtime.Screen;
            return screen.Width > 0 && screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        }
    }

    /// <summary>The vertical field of view in degrees (<see cref="fieldOfView"/>), as changed at run time (a zoom).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>The field of view as used: clamped to 1..179 degrees.</summary>
    public float EffectiveFieldOfView => Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _world?.Remove(this);

    /// <summary>Projects a world point: x and y in viewport units (0..1 inside the view, from the
    /// bottom-left), z the distance in front of the camera along its forward axis (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        float tanHalf = TanHalfFov();
        float z = local.Z;
        // A point in the camera's plane has no projection; keep it finite and far outside the view.
        float div = MathF.Abs(z) < 1e-6f ? 1e-6f * (z < 0 ? -1f : 1f) : z;
        float x = 0.5f + local.X / (2f * div * tanHalf * Aspect);
        float y = 0.5f + local.Y / (2f * div * tanHalf);
        return new Vector3(x, y, z);
    }

    /// <summary>Projects a world point to screen pixels (from the bottom-left), z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var screen = Runtime.Screen;
        return new Vector3(v.X * screen.Width, v.Y * screen.Height, v.Z);
    }

    /// <summary>The ray from the near plane through the viewport point (x, y in 0..1 from the bottom-left);
    /// its direction has unit length.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = TanHalfFov();
        var dirLocal = new Vector3((viewport.X - 0.5f) * 2f * tanHalf * Aspect, (viewport.Y - 0.5f) * 2f * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rotation));
        var origin = Transform.Position + Vector3.Transform(dirLocal * MathF.Max(nearClipPlane, 0f), rotation);
        return new Ray(origin, dir);
    }

    /// <summary>The ray through a screen point in pixels from the bottom-left (see <see cref="ViewportPointToRay"/>).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Runtime.Screen;
        return ViewportPointToRay(new Vector2(s.Width > 0 ? screen.X / s.Width : 0.5f, s.Height > 0 ? screen.Y / s.Height : 0.5f));
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = TanHalfFov();
        var local = new Vector3((viewport.X - 0.5f) * 2f * tanHalf * Aspect * viewport.Z, (viewport.Y - 0.5f) * 2f * tanHalf * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point in the camera's own axes (x right, y up, z forward), scale ignored.</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    private float TanHalfFov() => MathF.Tan(EffectiveFieldOfView * 0.5f * EulerMath.Deg2Rad);
}
