using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;

namespace Corvane.Engine;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest <see cref="RigidBody"/> on its object or
/// above it, and moves with that body; without one it is static and follows its own transform (moved by
/// code or animation, it is brought up to date before the next query or physics step). Its physics layer is
/// its object's <see cref="SceneObject.Layer"/>. A disabled collider (or one on an inactive object) is
/// out of the world: it is neither hit by queries nor touches anything.
/// </summary>
/// <remarks>Each setting has one storage: documents set the lower-camel field, code reads and changes it through
/// the matching property, which takes effect at once, and copies carry it.</remarks>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume reports contacts (<see cref="ITriggerEnter"/> and friends) and never pushes
    /// anything. False by default.</summary>
    [SceneField] private bool isTrigger;

    internal readonly ColliderSimulation Sim = new();

    /// <summary>See <see cref="isTrigger"/>; setting it at run time takes effect at once.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static or not in the world.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (Sim.Pending) Sim.World?.FlushPending();
            return Sim.Host;
        }
    }

    /// <summary>The physics layer (the object's layer, 0 to 31).</summary>
    public int Layer => Owner.Layer;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Sim.World is not null;

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Sim.World?.Unregister(this);

    internal override void OnCopied() => Sim.Reset();

    /// <summary>Rebuilds the shapes after a setting changed at run time.</summary>
    protected void ShapeChanged()
    {
        Sim.SettingsChanged = true;
        Sim.World?.Rebuild(this);
    }

    /// <summary>Adds this collider's Jitter2 shapes, placed by <paramref name="toHost"/> (collider-local
    /// space to the host body's frame, scale included), to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost, bool hostIsDynamic);

    /// <summary>Smallest extent a shape is built with, so zero sizes in content never break the solver.</summary>
    internal const float MinimumExtent = 1e-3f;
}
