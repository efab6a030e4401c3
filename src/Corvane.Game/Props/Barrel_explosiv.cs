using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Characters;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Props;

/// <summary>
/// An explosive barrel (tag "explosiv", with a rigid body and a box collider on its object, and the children
/// "visualObject" and "effect"). Shot, or caught by another blast, it goes off once: it kills the bandits in
/// its radius (a boss is only hurt), pushes loose bodies, sets off the barrels near it half a second later,
/// hits cars and their windows, releases traps and arms kill zones and safe areas.
/// </summary>
/// <remarks>
/// Everything in the sphere is taken once per blast, however many of its colliders are in range: a character
/// is hurt once, a body pushed once and a car blasted once (a car struck once per collider would blow up
/// again for each of them).
/// </remarks>
public class Barrel_explosiv : Behaviour, IContentCheck
{
    /// <summary>Seconds between a neighbour's blast and this barrel going off.</summary>
    public const float ChainDelay = 0.5f;

    /// <summary>Seconds from the blast until the spent barrel is removed.</summary>
    public const float RemoveSeconds = 3f;

    /// <summary>Tags and names the blast sorts what it finds by.</summary>
    public const string HumanTag = "Human", BarrelTag = "explosiv", CarTag = "car", TrapTag = "traps",
        KillBoxName = "killBoxExplosiv", SafeAreaName = "saveArea", WindowName = "window";

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>Radius of the blast sphere, world units.</summary>
    public float radiusExplosiv = 3f;

    /// <summary>Force of the blast's push (N·s at the centre, falling to nothing at the radius).</summary>
    public float power = 150f;

    /// <summary>How far below the barrel the push comes from, so it lifts what it throws.</summary>
    public float upWards = 3f;

    // ---- references found at set-up -------------------------------------------------------------

    private RigidBody? _rb;
    private BoxCollider? _box;
    private CameraShake? _shake;

    // ---- private state ------------------------------------------------------------------------

    private bool _start;

    /// <summary>True once the barrel has gone off.</summary>
    public bool HasGoneOff => _start;

    protected override void OnCreate()
    {
        _rb = Owner.GetComponent<RigidBody>();
        _box = Owner.GetComponent<BoxCollider>();
        _shake = Runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraShake>();
    }

    /// <summary>Sets the barrel off now (once; later calls do nothing).</summary>
    public void startExolosiv()
    {
        if (_start) return;
        _start = true;
        SetPieceParts.GoOff(this, _rb, _box);
        boom();
    }

    /// <summary>Sets the barrel off <see cref="ChainDelay"/> seconds from now (nothing if it has gone off by then).</summary>
    public void startExolosivTime() => StartRoutine(waitAndBoom());

    private IEnumerator<Wait> waitAndBoom()
    {
        yield return Wait.ForSeconds(ChainDelay);
        startExolosiv();
    }

    /// <summary>The blast: the bang and the shake, then everything in the sphere, then the pulse.</summary>
    public void boom()
    {
        SoundControll.For(this)?.playSound(SetPieceParts.ExplosionSound, 1f, 0f, null, false, 0f);
        _shake?.Shake();

        var centre = Transform.Position;
        // A blast is an event, not a per-frame step: its lists live for the one call.
        var found = new List<Collider>();
        // The hero's own car (layer 30) rides through blasts, as his shots and the riders' pass it.
        Physics.Of(Runtime).OverlapSphere(centre, radiusExplosiv, found, Physics.AllLayersExcept(Shooting.ShotWalk.IgnoredLayer), TriggerQuery.Collide);
        var hurt = new List<SceneObject>();
        var pushed = new List<RigidBody>();
        var cars = new List<SceneObject>();
        for (int i = 0; i < found.Count; i++)
        {
            var collider = found[i];
            if (!EngineObject.IsAlive(collider)) continue; // taken out by an earlier reaction of this blast
            var obj = collider.Owner;
            var body = obj.GetComponent<RigidBody>();
            if (body is null || body == _rb)
            {
                ArmFixedPiece(obj);
                continue;
            }
            switch (obj.Tag)
            {
                case HumanTag:
                    HurtCharacter(obj, hurt);
                    break;
                case BarrelTag:
                    obj.GetComponent<Barrel_explosiv>()?.startExolosivTime();
                    break;
                case CarTag:
                    HitCar(obj, cars);
                    continue; // a car is not pushed by a barrel
                default:
                    if (obj.GetComponentInParent<TrapsActivation>() is null) body.IsKinematic = false;
                    break;
            }
            if (!pushed.Contains(body))
            {
                pushed.Add(body);
                body.AddExplosionImpulse(power, centre, radiusExplosiv, upWards);
            }
        }

        _shake?.vibrate();
        Runtime.Destroy(Owner, RemoveSeconds);
    }

    /// <summary>Something without a body of its own: a trap's shootable part, a kill zone or a safe area.</summary>
    private static void ArmFixedPiece(SceneObject obj)
    {
        if (obj.Tag == TrapTag) obj.Parent?.Parent?.GetComponent<TrapsActivation>()?.activateTrap();
        else if (obj.Name.Contains(KillBoxName, StringComparison.Ordinal)) obj.GetComponent<KillBoxCollider>()?.activation();
        else if (obj.Name.Contains(SafeAreaName, StringComparison.Ordinal)) obj.GetComponent<SaveArea>()?.activation();
    }

    /// <summary>Kills (or, a boss, hurts) the character <paramref name="part"/> belongs to, unless it is in <paramref name="hurt"/>
    /// already: one blast hurts a character once, however many of its parts it reaches.</summary>
    internal static void HurtCharacter(SceneObject part, List<SceneObject> hurt)
    {
        if (part.GetComponentInParent<BanditBase>() is { } bandit && !hurt.Contains(bandit.Owner))
        {
            hurt.Add(bandit.Owner);
            bandit.addDamageExplosuv(false);
        }
        if (part.GetComponentInParent<CivilBase>() is { } civil && !hurt.Contains(civil.Owner))
        {
            hurt.Add(civil.Owner);
            civil.addDamageExplosuv(false);
        }
    }

    private static void HitCar(SceneObject part, List<SceneObject> cars)
    {
        if (part.Name.Contains(WindowName, StringComparison.Ordinal)) part.GetComponent<WindowsCrash>()?.crashed();
        if (part.GetComponentInParent<CarMeshSwisher>() is not { } car || cars.Contains(car.Owner)) return;
        cars.Add(car.Owner);
        car.crasherExplosiv(false);
    }

    public void CheckContent(ContentReport report)
    {
        SetPieceParts.CheckChildren(this, report);
        if (Owner.Tag != BarrelTag)
            report.Error(this, null, $"a barrel must be tagged \"{BarrelTag}\" (shots and other blasts find it by its tag), not \"{Owner.Tag}\"");
    }
}
