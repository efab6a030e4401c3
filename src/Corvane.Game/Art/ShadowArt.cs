using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Blob shadows: a soft dark disc on the ground under a person, a car or a barrel, which sets it on the street
/// instead of floating over it. One shared mesh (a disc of 1 m across, dark at the middle and clear at the rim, by
/// vertex alpha) and one transparent material; each owner scales it to its footprint. It has no collider, so shots,
/// queries and the navigation never see it.
/// </summary>
internal static class ShadowArt
{
    public const string MeshPath = "meshes/vfx/blob_shadow", MaterialPath = "materials/vfx/blob_shadow";

    /// <summary>Name of the shadow child under its owner.</summary>
    public const string ChildName = "blob_shadow";

    /// <summary>Height over the owner's origin (its ground): clear of the street's surface, too low to see edge-on.</summary>
    private const float Lift = 0.025f;

    /// <summary>Registers the disc and its material with <paramref name="store"/>.</summary>
    public static void Install(ResourceStore store)
    {
        store.Register<Mesh>(path => path == MeshPath ? Disc(path) : null);
        store.Register<Material>(path => path == MaterialPath
            ? new Material(path) { Color = new Color(0.03f, 0.03f, 0.04f, 1f), Shading = ShadingMode.Transparent }
            : null);
    }

    /// <summary>Puts a shadow of <paramref name="size"/> metres (across, along) under <paramref name="owner"/>, whose
    /// origin is on the ground.</summary>
    public static void Add(ResourceStore store, SceneObject owner, Vector2 size, string requester)
    {
        var shadow = SceneObject.CreateTemplate(ChildName);
        shadow.SetParent(owner, keepWorldPose: false);
        shadow.Transform.LocalPosition = new Vector3(0, Lift, 0);
        shadow.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        PeopleArt.AddRenderer(shadow, store.Load<Mesh>(MeshPath, requester), store.Load<Material>(MaterialPath, requester)).castShadows = false;
    }

    // Two rings round a dark middle, the outer one clear: the shadow fades out instead of ending at an edge.
    private static Mesh Disc(string path)
    {
        const int segments = 16;
        var b = new MeshBuilder();
        var middle = new Color(1f, 1f, 1f, 0.55f);
        var ring = new Color(1f, 1f, 1f, 0.3f);
        var rim = new Color(1f, 1f, 1f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 At(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            b.Triangle(Vector3.Zero, At(a1, 0.3f), At(a0, 0.3f), Vector3.UnitY, middle);
            b.ShadedQuad(At(a0, 0.3f), At(a1, 0.3f), At(a1, 0.5f), At(a0, 0.5f), Vector3.UnitY, ring, ring, rim, rim);
        }
        return b.Build(path);
    }
}
