using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>
/// Finds which colliders touch the trigger volumes after each physics step and turns the changes into
/// enter, stay and exit callbacks. Jitter2 has no trigger volumes, and its narrow phase skips pairs
/// without a dynamic body (a kinematic character walking into a static zone), so contacts are found here:
/// each trigger asks the broad phase for candidates and tests them exactly. A pair that was touching and
/// where neither side moved since is kept without a new test, so sleeping bodies stay inside for free.
/// </summary>
internal sealed class TriggerContacts(GameRuntime runtime)
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public long Seen;
    }

    private readonly record struct Event(Collider A, Collider B, Kind Kind);

    // Sized for a street's worth of contacts up front, so a fight's burst of new ones (bodies falling into volumes,
    // hats flying) does not grow them mid-level.
    private const int ExpectedContacts = 256;

    private readonly List<Pair> _pairs = new(ExpectedContacts);
    private readonly Dictionary<long, int> _index = new(ExpectedContacts);
    private readonly List<Event> _events = new(ExpectedContacts);
    private readonly List<IDynamicTreeProxy> _candidates = new();
    // The rigs with resting parts, ordered by the z of their roots, with those z values and the largest reach: a
    // trigger tests only the rigs whose roots lie within that reach of it along z, not every rig of the world.
    private CharacterRig[] _restingRigs = Array.Empty<CharacterRig>();
    private RigPlace[] _restingPlaces = Array.Empty<RigPlace>();
    private int _restingCount;
    private float _largestReach;
    private int _forgotten; // grows whenever a collider's contacts are forgotten

    // The runtime makes its sorter for a key type at the first sort of two or more: here, not in the first frame of a
    // fight that brings two resting rigs together.
    static TriggerContacts() => Array.Sort(new RigPlace[2], new CharacterRig[2]);

    /// <summary>Number of collider pairs touching right now.</summary>
    public int Count => _pairs.Count;

    /// <summary>True when the two colliders touch at the last physics step (one of them a trigger).</summary>
    public bool AreTouching(Collider a, Collider b) => _index.ContainsKey(Key(a, b));

    /// <summary>Finds this step's contacts and queues their events. <paramref name="stamp"/> numbers the step.
    /// Resting parts of character <paramref name="rigs"/> are left out of the tree's answers (the tree holds them
    /// where they last were) and tested at their transforms when the trigger is within the rig's reach.</summary>
    public void Detect(List<Collider> triggers, DynamicTree tree, List<CharacterRig> rigs, long stamp)
    {
        _events.Clear();
        OrderRestingRigs(rigs);
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // A resting part that is a trigger volume (a rider's, in his car) is found by the volumes it comes into,
            // as any resting part is, and looks for nothing itself.
            if (trigger.Sim.Host is { Sim.Resting: true }) continue;
            var shapes = trigger.Sim.Shapes;
            if (shapes is null || shapes.Count == 0) continue;
            trigger.Sim.LookedStamp = stamp;
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++) JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox, out box);
            _candidates.Clear();
            var sink = new TreeSink(_candidates);
            tree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape { Collider: var other } || other.Sim.Host is { Sim.Resting: true }) continue;
                Consider(trigger, other, (RigidBodyShape)_candidates[k], null, stamp);
            }
            for (int r = FirstRigFrom(box.Min.Z - _largestReach); r < _restingCount && _restingPlaces[r].Z <= box.Max.Z + _largestReach; r++)
            {
                var resting = _restingRigs[r].Sim.Resting;
                if (!WithinReach(_restingRigs[r], box)) continue;
                for (int b = 0; b < resting.Count; b++)
                {
                    var colliders = resting[b].Sim.Colliders!;
                    for (int c = 0; c < colliders.Count; c++) Consider(trigger, colliders[c], null, resting[b], stamp);
                }
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Seen == stamp) continue;
            _events.Add(new Event(pair.A, pair.B, Kind.Exit));
            RemoveAt(i);
        }
        _candidates.Clear();
        Array.Clear(_restingRigs, 0, _restingCount);
    }

    // Only rigs with parts at rest need testing by hand (the parts of a ragdoll are in the tree), in the order of
    // their roots along z, equal places in the rigs' own order.
    private void OrderRestingRigs(List<CharacterRig> rigs)
    {
        if (_restingRigs.Length < rigs.Count)
        {
            _restingRigs = new CharacterRig[rigs.Count * 2];
            _restingPlaces = new RigPlace[rigs.Count * 2];
        }
        _restingCount = 0;
        _largestReach = 0f;
        for (int r = 0; r < rigs.Count; r++)
        {
            if (rigs[r].Sim.Resting.Count == 0) continue;
            var rig = rigs[r];
            _largestReach = MathF.Max(_largestReach, PhysicsWorld.ReachOf(rig));
            _restingPlaces[_restingCount] = new RigPlace(rig.Transform.Position.Z, r);
            _restingRigs[_restingCount++] = rig;
        }
        // Sorted afresh each step (a crowd's list of rigs is in no order along z, so sorting by insertion would cost
        // the square of the crowd); the rig's place in its list settles ties, so the order is the same every run.
        Array.Sort(_restingPlaces, _restingRigs, 0, _restingCount);
    }

    private readonly struct RigPlace(float z, int index) : IComparable<RigPlace>
    {
        public readonly float Z = z;
        private readonly int _index = index;

        public int CompareTo(RigPlace other)
        {
            int byZ = Z.CompareTo(other.Z);
            return byZ != 0 ? byZ : _index.CompareTo(other._index);
        }
    }

    /// <summary>The first of the ordered rigs whose root lies at <paramref name="z"/> or beyond.</summary>
    private int FirstRigFrom(float z)
    {
        int lo = 0, hi = _restingCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_restingPlaces[mid].Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>One candidate: the tree's shape <paramref name="candidate"/>, or a collider of the resting part
    /// <paramref name="resting"/>.</summary>
    private void Consider(Collider trigger, Collider other, RigidBodyShape? candidate, RigidBody? resting, long stamp)
    {
        // Another trigger volume that looked this step has met this one already, if they touch (its box holds the
        // shape that touches).
        if (ReferenceEquals(other, trigger) || other.Sim.LookedStamp == stamp) return;
        // Two static colliders never report; nor do two colliders of one body.
        if (other.Sim.Host is null && trigger.Sim.Host is null) return;
        if (other.Sim.Host is not null && ReferenceEquals(other.Sim.Host, trigger.Sim.Host)) return;
        // Nor do the parts of one assembly (a car and its riders).
        if (TriggerGroup.Of(trigger) is { } group && ReferenceEquals(group, TriggerGroup.Of(other))) return;
        long key = Key(trigger, other);
        if (_index.TryGetValue(key, out int at))
        {
            ref var pair = ref CollectionsMarshal.AsSpan(_pairs)[at];
            if (pair.Seen == stamp) return;
            if ((Moved(trigger) < stamp && Moved(other) < stamp) || Touching(trigger, other, candidate, resting))
            {
                pair.Seen = stamp;
                _events.Add(new Event(pair.A, pair.B, Kind.Stay));
            }
        }
        else if (Touching(trigger, other, candidate, resting))
        {
            var (a, b) = trigger.Sim.Id < other.Sim.Id ? (trigger, other) : (other, trigger);
            _index.Add(key, _pairs.Count);
            _pairs.Add(new Pair { A = a, B = b, Seen = stamp });
            _events.Add(new Event(a, b, Kind.Enter));
        }
    }

    private static bool WithinReach(CharacterRig rig, in JBoundingBox box)
    {
        float reach = PhysicsWorld.ReachOf(rig);
        var centre = JitterMath.ToJ(rig.Transform.Position);
        var nearest = JVector.Max(box.Min, JVector.Min(box.Max, centre));
        return (nearest - centre).LengthSquared() <= reach * reach;
    }

    private static bool Touching(Collider trigger, Collider other, RigidBodyShape? candidate, RigidBody? resting)
    {
        if (resting is null) return Touching(trigger, candidate!);
        var t = resting.Transform;
        var position = JitterMath.ToJ(t.Position);
        var rotation = JitterMath.ToJ(t.Rotation);
        var shapes = trigger.Sim.Shapes!;
        var others = other.Sim.Shapes!;
        for (int k = 0; k < others.Count; k++)
        {
            // Boxes first, as for the tree's own answers; the resting shape's box taken where the animation holds it
            // now (the tree's is where it last was). Most parts of a rider in the next car end here.
            others[k].CalculateBoundingBox(rotation, position, out var otherBox);
            for (int i = 0; i < shapes.Count; i++)
            {
                if (JBoundingBox.Disjoint(shapes[i].WorldBoundingBox, otherBox)) continue;
                var body = shapes[i].RigidBody;
                if (NarrowPhase.Overlap(shapes[i], others[k], body.Orientation, rotation, body.Position, position)) return true;
            }
        }
        return false;
    }

    /// <summary>Ends every contact of <paramref name="collider"/> without telling anyone (it left the world).</summary>
    public void Forget(Collider collider)
    {
        _forgotten++;
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_pairs[i].A, collider) || ReferenceEquals(_pairs[i].B, collider)) RemoveAt(i);
    }

    /// <summary>Calls the queued callbacks on both sides of each contact.</summary>
    public void Deliver()
    {
        int forgotten = _forgotten;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A callback earlier in this list may have taken a collider out of the world (its contacts are
            // forgotten then): nobody hears of it entering or staying after that. Until one does, every pair
            // queued is still in touch, and is not looked up again.
            if (e.Kind != Kind.Exit && forgotten != _forgotten && !_index.ContainsKey(Key(e.A, e.B))) continue;
            Send(e.A, e.B, e.Kind);
            if (e.Kind != Kind.Exit && forgotten != _forgotten && !_index.ContainsKey(Key(e.A, e.B))) continue;
            Send(e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    private void Send(Collider self, Collider other, Kind kind)
    {
        var obj = self.OwnerOrNull;
        if (obj is null || self.IsDestroyed) return;
        if (obj.TriggerListenerCount > 0) SendTo(obj, other, kind);
        var bodyObject = self.Sim.Host?.OwnerOrNull;
        if (bodyObject is { TriggerListenerCount: > 0 } && !ReferenceEquals(bodyObject, obj)) SendTo(bodyObject, other, kind);
    }

    private void SendTo(SceneObject obj, Collider other, Kind kind)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.State & ComponentState.Running) == 0 || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when c is ITriggerEnter enter: enter.OnTriggerEnter(other); break;
                    case Kind.Stay when c is ITriggerStay stay: stay.OnTriggerStay(other); break;
                    case Kind.Exit when c is ITriggerExit exit: exit.OnTriggerExit(other); break;
                }
            }
            catch (HookFailedException)
            {
                throw;
            }
            catch (Exception e)
            {
                runtime.ReportError(c, kind switch { Kind.Enter => "OnTriggerEnter", Kind.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, e);
            }
        }
    }

    private static long Moved(Collider c) => Math.Max(c.Sim.MovedStamp, c.Sim.Host?.Sim.MovedStamp ?? 0);

    private static bool Touching(Collider trigger, RigidBodyShape other)
    {
        var shapes = trigger.Sim.Shapes!;
        var otherBody = other.RigidBody;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (JBoundingBox.Disjoint(shape.WorldBoundingBox, other.WorldBoundingBox)) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                return true;
        }
        return false;
    }

    private static long Key(Collider a, Collider b) =>
        a.Sim.Id < b.Sim.Id ? ((long)a.Sim.Id << 32) | (uint)b.Sim.Id : ((long)b.Sim.Id << 32) | (uint)a.Sim.Id;

    private void RemoveAt(int i)
    {
        var gone = _pairs[i];
        _index.Remove(Key(gone.A, gone.B));
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _index[Key(moved.A, moved.B)] = i;
        }
        _pairs.RemoveAt(last);
    }
}
