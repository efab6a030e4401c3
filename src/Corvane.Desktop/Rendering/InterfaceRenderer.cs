using Corvane.Engine;
using Raylib_cs;
using EngineImage = Corvane.Engine.Image;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Draws the interface over the 3D view: every enabled canvas in sort order, each element in its
/// drawing order: images (sprites or plain colour blocks, cut by their fill) and texts, with their
/// fades. Canvas rectangles count from the bottom-left; raylib's from the top-left.
/// </summary>
internal sealed class InterfaceRenderer
{
    private readonly GpuCache _gpu;
    private readonly TextDrawer _text;

    public InterfaceRenderer(GpuCache gpu, TextDrawer text)
    {
        _gpu = gpu;
        _text = text;
    }

    /// <summary>Elements drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(GameRuntime runtime, int screenHeight)
    {
        Drawn = 0;
        var canvases = RenderWorld.Of(runtime).Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Length; i++)
            {
                var g = graphics[i];
                if (!g.IsActiveAndEnabled) continue;
                var colour = SceneRenderer.ToRl(g.DrawColor);
                if (colour.A == 0) continue;
                if (g is EngineImage image) DrawImage(image, colour, screenHeight);
                else if (g is Text text)
                {
                    var r = text.ScreenRect;
                    _text.Draw(text.text, r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height, text.fontSize * text.PixelScale, text.lineSpacing, text.alignment, colour);
                }
                Drawn++;
            }
        }
    }

    private void DrawImage(EngineImage image, Raylib_cs.Color colour, int screenHeight)
    {
        image.GetDrawRects(out var screen, out var uv);
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        var dest = new Rectangle(screen.X, screenHeight - (screen.Y + screen.Height), screen.Width, screen.Height);
        if (image.sprite is null)
        {
            Raylib.DrawRectangleRec(dest, colour);
            return;
        }
        var tex = _gpu.Get(image.sprite.Texture);
        // Texture rows run bottom-up, so the source is read with a negative height (raylib flips it).
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, System.Numerics.Vector2.Zero, 0f, colour);
    }
}
