/*
 * Checks GlConvention by sending known engine points through its view, projection, model, winding
 * and raylib conversions. The camera and winding tests go through ToNdc and look at where a point
 * lands on screen, so they hold whatever the matrix entries are. The model and raylib tests
 * compare exact values instead.
 */
using System.Numerics;
using Corvane.Desktop.Rendering;
using Corvane.Engine;

namespace Corvane.Desktop.Tests;

/// <summary>The left-handed engine world must reach the screen the way the engine's own camera math sees it.</summary>
public class GlConventionTests
{
    /// <summary>
    /// The aspect is 540 / 960 = 0.5625, a portrait window. The test points lie 5 or 10 units from
    /// the camera, well between 0.3 and 500.
    /// </summary>
    private static readonly Matrix4x4 Projection = GlConvention.Projection(60f, 540f / 960f, 0.3f, 500f);

    public static TheoryData<string, float, float, float> CameraPoses => new()
    {
        { "straight ahead", 0f, 0f, 0f },
        { "turned right", 0f, 90f, 0f },
        { "turned back and looking down", 30f, 180f, 0f },
        { "rolled", 10f, -45f, 20f },
    };

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void Points_right_of_and_above_the_camera_land_right_and_up_on_screen(string pose, float pitch, float yaw, float roll)
    {
        var camPos = new Vector3(3f, 2f, -4f);
        var rot = EulerMath.FromEuler(pitch, yaw, roll);
        var view = GlConvention.ViewMatrix(camPos, rot);
        // Builds a world point from offsets as the camera sees them, so the same screen result is
        // expected for each pose. With no rotation, Along(2, 0, 10) is (3, 2, -4) + (2, 0, 10) =
        // (5, 2, 6).
        Vector3 Along(float right, float up, float forward) =>
            camPos + Vector3.Transform(new Vector3(right, up, forward), rot);

        var ahead = GlConvention.ToNdc(Along(0, 0, 10), Matrix4x4.Identity, view, Projection);
        var right = GlConvention.ToNdc(Along(2, 0, 10), Matrix4x4.Identity, view, Projection);
        var left = GlConvention.ToNdc(Along(-2, 0, 10), Matrix4x4.Identity, view, Projection);
        var up = GlConvention.ToNdc(Along(0, 2, 10), Matrix4x4.Identity, view, Projection);

        Assert.True(MathF.Abs(ahead.X) < 1e-3f && MathF.Abs(ahead.Y) < 1e-3f, $"{pose}: ahead at {ahead}");
        Assert.True(ahead.Z is > 0f and < 1f, $"{pose}: a point ahead must be inside the depth range, got {ahead.Z}");
        // The 0.05 margin is far above rounding error, so a mirrored axis fails by its sign
        // instead of slipping through near 0.
        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-3f, $"{pose}: right went to {right}");
        Assert.True(left.X < -0.05f, $"{pose}: left went to {left}");
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-3f, $"{pose}: up went to {up}");
    }

    [Fact]
    public void Points_behind_the_camera_are_outside_the_depth_range()
    {
        var view = GlConvention.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        // The point lies on the view axis, so x and y cannot tell it from one ahead; only the
        // depth can.
        var behind = GlConvention.ToNdc(new Vector3(0, 0, -5), Matrix4x4.Identity, view, Projection);
        Assert.False(behind.Z is > 0f and < 1f);
    }

    [Fact]
    public void Model_matrix_places_an_object_where_the_engine_transform_puts_it()
    {
        // A child turned and moved by its parent: the GL model matrix must agree with the engine's own point transform.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(0, 90, 0)) * Matrix4x4.CreateTranslation(1, 2, 3);
        // Row vectors take the leftmost matrix first: scaling gives (1, 2, 2), the quarter turn to
        // the right about (2, 2, -1), and the move about (3, 4, 2).
        var local = new Vector3(0.5f, 1f, 1f);
        var engineWorld = Vector3.Transform(local, world);
        var gl = Vector3.Transform(local, GlConvention.ModelMatrix(world));
        Assert.Equal(GlConvention.ToGl(engineWorld), gl);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Engine_front_faces_are_counter_clockwise_on_screen_after_upload(bool facingCamera)
    {
        // Corners seen from a camera looking along +Z: bottom-left, top-left, top-right, clockwise = engine front face.
        var a = new Vector3(-1, -1, 10);
        var b = new Vector3(-1, 1, 10);
        var c = new Vector3(1, 1, 10);
        // Swapping two corners keeps the shape but reverses its winding, which makes it a back
        // face.
        var tri = facingCamera ? new[] { a, b, c } : new[] { a, c, b };
        // GlWinding reorders the index triple as the upload does; the indices then pick the
        // corners.
        var (i0, i1, i2) = GlConvention.GlWinding(0, 1, 2);
        var view = GlConvention.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var p0 = GlConvention.ToNdc(tri[i0], Matrix4x4.Identity, view, Projection);
        var p1 = GlConvention.ToNdc(tri[i1], Matrix4x4.Identity, view, Projection);
        var p2 = GlConvention.ToNdc(tri[i2], Matrix4x4.Identity, view, Projection);
        // Twice the triangle's signed area. For corners (-1,-1), (-1,1), (1,1) in that order it is
        // 0 * 2 - 2 * 2 = -4, clockwise, so GlWinding has to reverse the order for an engine front
        // face to come out positive.
        float signedArea = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        // GL keeps counter-clockwise (positive area) triangles as front faces.
        Assert.Equal(facingCamera, signedArea > 0f);
    }

    [Fact]
    public void Raylib_layout_puts_the_translation_in_the_last_column()
    {
        var m = GlConvention.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3));
        // System.Numerics keeps a translation in M41, M42 and M43; here it must have moved to M14,
        // M24 and M34 and left zeros behind.
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(m.M14, m.M24, m.M34));
        Assert.Equal(Vector3.Zero, new Vector3(m.M41, m.M42, m.M43));
    }
}
