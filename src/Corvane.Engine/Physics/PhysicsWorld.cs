using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine;

/// <summary>
/// The physics of one runtime: rigid bodies, colliders and joints registered by their components, stepped
/// once per physics step (<see cref="GameClock.PhysicsStep"/>, in substeps of at most 1/60 s, single-threaded
/// so a run is reproducible), and the ray and overlap queries. Get it with <see cref="Of"/> (or
/// <see cref="Physics.Of"/>).
/// </summary>
/// <remarks>
/// Queries and triggers see the world as it is drawn: colliders and kinematic bodies that code or
/// animation moved since the last step, and components added or removed since, are brought up to date
/// before every query and step. Everything runs on the main thread.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsStage
{
    /// <summary>Longest substep Jitter2 is given, in seconds.</summary>
    public const float MaximumSubstep = 1f / 60f;

    private const float MaximumKinematicTurn = MathF.PI / 2f;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly TriggerContacts _contacts;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<CharacterJoint> _pendingJoints = new();
    private readonly List<PoseLink> _moved = new();
    private readonly List<RigidBody> _kinematicMoving = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private readonly Dictionary<(ulong, ulong), int> _ignoredPairs = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.RayCastFilterPost _rayNearest;
    private static readonly Comparison<RigidBody> ByDepth = static (a, b) => a._depth.CompareTo(b._depth);

    private int _colliderCount;
    private int _nextColliderId;
    private long _stamp = 1;
    private float _dampingStep;
    private bool _orderDirty;
    private int _queryId;
    private int _queryMask;
    private bool _queryTriggers;
    private List<RaycastHit>? _queryHits;
    private Vector3 _queryOrigin;
    private Vector3 _queryDirection;

    /// <summary>Creates the physics of <paramref name="runtime"/>. Use <see cref="Of"/> rather than this, so a
    /// runtime has exactly one.</summary>
    public PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f), AllowDeactivation = true };
        _world.BroadPhaseFilter = new PairFilter(this);
        _contacts = new TriggerContacts(runtime);
        _rayPre = RayPre;
        _rayCollect = RayCollect;
        _rayNearest = RayNearest;
        _dampingStep = runtime.Clock.PhysicsStep;
    }

    /// <summary>The physics world of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    // ---- settings ----------------------------------------------------------------------------

    /// <summary>Acceleration of free fall in world units per second squared ((0, -9.81, 0) by default).</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToN(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>The project-wide rule for queries asked with <see cref="TriggerQuery.UseGlobal"/>: whether trigger
    /// volumes are hit (true by default, so characters whose body parts are trigger volumes can be shot).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A kinematic body whose transform moved farther than this (world units) since the last step is
    /// placed there instead of swept, so a car jumping back to the start of its route does not fling what it
    /// passes (2 by default, i.e. 100 units per second at 0.02 s steps).</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Enabled colliders in the world.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Collider pairs touching a trigger volume at the last step.</summary>
    public int TriggerContactCount => _contacts.Count;

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount => _stamp - 1;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> (one a trigger volume) touched at the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.AreTouching(a, b);

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray and puts every collider it meets within <paramref name="maxDistance"/> into
    /// <paramref name="results"/> (cleared first): one hit per collider, in no promised order (sort with
    /// <see cref="RaycastHit.ByDistance"/>). Colliders whose layer bit is clear in <paramref name="layerMask"/>
    /// are skipped, and so are colliders the ray starts inside. A zero direction or a distance that is not
    /// positive finds nothing. Allocates nothing once the list has grown. Returns the number of hits.
    /// </summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda)) return 0;
        _queryHits = results;
        try
        {
            _world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxLambda, _rayPre, _rayCollect, out _, out _, out _);
        }
        finally
        {
            _queryHits = null;
        }
        return results.Count;
    }

    /// <summary>As <see cref="RayCastAll(Vector3, Vector3, float, int, List{RaycastHit}, TriggerQuery)"/>, returning a
    /// new array (convenient; allocates). The default mask skips layer 2.</summary>
    public RaycastHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        RayCastAll(origin, direction, maxDistance, layerMask, _hitScratch, triggers);
        var array = _hitScratch.ToArray();
        _hitScratch.Clear();
        return array;
    }

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/>, by the same rules as
    /// <see cref="RayCastAll(Vector3, Vector3, float, int, List{RaycastHit}, TriggerQuery)"/>. False (and an empty
    /// record) when nothing is hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda)) return false;
        if (!_world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxLambda, _rayPre, _rayNearest,
                out var proxy, out var normal, out float lambda) || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, JitterMath.ToN(normal), lambda, shape.Collider, shape.Collider._body);
        return true;
    }

    /// <summary>
    /// Puts every collider touching the sphere at <paramref name="centre"/> with <paramref name="radius"/> (world
    /// units) into <paramref name="results"/> (cleared first), each once, in the order found. All layers by
    /// default; trigger volumes as <paramref name="triggers"/> says. A negative or non-finite radius finds nothing.
    /// Allocates nothing once the list has grown. Returns the number found.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return 0;
        Sync(forStep: false);
        _queryMask = layerMask;
        _queryTriggers = Resolve(triggers);
        int query = ++_queryId;
        var c = JitterMath.ToJ(centre);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        var sink = new TreeSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Collider: var collider } || collider._queryStamp == query || !Accepts(collider)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) continue;
            collider._queryStamp = query;
            results.Add(collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, int, TriggerQuery)"/>, returning a new array.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        OverlapSphere(centre, radius, _overlapScratch, layerMask, triggers);
        var array = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return array;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers,
        out Vector3 dir, out float maxLambda)
    {
        dir = default;
        maxLambda = 0f;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync(forStep: false);
        dir = direction / length;
        maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _queryMask = layerMask;
        _queryTriggers = Resolve(triggers);
        _queryOrigin = origin;
        _queryDirection = dir;
        _queryId++;
        return true;
    }

    private bool Resolve(TriggerQuery triggers) => triggers == TriggerQuery.Collide || (triggers == TriggerQuery.UseGlobal && QueriesHitTriggers);

    private bool Accepts(Collider c) => ((_queryMask >> c.OwnerOrNull!.Layer) & 1) != 0 && (_queryTriggers || !c._builtTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider);

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a collider (a muzzle inside its shooter) does not hit that collider.
        if (result.Normal == JVector.Zero) return false;
        var collider = ((IColliderShape)result.Entity!).Collider;
        var hits = _queryHits!;
        var hit = new RaycastHit(_queryOrigin + _queryDirection * result.Lambda, JitterMath.ToN(result.Normal), result.Lambda, collider, collider._body);
        if (collider._queryStamp == _queryId)
        {
            // A mesh collider is many shapes; keep its nearest hit only.
            if (result.Lambda < hits[collider._queryIndex].Distance) hits[collider._queryIndex] = hit;
            return false;
        }
        collider._queryStamp = _queryId;
        collider._queryIndex = hits.Count;
        hits.Add(hit);
        return false; // never settle on a hit, so the search visits the whole ray
    }

    private bool RayNearest(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    // ---- the physics step ----------------------------------------------------------------------

    /// <summary>Advances the simulation by <paramref name="step"/> seconds of game time and delivers the trigger
    /// callbacks. Called by the runtime once per physics step.</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f)) return;
        try
        {
            Sync(forStep: true);
            if (step != _dampingStep)
            {
                _dampingStep = step;
                for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
            }
            _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(step / MaximumSubstep - 1e-3f));
            DriveKinematic(step);
            _world.Step(step, multiThread: false);
            WriteBack();
            _contacts.Detect(_triggers, _world.DynamicTree, _stamp);
        }
        finally
        {
            _stamp++;
        }
        _contacts.Deliver();
    }

    /// <summary>Brings the simulation up to date with the scene: pending colliders and joints join, moved
    /// transforms are mirrored, and (for queries) kinematic bodies are shown where their transforms are.</summary>
    internal void Sync(bool forStep)
    {
        if (_moved.Count > 0) ProcessMoved();
        if (_pendingColliders.Count > 0 || _pendingJoints.Count > 0) FlushPending();
        if (_orderDirty && forStep) SortBodies();
        if (!forStep && _kinematicMoving.Count > 0) PlaceKinematicForQuery();
    }

    private void DriveKinematic(float dt)
    {
        for (int i = _kinematicMoving.Count - 1; i >= 0; i--)
        {
            var b = _kinematicMoving[i];
            var jb = b._body!;
            if (b._placedForQuery)
            {
                jb.Position = b._simPosition;
                jb.Orientation = b._simRotation;
                b._placedForQuery = false;
            }
            b._movedStamp = _stamp;
            var delta = b._targetPosition - JitterMath.ToN(jb.Position);
            var spin = JitterMath.AngularVelocity(JitterMath.ToN(jb.Orientation), b._targetRotation, dt, out float angle);
            bool arrived = delta.LengthSquared() < 1e-8f && angle < 1e-3f;
            if (arrived || delta.Length() > KinematicTeleportDistance || angle > MaximumKinematicTurn)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.Position = JitterMath.ToJ(b._targetPosition);
                jb.Orientation = JitterMath.ToJ(b._targetRotation);
                DequeueKinematic(b, i);
                continue;
            }
            // Moved through its velocity, so the solver pushes what is in the way instead of only separating it.
            jb.Velocity = JitterMath.ToJ(delta / dt);
            jb.AngularVelocity = JitterMath.ToJ(spin);
        }
    }

    private void PlaceKinematicForQuery()
    {
        for (int i = 0; i < _kinematicMoving.Count; i++)
        {
            var b = _kinematicMoving[i];
            var jb = b._body!;
            if (!b._placedForQuery)
            {
                b._simPosition = jb.Position;
                b._simRotation = jb.Orientation;
                b._placedForQuery = true;
            }
            var target = JitterMath.ToJ(b._targetPosition);
            var turn = JitterMath.ToJ(b._targetRotation);
            if (jb.Position != target) jb.Position = target;
            if (jb.Orientation != turn) jb.Orientation = turn;
        }
    }

    private void WriteBack()
    {
        if (_orderDirty) SortBodies();
        // Parents before children, so a child's world pose is set against its parent's final one.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b._body!;
            if (jb.MotionType != MotionType.Dynamic || !jb.IsActive) continue;
            var link = b._link!;
            var t = link.Transform;
            bool queued = link.Queued;
            link.Queued = true; // our own write is not a move by code
            t.SetPositionAndRotation(JitterMath.ToN(jb.Position), JitterMath.ToN(jb.Orientation));
            link.Seen = t.ChangeCount;
            link.Queued = queued;
            b._movedStamp = _stamp;
        }
    }

    private void SortBodies()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._depth = DepthOf(_bodies[i].OwnerOrNull!);
        _bodies.Sort(ByDepth);
        _orderDirty = false;
    }

    private static int DepthOf(SceneObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    // ---- moved transforms --------------------------------------------------------------------

    internal void QueueMoved(PoseLink link) => _moved.Add(link);

    private void ProcessMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var link = _moved[i];
            link.Queued = false;
            var t = link.Transform;
            if (link.IsEmpty || !ReferenceEquals(t.PoseWatcher, link) || t.ChangeCount == link.Seen) continue;
            var position = t.Position;
            var rotation = t.Rotation;
            link.Seen = t.ChangeCount;
            if (!IsFinite(position, rotation))
            {
                // Keep the last good pose rather than poison the simulation.
                _runtime.ReportError(link.Body ?? (EngineObject)link.Colliders[0], "physics",
                    new InvalidOperationException($"'{t.Owner.Path}' was moved to a pose that is not finite ({position}, {rotation})"));
                continue;
            }
            if (link.Body is { } body) BodyMoved(body, position, rotation);
            var colliders = link.Colliders;
            for (int k = 0; k < colliders.Count; k++) ColliderMoved(colliders[k]);
        }
        _moved.Clear();
    }

    private static bool IsFinite(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void BodyMoved(RigidBody b, Vector3 position, Quaternion rotation)
    {
        int depth = DepthOf(b.OwnerOrNull!);
        if (depth != b._depth)
        {
            b._depth = depth;
            _orderDirty = true;
        }
        var jb = b._body!;
        if (jb.MotionType == MotionType.Kinematic)
        {
            b._targetPosition = position;
            b._targetRotation = rotation;
            if (!b._kinematicQueued)
            {
                b._kinematicQueued = true;
                _kinematicMoving.Add(b);
            }
            return;
        }
        // Code moved a dynamic body: it is placed there, keeping its velocity.
        jb.Position = JitterMath.ToJ(position);
        jb.Orientation = JitterMath.ToJ(rotation);
        b._movedStamp = _stamp;
    }

    private void ColliderMoved(Collider c)
    {
        var host = FindHost(c.OwnerOrNull!);
        if (!ReferenceEquals(host, c._body) || c._builtTrigger != c.isTrigger)
        {
            Attach(c, host);
            return;
        }
        var t = c.Transform;
        var toHost = ToHost(t, host, out var position, out var rotation);
        if (!JitterMath.NearlyEqual(toHost, c._builtRelative))
        {
            Attach(c, host);
            return;
        }
        if (c._static is { } sb)
        {
            sb.Position = JitterMath.ToJ(position);
            sb.Orientation = JitterMath.ToJ(rotation);
            c._movedStamp = _stamp;
        }
    }

    private void DequeueKinematic(RigidBody b, int index)
    {
        int last = _kinematicMoving.Count - 1;
        _kinematicMoving[index] = _kinematicMoving[last];
        _kinematicMoving.RemoveAt(last);
        b._kinematicQueued = false;
        b._placedForQuery = false;
    }

    // ---- registration ------------------------------------------------------------------------

    private PoseLink LinkFor(SceneObject o)
    {
        var t = o.Transform;
        if (t.PoseWatcher is PoseLink existing && ReferenceEquals(existing.World, this)) return existing;
        var link = new PoseLink(this, t);
        t.PoseWatcher = link;
        return link;
    }

    private static void Release(PoseLink link)
    {
        if (link.IsEmpty && ReferenceEquals(link.Transform.PoseWatcher, link)) link.Transform.PoseWatcher = null;
    }

    private RigidBody? FindHost(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.Transform.PoseWatcher is PoseLink { Body: { } body } link && ReferenceEquals(link.World, this)) return body;
        return null;
    }

    internal void Register(Collider c)
    {
        if (c._world is not null) return;
        c._world = this;
        c._id = ++_nextColliderId;
        c._link = LinkFor(c.OwnerOrNull!);
        c._link.Colliders.Add(c);
        _colliderCount++;
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c._world, this)) return;
        Detach(c);
        _contacts.Forget(c);
        if (c._pending)
        {
            _pendingColliders.Remove(c);
            c._pending = false;
        }
        var link = c._link!;
        link.Colliders.Remove(c);
        Release(link);
        c._link = null;
        c._world = null;
        _colliderCount--;
    }

    internal void Rebuild(Collider c)
    {
        if (ReferenceEquals(c._world, this)) MarkPending(c);
    }

    private void MarkPending(Collider c)
    {
        if (c._pending) return;
        c._pending = true;
        _pendingColliders.Add(c);
    }

    internal void FlushPending()
    {
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c._pending) continue;
            c._pending = false;
            if (ReferenceEquals(c._world, this)) Attach(c, FindHost(c.OwnerOrNull!));
        }
        _pendingColliders.Clear();
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (!j._pending) continue;
            j._pending = false;
            if (ReferenceEquals(j._world, this)) Connect(j);
        }
        _pendingJoints.Clear();
    }

    private static Matrix4x4 ToHost(Transform t, RigidBody? host, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (host is null) return t.LocalToWorld * JitterMath.InverseRigid(position, rotation);
        var ht = host.Transform;
        return t.LocalToWorld * JitterMath.InverseRigid(ht.Position, ht.Rotation);
    }

    private void Attach(Collider c, RigidBody? host)
    {
        Detach(c);
        var toHost = ToHost(c.Transform, host, out var position, out var rotation);
        if (!IsFinite(position, rotation) || !float.IsFinite(toHost.GetDeterminant()))
        {
            _runtime.ReportError(c, "physics", new InvalidOperationException(
                $"'{c.OwnerOrNull!.Path}': a collider cannot join the world at a pose that is not finite ({position}, {rotation})"));
            return;
        }
        JBody jb;
        if (host is null)
        {
            jb = _world.CreateRigidBody();
            jb.Tag = c;
            jb.MotionType = MotionType.Static;
            jb.Position = JitterMath.ToJ(position);
            jb.Orientation = JitterMath.ToJ(rotation);
            c._static = jb;
        }
        else
        {
            jb = host._body!;
        }
        c._body = host;
        c._builtRelative = toHost;
        c._builtTrigger = c.isTrigger;
        c._movedStamp = _stamp;
        var shapes = c._shapes ??= new List<RigidBodyShape>();
        _shapeScratch.Clear();
        try
        {
            c.BuildShapes(_shapeScratch, toHost, host is { isKinematic: false });
            for (int i = 0; i < _shapeScratch.Count; i++)
            {
                jb.AddShape(_shapeScratch[i], MassInertiaUpdateMode.Preserve);
                shapes.Add(_shapeScratch[i]);
            }
        }
        catch (Exception e) when (e is not HookFailedException)
        {
            _runtime.ReportError(c, "physics shape", e);
        }
        finally
        {
            _shapeScratch.Clear();
        }
        if (host is not null)
        {
            host._colliders!.Add(c);
            UpdateMass(host);
        }
        if (c._builtTrigger)
        {
            _triggers.Add(c);
            c._inTriggers = true;
        }
    }

    private void Detach(Collider c)
    {
        if (c._inTriggers)
        {
            _triggers.Remove(c);
            c._inTriggers = false;
        }
        if (c._static is { } sb)
        {
            _world.Remove(sb);
            c._static = null;
        }
        else if (c._body is { } host)
        {
            var jb = host._body;
            var shapes = c._shapes;
            if (jb is not null && shapes is not null)
                for (int i = 0; i < shapes.Count; i++)
                    if (ReferenceEquals(shapes[i].RigidBody, jb)) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            host._colliders?.Remove(c);
            UpdateMass(host);
        }
        c._shapes?.Clear();
        c._body = null;
    }

    internal void Register(RigidBody b)
    {
        if (b._world is not null) return;
        var owner = b.OwnerOrNull!;
        if (!(b.mass > 0f) || !float.IsFinite(b.mass))
            throw new InvalidOperationException($"'{owner.Path}': RigidBody.mass must be positive (was {b.mass})");
        var link = LinkFor(owner);
        if (link.Body is not null)
            throw new InvalidOperationException($"'{owner.Path}' already has a RigidBody; an object takes one");
        var t = owner.Transform;
        if (!IsFinite(t.Position, t.Rotation))
            throw new InvalidOperationException($"'{owner.Path}': a rigid body cannot start at a pose that is not finite ({t.Position}, {t.Rotation})");
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        jb.Position = JitterMath.ToJ(t.Position);
        jb.Orientation = JitterMath.ToJ(t.Rotation);
        jb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.useGravity;
        b._world = this;
        b._body = jb;
        b._link = link;
        b._colliders ??= new List<Collider>();
        b._joints ??= new List<CharacterJoint>();
        b._targetPosition = t.Position;
        b._targetRotation = t.Rotation;
        b._movedStamp = _stamp;
        link.Body = b;
        link.Seen = t.ChangeCount;
        ApplyDamping(b);
        UpdateMass(b);
        if (!b.isKinematic)
        {
            jb.Velocity = JitterMath.ToJ(b.StoredVelocity);
            jb.AngularVelocity = JitterMath.ToJ(b.StoredAngularVelocity);
        }
        _bodies.Add(b);
        _orderDirty = true;

        // Colliders below now belong to this body (unless a nearer one holds them: the flush decides).
        _colliderScratch.Clear();
        owner.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
            if (ReferenceEquals(_colliderScratch[i]._world, this)) MarkPending(_colliderScratch[i]);
        _colliderScratch.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._socket is null && (ReferenceEquals(j.OwnerOrNull, owner) || ReferenceEquals(j.connectedBody, b))) MarkPending(j);
        }
    }

    internal void Unregister(RigidBody b)
    {
        if (!ReferenceEquals(b._world, this)) return;
        var joints = b._joints!;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            Disconnect(j);
            if (ReferenceEquals(j._world, this)) MarkPending(j);
        }
        var colliders = b._colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._inTriggers)
            {
                _triggers.Remove(c);
                c._inTriggers = false;
            }
            c._shapes?.Clear(); // they leave with the Jitter2 body below
            c._body = null;
            MarkPending(c);      // to the nearest body above, or static
        }
        colliders.Clear();
        if (b._kinematicQueued) DequeueKinematic(b, _kinematicMoving.IndexOf(b));
        _world.Remove(b._body!);
        b._body = null;
        _bodies.Remove(b);
        var link = b._link!;
        link.Body = null;
        Release(link);
        b._link = null;
        b._world = null;
    }

    internal void MotionChanged(RigidBody b)
    {
        var jb = b._body;
        if (jb is null) return;
        var t = b.Transform;
        if (b.isKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            b._targetPosition = t.Position;
            b._targetRotation = t.Rotation;
        }
        else
        {
            if (b._kinematicQueued) DequeueKinematic(b, _kinematicMoving.IndexOf(b));
            // Start from where the body is drawn (animation may have moved it since the last step).
            var position = JitterMath.ToJ(t.Position);
            var rotation = JitterMath.ToJ(t.Rotation);
            if (jb.Position != position) jb.Position = position;
            if (jb.Orientation != rotation) jb.Orientation = rotation;
            jb.MotionType = MotionType.Dynamic;
            b._link!.Seen = t.ChangeCount;
        }
        b._movedStamp = _stamp;
        // Exact triangles are for bodies that do not move by themselves; a dynamic body gets the hull.
        var colliders = b._colliders!;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is MeshCollider { convex: false, isTrigger: false }) MarkPending(colliders[i]);
    }

    internal void UpdateMass(RigidBody b)
    {
        var jb = b._body;
        if (jb is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        var colliders = b._colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i]._shapes;
            if (shapes is null) continue;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (shapes[k] is MeshTriangle) continue;
                shapes[k].CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
                inertia += shapeInertia;
                unitMass += shapeMass;
            }
        }
        if (unitMass > 1e-9f && float.IsFinite(unitMass))
        {
            try
            {
                jb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, b.mass / unitMass), b.mass);
                return;
            }
            catch (ArgumentException)
            {
                // degenerate inertia: fall through to the plain one
            }
        }
        // No solid volume to go by: a ball of radius 0.5 with the body's mass.
        jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * b.mass), b.mass);
    }

    internal void ApplyDamping(RigidBody b)
    {
        if (b._body is null) return;
        float dt = _dampingStep;
        b._body.Damping = (PerStep(b.drag, dt), PerStep(b.angularDrag, dt));
    }

    private static float PerStep(float perSecond, float dt)
    {
        if (!(perSecond > 0f)) return 0f;
        float k = perSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    internal float DistanceToBody(RigidBody b, Vector3 point)
    {
        var p = JitterMath.ToJ(point);
        var support = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        float best = float.PositiveInfinity;
        var colliders = b._colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i]._shapes;
            if (shapes is null) continue;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (!shapes[k].Distance(support, identity, p, out _, out _, out _, out float d)) return 0f;
                if (d < best) best = d;
            }
        }
        return float.IsPositiveInfinity(best) ? (point - JitterMath.ToN(b._body!.Position)).Length() : best;
    }

    // ---- joints --------------------------------------------------------------------------------

    internal void Register(CharacterJoint j)
    {
        if (j._world is not null) return;
        j._world = this;
        _joints.Add(j);
        MarkPending(j);
    }

    internal void Unregister(CharacterJoint j)
    {
        if (!ReferenceEquals(j._world, this)) return;
        Disconnect(j);
        if (j._pending)
        {
            _pendingJoints.Remove(j);
            j._pending = false;
        }
        _joints.Remove(j);
        j._world = null;
    }

    private void MarkPending(CharacterJoint j)
    {
        if (j._pending) return;
        j._pending = true;
        _pendingJoints.Add(j);
    }

    private void Connect(CharacterJoint j)
    {
        if (j._socket is not null) return;
        var owner = j.OwnerOrNull!;
        var own = owner.Transform.PoseWatcher is PoseLink { Body: { } ob } link && ReferenceEquals(link.World, this) ? ob : null;
        if (own is null) return; // waits for a body on its object
        var other = j.connectedBody;
        if (other is not null && (other.IsDestroyed || !ReferenceEquals(other._world, this) || ReferenceEquals(other, own))) return;
        var jb1 = own._body!;
        var jb2 = other?._body ?? _world.NullBody;
        var t = owner.Transform;
        var anchor = JitterMath.ToJ(t.TransformPoint(j.anchor));
        var axisWorld = t.TransformDirection(j.axis);
        axisWorld = axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitY;
        var axis = JitterMath.ToJ(axisWorld);
        float cone = Math.Clamp(j.coneLimit, 0f, 180f);
        float low = Math.Clamp(Math.Min(j.lowTwistLimit, j.highTwistLimit), -180f, 180f);
        float high = Math.Clamp(Math.Max(j.lowTwistLimit, j.highTwistLimit), -180f, 180f);

        j._socket = _world.CreateConstraint<BallSocket>(jb1, jb2);
        j._socket.Initialize(anchor);
        j._cone = _world.CreateConstraint<ConeLimit>(jb1, jb2);
        j._cone.Initialize(axis, AngularLimit.FromDegree(0f, cone));
        j._twist = _world.CreateConstraint<TwistAngle>(jb1, jb2);
        j._twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        j._own = own;
        j._other = other;
        own._joints!.Add(j);
        other?._joints!.Add(j);
        if (!j.enableCollision && other is not null) IgnorePair(jb1, jb2, +1);
    }

    private void Disconnect(CharacterJoint j)
    {
        if (j._socket is null) return;
        Remove(j._socket);
        Remove(j._cone);
        Remove(j._twist);
        var own = j._own;
        var other = j._other;
        if (!j.enableCollision && own?._body is { } jb1 && other?._body is { } jb2) IgnorePair(jb1, jb2, -1);
        own?._joints?.Remove(j);
        other?._joints?.Remove(j);
        j._socket = null;
        j._cone = null;
        j._twist = null;
        j._own = null;
        j._other = null;
    }

    private void Remove(Constraint? constraint)
    {
        if (constraint is { IsValid: true }) _world.Remove(constraint);
    }

    private static (ulong, ulong) PairKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void IgnorePair(JBody a, JBody b, int change)
    {
        var key = PairKey(a, b);
        _ignoredPairs.TryGetValue(key, out int count);
        count += change;
        if (count > 0) _ignoredPairs[key] = count;
        else _ignoredPairs.Remove(key);
    }

    /// <summary>Keeps trigger volumes out of contact solving, and jointed ragdoll parts from propping each other up.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca._builtTrigger || cb._builtTrigger) return false;
            if (owner._ignoredPairs.Count == 0) return true;
            var ba = ca._body;
            var bb = cb._body;
            if (ba?._body is not { } ja || bb?._body is not { } jbb || ba._joints!.Count == 0 || bb._joints!.Count == 0) return true;
            return !owner._ignoredPairs.ContainsKey(PairKey(ja, jbb));
        }
    }
}
