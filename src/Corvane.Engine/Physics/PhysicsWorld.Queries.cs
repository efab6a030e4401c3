using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine;

// Ray and overlap queries: they bring the world up to date first, then walk Jitter2's tree.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.RayCastFilterPost _rayNearest;
    private int _queryId;
    private int _queryMask;
    private bool _queryTriggers;
    private List<RaycastHit>? _queryHits;
    private Vector3 _queryOrigin;
    private Vector3 _queryDirection;

    /// <summary>
    /// Casts a ray and puts every collider it meets within <paramref name="maxDistance"/> into
    /// <paramref name="results"/> (cleared first): one hit per collider, in no promised order (sort with
    /// <see cref="RaycastHit.ByDistance"/>). Colliders whose layer bit is clear in <paramref name="layerMask"/>
    /// are skipped, and so are colliders the ray starts inside. A zero direction or a distance that is not
    /// positive finds nothing. Allocates nothing once the list has grown. Returns the number of hits. Kinematic
    /// bodies moved since the last step are met where <paramref name="poses"/> says.
    /// </summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        TriggerQuery triggers = TriggerQuery.UseGlobal, KinematicPoses poses = KinematicPoses.Current)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda, poses)) return 0;
        _queryHits = results;
        try
        {
            _jitterWorld.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxLambda, _rayPre, _rayCollect, out _, out _, out _);
            RaycastHit none = default;
            bool found = false;
            RayThroughRigs(origin, dir, maxLambda, results, ref none, ref found);
        }
        finally
        {
            _queryHits = null;
        }
        return results.Count;
    }

    /// <summary>As <see cref="RayCastAll(Vector3, Vector3, float, int, List{RaycastHit}, TriggerQuery, KinematicPoses)"/>, returning a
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
    /// <see cref="RayCastAll(Vector3, Vector3, float, int, List{RaycastHit}, TriggerQuery, KinematicPoses)"/>. False (and an empty
    /// record) when nothing is hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda)) return false;
        bool found = _jitterWorld.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxLambda, _rayPre, _rayNearest,
            out var proxy, out var normal, out float lambda) && proxy is IColliderShape;
        if (found)
        {
            var collider = ((IColliderShape)proxy!).Collider;
            hit = new RaycastHit(origin + dir * lambda, JitterMath.ToN(normal), lambda, collider, collider.Sim.Host);
        }
        RayThroughRigs(origin, dir, maxLambda, null, ref hit, ref found);
        return found;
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
        _jitterWorld.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Collider: var collider } || collider.Sim.QueryStamp == query || IsResting(collider) || !Accepts(collider)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) continue;
            collider.Sim.QueryStamp = query;
            results.Add(collider);
        }
        _candidates.Clear();
        OverlapRigs(c, radius, sphere, query, results);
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
        out Vector3 dir, out float maxLambda, KinematicPoses poses = KinematicPoses.Current)
    {
        dir = default;
        maxLambda = 0f;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync(forStep: false, poses);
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

    private bool Accepts(Collider c) => ((_queryMask >> c.OwnerOrNull!.Layer) & 1) != 0 && (_queryTriggers || !c.Sim.BuiltTrigger);

    // Resting parts stand in the tree where they last were: the rigs' own test finds them where they are.
    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && !IsResting(shape.Collider) && Accepts(shape.Collider);

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a collider (a muzzle inside its shooter) does not hit that collider.
        if (result.Normal == JVector.Zero) return false;
        var collider = ((IColliderShape)result.Entity!).Collider;
        var hits = _queryHits!;
        AddHit(hits, collider, new RaycastHit(_queryOrigin + _queryDirection * result.Lambda, JitterMath.ToN(result.Normal), result.Lambda, collider, collider.Sim.Host));
        return false; // never settle on a hit, so the search visits the whole ray
    }

    /// <summary>Adds <paramref name="hit"/> to this query's hits, one per collider: a collider of many shapes (a mesh,
    /// a resting part) keeps its nearest hit only.</summary>
    private void AddHit(List<RaycastHit> hits, Collider collider, in RaycastHit hit)
    {
        if (collider.Sim.QueryStamp == _queryId)
        {
            if (hit.Distance < hits[collider.Sim.QueryIndex].Distance) hits[collider.Sim.QueryIndex] = hit;
            return;
        }
        collider.Sim.QueryStamp = _queryId;
        collider.Sim.QueryIndex = hits.Count;
        hits.Add(hit);
    }

    private bool RayNearest(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
