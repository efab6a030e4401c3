using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Props;
using Corvane.Game.Shooting;

namespace Corvane.Game.Vehicles;

/// <summary>
/// Lets a car be shot to pieces. It counts the shots the car takes (at most one a frame, however many of its parts
/// one bullet passes); an enemy car of a drive level loses a front wheel to the shots on it, any other car blows up
/// when its count runs out, and a blast blows it up at once: burnt meshes, doors and wheels torn off as loose
/// bodies, windows gone, the crew of a transport killed, and a blast that throws and kills what stands around it
/// and sets off barrels. A car blows up once: a wreck caught by later blasts stays as it lies.
/// </summary>
public class CarMeshSwisher : Behaviour, IContentCheck
{
    /// <summary>The parts a shot on a drive level's enemy car counts on.</summary>
    public const string MotorName = "motor", LeftWheelName = "leftWheel", RightWheelName = "rightWheel";

    /// <summary>Sound keys of a car blowing up.</summary>
    public const string ExplosionSound = "sound/Explosions/Explosion", CrashSound = "sound/Explosions/crash/crash_";

    /// <summary>Radius of the blast around a wreck, and of its impulses.</summary>
    public const float BlastRadius = 4f, ImpulseRadius = 3f;

    private const float DoorMass = 40f, WheelMass = 15f;
    private static readonly string[] Doors = { "door_L", "door_R", "door_LB", "door_RB" };
    // Torn off in this order; each takes the burnt wheel of its own entry in crashWhile.
    private static readonly (string Name, int Entry)[] Wheels = { ("wheel_FL", 0), ("wheel_FR", 1), ("wheel_RL", 2), ("wheel_RR", 3) };
    private static readonly string[] DriveWheelColliders = { "FL", "FR", "RL", "RR" };

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>Counted shots left until the car blows up (a drive level's enemy car counts only the motor).</summary>
    public int shotCountToExplosiv = 5;
    /// <summary>Shots a front wheel of a drive level's enemy car takes before it comes off.</summary>
    public int shotCountToWheel = 5;
    /// <summary>Strength of the blast around the car.</summary>
    public float explosivPower = 150f;
    /// <summary>Upward modifier of the blast's impulses.</summary>
    public float upWards = 3f;
    /// <summary>The burnt body.</summary>
    public Mesh? crash;
    /// <summary>The burnt paint of the body and of the doors and wheels torn off.</summary>
    public Material? mat;
    /// <summary>Burnt doors of a car without burnt variants: "door_L", "door_R", then "door_LB" and "door_RB" (a
    /// missing back-door entry takes entry 1). With fewer than two entries the doors stay on; with two only the
    /// front doors come off.</summary>
    public Mesh[] crashDors = Array.Empty<Mesh>();
    /// <summary>Burnt wheels of a car without burnt variants: "wheel_FL", "wheel_FR", "wheel_RL", "wheel_RR"; empty
    /// keeps the wheels on.</summary>
    public Mesh[] crashWhile = Array.Empty<Mesh>();
    /// <summary>The fire of the blast (a child of the car, left behind where it blew up), unless another part of
    /// the car (a transport, the driver) has already set it off.</summary>
    public ParticleEffect? explosionEffect;

    // ---- references found at set-up -------------------------------------------------------------

    private RigidBody? _mainCarRB;
    private CarForCity_v2? _cfc_v2;
    private CarCrew? _crew;
    private CarSwicherCity? _swicher;
    private CameraShake? _shake;

    // ---- private state ------------------------------------------------------------------------

    private bool _started;
    private bool _isRace;
    private bool _isCrashed;
    private bool _wrecked;
    private int _damageFrame = -1;
    private int _leftWheelInner, _rightWheelInner;
    private readonly List<Collider> _found = new();
    private readonly List<SceneObject> _hurt = new();
    private readonly List<RigidBody> _pushed = new();

    /// <summary>True once shots no longer count: the car blew up or lost a wheel.</summary>
    public bool IsCrashed => _isCrashed;

    /// <summary>True once the car has blown up into a wreck.</summary>
    public bool IsWrecked => _wrecked;

    protected override void OnStart() => setUp();

    private void setUp()
    {
        if (_started) return;
        _started = true;
        _leftWheelInner = _rightWheelInner = shotCountToWheel;
        _mainCarRB = Owner.GetComponent<RigidBody>();
        _crew = Owner.GetComponent<CarCrew>();
        _swicher = Owner.GetComponent<CarSwicherCity>();
        _shake = Camera.FindMain(Runtime)?.Owner.GetComponent<CameraShake>();
        _isRace = IsRaceCar(Owner);
        if (_isRace) _cfc_v2 = Owner.GetComponent<CarForCity_v2>();
    }

    /// <summary>A drive level's enemy car: driven along a path and carrying a race crew.</summary>
    public static bool IsRaceCar(SceneObject car) =>
        car.GetComponent<CarForCity_v2>() is not null && car.GetComponent<EnemyConteinerRace>() is not null;

    /// <summary>A shot on the car's part <paramref name="nameCollider"/>.</summary>
    public void shotToCar(string nameCollider)
    {
        setUp();
        int frame = Runtime.Clock.FrameCount;
        if (_isCrashed || _damageFrame == frame) return;
        if (nameCollider == MotorName || !_isRace)
        {
            shotCountToExplosiv--;
            if (shotCountToExplosiv <= 0)
            {
                crasherExplosiv(true);
                if (_mainCarRB is not null) _mainCarRB.AddExplosionImpulse(explosivPower * 30f, Transform.Position, ImpulseRadius, upWards);
            }
        }
        else if (nameCollider == LeftWheelName && --_leftWheelInner <= 0)
        {
            _isCrashed = true;
            _cfc_v2!.leftWhellExplosiv();
        }
        else if (nameCollider == RightWheelName && --_rightWheelInner <= 0)
        {
            _isCrashed = true;
            _cfc_v2!.rightWhellExplosiv();
        }
        _damageFrame = frame;
    }

    /// <summary>Blows the car up (with the big bang when <paramref name="playSoundExp"/>): once; a wreck stays as it lies.</summary>
    public void crasherExplosiv(bool playSoundExp)
    {
        setUp();
        if (_wrecked) return;
        _wrecked = true;
        _isCrashed = true;
        var sound = SoundControll.For(this);
        if (playSoundExp) sound?.playSound(ExplosionSound, 1f, 0f, null, false, 0f);
        sound?.playSound(CrashSound + Runtime.Random.Range(1, 6), 1f, 0f, null, false, 0f);
        RemoveCabinSides();
        // The crew still seated dies outright, a boss too, whichever kind of transport it rides.
        _crew?.boom();
        StopDriving();
        if (Owner.FindChild("body") is { } body) Burn(body, crash);
        DeactivateWindows(Owner);
        if (_isRace) _swicher?.swichExplosiv();
        else _swicher?.KeepLook();
        TearOffDoors();
        TearOffWheels();
        if (_isRace) _cfc_v2!.boom(explosivPower, upWards);
        if (explosionEffect is not null && explosionEffect.Owner.IsDescendantOf(Owner))
        {
            explosionEffect.Owner.SetParent(Owner.Parent, keepWorldPose: true);
            explosionEffect.Play();
        }
        explosiv();
    }

    /// <summary>The blast around the car: loose bodies thrown, characters killed (each once), barrels set off.</summary>
    public void explosiv()
    {
        var centre = Transform.Position;
        // The hero's own car (layer 30) rides through blasts, as his shots and the riders' pass it.
        Physics.Of(Runtime).OverlapSphere(centre, BlastRadius, _found, Physics.AllLayersExcept(Shooting.ShotWalk.IgnoredLayer), TriggerQuery.Collide);
        for (int i = 0; i < _found.Count; i++)
        {
            var collider = _found[i];
            if (!EngineObject.IsAlive(collider)) continue; // taken out by an earlier reaction of this blast
            var obj = collider.Owner;
            if (obj.GetComponent<RigidBody>() is not { } rb) continue;
            // Once per body, however many of its colliders the sphere reaches.
            if (!_pushed.Contains(rb))
            {
                _pushed.Add(rb);
                rb.AddExplosionImpulse(explosivPower, centre, ImpulseRadius, upWards);
            }
            if (obj.Tag == Barrel_explosiv.HumanTag) Barrel_explosiv.HurtCharacter(obj, _hurt);
            else if (obj.Tag == Barrel_explosiv.BarrelTag) obj.GetComponent<Barrel_explosiv>()?.startExolosivTime();
        }
        _found.Clear();
        _hurt.Clear();
        _pushed.Clear();
        _mainCarRB?.AddExplosionImpulse(explosivPower * 8f, centre + new Vector3(-2f, 1f, 0f), ImpulseRadius, upWards);
        _shake?.vibrate();
    }

    // The cabin halves hold the riders in; a wreck has none.
    private void RemoveCabinSides()
    {
        if (Owner.FindChild("collider/left") is { } left) Runtime.Destroy(left);
        if (Owner.FindChild("collider/right") is { } right) Runtime.Destroy(right);
    }

    // Whatever drove the car lets it go: a wreck is a loose body and is never driven, nor repainted, again (the path
    // and tween drivers end their driving for good when their body turns dynamic).
    private void StopDriving()
    {
        if (_mainCarRB is not null) _mainCarRB.IsKinematic = false;
        if (Owner.GetComponent<CarAIControl>() is { } ai)
        {
            ai.stop();
            ai.Enabled = false;
        }
        if (Owner.GetComponent<PursuitDriver>() is { } driver) driver.Enabled = false;
        if (Owner.GetComponent<WaypointProgressTracker>() is { } tracker) tracker.Enabled = false;
    }

    private void Burn(SceneObject part, Mesh? burnt)
    {
        if (!_isRace && part.GetComponent<MeshFilter>() is { } filter) filter.mesh = burnt;
        if (mat is not null && part.GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = mat;
    }

    private static void DeactivateWindows(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name.Contains(Barrel_explosiv.WindowName, StringComparison.Ordinal)) children[i].SetActive(false);
    }

    private void TearOffDoors()
    {
        if (crashDors.Length < 2) return;
        int doors = crashDors.Length >= 3 ? Doors.Length : 2;
        for (int i = 0; i < doors; i++)
        {
            if (Owner.FindChild(Doors[i]) is not { } door) continue;
            // A back door takes its own burnt entry when there is one, else the right front door's.
            Burn(door, crashDors[i < crashDors.Length ? i : 1]);
            door.SetParent(Owner.Parent, keepWorldPose: true);
            door.AddComponent<RigidBody>().Mass = DoorMass;
            if (door.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
            DeactivateWindows(door);
        }
    }

    private void TearOffWheels()
    {
        if (crashWhile.Length == 0) return;
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (Owner.FindChild(Wheels[i].Name) is not { } wheel) continue;
            Burn(wheel, Wheels[i].Entry < crashWhile.Length ? crashWhile[Wheels[i].Entry] : null);
            TearOff(wheel, Owner.Parent);
        }
        if (Owner.FindChild(DriveWheelColliders[0]) is null) return;
        for (int i = 0; i < DriveWheelColliders.Length; i++) Owner.FindChild(DriveWheelColliders[i])?.SetActive(false);
    }

    /// <summary>Makes a wheel a loose body of its own under <paramref name="parent"/>, no longer turning.</summary>
    public static void TearOff(SceneObject wheel, SceneObject? parent)
    {
        wheel.SetParent(parent, keepWorldPose: true);
        if (wheel.GetComponent<MeshCollider>() is null) wheel.AddComponent<MeshCollider>().Convex = true;
        if (wheel.GetComponent<RigidBody>() is null) wheel.AddComponent<RigidBody>().Mass = WheelMass;
        if (wheel.GetComponent<TwistObject>() is { } twist) twist.Enabled = false;
    }

    public void CheckContent(ContentReport report)
    {
        if (crashWhile.Length is > 0 and < 4)
            report.Error(this, nameof(crashWhile), $"needs one burnt wheel for each of the four wheels (\"wheel_FL\", \"wheel_FR\", \"wheel_RL\", \"wheel_RR\"), or none; it has {crashWhile.Length}");
        bool named = Owner.Name.Contains("race", StringComparison.Ordinal);
        bool path = Owner.GetComponent<CarForCity_v2>() is not null, crew = Owner.GetComponent<EnemyConteinerRace>() is not null;
        if ((named || crew) && !(path && crew))
            report.Error(this, null, $"an enemy car of a drive level needs a CarForCity_v2 and an EnemyConteinerRace on its object; it lacks {(path ? "" : "CarForCity_v2")}{(path || crew ? "" : " and ")}{(crew ? "" : "EnemyConteinerRace")}");
        if (crew && Owner.GetComponent<CarSwicherCity>() is null)
            report.Error(this, null, "an enemy car of a drive level needs a CarSwicherCity on its object (its burnt look)");
    }
}
