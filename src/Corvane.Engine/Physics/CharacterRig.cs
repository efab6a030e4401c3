using System.Numerics;
using Corvane.Engine.PhysicsInternal;

namespace Corvane.Engine;

/// <summary>
/// Marks its object as an animated character whose body parts are kinematic rigid bodies moved by the
/// animation (a ragdoll in waiting). While the rig is enabled, its kinematic parts rest in the simulation:
/// they are not swept along with the animation every step, their joints are idle, and rays, overlaps and
/// trigger volumes test them at the pose the animation gave them, but only when the query comes within reach
/// of the character. A part turned dynamic (the ragdoll switch) leaves the rest at once, placed where it is
/// drawn, with its joints live; so does every part when the rig is disabled or removed.
/// </summary>
/// <remarks>
/// What queries and trigger volumes see is the same as without the rig. Loose dynamic bodies (a hat knocked off,
/// a ragdoll on the street) are pushed by one upright kinematic capsule standing in for the resting parts, which
/// follows the object's position; queries and trigger volumes never see it. A part whose collider is itself a trigger
/// volume (a rider's, seated in a car) rests too: the volumes it comes into find it like any resting part, and it
/// looks for nothing itself, so two resting trigger parts never report each other.
/// </remarks>
public sealed class CharacterRig : Behaviour, IContentCheck
{
    /// <summary>Middle of the stand-in capsule in this object's local space, unturned ((0, 0.9, 0) by default).</summary>
    public Vector3 center = new(0f, 0.9f, 0f);

    /// <summary>Radius of the stand-in capsule (0.25 by default).</summary>
    public float radius = 0.25f;

    /// <summary>Height of the stand-in capsule, ends included (1.8 by default): it stops below a hat, so a hat
    /// knocked off and falling back lands on the character and rolls off.</summary>
    public float height = 1.8f;

    internal RigSimulation Sim = new();

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) report.Error(this, nameof(radius), $"must be positive (was {radius})");
        if (!(height >= 2f * radius) || !float.IsFinite(height)) report.Error(this, nameof(height), $"must be at least twice the radius (was {height})");
        if (!float.IsFinite(center.X + center.Y + center.Z)) report.Error(this, nameof(center), $"must be finite (was {center})");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Sim.World?.Unregister(this);

    internal override void OnCopied() => Sim = new RigSimulation();
}
