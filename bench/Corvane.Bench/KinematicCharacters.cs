/*
 * Times one walking scene twice, once through the engine's headless host and once on a bare
 * Jitter2 world, and reports the ratio of the medians. The static pose functions give both sides
 * their places from a frame number alone, so equal frame numbers mean equal target poses. Run
 * builds the engine scene, warms both up in lockstep, samples them in turns, then puts both at one
 * fixed frame to compare contact counts. BareCharacters keeps its own frame counter and trigger
 * lists, and its contact count describes its latest step only.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Bench;

/// <summary>
/// The wrapper's costly paths against bare Jitter2: characters walking through the level of static crates, each a
/// kinematic root with ten kinematic body parts that are trigger volumes (as the game's people are), moved by code
/// every frame, crossing twenty trigger zones. The bare world does the least the same scene needs: each part
/// driven by velocity to its new pose, trigger pairs kept out of contact solving, and every trigger's overlaps
/// found in the tree after the step.
/// </summary>
internal static class KinematicCharacters
{
    private const int Walkers = 20;
    private const int Parts = 10;
    private const int Zones = 20;
    /// <summary>
    /// At this frame the walkers' roots are at x = 1.5 + 500 * 0.04 = 21.5, inside zone 3, which
    /// spans x from 19.5 to 22.5.
    /// </summary>
    private const int CheckFrame = 500;
    private const int Samples = 301;
    private static readonly Vector3 PartSize = new(0.25f, 0.2f, 0.25f);
    private static readonly Vector3 ZoneSize = new(3f, 2f, 90f);

    /// <summary>
    /// A walker gains 0.04 m in x per frame and wraps after 1000 frames, so frame 999 stands at x =
    /// 41.46 and frame 1000 is back at 1.5. Code driving the walk has to cope with that jump of
    /// nearly 40 m.
    /// </summary>
    private static Vector3 WalkerAt(int walker, int frame) =>
        new(1.5f + (frame % 1000) * 0.04f, 0f, 1.5f + walker * PhysicsBench.Spacing * 2);

    /// <summary>
    /// Parts rise 0.18 m apiece but are 0.2 m high, and their x offsets differ by less than their
    /// 0.25 m width, so neighbouring parts of one walker overlap and count as trigger pairs in the
    /// bare world.
    /// </summary>
    private static Vector3 PartOffset(int part) => new(0.1f * (part % 3), 0.2f + 0.18f * part, 0f);

    /// <summary>
    /// Zones are 3 m thick and 6 m apart, leaving 3 m gaps. Zone 7 starts at x = 43.5, beyond the
    /// walk's end, so walkers pass through zones 0 to 6 only.
    /// </summary>
    private static Vector3 ZoneAt(int zone) => new(6f * zone + 3f, 1f, 45f);

    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = PhysicsBench.StepLength });
        var runtime = host.Runtime;
        var physics = PhysicsWorld.Of(runtime);
        PhysicsBench.BuildLevel(runtime);
        var walkers = new SceneObject[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var root = runtime.CreateObject("walker_" + i);
            root.Transform.Position = WalkerAt(i, 0);
            // The type is written in full because Jitter2.Dynamics, also imported, has a RigidBody
            // too.
            root.AddComponent<Corvane.Engine.RigidBody>().IsKinematic = true;
            for (int p = 0; p < Parts; p++)
            {
                var part = runtime.CreateObject("part_" + p, root);
                part.Transform.LocalPosition = PartOffset(p);
                part.AddComponent<Corvane.Engine.RigidBody>().IsKinematic = true;
                var box = part.AddComponent<BoxCollider>();
                box.Size = PartSize;
                box.IsTrigger = true;
            }
            walkers[i] = root;
        }
        for (int i = 0; i < Zones; i++)
        {
            var zone = runtime.CreateObject("zone_" + i);
            zone.Transform.Position = ZoneAt(i);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = ZoneSize;
            box.IsTrigger = true;
        }
        int frame = 0;
        void Walk()
        {
            frame++;
            // Only the roots are moved; the parts are their children with fixed local offsets and
            // are carried along.
            for (int i = 0; i < walkers.Length; i++) walkers[i].Transform.Position = WalkerAt(i, frame);
            host.Step();
        }
        using var bare = new BareCharacters();
        Measure.WarmUp(() => { Walk(); bare.Walk(); });
        // Results come in the order the actions are passed: the engine first, the bare world
        // second.
        var turns = Measure.InTurns(Samples, Walk, bare.Walk);
        var (wrapped, wrappedBytes) = turns[0];
        var (plain, plainBytes) = turns[1];

        // Both worlds at the same moment of the walk, so their contacts can be compared.
        frame = CheckFrame - 1;
        // Walk increments the captured counter before placing anyone, hence the value one below
        // the wanted frame.
        Walk();
        int wrappedContacts = physics.TriggerContactCount;
        bare.WalkTo(CheckFrame);

        Measure.Report($"physics frame, {Walkers} walking kinematic characters of {Parts} trigger parts in the level", wrapped, "ms");
        Measure.Report("same scene in bare Jitter2 (velocity driving, trigger overlaps from the tree)", plain, "ms");
        Measure.Ratio("kinematic characters overhead ratio (medians)", wrapped.Median / plain.Median);
        Measure.Report($"trigger contacts at walk frame {CheckFrame}", wrappedContacts, "pairs");
        Measure.Report($"trigger contacts at walk frame {CheckFrame} in bare Jitter2", bare.Touching, "pairs");
        Measure.Report("allocated per frame", wrappedBytes, "bytes");
        Measure.Report("allocated per step in bare Jitter2", plainBytes, "bytes");
    }

    /// <summary>The same characters, zones and crates on Jitter2 directly.</summary>
    private sealed class BareCharacters : IDisposable
    {
        private readonly World _world = new() { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        private readonly JitterBody[] _parts = new JitterBody[Walkers * Parts];
        private readonly List<RigidBodyShape> _triggers = new();
        /// <summary>
        /// Maps each trigger to its index in _triggers; the filter uses it for membership, the
        /// overlap search for pair order. Both collections must grow together, which AddTrigger
        /// sees to.
        /// </summary>
        private readonly Dictionary<RigidBodyShape, int> _triggerIndex = new();
        private readonly List<IDynamicTreeProxy> _candidates = new();
        private int _frame;

        /// <summary>Steps once with the characters at their places of frame <paramref name="frame"/>.</summary>
        public void WalkTo(int frame)
        {
            // One less, since Walk advances the counter first.
            _frame = frame - 1;
            Walk();
        }

        public BareCharacters()
        {
            // The small subtraction absorbs float rounding: a ratio of 2.0000002 gives 2 substeps,
            // where a plain ceiling would give 3. The lower bound of 1 covers steps shorter than
            // the maximum substep.
            _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(PhysicsBench.StepLength / PhysicsWorld.MaximumSubstep - 1e-3f));
            // The filter holds the dictionary itself, so triggers added below are seen although it
            // is still empty here.
            _world.BroadPhaseFilter = new TriggerFilter(_triggerIndex);
            AddStatic(new Vector3(66f, -0.5f, 66f), new BoxShape(200f, 1f, 200f), trigger: false);
            for (int i = 0; i < PhysicsBench.StaticCount; i++) AddStatic(PhysicsBench.CratePosition(i), new BoxShape(1f), trigger: false);
            // Zones are registered before the parts and so take trigger indices 0 to 19; the parts
            // follow from 20 to 219.
            for (int i = 0; i < Zones; i++) AddStatic(ZoneAt(i), new BoxShape(ZoneSize.X, ZoneSize.Y, ZoneSize.Z), trigger: true);
            for (int w = 0; w < Walkers; w++)
            {
                for (int p = 0; p < Parts; p++)
                {
                    var b = _world.CreateRigidBody();
                    b.MotionType = MotionType.Kinematic;
                    var at = WalkerAt(w, 0) + PartOffset(p);
                    b.Position = new JVector(at.X, at.Y, at.Z);
                    var shape = new BoxShape(PartSize.X, PartSize.Y, PartSize.Z);
                    b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    AddTrigger(shape);
                    _parts[w * Parts + p] = b;
                }
            }
        }

        public int Touching { get; private set; }

        public void Walk()
        {
            _frame++;
            float dt = PhysicsBench.StepLength;
            for (int w = 0; w < Walkers; w++)
            {
                var root = WalkerAt(w, _frame);
                for (int p = 0; p < Parts; p++)
                {
                    var b = _parts[w * Parts + p];
                    var target = root + PartOffset(p);
                    var delta = new JVector(target.X, target.Y, target.Z) - b.Position;
                    // Ordinary frames move 0.04 m and are driven by velocity, which reaches the
                    // target as the step ends. The wrap to the start exceeds 2 m and is placed
                    // directly, with the velocity cleared so that the step adds no further motion.
                    if (delta.Length() > 2f) { b.Position += delta; b.Velocity = JVector.Zero; }
                    else b.Velocity = delta * (1f / dt);
                }
            }
            _world.Step(dt, multiThread: false);
            Touching = 0;
            for (int i = 0; i < _triggers.Count; i++)
            {
                var trigger = _triggers[i];
                _candidates.Clear();
                var sink = new Sink(_candidates);
                // The tree compares bounding boxes only, so these are candidates that the narrow
                // phase below must confirm. The list is cleared and reused for each trigger.
                _world.DynamicTree.Query(ref sink, trigger.WorldBoundingBox);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    // The query also finds the trigger itself, which the body comparison drops.
                    if (_candidates[k] is not RigidBodyShape other || ReferenceEquals(other.RigidBody, trigger.RigidBody)) continue;
                    var a = trigger.RigidBody;
                    var o = other.RigidBody;
                    // As the wrapper: two static shapes never report, and a pair of triggers is one contact.
                    if (a.MotionType == MotionType.Static && o.MotionType == MotionType.Static) continue;
                    // A lower index means the pair was already tested from the other side:
                    // triggers 3 and 25 are tested at i = 3 and skipped at i = 25. Shapes that are
                    // no triggers have no index and go on to the test.
                    if (_triggerIndex.TryGetValue(other, out int j) && j < i) continue;
                    if (NarrowPhase.Overlap(trigger, other, a.Orientation, o.Orientation, a.Position, o.Position)) Touching++;
                }
            }
        }

        public void Dispose() => _world.Dispose();

        private void AddStatic(Vector3 at, RigidBodyShape shape, bool trigger)
        {
            var b = _world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (trigger) AddTrigger(shape);
        }

        private void AddTrigger(RigidBodyShape shape)
        {
            _triggerIndex.Add(shape, _triggers.Count);
            _triggers.Add(shape);
        }

        private sealed class TriggerFilter(Dictionary<RigidBodyShape, int> triggers) : IBroadPhaseFilter
        {
            /// <summary>
            /// Returns false as soon as either shape is a trigger, which keeps the pair from the
            /// solver; overlaps are found by Walk's own tree queries instead.
            /// </summary>
            public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
                !(a is RigidBodyShape sa && triggers.ContainsKey(sa)) && !(b is RigidBodyShape sb && triggers.ContainsKey(sb));
        }

        /// <summary>
        /// Copies of this struct share one list, so what the query adds is visible to the caller.
        /// </summary>
        private readonly struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => list.Add(item);
        }
    }
}
