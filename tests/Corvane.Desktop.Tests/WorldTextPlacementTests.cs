using System.Numerics;
using Corvane.Desktop.Rendering;
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

/// <summary>A world text that keeps its own orientation turns, mirrors and foreshortens with its object on screen.</summary>
public class WorldTextPlacementTests
{
    private const float Width = 540f, Height = 960f, Reference = 48f;
    private static readonly float Focal = Height / 2f / MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>A camera at the origin looking along +Z: pixels from the bottom-left, distance as z.</summary>
    private static Vector3 ToScreen(Vector3 p) => new(Width / 2f + p.X / p.Z * Focal, Height / 2f + p.Y / p.Z * Focal, p.Z);

    public static TheoryData<string, float, float, float, float, float> Turns => new()
    {
        // pose, pitch, yaw, roll; expected screen direction of the reading axis (x right, y down)
        { "facing the camera's way: reads left to right", 0f, 0f, 0f, 1f, 0f },
        { "turned round: seen from behind, mirrored", 0f, 180f, 0f, -1f, 0f },
        { "rolled a quarter: reads bottom to top", 0f, 0f, 90f, 0f, -1f },
        { "turned a quarter: edge on", 0f, 90f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_reading_direction_follows_the_objects_own_axes(string pose, float pitch, float yaw, float roll, float readX, float readY)
    {
        var at = new Vector3(0, 0, 10);
        Assert.True(WorldTextPlacement.TryTextToScreen(at, EulerMath.FromEuler(pitch, yaw, roll), 0.5f, Reference, ToScreen, Height, 0.3f, out var m), pose);

        var anchor = Vector2.Transform(Vector2.Zero, m);
        var along = Vector2.Transform(new Vector2(Reference, 0), m) - anchor; // one line height along the reading direction
        Assert.Equal(Width / 2f, anchor.X, 2);
        Assert.Equal(Height / 2f, anchor.Y, 2);
        float linePixels = 0.5f / 10f * Focal;
        Assert.True(Vector2.Distance(along, new Vector2(readX, readY) * linePixels) < 0.05f * linePixels, $"{pose}: read along {along}");
    }

    [Fact]
    public void Lines_run_down_the_screen_and_shrink_with_distance()
    {
        Assert.True(WorldTextPlacement.TryTextToScreen(new Vector3(0, 0, 10), Quaternion.Identity, 0.5f, Reference, ToScreen, Height, 0.3f, out var near));
        Assert.True(WorldTextPlacement.TryTextToScreen(new Vector3(0, 0, 20), Quaternion.Identity, 0.5f, Reference, ToScreen, Height, 0.3f, out var far));
        var down = Vector2.Transform(new Vector2(0, Reference), near) - Vector2.Transform(Vector2.Zero, near);
        var downFar = Vector2.Transform(new Vector2(0, Reference), far) - Vector2.Transform(Vector2.Zero, far);
        Assert.True(down.Y > 0f && MathF.Abs(down.X) < 1e-3f, $"next line went to {down}");
        Assert.Equal(down.Y / 2f, downFar.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, -5f)] // behind the camera
    [InlineData(0f, 0f, 0.1f)] // inside the near plane
    public void A_text_not_in_front_of_the_camera_is_not_drawn(float x, float y, float z)
    {
        Assert.False(WorldTextPlacement.TryTextToScreen(new Vector3(x, y, z), Quaternion.Identity, 0.5f, Reference, ToScreen, Height, 0.3f, out _));
    }
}
