namespace Corvane.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws; the mesh can be swapped at run time.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh to draw (shared, not copied), or null for nothing. Assign to swap it.</summary>
    public Mesh? mesh;
}
