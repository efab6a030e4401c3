using System.Numerics;
using Corvane.Engine.PhysicsInternal;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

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
public sealed partial class PhysicsWorld : IPhysicsStage
{
    /// <summary>Longest substep Jitter2 is given, in seconds.</summary>
    public const float MaximumSubstep = 1f / 60f;

    private readonly GameRuntime _runtime;
    private JitterWorld _jitterWorld;
    private TriggerContacts _contacts;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _triggers = new();

    private int _colliderCount;
    private long _stamp = 1;
    private float _dampingStep;

    /// <summary>Creates the physics of <paramref name="runtime"/>. Use <see cref="Of"/> rather than this, so a
    /// runtime has exactly one.</summary>
    public PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        SolverRehearsal.RunOnce();
        // The library's regular solver takes contacts in the order of its pair table, which is hashed with a
        // seed chosen per process; the deterministic mode sorts them by island and shape, so a recorded run
        // ends in the same world in any process.
        _jitterWorld = NewJitterWorld(new JVector(0f, -9.81f, 0f));
        _contacts = new TriggerContacts(runtime);
        _rayPre = RayPre;
        _rayCollect = RayCollect;
        _rayNearest = RayNearest;
        _dampingStep = runtime.Clock.PhysicsStep;
    }

    private JitterWorld NewJitterWorld(JVector gravity)
    {
        var world = new JitterWorld
        {
            Gravity = gravity,
            AllowDeactivation = true,
            SolveMode = Jitter2.SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
        };
        world.DynamicTree.Filter = TreePairs;
        return world;
    }

    /// <summary>Starts the library's world again when nothing is left in it (a scene load that kept no body, collider or
    /// joint): what the last scene left behind (spare bodies, the shape tree, the pair tables) then cannot sway how the
    /// next one plays, so a level played after others steps exactly as the same level opened in a new game. False (and
    /// nothing changed) while anything is still in the world.</summary>
    public bool Renew()
    {
        if (_bodies.Count > 0 || _colliderCount > 0 || _joints.Count > 0 || _rigs.Count > 0 || _pendingJoints.Count > 0) return false;
        _jitterWorld = NewJitterWorld(_jitterWorld.Gravity);
        _contacts = new TriggerContacts(_runtime);
        _spareJitterBodies.Clear();
        _ignoredPairs.Clear();
        _restStarts.Clear();
        _pendingColliders.Clear();
        _restStarts.Clear();
        _held = null;
        _nextColliderId = 0;
        return true;
    }

    /// <summary>The physics world of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    // ---- settings ----------------------------------------------------------------------------

    /// <summary>Acceleration of free fall in world units per second squared ((0, -9.81, 0) by default).</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToN(_jitterWorld.Gravity);
        set => _jitterWorld.Gravity = JitterMath.ToJ(value);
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

    /// <summary>Shape pairs the broad phase holds as possibly touching (for tests).</summary>
    internal int BroadPhasePairCount => _jitterWorld.DynamicTree.HashSetInfo.Item2;

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount => _stamp - 1;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> (one a trigger volume) touched at the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.AreTouching(a, b);
}
