using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Characters;

/// <summary>
/// A bandit: walks or stands while the level is quiet, and when the hero opens fire it shows fear and then
/// runs its attack route, stopping at the shooting points to fire at the hero (paced by its animator's shot
/// clip). Takes hits (a head hit kills, but for the gun levels and the boss), dies once, and drops into a
/// ragdoll. A bandit riding a car is set up when it gets out, or by the first hit or blast that reaches it.
/// </summary>
/// <remarks>
/// One class over several files, one per concern: this one holds the scene settings and the set-up;
/// <c>BanditBase.Alarm.cs</c> the alarm and the attack route, <c>BanditBase.Damage.cs</c> hits, blasts and death,
/// <c>BanditBase.Shooting.cs</c> the bandit's own fire, <c>BanditBase.Riding.cs</c> the bandit in a car.
/// </remarks>
public partial class BanditBase : RouteWalker
{
    /// <summary>What the bandit is doing.</summary>
    public enum BanditState { idle = 0, walk = 1, run = 2, shot = 3 }

    /// <summary>What a bandit does while the level is quiet.</summary>
    public enum relaxType { idle = 0, walk = 1 }

    /// <summary>What a bandit does when alarmed.</summary>
    public enum attemptType
    {
        /// <summary>Stops where it is and shoots.</summary>
        idleShot = 0,
        /// <summary>Runs its attack route, shooting at the shooting points.</summary>
        run = 1,
        /// <summary>Only shows fear; a safe area never stops it.</summary>
        civil = 2,
        /// <summary>Only shows fear.</summary>
        target = 3,
        /// <summary>Only shows fear; head hits cost it double, and a blast hurts it instead of killing it.</summary>
        boss = 4,
    }

    private const string EnemyContainerPath = "Level_objects/enemy";
    // The idle clip runs at a random speed so a street of standing bandits does not breathe in step.
    private const float IdleSpeedMin = 0.5f, IdleSpeedMax = 1f;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>Hits that kill the bandit in a drive level.</summary>
    public int countToDeadOnCar = 5;
    public relaxType banditRelaxType = relaxType.idle;
    /// <summary>Agent speed while relaxed, metres per second.</summary>
    public float speedRelax;
    /// <summary>Holder of the relaxed route (its children, in order); needed for <see cref="relaxType.walk"/>.</summary>
    public SceneObject? wayPointsRelax;
    public attemptType banditAttemptType = attemptType.idleShot;
    /// <summary>Agent speed on the attack route, metres per second.</summary>
    public float speedAttempy;
    /// <summary>Seconds between the end of one shot and the next.</summary>
    public float shotWait = 1f;
    /// <summary>Holder of the attack route; needed for every alarmed kind but <see cref="attemptType.idleShot"/>.</summary>
    public SceneObject? wayPointsAttempt;
    /// <summary>Another bandit: this one ignores the alarm until that one is dead.</summary>
    public SceneObject? deadHumanWait;
    /// <summary>Seconds between the alarm and this bandit's reaction.</summary>
    public float waitTimerToRunBeforeAttempt;
    /// <summary>The muzzle flash; its parent is the weapon, and its name tells the weapon ("Riffle…", "…gun…").</summary>
    public ParticleEffect? effectShot;
    /// <summary>The hat on the head; its parent is the head, on or under which the face switcher lies.</summary>
    public SceneObject? hatToThrow;
    /// <summary>A small prop held in the hand, dropped at the alarm.</summary>
    [SceneField] private Transform? _siga = null; // set by the scene only

    // ---- references found at set-up -------------------------------------------------------------

    private HeroController? _hero;
    private SceneObject? _parentCont;
    private SwichFace? _swichFace;
    private CameraShake? _shake;

    private bool _started;
    private BanditState _state = BanditState.idle;

    public BanditBase() : base("goToPoint", "pointStay") { }

    /// <summary>What the bandit is doing now.</summary>
    public BanditState State => _state;

    // ---- hooks --------------------------------------------------------------------------------

    protected override void OnStart() => setUp();

    protected override void OnUpdate()
    {
        double now = Runtime.Clock.TimeAsDouble;
        while (_pendingHits.TakeDue(now)) _hero?.setDamage(Transform);
        while (_pendingShots.TakeDue(now)) waitAndShotAgeen();
        base.OnUpdate();
    }

    protected override bool WalksRelaxRoute => banditRelaxType == relaxType.walk;

    protected override void RelaxWalking(bool walking) => _state = walking ? BanditState.walk : BanditState.idle;

    // ---- set-up -------------------------------------------------------------------------------

    private void setUp()
    {
        if (_started) return;
        _gc = GameControll.gameControll;
        // Only a bandit riding an enemy car of a drive level counts its hits; one on foot there is an ordinary bandit.
        if (_gc is not null && EngineObject.IsAlive(_gc.CarHero) && IsRiding)
        {
            _isRace = true;
            var hatBody = hatToThrow?.GetComponent<RigidBody>();
            if (hatBody is not null) Runtime.Destroy(hatBody);
        }
        _started = true;
        _parentCont = Runtime.Find(EnemyContainerPath);
        PrepareShots();
        PoolEffect(DamageTextResource, DamageNumberPoolSize);
        parseWayPoint();
        _anim = Owner.GetComponent<Animator>();
        _agent = Owner.GetComponent<NavAgent>();
        if (_agent is not null) _agent.Speed = speedRelax;
        // A scene without a level controller (a look test) still has a hero to face and shoot at.
        _hero = _gc is not null ? _gc.hero : Runtime.FindWithTag("Player")?.GetComponent<HeroController>();
        var forShot = _hero is null ? null : _hero.Owner.FindDescendant("forShot");
        _forShot = forShot?.Transform.Position ?? _hero?.Transform.Position ?? Vector3.Zero;
        _currHP = MaxHP;
        var head = hatToThrow?.Parent;
        _swichFace = head is null ? null : head.GetComponent<SwichFace>() ?? head.GetComponentInChildren<SwichFace>(includeInactive: true);
        _targetForShot = Runtime.Find("wallCollider");
        _shake = Camera.FindMain(Runtime)?.Owner.GetComponent<CameraShake>();
        // A rider set up by a hit or a blast stays in his seat: he starts walking and listening for the alarm only
        // once he has climbed out.
        if (!IsRiding) StartOnFoot();
    }

    // The bandit on his feet: he hears the alarm, and stands or walks his quiet route.
    private void StartOnFoot()
    {
        if (_onFoot) return;
        _onFoot = true;
        ListenForAlarm();
        _anim?.SetFloat("idleSpeed", Runtime.Random.Range(IdleSpeedMin, IdleSpeedMax));
        if (_isRace) return;
        // Each bandit starts its clip at a random point of it (normalised time 0 to 1), for the same reason.
        if (banditRelaxType == relaxType.walk)
        {
            _anim?.SetTrigger("goToPoint");
            _state = BanditState.walk;
            wayPointInner = 0;
            if (_wayPointsRelax.Length > 0) _agent?.SetDestination(_wayPointsRelax[0].Position);
            _anim?.Play("walk", -1, Runtime.Random.Range(0f, 1f));
        }
        else
        {
            _anim?.SetTrigger("pointStay");
            _state = BanditState.idle;
            _anim?.Play("idle", -1, Runtime.Random.Range(0f, 1f));
        }
    }

    /// <summary>Reads the routes into arrays, once.</summary>
    public void parseWayPoint()
    {
        if (banditRelaxType == relaxType.walk && wayPointsRelax is not null)
        {
            _wayPointsRelax = Points(wayPointsRelax);
            _relaxLoops = wayPointsRelax.GetComponent<WayPointManager>() is { loop: true };
        }
        if (banditAttemptType != attemptType.idleShot && wayPointsAttempt is not null)
        {
            _wayPointsAttempt = Points(wayPointsAttempt);
            _attemptLoops = wayPointsAttempt.GetComponent<WayPointManager>() is { loop: true };
        }
    }
}
