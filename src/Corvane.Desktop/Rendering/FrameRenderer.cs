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
        World.DrawWorld(runtime, width, height);
        DrawWorldTexts(runtime, width, height);
        Interface.Draw(runtime, height);
    }

    private void DrawWorldTexts(GameRuntime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        var texts = world.WorldTexts;
        var cam = world.MainCamera;
        if (texts.Length == 0 || cam is null) return;
        float tanHalf = MathF.Tan(cam.EffectiveFieldOfView * 0.5f * MathF.PI / 180f);
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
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
            _text.Draw(t.text, left, top, boxW, pixels, pixels, 1.2f, t.alignment, colour);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        _text.Dispose();
        _gpu.Dispose();
    }
}
