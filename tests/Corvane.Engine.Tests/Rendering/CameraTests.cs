using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag defaults to the main camera's, so a test that wants a camera FindMain must pass over
    /// has to give another one.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, float fov, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var obj = host.Runtime.CreateObject("Main Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// All rows are run with a 90 degree vertical field of view, where half the view height equals
    /// the depth. At depth 10, x = -5 is half way to the left edge, giving 0.5 - 0.25 = 0.25. With
    /// a 200 by 100 window half the width is 20, so x = 10 gives 0.5 + 0.25 = 0.75.
    /// </summary>
    public static TheoryData<int, int, Vector3, Vector3, Vector3, Vector3> Points => new()
    {
        // Window, camera position, camera angles (degrees), world point, expected viewport (x, y, depth).
        { 100, 100, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0.5f, 0.5f, 10) },
        { 100, 100, Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 10), new Vector3(1f, 0.5f, 10) },
        { 100, 100, Vector3.Zero, Vector3.Zero, new Vector3(-5, -5, 10), new Vector3(0.25f, 0.25f, 10) },
        // A wide window: the same point sits nearer the middle horizontally.
        { 200, 100, Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 10), new Vector3(0.75f, 0.5f, 10) },
        // Turned right by 90 degrees the camera looks along +X; +Z is then on its left.
        { 100, 100, Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, 5), new Vector3(0.25f, 0.5f, 10) },
        // Pitched 45 degrees down from a height: the point below straight ahead is in the middle.
        { 100, 100, new Vector3(0, 10, 0), new Vector3(45, 0, 0), new Vector3(0, 0, 10), new Vector3(0.5f, 0.5f, 10 * MathF.Sqrt(2)) },
        // Behind the camera the depth is negative.
        { 100, 100, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -4), new Vector3(0.5f, 0.5f, -4) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Known_points_project_to_the_viewport_from_the_bottom_left(int w, int h, Vector3 position, Vector3 euler, Vector3 world, Vector3 expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        var cam = MakeCamera(host, 90f, position, euler);

        var v = cam.WorldToViewportPoint(world);

        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
        Assert.Equal(expected.Z, v.Z, 3);
        var s = cam.WorldToScreenPoint(world);
        // Screen points are viewport points scaled by the window in pixels, so rounding errors
        // grow with them and one decimal less is compared.
        Assert.Equal(expected.X * w, s.X, 2);
        Assert.Equal(expected.Y * h, s.Y, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(1f, 0f)]
    public void Viewport_rays_go_back_through_the_point_they_came_from(float x, float y)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = MakeCamera(host, 60f, new Vector3(3, 2, -1), new Vector3(10, 30, 0));

        var ray = cam.ViewportPointToRay(new Vector2(x, y));
        // Any distance along the ray must land on the same viewport position; 25 is just one well
        // past the near plane.
        var back = cam.WorldToViewportPoint(ray.GetPoint(25f));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        // The ray starts on the near clip plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, cam.WorldToViewportPoint(ray.Origin).Z, 3);
        // The z given here is depth along the camera's forward axis, not distance along the ray,
        // so it must come back as 12 even away from the middle.
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, 12f));
        Assert.Equal(x, cam.WorldToViewportPoint(world).X, 3);
        Assert.Equal(12f, cam.WorldToViewportPoint(world).Z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        var other = MakeCamera(host, 60f, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var main = MakeCamera(host, 60f, Vector3.Zero, Vector3.Zero);

        Assert.Same(main, Camera.FindMain(host.Runtime));
        main.Enabled = false;
        // The other camera is enabled but untagged, and it is not used as a fallback.
        Assert.Null(Camera.FindMain(host.Runtime));
        // Retagging a camera that is already enabled is enough for it to be found on the next
        // call.
        other.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.FindMain(host.Runtime));
        Assert.Equal(new[] { other }, RenderWorld.Of(host.Runtime).Cameras.ToArray());
    }

    [Fact]
    public void A_camera_of_greater_depth_takes_the_view_while_the_main_camera_stays_main()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var main = MakeCamera(host, 60f, Vector3.Zero, Vector3.Zero);
        var level = MakeCamera(host, 60f, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var close = MakeCamera(host, 30f, Vector3.One, Vector3.Zero, tag: "Untagged");
        close.depth = 1;

        // Equal depth does not take the view from the main camera; a greater one does, and lets it go when switched off.
        Assert.Same(close, world.ViewCamera);
        Assert.Same(main, world.MainCamera);
        close.Enabled = false;
        Assert.Same(main, world.ViewCamera);
        level.depth = -1;
        main.depth = -2;
        Assert.Same(level, world.ViewCamera);
        // Without a main camera nothing is drawn, as before: the others only stand in for it.
        main.Enabled = false;
        close.Enabled = true;
        Assert.Null(world.ViewCamera);
    }
}
