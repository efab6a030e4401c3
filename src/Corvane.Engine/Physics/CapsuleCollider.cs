using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;

namespace Corvane.Engine;

/// <summary>A capsule collider: a cylinder with half-sphere ends, along one of the object's local axes.</summary>
public sealed class CapsuleCollider : Collider, IContentCheck
{
    /// <summary>Centre of the capsule in the object's local space (origin by default).</summary>
    [SceneField] private Vector3 center;

    /// <summary>Radius of the cylinder and the end caps, in local units (0.5 by default).</summary>
    [SceneField] private float radius = 0.5f;

    /// <summary>Full height from cap tip to cap tip, in local units (2 by default). A height under twice the
    /// radius gives a sphere.</summary>
    [SceneField] private float height = 2f;

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    [SceneField] private int direction = 1;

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
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule radius must not be negative");
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>See <see cref="height"/>; a negative height throws.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule height must not be negative");
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>See <see cref="direction"/>; values other than 0, 1 and 2 throw.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) report.Error(this, nameof(radius), $"must be finite and not negative (was {radius})");
        if (!(height >= 0) || !float.IsFinite(height)) report.Error(this, nameof(height), $"must be finite and not negative (was {height})");
        if ((uint)direction > 2) report.Error(this, nameof(direction), $"must be 0 (X), 1 (Y) or 2 (Z) (was {direction})");
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost, bool hostIsDynamic)
    {
        float r = MathF.Max(MathF.Abs(radius), MinimumExtent);
        float h = MathF.Abs(height);
        var linear = toHost;
        if (Placement.TrySplit(toHost, out var scale, out var turn) && Placement.IsUniform(scale))
        {
            r = MathF.Max(r * scale.X, MinimumExtent);
            h *= scale.X;
            linear = turn;
        }
        float length = h - 2f * r;
        RigidBodyShape shape = length > MinimumExtent ? new CapsuleShape(r, length) : new SphereShape(r);
        // Jitter2's capsule runs along Y; turn it onto the chosen axis first.
        var axis = direction switch
        {
            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        var offset = Vector3.Transform(center, toHost);
        shapes.Add(new PlacedShape(shape, JitterMath.ToJ(offset), JitterMath.LinearPart(axis * linear), this));
    }
}
