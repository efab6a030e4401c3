/*
 * Puts bodies, colliders and joints into the physics world and takes them out, and turns colliders
 * into shapes on Jitter2 bodies. Registering a collider only queues it: FlushPending later looks
 * for the nearest body at or above it and attaches it there, or to a static body of its own when
 * there is none, and then connects the queued joints. A body that joins, leaves or changes its
 * motion queues the colliders whose host or shapes this may alter, so the same flush settles them.
 * The PoseLink on an object's transform is shared by its body and its colliders, and the search
 * for a host reads it.
 */
using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine;

// Bodies and colliders joining and leaving the world, and colliders built into Jitter2 shapes on their host.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Waiting for the next flush. The Pending flag on the collider goes with its entry, so it is
    /// not queued twice.
    /// </summary>
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<CharacterJoint> _pendingJoints = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private int _nextColliderId;

    /// <summary>
    /// Gives the link already watching the transform if it is of this world, so a body and
    /// colliders on one object share it; any other watcher is replaced.
    /// </summary>
    private PoseLink LinkFor(SceneObject o)
    {
        var t = o.Transform;
        if (t.PoseWatcher is PoseLink existing && ReferenceEquals(existing.World, this)) return existing;
        var link = new PoseLink(this, t);
        t.PoseWatcher = link;
        return link;
    }

    /// <summary>
    /// Lets go of the transform only when the link is empty and still the one watching; a link that
    /// has since taken its place is left alone.
    /// </summary>
    private static void Release(PoseLink link)
    {
        if (link.IsEmpty && ReferenceEquals(link.Transform.PoseWatcher, link)) link.Transform.PoseWatcher = null;
    }

    /// <summary>
    /// Starts at the object itself, so its own body wins over one above. With bodies on a torso and
    /// an arm, a collider on the hand below the arm gets the arm. Null means the collider will be
    /// static.
    /// </summary>
    private RigidBody? FindHost(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.Transform.PoseWatcher is PoseLink { Body: { } body } link && ReferenceEquals(link.World, this)) return body;
        return null;
    }

    /// <summary>
    /// Builds no shapes yet: the host is not looked for until the flush, when bodies registered in
    /// the meantime can be found too.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.Sim.World is not null) return;
        c.Sim.World = this;
        c.Sim.Id = ++_nextColliderId;
        c.Sim.Link = LinkFor(c.OwnerOrNull!, c.Sim.SpareLink);
        c.Sim.Link.Colliders.Add(c);
        _colliderCount++;
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.Sim.World, this)) return;
        Detach(c);
        _contacts.Forget(c);
        if (c.Sim.Pending)
        {
            _pendingColliders.Remove(c);
            c.Sim.Pending = false;
        }
        var link = c.Sim.Link!;
        // Taken off the link first, since Release keeps a link that still holds something.
        link.Colliders.Remove(c);
        Release(link);
        c.Sim.SpareLink = link;
        c.Sim.Link = null;
        c.Sim.World = null;
        _colliderCount--;
    }

    /// <summary>
    /// The present shapes stay in use until the flush, so several changes before it cost one build.
    /// </summary>
    internal void Rebuild(Collider c)
    {
        if (ReferenceEquals(c.Sim.World, this)) MarkPending(c);
    }

    private void MarkPending(Collider c)
    {
        if (c.Sim.Pending) return;
        c.Sim.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void FlushPending()
    {
        // Count is read at each turn, so a collider queued while another is attached is handled in
        // this same pass. Its flag is cleared before Attach, which lets it be queued again.
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c.Sim.Pending) continue;
            c.Sim.Pending = false;
            if (ReferenceEquals(c.Sim.World, this)) Attach(c, FindHost(c.OwnerOrNull!));
        }
        _pendingColliders.Clear();
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (!j.Sim.Pending) continue;
            j.Sim.Pending = false;
            if (ReferenceEquals(j.Sim.World, this)) Connect(j);
        }
        _pendingJoints.Clear();
    }

    /// <summary>
    /// Takes the collider's local space to the host's pose without scale, so the scales end up in
    /// the matrix and are built into the shapes. With no host the collider's own pose is taken out:
    /// an object at (5, 0, 0) scaled by 2 leaves just a scale of 2. The position and rotation given
    /// out are the collider's world pose in either case.
    /// </summary>
    private static Matrix4x4 ToHost(Transform t, RigidBody? host, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (host is null) return t.LocalToWorld * JitterMath.InverseRigid(position, rotation);
        var ht = host.Transform;
        // The chain stops in the host's local space, and the host's scale brings it to world size:
        // a child at (1, 0, 0) under a host scaled by 2 lands at (2, 0, 0).
        if (EvenScales(ht)) return LocalChain(t, ht) * Matrix4x4.CreateScale(EvenScale(ht));
        return t.LocalToWorld * JitterMath.InverseRigid(ht.Position, ht.Rotation);
    }

    /// <summary>Local space of <paramref name="t"/> to that of <paramref name="host"/>, from the local poses between
    /// them. Taken through world poses, the same place rounds differently wherever the host stands, so shapes built at
    /// a query between frames (which a replay does not make) would give the body another inertia than shapes built at
    /// the step; from the local poses it is the same place at any host pose.</summary>
    private static Matrix4x4 LocalChain(Transform t, Transform host)
    {
        var m = Matrix4x4.Identity;
        // The host must be this transform or one above it, or the walk runs past the root. On the
        // host's own object the result is the identity.
        for (var x = t; !ReferenceEquals(x, host); x = x.Parent!)
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return m;
    }

    /// <summary>The one scale of a transform all of whose scales (its own and above) are even.</summary>
    private static float EvenScale(Transform t)
    {
        float s = 1f;
        // One axis is enough because the caller has checked EvenScales; a scale of 2 under a
        // parent scaled by 3 gives 6.
        for (var x = t; x is not null; x = x.Parent) s *= x.LocalScale.X;
        return s;
    }

    /// <summary>True when this transform and all above it are scaled alike on every axis: then the object's world
    /// matrix is its pose times one scale, and its collider's place on a body on the same object changes only with a
    /// scale (a skewing parent would change it at every turn).</summary>
    private static bool EvenScales(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var s = x.LocalScale;
            // Compared exactly, so a scale that is off by a rounding error, or is NaN, counts as
            // uneven and takes the slower way through world poses.
            if (s.X != s.Y || s.Y != s.Z) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the collider onto the host, which must have its Jitter2 body, or onto a static body
    /// of its own. Detaching first makes it serve for a rebuild or a change of host as well.
    /// </summary>
    private void Attach(Collider c, RigidBody? host)
    {
        Detach(c);
        var toHost = ToHost(c.Transform, host, out var position, out var rotation);
        if (!IsFinite(position, rotation) || !float.IsFinite(toHost.GetDeterminant()))
        {
            _runtime.ReportError(c, "physics", new InvalidOperationException(
                $"'{c.OwnerOrNull!.Path}': a collider cannot join the world at a pose that is not finite ({position}, {rotation})"));
            // The collider is left detached, without shapes, until something attaches it again.
            return;
        }
        JitterBody jb;
        if (host is null)
        {
            jb = TakeJitterBody();
            jb.Tag = c;
            jb.MotionType = MotionType.Static;
            jb.Position = JitterMath.ToJ(position);
            jb.Orientation = JitterMath.ToJ(rotation);
            c.Sim.StaticJitterBody = jb;
        }
        else
        {
            jb = host.Sim.JitterBody!;
        }
        c.Sim.Host = host;
        // ColliderMoved compares the place against this one and builds the shapes again when they
        // differ.
        c.Sim.BuiltRelative = toHost;
        // On the host's own object under even scales, the collider's place on the body holds until
        // a scale or a parent changes. The versions noted here let ColliderMoved skip the
        // comparison till then; -1 marks a collider without that shortcut.
        bool fixedOnHost = host is not null && ReferenceEquals(host.OwnerOrNull, c.OwnerOrNull) && EvenScales(c.Transform);
        c.Sim.EvenScaleVersion = fixedOnHost ? _runtime.ScaleVersion : -1;
        c.Sim.EvenHierarchyVersion = fixedOnHost ? _runtime.HierarchyVersion : -1;
        c.Sim.BuiltTrigger = c.IsTrigger;
        c.Sim.MovedStamp = _stamp;
        var shapes = c.Sim.Shapes ??= new List<RigidBodyShape>();
        bool forDynamic = host is { IsKinematic: false };
        _shapeScratch.Clear();
        try
        {
            if (!TryReuseShapes(c, jb, toHost, forDynamic))
            {
                c.BuildShapes(_shapeScratch, toHost, forDynamic);
                for (int i = 0; i < _shapeScratch.Count; i++)
                {
                    // Preserve keeps the body's mass as it is while shapes are added; UpdateMass
                    // below sets it once from all the colliders.
                    jb.AddShape(_shapeScratch[i], MassInertiaUpdateMode.Preserve);
                    shapes.Add(_shapeScratch[i]);
                }
                ShapesBuilt(c, forDynamic);
            }
        }
        catch (Exception e) when (e is not HookFailedException)
        {
            // A failed build is reported, and the collider still joins its host with whatever
            // shapes were added before the failure.
            _runtime.ReportError(c, "physics shape", e);
        }
        finally
        {
            _shapeScratch.Clear();
        }
        if (host is not null)
        {
            // Must come before UpdateMass, which sums over this list.
            host.Sim.Colliders!.Add(c);
            UpdateMass(host);
            if (host.Sim.Rig is not null) UpdateRest(host);
        }
        if (c.Sim.BuiltTrigger)
        {
            _triggers.Add(c);
            c.Sim.InTriggers = true;
        }
    }

    /// <summary>
    /// Undoes Attach, and does little on a collider that is not attached. A static body belongs to
    /// its collider and is given back; a host's body stays and loses only this collider's shapes.
    /// </summary>
    private void Detach(Collider c)
    {
        if (c.Sim.InTriggers)
        {
            _triggers.Remove(c);
            c.Sim.InTriggers = false;
        }
        if (c.Sim.StaticJitterBody is { } sb)
        {
            StripShapes(c, sb);
            ReturnJitterBody(sb);
            c.Sim.StaticJitterBody = null;
        }
        else if (c.Sim.Host is { } host)
        {
            if (host.Sim.JitterBody is { } jb) StripShapes(c, jb);
            host.Sim.Colliders?.Remove(c);
            // The collider has left the list by now, so its share of the inertia is gone.
            UpdateMass(host);
            if (host.Sim.Rig is not null && host.Sim.Colliders is not null) UpdateRest(host);
        }
        DropShapes(c);
        c.Sim.Host = null;
    }

    internal void Register(RigidBody b)
    {
        if (b.Sim.World is not null) return;
        var owner = b.OwnerOrNull!;
        // Written as a negated test so that a NaN mass is refused as well.
        if (!(b.Mass > 0f) || !float.IsFinite(b.Mass))
            throw new InvalidOperationException($"'{owner.Path}': RigidBody.mass must be positive (was {b.Mass})");
        var link = LinkFor(owner, b.Sim.SpareLink);
        if (link.Body is not null)
            throw new InvalidOperationException($"'{owner.Path}' already has a RigidBody; an object takes one");
        var t = owner.Transform;
        if (!IsFinite(t.Position, t.Rotation))
            throw new InvalidOperationException($"'{owner.Path}': a rigid body cannot start at a pose that is not finite ({t.Position}, {t.Rotation})");
        // Taken only after every check that can throw, so a refused body holds no Jitter2 body.
        var jb = TakeJitterBody();
        jb.Tag = b;
        jb.Position = JitterMath.ToJ(t.Position);
        jb.Orientation = JitterMath.ToJ(t.Rotation);
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.SetActivationState(true); // a reused Jitter2 body may have been put to sleep in its last use
        jb.AffectedByGravity = b.UseGravity;
        jb.EnableCcd = b.ContinuousCollision;
        b.Sim.World = this;
        b.Sim.JitterBody = jb;
        b.Sim.Link = link;
        b.Sim.Colliders ??= new List<Collider>();
        b.Sim.Joints ??= new List<CharacterJoint>();
        b.Sim.TargetPosition = t.Position;
        b.Sim.TargetRotation = t.Rotation;
        b.Sim.MovedStamp = _stamp;
        link.Body = b;
        // The pose was just copied, so ProcessMoved need not take it for a move.
        link.Seen = t.ChangeCount;
        ApplyDamping(b);
        // No collider is attached yet, so this sets the plain ball's inertia (a mass of 10 gives 1
        // on each axis) until the flush attaches some.
        UpdateMass(b);
        if (!b.IsKinematic)
        {
            jb.Velocity = JitterMath.ToJ(b.StoredVelocity);
            jb.AngularVelocity = JitterMath.ToJ(b.StoredAngularVelocity);
        }
        _bodies.Add(b);
        _orderDirty = true;
        JoinRig(b, FindRig(owner));

        // Colliders below now belong to this body (unless a nearer one holds them: the flush decides).
        _colliderScratch.Clear();
        owner.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
            if (ReferenceEquals(_colliderScratch[i].Sim.World, this)) MarkPending(_colliderScratch[i]);
        _colliderScratch.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            // Joints still without a socket that sit on this object or name this body get another
            // try at connecting.
            if (j.Sim.JitterSocket is null && (ReferenceEquals(j.OwnerOrNull, owner) || ReferenceEquals(j.connectedBody, b))) MarkPending(j);
        }
    }

    internal void Unregister(RigidBody b)
    {
        if (!ReferenceEquals(b.Sim.World, this)) return;
        var joints = b.Sim.Joints!;
        // Walked backwards, so a joint leaving the list as it is disconnected does not shift those
        // still to come.
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            Disconnect(j);
            if (ReferenceEquals(j.Sim.World, this)) MarkPending(j);
        }
        var colliders = b.Sim.Colliders!;
        var jb = b.Sim.JitterBody!;
        // Detach is not used here: it would take colliders out of the list during the walk and
        // work out the mass of a departing body each time.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Sim.InTriggers)
            {
                _triggers.Remove(c);
                c.Sim.InTriggers = false;
            }
            StripShapes(c, jb);
            DropShapes(c);
            c.Sim.Host = null;
            MarkPending(c);      // to the nearest body above, or static
        }
        colliders.Clear();
        if (b.Sim.KinematicQueued) DequeueKinematic(b, _kinematicMoving.IndexOf(b));
        if (b.Sim.Resting) LeaveRest(b);
        b.Sim.Rig = null;
        ReturnJitterBody(jb);
        b.Sim.JitterBody = null;
        _bodies.Remove(b);
        var link = b.Sim.Link!;
        // Cleared before Release, and before the flush looks for new hosts, so the colliders do
        // not find this body again.
        link.Body = null;
        Release(link);
        b.Sim.SpareLink = link;
        b.Sim.Link = null;
        b.Sim.World = null;
    }

    /// <summary>
    /// Carries a change of IsKinematic to the Jitter2 body. A body without one is skipped, as
    /// Register reads the setting itself.
    /// </summary>
    internal void MotionChanged(RigidBody b)
    {
        var jb = b.Sim.JitterBody;
        if (jb is null) return;
        var t = b.Transform;
        if (b.IsKinematic)
        {
            SetMotion(jb, MotionType.Kinematic);
            // Speed left from the dynamic motion would otherwise carry on; the targets start at
            // the present pose, so the body has nowhere to go yet.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            b.Sim.TargetPosition = t.Position;
            b.Sim.TargetRotation = t.Rotation;
        }
        else
        {
            // A dynamic body is not driven to a target, so a move still waiting is dropped.
            if (b.Sim.KinematicQueued) DequeueKinematic(b, _kinematicMoving.IndexOf(b));
            // Start from where the body is drawn (animation may have moved it since the last step).
            var position = JitterMath.ToJ(t.Position);
            var rotation = JitterMath.ToJ(t.Rotation);
            if (jb.Position != position) jb.Position = position;
            if (jb.Orientation != rotation) jb.Orientation = rotation;
            // Set after the pose, so the pairs are found again where the body now stands.
            SetMotion(jb, MotionType.Dynamic);
            b.Sim.Link!.Seen = t.ChangeCount;
        }
        b.Sim.MovedStamp = _stamp;
        if (b.Sim.Rig is not null) UpdateRest(b);
        // Exact triangles are for bodies that do not move by themselves; a dynamic body gets the hull.
        var colliders = b.Sim.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is MeshCollider { Convex: false, IsTrigger: false }) MarkPending(colliders[i]);
    }
}
