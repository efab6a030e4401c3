using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>
/// The few vertices of a mesh that stand for its convex hull: for each of a fixed set of directions spread over the
/// sphere, the vertex reaching furthest that way. A hull's every contact test asks for such furthest points many times,
/// each a walk over the points, so a detailed mesh (a wheel of 900 vertices, a hat of 300) would cost a millisecond or
/// more a step once its body falls loose, and building its shape (mass and inertia are sampled the same way) as long
/// again in the frame a blast tears it off. The chosen points lie on the true hull and reach it within about 1 % of the
/// mesh's size between them; the six axis directions are among those sampled, so the mesh's box stays exact. Worked out
/// once per mesh (again after <see cref="Mesh.MarkChanged"/>), when its first collider is built at load.
/// </summary>
internal static class HullPoints
{
    /// <summary>Directions sampled besides the six axes; more than any generated prop needs to keep its outline.</summary>
    public const int SampledDirections = 160;

    private static readonly Vector3[] Directions = MakeDirections();

    private static readonly ConditionalWeakTable<Mesh, Entry> Known = new();

    private sealed record Entry(int Version, int[] Points);

    /// <summary>The indices (ascending) of <paramref name="mesh"/>'s vertices that make its hull.</summary>
    public static int[] Of(Mesh mesh)
    {
        if (Known.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Points;
        var points = Choose(mesh.Vertices);
        Known.AddOrUpdate(mesh, new Entry(mesh.Version, points));
        return points;
    }

    /// <summary>For each direction the first vertex reaching furthest along it, each vertex once, in index order.</summary>
    internal static int[] Choose(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length <= Directions.Length)
        {
            var all = new int[vertices.Length];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            return all;
        }
        var chosen = new bool[vertices.Length];
        int count = 0;
        foreach (var direction in Directions)
        {
            int best = 0;
            float reach = Vector3.Dot(vertices[0], direction);
            for (int i = 1; i < vertices.Length; i++)
            {
                float d = Vector3.Dot(vertices[i], direction);
                if (d > reach)
                {
                    reach = d;
                    best = i;
                }
            }
            if (!chosen[best]) count++;
            chosen[best] = true;
        }
        var points = new int[count];
        for (int i = 0, n = 0; i < chosen.Length; i++)
            if (chosen[i]) points[n++] = i;
        return points;
    }

    // The six axes, then a spiral of evenly spread points over the sphere (the golden-angle lattice).
    private static Vector3[] MakeDirections()
    {
        var directions = new Vector3[6 + SampledDirections];
        directions[0] = Vector3.UnitX;
        directions[1] = -Vector3.UnitX;
        directions[2] = Vector3.UnitY;
        directions[3] = -Vector3.UnitY;
        directions[4] = Vector3.UnitZ;
        directions[5] = -Vector3.UnitZ;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < SampledDirections; i++)
        {
            float y = 1f - (i + 0.5f) * 2f / SampledDirections;
            float ring = MathF.Sqrt(1f - y * y);
            float angle = golden * i;
            directions[6 + i] = new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring);
        }
        return directions;
    }
}
