using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Props;
using Corvane.Game.Shooting;

namespace Corvane.Game.Vehicles;

/// <summary>
/// A bandit riding in a car, enabled only while he rides: it holds him in his seat pose, lets a passenger of a
/// drive level's enemy car (and the driver, once the passenger is dead) shoot at the hero whenever the hero is in
/// his line of fire, tells the car when he dies in it, and walks him out of a transport that lets its crew out,
/// after which he is an ordinary bandit on foot.
/// </summary>
public class BanditCar : Behaviour
{
    /// <summary>Seat names: the seat holders in a car's "BanditCont", and the animator states of the seat poses.</summary>
    public const string DriverSeat = "driver", PassengerSeat = "passanger";

    /// <summary>Names of the hero's targets that a rider's line of fire must meet first.</summary>
    public static readonly string[] HeroTargets = { "rule_1", "rule_2", "checkRayEnemy" };

    private const string NeckPath = "hips/spine/neck", WalkState = "walk", LevelObjects = "Level_objects";
    private const float SeatedNeckScale = 0.74f, FireRange = 350f, LineTestSeconds = 1f, HeroDamageDelay = 0.3f;
    private const float FirstWaitMin = 2.3f, FirstWaitMax = 2.6f, OutStep = 0.05f;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>The graph the bandit walks and fights with once he has climbed out (a transport's riders need it).</summary>
    public AnimatorGraph? footGraph;

    // ---- references found at set-up -------------------------------------------------------------

    private Animator? _anim;
    private Transform? _head;
    private SceneObject? _car;
    private BanditBase? _bandit;
    private HeroController? _hero;
    private SceneObject? _levelObjects;

    // ---- private state ------------------------------------------------------------------------

    private string _type = "";
    private bool _isRase;
    private bool _andAnim;
    private bool _gotOut;
    private bool _canShootTrigger = true;
    // The next moment the line of fire is tested (a shot is being waited for), or never.
    private double _nextLineTest = double.PositiveInfinity;
    private readonly DueTimes _pendingHits = new(4);
    // Room for every collider the line to the hero crosses, so the shooting's line test never grows it mid-fight.
    private readonly List<RaycastHit> _hits = new(32);

    /// <summary>The seat he rides in ("driver" or "passanger"), empty before he is seated.</summary>
    public string Seat => _type;

    /// <summary>True while he sits in his car: seated and not yet let out, whether alive or not.</summary>
    public bool IsSeated => _car is not null && !_gotOut && IsActiveAndEnabled;

    /// <summary>True while shots are allowed (no <see cref="StopShoot"/> volume holds his weapon).</summary>
    public bool CanShoot => _canShootTrigger;

    /// <summary>The car he rides in.</summary>
    public SceneObject? Car => _car;

    protected override void OnUpdate()
    {
        double now = Runtime.Clock.TimeAsDouble;
        while (_pendingHits.TakeDue(now)) _hero?.setDamage(Transform);
        if (now >= _nextLineTest) TestLineOfFire(now);
    }

    /// <summary>Seats him in <paramref name="car"/> on the seat <paramref name="name"/>; <paramref name="isRace"/>: a
    /// drive level's enemy car, whose passenger starts shooting.</summary>
    public void startCar(string name, SceneObject car, bool isRace)
    {
        _car = car;
        _type = name;
        _anim = Owner.GetComponent<Animator>();
        _bandit = Owner.GetComponent<BanditBase>();
        _hero = GameControll.gameControll?.hero ?? Runtime.FindWithTag("Player")?.GetComponent<HeroController>();
        _head = Owner.FindChild(NeckPath)?.Transform;
        _levelObjects = Runtime.Find(LevelObjects);
        _bandit?.PrepareShots();
        if (_anim is not null)
        {
            _anim.Play(name);
            _anim.Speed = 0f;
        }
        _isRase = isRace;
        if (_isRase && _type == PassengerSeat) shotEndCar();
        // The head sits a little lower in the car (the neck shrinks), and grows back as he climbs out.
        if (_head is not null) _head.LocalScale = new Vector3(SeatedNeckScale);
        var weapon = Weapon;
        if (_type == DriverSeat) weapon?.SetActive(false);
        if (weapon?.GetComponent<RigidBody>() is { } gunBody) gunBody.IsKinematic = true;
    }

    private SceneObject? Weapon => _bandit?.effectShot?.Owner.Parent;

    /// <summary>The end of a shooting cycle: hold the pose and wait for the next chance to shoot.</summary>
    public void shotEndCar()
    {
        if (_anim is not null) _anim.Speed = 0f;
        _nextLineTest = Runtime.Clock.TimeAsDouble + Runtime.Random.Range(FirstWaitMin, FirstWaitMax);
    }

    // A shot is released only when the first thing on the way to the hero (his own car and body aside) is one of the
    // hero's targets; otherwise the test comes again a second later.
    private void TestLineOfFire(double now)
    {
        _nextLineTest = now + LineTestSeconds;
        if (_bandit is null || _bandit.IsDead || _hero is null || _bandit.effectShot is null) return;
        var from = _bandit.effectShot.Transform.Position;
        var to = _hero.Transform.Position - from;
        _hits.Clear();
        Physics.Of(Runtime).RayCastAll(from, to, FireRange, Physics.AllLayersExcept(ShotWalk.IgnoredLayer), _hits);
        _hits.Sort(RaycastHit.ByDistance);
        SceneObject? first = null;
        for (int i = 0; i < _hits.Count && first is null; i++)
        {
            var hit = _hits[i].Object!;
            if (!hit.IsDescendantOf(Owner) && (_car is null || !hit.IsDescendantOf(_car))) first = hit;
        }
        _hits.Clear();
        if (first is null || Array.IndexOf(HeroTargets, first.Name) < 0 || !_canShootTrigger) return;
        if (_anim is not null) _anim.Speed = 1f;
        _nextLineTest = double.PositiveInfinity;
    }

    /// <summary>Animation event: one shot at the hero from the car.</summary>
    public void effectShotPlayCar()
    {
        if (_bandit is null || _bandit.effectShot is not { } flash) return;
        flash.Play();
        _bandit.PlayShotSound();
        // The trail flies in the street's frame, not the car's: a trail under the seat would drift with the car.
        var trail = Runtime.Instantiate(BanditBase.TrailResource, flash.Transform.Position, Transform.Rotation, _levelObjects ?? Owner.Parent)
            .GetComponent<BulletTrailEffect>();
        if (trail is not null && _hero is not null) trail.setVector(_hero.Transform.Position);
        _pendingHits.Add(Runtime.Clock.TimeAsDouble + HeroDamageDelay);
    }

    /// <summary>A <see cref="StopShoot"/> volume holds his weapon: no shot is released.</summary>
    public void stopShoot() => _canShootTrigger = false;

    /// <summary>His weapon has left the <see cref="StopShoot"/> volume.</summary>
    public void starShoot() => _canShootTrigger = true;

    /// <summary>He died in the car (<paramref name="expl"/>: by a blast, else by shots): a driver lets the car go, a
    /// drive level's passenger shot dead opens his door and hands the shooting to the driver.</summary>
    public void deadOnCar(bool expl)
    {
        _nextLineTest = double.PositiveInfinity;
        if (_car is null) return;
        if (_type == DriverSeat)
        {
            // An AI-driven car stops where it is; a path-driven one swerves off under physics.
            if (_car.GetComponent<CarAIControl>() is { } ai) ai.stop();
            else _car.GetComponent<CarForCity_v2>()?.driverDead();
        }
        else if (_isRase && !expl && _car.GetComponent<EnemyConteinerRace>() is { } race)
        {
            race.openDor("right");
            race.driverShot();
        }
    }

    /// <summary>He climbs out and walks to <paramref name="point"/> beside the car.</summary>
    public void getOut(Transform point)
    {
        _nextLineTest = double.PositiveInfinity;
        if (_anim is not null) _anim.Speed = 1f;
        StartRoutine(goToPointOut(point));
    }

    private IEnumerator<Wait> goToPointOut(Transform point)
    {
        while (!_andAnim && _bandit is { IsDead: false })
        {
            Transform.Position = Vector3.Lerp(Transform.Position, point.Position, OutStep);
            if (_head is not null) _head.LocalScale = Vector3.Lerp(_head.LocalScale, Vector3.One, OutStep);
            yield return Wait.Frame;
        }
        // One who dies on the way keeps his neck where it got to; one who made it out is whole again (endAnim).
    }

    /// <summary>Animation event at the end of climbing out: from here on he is a bandit on foot.</summary>
    public void endAnim()
    {
        if (_andAnim) return;
        _andAnim = true;
        _gotOut = true;
        if (_head is not null) _head.LocalScale = Vector3.One;
        Owner.SetParent(Runtime.Find(BanditBase.EnemyContainer), keepWorldPose: true);
        if (_bandit is not null) _bandit.Enabled = true;
        if (Owner.GetComponent<NavAgent>() is { } agent) agent.Enabled = true;
        Enabled = false;
        if (_anim is not null)
        {
            if (footGraph is not null) _anim.graph = footGraph;
            _anim.Speed = 1f;
            _anim.Play(WalkState);
        }
        _bandit?.startOnCar();
        // Last, once the weapon he put away to drive is in his hand again: it turns solid with the rest of him.
        if (Owner.GetComponent<BoxColliderController>() is { } colliders)
        {
            colliders.Enablebox();
            colliders.Enabled = false;
        }
    }
}
