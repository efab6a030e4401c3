using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;
using Corvane.Game.Props;
using Corvane.Game.Shooting;

namespace Corvane.Game.Vehicles;

/// <summary>
/// A path-driven city car: traffic, the enemy cars of drive levels and the hero's own car (the game controller makes
/// a gun level a drive level when it sits on one). While it drives it sets the car's pose along <see cref="_way"/>
/// each physics step with its body kinematic; a dead driver, a wheel shot off or a blast hands the body to physics.
/// </summary>
/// <remarks>
/// <para>Cars beside the hero hold a place <see cref="distToHeroCar"/> metres behind him (negative: ahead, 0:
/// beside), measured along their own path and signed, at a speed kept within half and twice their starting speed:
/// an unsigned distance would let a car ahead of him run away, and one close ahead slow until he drove through it.</para>
/// <para>The tyre squeal listens to the front wheel's steering against the car's body, not its heading in the world,
/// so a car driving straight is quiet whichever way it faces. Steering turns a front wheel about the car's up axis
/// and keeps its roll about the axle, so the wheels spin while they steer.</para>
/// <para>Any crash ends the driving for good, also one that only made the body dynamic (a blast of the car's
/// damage): nothing moves or repaints a wreck but physics.</para>
/// <para>A car without a path stands still; a scene document that gives one none is reported when it is read.</para>
/// </remarks>
public class CarForCity_v2 : Behaviour, IContentCheck
{
    /// <summary>Layer of every collider of the hero's own car: his shots, the riders' line of fire and the blasts pass it.</summary>
    public const int HeroCarLayer = ShotWalk.IgnoredLayer;

    /// <summary>How fast a car closes on its place beside the hero: metres per second of speed per metre off.</summary>
    public const float PlaceGain = 1f;

    /// <summary>Force of the jolt that tears the other wheels off half a second after a front wheel was shot off,
    /// newtons, pushing for one physics step: a shove that tips the car onto the lost wheel's side, not a blast.</summary>
    public const float WheelsOffForce = 10000f;

    /// <summary>Steering against the body, in degrees, between which the tyres squeal.</summary>
    public const float SquealFrom = 15f, SquealTo = 165f;

    /// <summary>Speed along the path, metres per second.</summary>
    public float speed = 5f;

    /// <summary>Look-ahead: the body looks at the path this far ahead, the front wheels twice as far.</summary>
    public float zanosDist = 15f;

    /// <summary>Seconds to stand at the start and after each jump back to it; 0 or less: none.</summary>
    public float waitStart = 2f;

    /// <summary>Metres behind the hero's car, along the path, where this car keeps (negative: ahead; 0: beside).</summary>
    public float distToHeroCar = 25f;

    /// <summary>The explosion effect, a child of the car, played by <see cref="boom"/>.</summary>
    [SceneField] private ParticleEffect? _explosiv = null;

    /// <summary>At the end of an open path: jump back to the start, else stop there for good.</summary>
    public bool teleportToStart = true;

    /// <summary>A new body variant at each end of the path.</summary>
    public bool swichColor = true;

    /// <summary>The path to follow.</summary>
    [SceneField] private BezierPath? _way = null;

    private float _dist;
    private float _startSpeed;
    private bool _wait;
    private bool _boom;
    private bool _driverDead;
    private RigidBody? _rb;
    private Transform? _leftWile;
    private Transform? _rightWhile;
    private CarSwicherCity? _carSwicher;
    private EnemyConteinerRace? _enemyCont;
    private float _randRotationDriverDead;
    private int _innerDead = 50;
    private CarForCity_v2? _carHero;
    private bool _itIsHeroCar;
    private readonly float _forSound = 1f;
    private float _forSoundInner;

    /// <summary>See <see cref="_way"/>; read at every physics step.</summary>
    public BezierPath? Way { get => _way; set => _way = value; }

    /// <summary>See <see cref="_explosiv"/>.</summary>
    public ParticleEffect? Explosiv { get => _explosiv; set => _explosiv = value; }

    /// <summary>Distance travelled along the path.</summary>
    public float Distance => _dist;

    /// <summary>The body-variant switcher on this car, or null.</summary>
    public CarSwicherCity? CarSwicher => _carSwicher;

    /// <summary>True while the car drives (not waiting, its driver alive, not blown up).</summary>
    public bool isTweenTranslate() => !_wait && !_driverDead && !_boom;

    /// <summary>Direction of the path where the car is, or its forward without a path.</summary>
    public Vector3 PathDirection => _way is null ? Transform.Forward : _way.DirectionAtDistance(_dist, PathRule);

    public void CheckContent(ContentReport report)
    {
        if (_way is null) report.Error(this, nameof(_way), "a path car needs a path to follow (it would stand still)");
    }

    protected override void OnStart()
    {
        _forSoundInner = _forSound;
        _carSwicher = Owner.GetComponent<CarSwicherCity>();
        _enemyCont = Owner.GetComponent<EnemyConteinerRace>();
        _rb = Owner.GetComponent<RigidBody>();
        _leftWile = Transform.Find("wheel_FR");
        _rightWhile = Transform.Find("wheel_FL");
        if (waitStart > 0f)
        {
            _wait = true;
            StartRoutine(WaitAndStart());
        }
        _carHero = GameControll.gameControll?.CarHero;
        if (_carHero == this)
        {
            _itIsHeroCar = true;
            PutCollidersOnHeroLayer(Owner);
            // Nothing shoots the hero's own car to pieces: it carries him to the end.
            if (Owner.GetComponent<CarMeshSwisher>() is { } damage) Runtime.Destroy(damage);
        }
        else if (_carHero is not null) DriverSounds.PlayEngine(this, DriverSounds.EngineFast, 1f);
        _startSpeed = speed;
    }

    protected override void OnUpdate()
    {
        if (_driverDead || _boom || _wait || _itIsHeroCar || _carHero is null || _way is null) return;
        KeepPlace();
    }

    protected override void OnPhysicsStep()
    {
        if (_boom) return;
        if (_rb is not null && !_rb.IsKinematic && !_driverDead)
        {
            // Something else handed the body to physics (a blast): it is a wreck now.
            _boom = true;
            return;
        }
        if (_wait) return;
        if (_driverDead) Swerve();
        else if (_way is not null) Drive(_way);
    }

    /// <summary>The driver was killed: the car swerves off under physics. Nothing when it already lost its driver or a wheel.</summary>
    public void driverDead()
    {
        if (_driverDead) return;
        DriverSounds.PlayBrakes(this);
        _driverDead = true;
        if (_rb is not null) _rb.IsKinematic = false;
        DropWindowBodies(Owner);
        _rb?.AddImpulse(Transform.Forward * speed * 500f);
        _randRotationDriverDead = Runtime.Random.Range(0, 100) < 50 ? Runtime.Random.Range(1f, 2f) : Runtime.Random.Range(-2f, -1f);
        if (_enemyCont is not null)
        {
            var right = Owner.FindChild("collider/right");
            if (right is not null) Runtime.Destroy(right);
            _enemyCont.deadPasanjer();
        }
        StartRoutine(StopWheel());
    }

    /// <summary>The left front wheel was shot off.</summary>
    public void leftWhellExplosiv() => WheelShotOff(left: true);

    /// <summary>The right front wheel was shot off.</summary>
    public void rightWhellExplosiv() => WheelShotOff(left: false);

    /// <summary>The car explodes. The two arguments are not used: the impulses are fixed.</summary>
    public void boom(float explosivPower, float upWards)
    {
        Runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraShake>()?.Shake();
        _boom = true;
        if (_rb is not null)
        {
            _rb.IsKinematic = false;
            var middle = Owner.FindChild("middleBoom");
            _rb.AddExplosionImpulse(10000f, (middle?.Transform ?? Transform).Position, 1f, 1f);
            float side = Runtime.Random.Range(0, 100) < 50 ? 0.2f : -0.2f;
            _rb.AddImpulse((Transform.Right * side + Transform.Forward) * speed * 1000f);
        }
        if (EngineObject.IsAlive(_explosiv))
        {
            _explosiv.Owner.SetParent(Owner.Parent, keepWorldPose: true);
            _explosiv.Play();
        }
    }

    /// <summary><paramref name="angle"/> modulo 360 with its sign kept, less 360 when above 180.</summary>
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    private PathEnd PathRule => _way is { IsClosed: true } ? PathEnd.Loop : PathEnd.Stop;

    private void Drive(BezierPath way)
    {
        float length = way.Length;
        if (!(length > 0f)) return; // a path of one place: nowhere to drive, nothing to look at
        _dist = MathF.Max(0f, _dist + speed * Runtime.Clock.DeltaTime);
        if (_dist > length)
        {
            if (swichColor) _carSwicher?.getRandom();
            _dist = 0f;
            if (!way.IsClosed)
            {
                if (!teleportToStart) _wait = true;
                else if (waitStart > 0f)
                {
                    _wait = true;
                    StartRoutine(WaitAndStart());
                }
                return;
            }
        }
        var end = PathRule;
        Transform.Position = way.PointAtDistance(_dist, end);
        if (!way.IsClosed && _dist + zanosDist >= length) return; // the last stretch keeps its heading
        Transform.LookAt(way.PointAtDistance(_dist + zanosDist, end));
        var wheelTarget = way.PointAtDistance(_dist + 2f * zanosDist, end);
        float steer = CarWheels.SteerTowards(Transform, _leftWile, wheelTarget);
        CarWheels.SteerTowards(Transform, _rightWhile, wheelTarget);
        if (!_itIsHeroCar) Squeal(steer);
    }

    private void Squeal(float steer)
    {
        float a = MathF.Abs(WrapAngle(steer));
        if (!(a > SquealFrom && a < SquealTo)) return;
        if (_forSoundInner < _forSound) _forSoundInner += Runtime.Clock.DeltaTime;
        else
        {
            _forSoundInner = 0f;
            DriverSounds.PlayBrakes(this);
        }
    }

    /// <summary>Speed towards the place beside the hero: his pace, plus what closes the signed gap along the path.</summary>
    private void KeepPlace()
    {
        var hero = _carHero!;
        var place = hero.Transform.Position - hero.PathDirection * distToHeroCar;
        float gap = Vector3.Dot(place - Transform.Position, PathDirection);
        float heroPace = hero.isTweenTranslate() ? hero.speed : 0f;
        // A car set to stand (or to a speed below 0) is kept at 0, not handed an empty range.
        float start = MathF.Max(_startSpeed, 0f);
        speed = Math.Clamp(heroPace + gap * PlaceGain, 0.5f * start, 2f * start);
    }

    private void Swerve()
    {
        if (_innerDead <= 0) return;
        Transform.Rotation *= EulerMath.FromEuler(0f, _randRotationDriverDead, 0f);
        _rb?.AddImpulse(Transform.Forward * speed * 60f);
        speed -= 0.1f;
        _innerDead--;
    }

    private void WheelShotOff(bool left)
    {
        if (_driverDead || _boom) return;
        DriverSounds.PlayBrakes(this);
        if (_enemyCont is not null) StartRoutine(DeadEnemy());
        _driverDead = true;
        _randRotationDriverDead = left ? Runtime.Random.Range(-2f, -1f) : Runtime.Random.Range(1f, 2f);
        if (_rb is not null) _rb.IsKinematic = false;
        DropCarPartBodies();
        TearOff(left ? "FL" : "FR");
        StartRoutine(StartPower(left));
    }

    /// <summary>Tears a wheel off: its mesh flies loose and its solid shape goes with it, so the car comes down on its
    /// hub there. <paramref name="corner"/> is "FL", "FR", "RL" or "RR".</summary>
    private void TearOff(string corner)
    {
        if (Owner.FindChild("collider/whellColl/" + corner) is { } solid) Runtime.Destroy(solid);
        CarWheels.Detach(Owner, "wheel_" + corner);
    }

    private void DropCarPartBodies()
    {
        var bodies = Owner.GetComponentsInChildren<RigidBody>(includeInactive: true);
        foreach (var b in bodies)
            if (b != _rb && b.Owner.Tag == "car" && b.Owner.Name != "motor") Runtime.Destroy(b);
    }

    private static void DropWindowBodies(SceneObject car)
    {
        var bodies = car.GetComponentsInChildren<RigidBody>(includeInactive: true);
        foreach (var b in bodies)
            if (b.Owner != car && b.Owner.Name.Contains("window", StringComparison.Ordinal)) car.Runtime!.Destroy(b);
    }

    /// <summary>Every collider of the car itself on the hero's layer; the riders' targets and the hero, which ride
    /// below the game controller, keep theirs.</summary>
    private static void PutCollidersOnHeroLayer(SceneObject o)
    {
        if (o.GetComponent<GameControll>() is not null) return;
        if (o.GetComponent<Collider>() is not null) o.Layer = HeroCarLayer;
        foreach (var child in o.Children) PutCollidersOnHeroLayer(child);
    }

    private IEnumerator<Wait> WaitAndStart()
    {
        yield return Wait.ForSeconds(waitStart);
        _wait = false;
    }

    private IEnumerator<Wait> StopWheel()
    {
        yield return Wait.ForSeconds(1.5f);
        if (Owner.FindChild("wheel_FR") is { } fr && fr.GetComponent<TwistObject>() is not null)
        {
            CarWheels.StopSpin(fr);
            CarWheels.StopSpin(Owner.FindChild("wheel_RR"));
            CarWheels.StopSpin(Owner.FindChild("wheel_RL"));
        }
        CarWheels.StopSpin(Owner.FindChild("wheel_FL"));
    }

    private IEnumerator<Wait> DeadEnemy()
    {
        yield return Wait.ForSeconds(0.5f);
        if (EngineObject.IsAlive(_enemyCont)) _enemyCont.boom();
    }

    private IEnumerator<Wait> StartPower(bool left)
    {
        yield return Wait.ForSeconds(0.5f);
        _boom = true;
        var at = Owner.FindChild(left ? "rightWhileBoom" : "leftWhileBoom");
        // A force for one step, not an impulse of 10000 N·s, which threw a 1.3 t car 10 to 15 m back down the street.
        _rb?.AddExplosionImpulse(WheelsOffForce * Runtime.Clock.PhysicsStep, (at?.Transform ?? Transform).Position, 1f, 1f);
        TearOff(left ? "FR" : "FL");
        TearOff("RL");
        TearOff("RR");
    }
}
