using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvane.Engine.PhysicsInternal;

// Shapes built from a collider's settings as its template gave them stay valid for every later life of a pooled copy,
// which starts from those settings again: they are kept when the collider leaves its body and put back when it joins
// one at the same place, so a reused copy builds nothing.
internal sealed partial class ColliderSimulation
{
    /// <summary>A setting that shapes are built from changed since the collider was copied or last reset.</summary>
    public bool SettingsChanged;

    /// <summary>Shapes built from unchanged settings, off any body, ready to be put back.</summary>
    public List<RigidBodyShape>? SpareShapes;

    /// <summary>Collider space to the host's frame the spare shapes were built for.</summary>
    public Matrix4x4 SpareRelative;

    /// <summary>Whether the spare shapes were built for a dynamic host.</summary>
    public bool SpareForDynamic;

    /// <summary>The shapes on the body were built from unchanged settings (or are the spares put back).</summary>
    public bool ShapesPristine;

    /// <summary>Whether the shapes on the body were built for a dynamic host.</summary>
    public bool BuiltForDynamic;

    /// <summary>The pose link of the collider's last time in the world, taken again if its transform has none by then.</summary>
    public PoseLink? SpareLink;

    /// <summary>Forgets the last life's bookkeeping (every field but the shape lists, the spares and <see cref="SpareLink"/>).</summary>
    public void Reset()
    {
        World = null;
        Link = null;
        Host = null;
        StaticJitterBody = null;
        Shapes?.Clear();
        BuiltTrigger = false;
        BuiltRelative = default;
        EvenScaleVersion = -1;
        EvenHierarchyVersion = -1;
        Pending = false;
        InTriggers = false;
        Id = 0;
        MovedStamp = 0;
        LookedStamp = 0;
        Group = null;
        GroupVersion = -1;
        QueryStamp = 0;
        QueryIndex = 0;
        SettingsChanged = false;
        ShapesPristine = false;
        BuiltForDynamic = false;
    }
}
