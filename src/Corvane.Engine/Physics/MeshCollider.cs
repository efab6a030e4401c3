using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine;

/// <summary>
/// A collider shaped by a mesh: its convex hull, or (on a static or kinematic collider that is solid and
/// not marked <see cref="convex"/>) the exact triangles. Trigger volumes and colliders of dynamic bodies
/// always use the hull, since a loose set of triangles has no inside.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh (shared, not copied); when null, the mesh of the object's <see cref="MeshFilter"/> is used.</summary>
    [SceneField] private Mesh? mesh;

    /// <summary>Use the convex hull even where triangles would be allowed (false by default).</summary>
    [SceneField] private bool convex;

    /// <summary>See <see cref="mesh"/>; takes effect at once.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    /// <summary>See <see cref="convex"/>; takes effect at once.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>The mesh the shapes are built from: <see cref="mesh"/>, or the object's mesh filter's.</summary>
    public Mesh? SourceMesh => mesh ?? OwnerOrNull?.GetComponent<MeshFilter>()?.mesh;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost, bool hostIsDynamic)
    {
        var source = SourceMesh;
        if (source is null || source.Vertices.Length == 0) return;
        if (!convex && !IsTrigger && !hostIsDynamic && source.Indices.Length >= 3)
        {
            var triangles = new TriangleMesh(Placed(source.Vertices, toHost), source.Indices, ignoreDegenerated: true);
            for (int i = 0; i < triangles.Indices.Length; i++) shapes.Add(new MeshTriangle(triangles, i, this));
            if (triangles.Indices.Length > 0) return;
        }

        var hull = HullPoints.Of(source);
        var points = new JVector[hull.Length];
        for (int i = 0; i < points.Length; i++) points[i] = JitterMath.ToJ(Vector3.Transform(source.Vertices[hull[i]], toHost));
        try
        {
            shapes.Add(new HullShape(points, this));
        }
        catch (InvalidOperationException)
        {
            // A flat mesh (a window pane, a sign) has no volume to wrap; a thin box around it serves.
            var vertices = Placed(source.Vertices, toHost);
            var min = vertices[0];
            var max = vertices[0];
            for (int i = 1; i < vertices.Length; i++)
            {
                min = JVector.Min(min, vertices[i]);
                max = JVector.Max(max, vertices[i]);
            }
            var size = JitterMath.ToN(max - min);
            size = Vector3.Max(size, new Vector3(0.01f));
            var centre = JitterMath.ToN((min + max) * 0.5f);
            shapes.Add(new PlacedShape(new BoxShape(size.X, size.Y, size.Z), JitterMath.ToJ(centre), JMatrix.Identity, this));
        }
    }

    private static JVector[] Placed(Vector3[] vertices, in Matrix4x4 toHost)
    {
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = JitterMath.ToJ(Vector3.Transform(vertices[i], toHost));
        return placed;
    }
}
