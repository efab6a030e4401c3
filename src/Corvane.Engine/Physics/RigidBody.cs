using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Dynamics;

namespace Corvane.Engine;

/// <summary>
/// Makes its object a rigid body. A dynamic body is moved by the simulation and drives its transform; a
/// kinematic body follows its transform (moved by code or animation) and pushes dynamic bodies out of its
/// way, moved through its velocity over each physics step. The body owns the colliders of its object and
/// of descendants without a body of their own; removing the component hands them to the nearest body
/// above, or makes them static. The body's centre of mass is its object's origin.
/// </summary>
/// <remarks>Each setting has one storage: documents set the lower-camel field, code reads and changes it through
/// the matching property, which takes effect at once, and copies carry it.</remarks>
public sealed class RigidBody : Component, IContentCheck
{
    /// <summary>Mass in kilograms (1 by default); must be positive.</summary>
    [SceneField] private float mass = 1f;

    /// <summary>Kinematic: follows its transform and ignores forces and impulses (false by default).</summary>
    [SceneField] private bool isKinematic;

    /// <summary>Whether gravity pulls a dynamic body (true by default).</summary>
    [SceneField] private bool useGravity = true;

    /// <summary>Linear drag per second (0 by default): each second the velocity falls by about this fraction.</summary>
    [SceneField] private float drag;

    /// <summary>Angular drag per second (0.05 by default).</summary>
    [SceneField] private float angularDrag = 0.05f;

    /// <summary>Continuous collision: the body is swept along its motion each step, so a small, fast body (a hat
    /// knocked off, a bottle thrown by a blast) cannot pass through thin scenery between two steps. Costs extra
    /// collision work (false by default).</summary>
    [SceneField] private bool continuousCollision;

    internal readonly BodySimulation Sim = new();
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>See <see cref="mass"/>. Zero, negative or non-finite values throw.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"mass of '{OwnerOrNull?.Path}' must be positive");
            mass = value;
            Sim.World?.UpdateMass(this);
        }
    }

    /// <summary>See <see cref="isKinematic"/>. Switching to dynamic starts from the transform's current pose and keeps
    /// the body's current velocity; switching to kinematic stops it where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Sim.World?.MotionChanged(this);
        }
    }

    /// <summary>See <see cref="useGravity"/>.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Sim.JitterBody is not null) Sim.JitterBody.AffectedByGravity = value;
        }
    }

    /// <summary>See <see cref="continuousCollision"/>.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Sim.JitterBody is not null) Sim.JitterBody.EnableCcd = value;
        }
    }

    /// <summary>See <see cref="drag"/>. Negative values throw.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must not be negative");
            drag = value;
            Sim.World?.ApplyDamping(this);
        }
    }

    /// <summary>See <see cref="angularDrag"/>. Negative values throw.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag must not be negative");
            angularDrag = value;
            Sim.World?.ApplyDamping(this);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body does nothing (its
    /// transform decides how it moves). A value that is not finite is reported and ignored.</summary>
    public Vector3 Velocity
    {
        get => Sim.JitterBody is null ? _velocity : JitterMath.ToN(Sim.JitterBody.Velocity);
        set
        {
            if (isKinematic || NotFinite(value, nameof(Velocity))) return;
            _velocity = value;
            if (Sim.JitterBody is not null) Sim.JitterBody.Velocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis. Setting it on a kinematic body does nothing;
    /// a value that is not finite is reported and ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Sim.JitterBody is null ? _angularVelocity : JitterMath.ToN(Sim.JitterBody.AngularVelocity);
        set
        {
            if (isKinematic || NotFinite(value, nameof(AngularVelocity))) return;
            _angularVelocity = value;
            if (Sim.JitterBody is not null) Sim.JitterBody.AngularVelocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>True when the simulation has put this body to sleep (it costs nothing until something wakes it).</summary>
    public bool IsSleeping => Sim.JitterBody is { IsActive: false };

    /// <summary>True while the body is part of the physics world.</summary>
    public bool IsInWorld => Sim.JitterBody is not null;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Sim.JitterBody?.SetActivationState(true);

    /// <summary>Gives a dynamic body an impulse (N·s) through its centre of mass: its velocity changes at once by
    /// impulse / mass. Kinematic bodies and bodies not in the world ignore it; an impulse that is not finite is
    /// reported and ignored (it would poison the simulation and every body touching this one).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Sim.JitterBody is null || isKinematic || NotFinite(impulse, nameof(AddImpulse))) return;
        Sim.JitterBody.ApplyImpulse(JitterMath.ToJ(impulse));
    }

    /// <summary>Gives a dynamic body an impulse (N·s) at a world point, which also sets it spinning.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Sim.JitterBody is null || isKinematic || NotFinite(impulse, nameof(AddImpulseAtPosition)) || NotFinite(worldPoint, nameof(AddImpulseAtPosition))) return;
        Sim.JitterBody.ApplyImpulse(JitterMath.ToJ(impulse), JitterMath.ToJ(worldPoint));
    }

    /// <summary>Pushes a dynamic body with a force (N) through its centre of mass during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Sim.JitterBody is null || isKinematic || NotFinite(force, nameof(AddForce))) return;
        Sim.JitterBody.AddForce(JitterMath.ToJ(force));
    }

    /// <summary>The fastest a blow (a blast, a shot) throws anything, metres per second: a person thrown a few metres
    /// up and away, a hat or a bottle flung across the street, never a light part torn off at hundreds of metres a
    /// second.</summary>
    public const float MaxThrowSpeed = 25f;

    /// <summary>
    /// Gives a dynamic body the push of a blow (a shot striking it, a blast): an impulse (N·s) through its centre of
    /// mass, as <see cref="AddImpulse"/>, but sized for what is struck and bounded. A light part of a ragdoll (a body
    /// joined to others) takes it as if it weighed the mean of its ragdoll's parts, so a hand or a head is not flung
    /// against its joints by a push sized for the whole person (a heavy part takes it as it stands); and the push never takes the body faster than
    /// <see cref="MaxThrowSpeed"/> (nor faster than it already went), so a light body is not shot off by a push
    /// meant for a heavy one and a body pushed again and again (once per collider, every step, by a chain of
    /// blasts) is not sped up without end. Kinematic bodies ignore it; an impulse that is not finite is reported
    /// and ignored.
    /// </summary>
    public void AddHitImpulse(Vector3 impulse)
    {
        if (Sim.JitterBody is null || isKinematic || Sim.World is null || NotFinite(impulse, nameof(AddHitImpulse))) return;
        var before = Velocity;
        var after = before + impulse / MathF.Max(mass, Sim.World.JointedMeanMass(this));
        float limit = MathF.Max(MaxThrowSpeed, before.Length());
        float speed = after.Length();
        if (speed > limit) after *= limit / speed;
        Sim.JitterBody.Velocity = JitterMath.ToJ(after);
    }

    /// <summary>
    /// Gives a dynamic body the push of a blast at <paramref name="centre"/>: an impulse of up to
    /// <paramref name="force"/> (N·s), falling off linearly with the distance from the centre to the body's
    /// colliders (full at 0, none at <paramref name="radius"/> or beyond), directed from a point
    /// <paramref name="upwardsModifier"/> units below the centre towards the body's centre of mass, so a
    /// positive modifier lifts what it pushes. A radius of 0 or less pushes with the full force at any distance.
    /// The push is a blow, given as <see cref="AddHitImpulse"/> gives it: a ragdoll's parts fly off together, and
    /// nothing leaves faster than <see cref="MaxThrowSpeed"/>, however often it is pushed. Kinematic bodies ignore
    /// it. Values that are not finite (a NaN radius included) are reported and ignored.
    /// </summary>
    public void AddExplosionImpulse(float force, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        if (Sim.JitterBody is null || isKinematic || Sim.World is null) return;
        if (NotFinite(new Vector3(force, radius, upwardsModifier), nameof(AddExplosionImpulse)) || NotFinite(centre, nameof(AddExplosionImpulse)))
            return;
        Sim.World.Sync(forStep: false);
        float distance = Sim.World.DistanceToBody(this, centre);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            scale = 1f - distance / radius;
        }
        var position = JitterMath.ToN(Sim.JitterBody.Position);
        var direction = position - (centre - new Vector3(0f, upwardsModifier, 0f));
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddHitImpulse(direction * (force * scale));
    }

    /// <summary>Moves the body to a world position: a kinematic body travels there over the next physics step
    /// (pushing what is in the way); a dynamic body is placed there at once. Same as setting the transform.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to a world rotation, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <inheritdoc/>
    public void CheckContent(ContentReport report)
    {
        if (!(mass > 0f) || !float.IsFinite(mass)) report.Error(this, nameof(mass), $"must be positive (was {mass})");
        if (!(drag >= 0f) || !float.IsFinite(drag)) report.Error(this, nameof(drag), $"must not be negative (was {drag})");
        if (!(angularDrag >= 0f) || !float.IsFinite(angularDrag)) report.Error(this, nameof(angularDrag), $"must not be negative (was {angularDrag})");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Sim.JitterBody is not null)
        {
            _velocity = JitterMath.ToN(Sim.JitterBody.Velocity);
            _angularVelocity = JitterMath.ToN(Sim.JitterBody.AngularVelocity);
        }
        Sim.World?.Unregister(this);
    }

    internal override void OnCopied() => Sim.Reset();

    private bool NotFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return false;
        var error = new ArgumentException($"'{OwnerOrNull?.Path}': {what} was given a value that is not finite ({v})");
        if (OwnerOrNull?.Runtime is not { } runtime) throw error;
        runtime.ReportError(this, "physics", error);
        return true;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal bool IsDynamicInWorld => Sim.JitterBody is { MotionType: MotionType.Dynamic };
}
