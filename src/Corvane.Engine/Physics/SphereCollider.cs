using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine;

/// <summary>A sphere collider, centred on <see cref="center"/> in the object's local space.</summary>
public sealed class SphereCollider : Collider, IContentCheck
{
    /// <summary>Centre of the sphere in the object's local space (origin by default).</summary>
    [SceneField] private Vector3 center;

    /// <summary>Radius in the object's local units (0.5 by default); the object's scale applies.</summary>
    [SceneField] private float radius = 0.5f;

    /// <summary>See <see cref="center"/>; takes effect at once.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>See <see cref="radius"/>; a negative radius throws.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "sphere radius must not be negative");
            radius = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) report.Error(this, nameof(radius), $"must be finite and not negative (was {radius})");
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost, bool hostIsDynamic)
    {
        float r = MathF.Max(MathF.Abs(radius), MinimumExtent);
        var offset = Vector3.Transform(center, toHost);
        if (Placement.TrySplit(toHost, out var scale, out _) && Placement.IsUniform(scale))
        {
            float scaled = MathF.Max(r * scale.X, MinimumExtent);
            if (offset.LengthSquared() < 1e-12f) shapes.Add(new PlainSphere(scaled, this));
            else shapes.Add(new PlacedShape(new SphereShape(scaled), JitterMath.ToJ(offset), JMatrix.Identity, this));
            return;
        }
        // Scaled unevenly: an ellipsoid.
        shapes.Add(new PlacedShape(new SphereShape(r), JitterMath.ToJ(offset), JitterMath.LinearPart(toHost), this));
    }
}
