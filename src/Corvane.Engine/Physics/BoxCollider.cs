using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;

namespace Corvane.Engine;

/// <summary>A box collider, centred on <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider, IContentCheck
{
    /// <summary>Centre of the box in the object's local space (origin by default).</summary>
    [SceneField] private Vector3 center;

    /// <summary>Full edge lengths in the object's local units (1, 1, 1 by default); the object's scale applies.</summary>
    [SceneField] private Vector3 size = Vector3.One;

    /// <summary>See <see cref="center"/>; takes effect at once.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>See <see cref="size"/>; negative components throw.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "box size must not be negative");
            size = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(size.X >= 0 && size.Y >= 0 && size.Z >= 0) || !float.IsFinite(size.X + size.Y + size.Z))
            report.Error(this, nameof(size), $"must be finite and not negative (was {size})");
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost, bool hostIsDynamic)
    {
        var minimum = new Vector3(MinimumExtent);
        var s = Vector3.Max(Vector3.Abs(size), minimum);
        var offset = Vector3.Transform(center, toHost);
        if (Placement.TrySplit(toHost, out var scale, out var turn))
        {
            var scaled = Vector3.Max(s * scale, minimum);
            if (Placement.IsIdentity(turn, offset)) shapes.Add(new PlainBox(scaled, this));
            else shapes.Add(new PlacedShape(new BoxShape(scaled.X, scaled.Y, scaled.Z), JitterMath.ToJ(offset), JitterMath.LinearPart(turn), this));
            return;
        }
        shapes.Add(new PlacedShape(new BoxShape(s.X, s.Y, s.Z), JitterMath.ToJ(offset), JitterMath.LinearPart(toHost), this));
    }
}
