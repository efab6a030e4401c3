using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Vehicles;

/// <summary>
/// The crew of an enemy car of a drive level: the passenger shoots at the hero from the moving car; when he is shot
/// dead his door opens and the driver takes over the shooting through the broken windscreen; when the driver dies
/// the passenger dies a second later; when the car loses a wheel or blows up, whoever still sits in it dies.
/// </summary>
public class EnemyConteinerRace : CarCrew
{
    /// <summary>The driver's shooting state, played when the passenger is dead.</summary>
    public const string DriverShootState = "Car_Shoot_R";

    /// <summary>The windscreen the driver shoots through.</summary>
    public const string Windscreen = "window_FC";

    private const int DoorFrames = 120, DoorOpenFrames = 60;
    private const float DoorStep = 0.05f, PassengerDeathDelay = 1f;

    private int _dorInner = DoorFrames;

    public EnemyConteinerRace() : base(isRace: true) { }

    protected override void OnCreate()
    {
        base.OnCreate();
        _driveBan?.hatToThrow?.SetActive(false);
    }

    /// <summary>The driver is dead: the passenger's side opens and he dies a second later.</summary>
    public void deadPasanjer()
    {
        if (_pass is null) return;
        OpenRightSide();
        StartRoutine(waidAndDead());
    }

    private IEnumerator<Wait> waidAndDead()
    {
        yield return Wait.ForSeconds(PassengerDeathDelay);
        if (_passBan is null || _passBan.IsDead) yield break;
        _passBan.swichCont();
        _passBan.addDamageExplosuv(false);
    }

    /// <summary>The car goes up (a wheel shot off, or the motor): whoever still sits in it dies.</summary>
    public override void boom()
    {
        KillSeated();
        if (_pass is not null) OpenRightSide();
    }

    /// <summary>The passenger was shot dead: the driver, if he lives, takes up his gun and shoots through the windscreen.</summary>
    public void driverShot()
    {
        if (_driveBan is null || _driveBan.IsDead || !IsSeated(_driveBan)) return;
        _driveBan.effectShot?.Owner.Parent?.SetActive(true);
        var anim = _driveBan.Owner.GetComponent<Animator>();
        anim?.Play(DriverShootState);
        Owner.FindChild(Windscreen)?.GetComponent<WindowsCrash>()?.crashedDrive();
        if (anim is not null) anim.Speed = 1f;
    }

    /// <summary>Opens the passenger's door ("right", whose cabin side goes too) or else the driver's; once per car.</summary>
    public void openDor(string _dor)
    {
        bool right = _dor == "right";
        if (right) OpenRightSide();
        if (Owner.FindChild(right ? "door_R" : "door_L") is { } door) StartRoutine(openDoorRight(door, right ? -90f : 90f));
    }

    /// <summary>Swings <paramref name="dor"/> open for 60 frames and shut for the next 60, unless it is torn off.</summary>
    private IEnumerator<Wait> openDoorRight(SceneObject dor, float rot)
    {
        var open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rot * MathF.PI / 180f);
        while (_dorInner > 0 && dor.IsDescendantOf(Owner))
        {
            var target = _dorInner > DoorOpenFrames ? open : Quaternion.Identity;
            dor.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(dor.Transform.LocalRotation, target, DoorStep));
            _dorInner--;
            yield return Wait.Frame;
        }
    }

    protected override IEnumerable<(string State, string Operation)> EventsNeeded(string seat)
    {
        var state = seat == BanditCar.DriverSeat ? DriverShootState : seat;
        yield return (state, nameof(BanditCar.effectShotPlayCar));
        yield return (state, nameof(BanditCar.shotEndCar));
    }

    protected override void CheckCar(ContentReport report)
    {
        if (Owner.FindChild(Windscreen)?.GetComponent<WindowsCrash>() is null)
            report.Error(this, null, $"needs a windscreen \"{Windscreen}\" with a WindowsCrash: the driver shoots through it when the passenger is dead");
        if (!CarMeshSwisher.IsRaceCar(Owner))
            report.Error(this, null, "an enemy car of a drive level needs a CarForCity_v2 on its object");
    }
}
