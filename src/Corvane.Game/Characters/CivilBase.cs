using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Shooting;

namespace Corvane.Game.Characters;

/// <summary>
/// A passer-by who walks a route or stands until the level is alarmed, then flees along its attempt route
/// (cowering at its end) or cowers where it is; a "Streeamer" drops its placard. Ordinary civilians cannot
/// be hurt. The congressman (<see cref="isCongressman"/>) is the level's mark: any accepted hit or blast
/// kills him, and his death is reported once.
/// </summary>
public class CivilBase : RouteWalker
{
    /// <summary>What the civilian is doing.</summary>
    public enum CivelState { idle = 0, walk = 1, run = 2, fear = 3 }

    /// <summary>What a civilian does while the level is quiet.</summary>
    public enum CivilRelaxType { civil_idle = 0, civil_walk = 1 }

    /// <summary>What a civilian does when alarmed.</summary>
    public enum CivilAttemptType { idle = 0, run = 1 }

    /// <summary>The first animator layer's name of a civilian who carries a placard.</summary>
    public const string StreamerLayer = "Streeamer";

    private const float DamageLockSeconds = 0.2f;
    private const float PlacardForce = 4f, PlacardRadius = 4f, PlacardUp = 2f;
    private const float HatForce = 250f, HatRadius = 4f, HatUp = 2f, DeathLift = 250f;
    private const float HeadshotRise = 2f;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>This civilian is the congressman, the level's mark.</summary>
    public bool isCongressman;
    public CivilRelaxType civilType = CivilRelaxType.civil_idle;
    public CivilAttemptType civilAttemptType = CivilAttemptType.idle;
    /// <summary>Holder of the relaxed route (its children, in order); needed for <see cref="CivilRelaxType.civil_walk"/>.</summary>
    public SceneObject? wayPointsRelax;
    /// <summary>Holder of the flight route; needed for <see cref="CivilAttemptType.run"/>.</summary>
    public SceneObject? wayPointsAttempt;
    /// <summary>A placard, shown only when the animator's first layer is "Streeamer", and dropped at the alarm.</summary>
    public SceneObject? plakat;
    /// <summary>Agent speed while walking, metres per second.</summary>
    public float speedRelax = 1f;
    /// <summary>Agent speed while fleeing, metres per second.</summary>
    public float speedAttemp = 2f;
    /// <summary>The face switcher (optional).</summary>
    [SceneField] private SwichFace? _swichFace = null; // set by the scene only

    /// <summary>The hat the civilian wears, or none; the hat randomizer sets it at set-up.</summary>
    [NonSerialized] public SceneObject? hatToThrow;

    // ---- references found at set-up -------------------------------------------------------------

    private CameraShake? _shake;
    private RagdollController? _ragdoll;
    private Transform[] _wayPointsAttempt = Array.Empty<Transform>();

    // ---- private state ------------------------------------------------------------------------

    private CivelState _state = CivelState.idle;
    private bool _isSetDamage;
    private readonly float _power = 10f;
    private readonly Wait _lockRelease = Wait.ForSeconds(DamageLockSeconds);

    public CivilBase() : base("walk", "idle") { }

    /// <summary>What the civilian is doing now.</summary>
    public CivelState State => _state;

    // ---- hooks ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // Found at creation, so a hit or a blast that comes before the civilian's first frame still finds them.
        _gc = GameControll.gameControll;
        _anim = Owner.GetComponent<Animator>();
        _agent = Owner.GetComponent<NavAgent>();
        _ragdoll = Owner.GetComponent<RagdollController>();
        _shake = Runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraShake>();
    }

    protected override void OnStart()
    {
        parseWayPoint();
        _gc ??= GameControll.gameControll;
        if (_agent is { Enabled: true }) _agent.Stop();
        ListenForAlarm();
        _anim?.SetFloat("idleSpeed", Runtime.Random.Range(0.5f, 1f));
        if (plakat is not null && IsStreamer()) plakat.SetActive(true);

        if (civilType == CivilRelaxType.civil_walk)
        {
            _anim?.SetTrigger("walk");
            _state = CivelState.walk;
            wayPointInner = 0;
            if (_agent is { Enabled: true })
            {
                _agent.Speed = speedRelax;
                _agent.Resume();
                GoTo(_wayPointsRelax, 0);
            }
        }
        else
        {
            _anim?.SetTrigger("idle");
            _state = CivelState.idle;
        }
    }

    protected override bool WalksRelaxRoute => civilType == CivilRelaxType.civil_walk;

    protected override void RelaxWalking(bool walking) => _state = walking ? CivelState.walk : CivelState.idle;

    // ---- routes -----------------------------------------------------------------------------------

    /// <summary>Reads the routes the civilian's kinds use: the relax route for walkers, the flight route for runners.</summary>
    public void parseWayPoint()
    {
        if (civilType == CivilRelaxType.civil_walk && wayPointsRelax is not null)
        {
            _wayPointsRelax = Points(wayPointsRelax);
            _relaxLoops = wayPointsRelax.GetComponent<WayPointManager>() is { loop: true };
        }
        if (civilAttemptType == CivilAttemptType.run && wayPointsAttempt is not null)
            _wayPointsAttempt = Points(wayPointsAttempt);
    }

    /// <summary>Fleeing: on arrival at each point, goes on to the next.</summary>
    public override void attamptUpdate()
    {
        if (_state == CivelState.run && Arrived()) nextPointAttempt();
    }

    /// <summary>Steps to the next flight point; at the last one the civilian cowers there.</summary>
    public void nextPointAttempt()
    {
        if (_agent is null) return;
        if (wayPointInner >= _wayPointsAttempt.Length - 1)
        {
            _anim?.ResetTrigger("run");
            _anim?.SetTrigger("fear");
            _state = CivelState.fear;
            _agent.Stop();
            return;
        }
        _anim?.SetTrigger("run");
        _state = CivelState.run;
        wayPointInner++;
        _agent.Resume();
        GoTo(_wayPointsAttempt, wayPointInner);
    }

    private void GoTo(Transform[] points, int index)
    {
        if (index < points.Length) _agent!.SetDestination(points[index].Position);
    }

    // ---- alarm ------------------------------------------------------------------------------------

    /// <summary>The alarm: once. A streamer drops the placard; then the civilian flees or cowers.</summary>
    public override void attempt()
    {
        StopListeningForAlarm();
        if (_isDead) return;
        if (plakat is { ActiveInHierarchy: true }) DropPlacard(plakat);
        _anim?.SetTrigger("attampt");
        _isAttempt = true;
        fearEnd();
    }

    /// <summary>Starts the alarmed behaviour: flight along the attempt route, or cowering on the spot.</summary>
    public void fearEnd()
    {
        if (civilAttemptType == CivilAttemptType.run)
        {
            _anim?.ResetTrigger("walk");
            _anim?.ResetTrigger("fear");
            _anim?.SetTrigger("run");
            wayPointInner = 0;
            _state = CivelState.run;
            if (_agent is { Enabled: true })
            {
                _agent.Resume();
                _agent.Speed = speedAttemp;
                GoTo(_wayPointsAttempt, 0);
            }
            return;
        }
        _state = CivelState.fear;
        if (_agent is { Enabled: true }) _agent.Stop();
        _anim?.ResetTrigger("walk");
        _anim?.ResetTrigger("run");
        _anim?.SetTrigger("fear");
    }

    private void DropPlacard(SceneObject placard)
    {
        placard.SetParent(Owner.Parent, keepWorldPose: true);
        if (placard.GetComponent<RigidBody>() is not { } body) return;
        body.IsKinematic = false;
        body.AddExplosionImpulse(PlacardForce, Transform.Position, PlacardRadius, PlacardUp);
    }

    private bool IsStreamer() => _anim is { LayerCount: > 0 } && _anim.GetLayerName(0) == StreamerLayer;

    // ---- damage and death -----------------------------------------------------------------------

    /// <summary>A shot: only the congressman takes it, and any accepted hit kills him (a head or hat hit pays the
    /// headshot bonus). Further hits within 0.2 s are ignored.</summary>
    public virtual void addDamage(RaycastHit rc, Vector3 gunPos, int damage)
    {
        if (!isCongressman || _isSetDamage || _isDead) return;
        _isSetDamage = true;
        var hit = rc.Object;
        bool isHat = hit is not null && hit.Name.Contains("hat", StringComparison.Ordinal);
        if (hit is not null && (isHat || hit.Name.Contains("head", StringComparison.Ordinal)))
            _gc?.sheadShot(hit.Transform.Position + new Vector3(0f, HeadshotRise, 0f));
        _ragdoll?.EnablePhysics();
        dead();
        if (rc.RigidBody is { } body)
        {
            if (isHat) body.AddExplosionImpulse(HatForce, Transform.Position, HatRadius, HatUp);
            else body.AddHitImpulse(_power * (hit!.Transform.Position - gunPos) + new Vector3(0f, DeathLift, 0f));
        }
        StopAgent();
        _shake?.vibrate();
        if (hatToThrow is not null)
        {
            hatToThrow.SetParent(Owner.Parent, keepWorldPose: true);
            hatToThrow.Tag = SceneObject.Untagged;
        }
        StartRoutine(ReleaseLock());
    }

    private IEnumerator<Wait> ReleaseLock()
    {
        yield return _lockRelease;
        _isSetDamage = false;
    }

    /// <summary>A blast: only the congressman takes it, and dies. <paramref name="skip"/> is not used.</summary>
    public void addDamageExplosuv(bool skip)
    {
        if (!isCongressman) return;
        _ragdoll?.EnablePhysics();
        dead();
        StopAgent();
    }

    /// <summary>Marks the civilian dead and reports it, once.</summary>
    public void dead()
    {
        if (_isDead) return;
        _isDead = true;
        RaiseDead();
        _swichFace?.swichDead();
    }

    private void StopAgent()
    {
        if (_agent is not { Enabled: true }) return;
        _agent.Speed = 0f;
        _agent.Enabled = false;
    }
}
