using System.Numerics;
using Corvane.Engine.PhysicsInternal;

namespace Corvane.Engine.Tests.PhysicsTests;

/// <summary>A convex mesh collider stands for a detailed mesh by a few of its vertices, and keeps its outline.</summary>
public class MeshHullTests
{
    private const float Radius = 0.5f;

    [Fact]
    public void A_dense_ball_falls_rests_and_is_hit_at_its_true_size()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ballMesh = Ball(rings: 30, segments: 30); // 900 vertices, a tyre's or hat's order
        var ball = scene.Runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<MeshCollider>().Mesh = ballMesh;
        ball.AddComponent<RigidBody>().Mass = 5f;

        scene.Step(150);

        Assert.True(HullPoints.Of(ballMesh).Length <= 6 + HullPoints.SampledDirections);
        Assert.Equal(Radius, ball.Transform.Position.Y, 0.02f);
        // From the side, low and at an angle: the outline is met within about a hundredth of the size.
        var centre = ball.Transform.Position;
        foreach (var direction in new[] { Vector3.UnitX, Vector3.Normalize(new Vector3(1, -0.3f, 0.7f)) })
        {
            Assert.True(scene.World.RayCast(centre - direction * 3f, direction, out var hit));
            Assert.Equal(3f - Radius, hit.Distance, 0.02f);
        }
    }

    [Fact]
    public void Every_chosen_point_is_a_vertex_on_the_hull_and_the_box_stays_exact()
    {
        var mesh = Ball(rings: 20, segments: 24);
        // Points well inside the ball are never chosen.
        var vertices = mesh.Vertices.Concat(Enumerable.Range(0, 50).Select(i => new Vector3(0.1f, 0.005f * i, -0.1f))).ToArray();

        var chosen = HullPoints.Choose(vertices);

        Assert.All(chosen, i => Assert.Equal(Radius, vertices[i].Length(), 0.001f));
        Assert.Equal(chosen.Order(), chosen);
        var min = chosen.Select(i => vertices[i]).Aggregate(Vector3.Min);
        var max = chosen.Select(i => vertices[i]).Aggregate(Vector3.Max);
        Assert.Equal(vertices.Aggregate(Vector3.Min), min);
        Assert.Equal(vertices.Aggregate(Vector3.Max), max);
    }

    [Fact]
    public void A_mesh_edited_in_place_is_wrapped_again_and_a_small_one_keeps_every_vertex()
    {
        var mesh = Ball(rings: 20, segments: 24);
        var before = HullPoints.Of(mesh);
        Assert.Same(before, HullPoints.Of(mesh));

        // A vertex inside pulled out to a spike: the spike's tip is on the hull from now on.
        int spike = Enumerable.Range(0, mesh.Vertices.Length).First(i => !before.Contains(i));
        mesh.Vertices[spike] = new Vector3(3f, 0f, 0f);
        mesh.MarkChanged();

        Assert.Contains(spike, HullPoints.Of(mesh));
        var cube = RayCastTests.CubeMesh(1f);
        Assert.Equal(Enumerable.Range(0, cube.Vertices.Length), HullPoints.Of(cube));
    }

    /// <summary>A UV ball of <see cref="Radius"/> without poles: <paramref name="rings"/> × <paramref name="segments"/> vertices.</summary>
    private static Mesh Ball(int rings, int segments)
    {
        var vertices = new Vector3[rings * segments];
        for (int r = 0; r < rings; r++)
        {
            float polar = MathF.PI * (r + 0.5f) / rings;
            for (int s = 0; s < segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                vertices[r * segments + s] = Radius * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * segments + s, b = r * segments + (s + 1) % segments, c = a + segments, d = b + segments;
                indices.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("ball", vertices, indices.ToArray());
    }
}
