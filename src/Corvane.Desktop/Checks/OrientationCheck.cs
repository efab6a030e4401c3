/*
 * Checks that the renderer keeps the engine's handedness by drawing five flat-coloured quads and
 * finding them again in the captured picture. `Run` builds the scene, opens a hidden window, draws
 * one frame, reads it back and turns each broken expectation into a failure line and exit code 1.
 * The `Mark` values tie the two halves together: `Quad` paints with a mark's colour, and `Count`
 * searches for that mark's bytes. Four marks must appear in their own region, while the fifth must
 * not appear at all.
 */
using System.Numerics;
using Corvane.Desktop.Rendering;
using Corvane.Engine;
using Raylib_cs;
using EngineColor = Corvane.Engine.Color;
using EngineMesh = Corvane.Engine.Mesh;

namespace Corvane.Desktop.Checks;

/// <summary>
/// The --check-orientation command: renders a fixture with marked quads through the real renderer
/// and checks where each lands: right stays right, up stays up, a child turned by its parent lands
/// where the engine's transforms put it, and a quad facing away from the camera is culled.
/// </summary>
internal static unsafe class OrientationCheck
{
    private const int Size = 320;

    /// <summary>
    /// `Colour` goes into the material and `R`, `G`, `B` are the bytes looked for in the picture,
    /// so both must describe the same colour. Any two marks differ by 255 on at least one channel,
    /// which keeps them apart under the tolerance in `Count`.
    /// </summary>
    private readonly record struct Mark(string Name, EngineColor Colour, byte R, byte G, byte B);

    private static readonly Mark Red = new("right", EngineColor.Red, 255, 0, 0);
    private static readonly Mark Green = new("up", EngineColor.Green, 0, 255, 0);
    private static readonly Mark Blue = new("left-down", EngineColor.Blue, 0, 0, 255);
    private static readonly Mark Yellow = new("turned child (right-down)", new EngineColor(1, 1, 0), 255, 255, 0);
    private static readonly Mark Magenta = new("back face", new EngineColor(1, 0, 1), 255, 0, 255);

    public static int Run()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Strict = true, Data = new DataFolder(Path.GetTempPath()) });
        BuildFixture(runtime);
        DesktopWindow.Open(Size, Size, fullscreen: false, "Corvane orientation check", hidden: true, Multisampling.Never);
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window and takes the GL context with it.
            using var renderer = new FrameRenderer();
            var light = LightSetup.Day;
            light.FogMode = 0;
            // A black sky matches no mark, since each mark has at least one channel at 255.
            light.SkyTop = light.SkyHorizon = EngineColor.Black;
            renderer.World.LightingOverride = light;
            runtime.Screen.Width = DesktopWindow.FrameWidth;
            runtime.Screen.Height = DesktopWindow.FrameHeight;
            runtime.Tick(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(runtime, runtime.Screen.Width, runtime.Screen.Height);
            // Raylib queues geometry, so the queue is flushed before the pixels are read; the read
            // itself comes before `EndDrawing` swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (Environment.GetEnvironmentVariable("CORVANE_ORIENTATION_PNG") is { Length: > 0 } dump) Raylib.ExportImage(image, dump);
            Raylib.EndDrawing();
            var colours = Raylib.LoadImageColors(image);
            // This span views raylib's own memory without copying it, so every check has to finish
            // before `UnloadImageColors` frees it.
            var px = new ReadOnlySpan<byte>(colours, image.Width * image.Height * 4);
            int w = image.Width, h = image.Height;
            var failures = new List<string>();
            // Image rows run top-down here; "up" means a smaller row number.
            Expect(px, w, h, Red, c => c.X > w * 0.6f && MathF.Abs(c.Y - h / 2f) < h * 0.1f, failures);
            // In a 320 by 320 picture this means a centre above row 128 and within 32 columns of
            // column 160.
            Expect(px, w, h, Green, c => c.Y < h * 0.4f && MathF.Abs(c.X - w / 2f) < w * 0.1f, failures);
            Expect(px, w, h, Blue, c => c.X < w * 0.4f && c.Y > h * 0.6f, failures);
            Expect(px, w, h, Yellow, c => c.X > w * 0.6f && c.Y > h * 0.6f, failures);
            // A single matching pixel fails here. No other quad overlaps the middle of the view,
            // so a missing magenta mark cannot be explained by something covering it.
            if (Count(px, Magenta, out _) > 0) failures.Add("the quad facing away from the camera was drawn (front faces or culling are flipped)");
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
            if (failures.Count == 0)
            {
                Console.WriteLine("check-orientation: ok (right, up, left-down, turned child and back-face culling as expected)");
                return 0;
            }
            foreach (var f in failures) Console.Error.WriteLine("check-orientation: " + f);
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The centre is judged only when at least 20 pixels match, so stray pixels or the zero centre
    /// of an empty count never pass for a position.
    /// </summary>
    private static void Expect(ReadOnlySpan<byte> px, int w, int h, Mark mark, Func<Vector2, bool> where, List<string> failures)
    {
        int n = Count(px, mark, out var centre);
        if (n < 20) failures.Add($"the {mark.Name} mark is missing from the picture");
        else if (!where(centre)) failures.Add($"the {mark.Name} mark landed at pixel ({centre.X:0}, {centre.Y:0}) of {w}x{h} (rows from the top)");
        _ = h;
    }

    /// <summary>
    /// Averages the column and row of the matching pixels; with no match the centre is zero and
    /// means nothing.
    /// </summary>
    private static int Count(ReadOnlySpan<byte> px, Mark mark, out Vector2 centre)
    {
        int n = 0, width = Size;
        var sum = Vector2.Zero;
        for (int i = 0; i < px.Length / 4; i++)
        {
            if (Math.Abs(px[i * 4] - mark.R) > 40 || Math.Abs(px[i * 4 + 1] - mark.G) > 40 || Math.Abs(px[i * 4 + 2] - mark.B) > 40) continue;
            n++;
            sum += new Vector2(i % width, i / width);
        }
        centre = n > 0 ? sum / n : Vector2.Zero;
        return n;
    }

    /// <summary>A camera at the origin looking along +Z and the marked quads 10 m ahead.</summary>
    internal static void BuildFixture(GameRuntime runtime)
    {
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        Quad(runtime, null, Red, new Vector3(2.5f, 0, 10), Quaternion.Identity, facingCamera: true);
        Quad(runtime, null, Green, new Vector3(0, 2.5f, 10), Quaternion.Identity, facingCamera: true);
        Quad(runtime, null, Blue, new Vector3(-2.5f, -2.5f, 10), Quaternion.Identity, facingCamera: true);
        Quad(runtime, null, Magenta, new Vector3(0, 0, 10), Quaternion.Identity, facingCamera: false);
        // A parent turned 90 degrees to the right: its local +Z is the world's +X.
        var parent = runtime.CreateObject("turned");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        // The parent's turn carries local (0, -2.5, 2.5) to world (2.5, -2.5, 10), right and down.
        // The child's -90 degrees cancels the parent's 90, so the quad faces the camera again
        // instead of standing edge-on.
        Quad(runtime, parent, Yellow, new Vector3(0, -2.5f, 2.5f), EulerMath.FromEuler(0, -90, 0), facingCamera: true, local: true);
    }

    private static void Quad(GameRuntime runtime, SceneObject? parent, Mark mark, Vector3 at, Quaternion rotation, bool facingCamera, bool local = false)
    {
        var o = runtime.CreateObject(mark.Name, parent);
        if (local) { o.Transform.LocalPosition = at; o.Transform.LocalRotation = rotation; }
        else { o.Transform.Position = at; o.Transform.Rotation = rotation; }
        // Corners seen from a camera looking along +Z: bottom-left, top-left, top-right, bottom-right.
        // Clockwise in that order is a front face in the engine's convention; the reverse faces away.
        var v = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) };
        var idx = facingCamera ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 };
        // The normal flips together with the winding, so both describe the same facing side.
        var n = facingCamera ? -Vector3.UnitZ : Vector3.UnitZ;
        var mesh = new EngineMesh("orientation_" + mark.Name, v, idx, new[] { n, n, n, n });
        o.AddComponent<MeshFilter>().mesh = mesh;
        // Unlit keeps light from shifting the colour away from the bytes `Count` compares with.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Corvane.Engine.Material(mark.Name) { Color = mark.Colour, Shading = ShadingMode.Unlit };
    }
}
