/*
 * Tests BezierPath both as a component set up in code and as data read from a scene document. Path
 * places an object in a headless host and gives it anchors, and the tests then ask for points and
 * directions by distance travelled. Circles and straight runs are used because their right answers
 * can be worked out by hand. The last test goes through ContentFolder instead and looks at the
 * error messages.
 */
using System.Numerics;
using Corvane.Engine.Hosting;
using Corvane.Engine.Tests.Content;

namespace Corvane.Engine.Tests.Motion;

/// <summary>A Bezier path sampled by arc length: its length, the point and direction at a distance with the loop
/// and stop rules, a path of no length, and a path described as data.</summary>
public sealed class BezierPathTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so every case has its
    /// own host and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors are given in the object's local space, so a non-zero at shifts the points the path
    /// answers. Leaving handles null asks for automatic ones.
    /// </summary>
    private BezierPath Path(Vector3[] anchors, bool closed, Vector3[]? handles = null, Vector3 at = default)
    {
        var o = _host.Runtime.CreateObject("path");
        o.Transform.Position = at;
        var path = o.AddComponent<BezierPath>();
        path.SetAnchors(anchors, closed, handles);
        return path;
    }

    /// <summary>
    /// Evenly spaced points in the horizontal plane, starting on +z and turning towards +x: 4
    /// points at radius 10 give (0, 0, 10), (10, 0, 0), (0, 0, -10) and (-10, 0, 0). The first
    /// point is not repeated at the end, since closing the path adds that last segment.
    /// </summary>
    private static Vector3[] Circle(int count, float radius)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            points[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        }
        return points;
    }

    [Theory]
    [InlineData(4, 10f)]
    [InlineData(8, 10f)]
    [InlineData(12, 50f)]
    public void Anchors_on_a_circle_with_automatic_handles_close_into_that_circle(int anchors, float radius)
    {
        var path = Path(Circle(anchors, radius), closed: true);
        float circumference = 2f * MathF.PI * radius;
        // A tenth of a percent either way; at radius 10 that is about 0.06 on a length of 62.83.
        Assert.InRange(path.Length, circumference * 0.999f, circumference * 1.001f);
        for (int i = 0; i < 40; i++)
        {
            var p = path.PointAtDistance(path.Length * i / 40f);
            // The path object stands at the origin, so the length of the point is its distance
            // from the circle's centre.
            Assert.InRange(p.Length(), radius * 0.999f, radius * 1.001f);
            // Tangent to the circle all the way round, also across the anchors.
            Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(p), path.DirectionAtDistance(path.Length * i / 40f))), 0f, 0.02f);
        }
    }

    [Fact]
    public void Distances_past_either_end_wrap_on_the_loop_rule_and_clamp_on_the_stop_rule()
    {
        // A straight open run of 30 m along +z, placed at x = 5.
        var path = Path(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 30) }, closed: false, at: new Vector3(5, 0, 0));
        Assert.Equal(30f, path.Length, 3);
        // On the 30 m path the loop rule takes the remainder, shifted to be positive: 65 - 60 = 5
        // and -65 + 90 = 25. The stop rule holds at 0 or 30. Exactly 30 tells the two apart, as it
        // wraps to the start on one and stays at the end on the other.
        var cases = new (float Distance, PathEnd End, float Z)[]
        {
            (12f, PathEnd.Loop, 12f), (12f, PathEnd.Stop, 12f),
            (35f, PathEnd.Loop, 5f), (65f, PathEnd.Loop, 5f), (35f, PathEnd.Stop, 30f),
            (-5f, PathEnd.Loop, 25f), (-65f, PathEnd.Loop, 25f), (-5f, PathEnd.Stop, 0f),
            (30f, PathEnd.Loop, 0f), (30f, PathEnd.Stop, 30f), (0f, PathEnd.Loop, 0f),
        };
        foreach (var (distance, end, z) in cases)
        {
            var p = path.PointAtDistance(distance, end);
            Assert.True(MathF.Abs(p.Z - z) < 1e-3f && MathF.Abs(p.X - 5f) < 1e-4f, $"{distance} by {end}: {p}, expected z {z}");
            // The direction stays +z even where the distance was clamped, so a stopped follower
            // still has a heading.
            Assert.Equal(1f, path.DirectionAtDistance(distance, end).Z, 3);
        }
    }

    [Fact]
    public void A_path_of_no_length_answers_its_anchor_and_the_objects_forward()
    {
        // Two anchors at the same spot are accepted, but leave no tangent to take a direction
        // from.
        var path = Path(new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3) }, closed: false, at: new Vector3(10, 0, 0));
        path.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        Assert.Equal(0f, path.Length);
        foreach (var d in new[] { -3f, 0f, 7f })
        {
            // The expected value goes through TransformPoint because the object's rotation moves
            // the anchor as well as its position does.
            Assert.Equal(path.Transform.TransformPoint(new Vector3(1, 2, 3)), path.PointAtDistance(d));
            Assert.True(Vector3.Distance(path.Transform.Forward, path.DirectionAtDistance(d, PathEnd.Stop)) < 1e-5f);
        }
    }

    [Fact]
    public void Given_handles_shape_the_curve_and_bad_anchors_are_refused()
    {
        // Handles along x bend a two-anchor path into an S: longer than the chord, through the anchors.
        var path = Path(new[] { Vector3.Zero, new Vector3(0, 0, 10) }, closed: false,
            new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(5, 0, 0), Vector3.Zero });
        // The straight chord is 10, so the extra half metre shows that the given handles were
        // used.
        Assert.True(path.Length > 10.5f);
        Assert.Equal(new Vector3(0, 0, 10), path.PointAtDistance(path.Length, PathEnd.Stop));
        Assert.Throws<ArgumentException>(() => path.SetAnchors(new[] { Vector3.Zero }, false));
        // NaN is refused at the door, as it would otherwise spread into the length and every
        // sampled point.
        Assert.Throws<ArgumentException>(() => path.SetAnchors(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }, false));
        // Two anchors take four handles, as above; a single one does not match and is refused.
        Assert.Throws<ArgumentException>(() => path.SetAnchors(new[] { Vector3.Zero, Vector3.One }, false, new[] { Vector3.One }));
    }

    [Fact]
    public void A_path_in_a_scene_document_is_checked_naming_file_object_and_field()
    {
        using var content = new ContentFolder();
        // Three faulty objects and a good one share a document, so the check has to carry on past
        // the first error. The 1e39 lies beyond the largest float, about 3.4e38, and so cannot be
        // a finite coordinate.
        var errors = content.ErrorsOf("""
            { "scene": "test", "objects": [
              { "name": "short", "components": [ { "type": "BezierPath", "anchors": [[0, 0, 0]] } ] },
              { "name": "broken", "components": [ { "type": "BezierPath", "anchors": [[0, 0, 0], [1, 0, 1e39]] } ] },
              { "name": "handles", "components": [ { "type": "BezierPath", "anchors": [[0, 0, 0], [0, 0, 5]], "handles": [[1, 0, 0]] } ] },
              { "name": "good", "components": [ { "type": "BezierPath", "anchors": [[0, 0, 0], [0, 0, 5], [5, 0, 5]], "closed": true } ] } ] }
            """);
        Assert.Contains(errors, e => e.Contains("scenes/test.json") && e.Contains("/short") && e.Contains("BezierPath.anchors") && e.Contains("at least two"));
        Assert.Contains(errors, e => e.Contains("/broken") && e.Contains("BezierPath.anchors"));
        Assert.Contains(errors, e => e.Contains("/handles") && e.Contains("BezierPath.handles"));
        Assert.DoesNotContain(errors, e => e.Contains("/good"));
        var scene = content.ReadScene("""
            { "scene": "test", "objects": [
              { "name": "good", "components": [ { "type": "BezierPath", "anchors": [[0, 0, 0], [0, 0, 5]] } ] } ] }
            """);
        Assert.NotNull(scene);
    }
}
