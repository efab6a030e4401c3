using Corvane.Engine;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Draws one whole frame of the game: the main camera's view (meshes, particles), the world texts,
/// then the interface on top.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly TextDrawer _text = new();
    private Func<System.Numerics.Vector3, System.Numerics.Vector3>? _toScreen;
    private Camera? _toScreenCamera;

    public FrameRenderer()
    {
        World = new SceneRenderer(_gpu);
        Interface = new InterfaceRenderer(_gpu, _text);
    }

    public SceneRenderer World { get; }
    public InterfaceRenderer Interface { get; }

    /// <summary>Draws the frame (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        Interface.CollectOccluders(runtime, width, height);
        World.DrawWorld(runtime, width, height, Interface.Occluders);
        bool texts = DrawWorldTexts(runtime, width, height);
        Interface.Draw(runtime, width, height, painted: !texts);
    }

    /// <summary>Draws the texts that stand in the world; returns whether there were any to draw.</summary>
    private bool DrawWorldTexts(GameRuntime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        var texts = world.WorldTexts;
        var cam = world.ViewCamera;
        if (texts.Length == 0 || cam is null) return false;
        float tanHalf = MathF.Tan(cam.EffectiveFieldOfView * 0.5f * MathF.PI / 180f);
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (!t.faceCamera)
            {
                DrawFlatText(t, cam, height);
                continue;
            }
            var p = cam.WorldToScreenPoint(t.Transform.Position);
            if (p.Z <= cam.nearClipPlane) continue;
            // A line of `size` world units seen at distance z covers this many pixels.
            float pixels = t.size * t.Transform.LossyScale.Y / (2f * p.Z * tanHalf) * height;
            if (pixels < 2f) continue;
            var colour = SceneRenderer.ToRl(t.color);
            float boxW = width * 2f;
            // The alignment says which part of the text sits on the point.
            float left = p.X - boxW * t.alignment.Horizontal();
            float top = (height - p.Y) - pixels * (1f - t.alignment.Vertical());
            _text.Draw(t.Text, left, top, boxW, pixels, pixels, 1.2f, t.alignment, colour);
        }
        return true;
    }

    /// <summary>A text that keeps its own orientation: laid out at a reference size and carried onto the screen
    /// by its object's axes, so it turns, tilts and foreshortens with the object.</summary>
    private void DrawFlatText(WorldText t, Camera cam, int height)
    {
        const float reference = 48f;
        var tr = t.Transform;
        // The projection is handed over as a delegate made once per camera, so drawing allocates nothing.
        if (!ReferenceEquals(_toScreenCamera, cam))
        {
            _toScreenCamera = cam;
            _toScreen = cam.WorldToScreenPoint;
        }
        if (!WorldTextPlacement.TryTextToScreen(tr.Position, tr.Rotation, t.size * tr.LossyScale.Y, reference, _toScreen!, height,
                cam.nearClipPlane, out var textToScreen))
            return;
        if (new System.Numerics.Vector2(textToScreen.M21, textToScreen.M22).Length() * reference < 2f) return; // a line under two pixels
        float boxW = reference * 200f;
        // Seen from behind the letters are mirrored, which turns their quads' winding round: draw those unculled.
        bool mirrored = textToScreen.M11 * textToScreen.M22 - textToScreen.M12 * textToScreen.M21 < 0f;
        if (mirrored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
        }
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlConvention.ToRaylib(textToScreen));
        _text.Draw(t.Text, -boxW * t.alignment.Horizontal(), -reference * (1f - t.alignment.Vertical()), boxW, reference, reference, 1.2f,
            t.alignment, SceneRenderer.ToRl(t.color));
        Rlgl.PopMatrix();
        if (mirrored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Interface.Dispose();
        _text.Dispose();
        _gpu.Dispose();
    }
}
