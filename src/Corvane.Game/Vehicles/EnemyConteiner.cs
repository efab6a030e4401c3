using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Vehicles;

/// <summary>
/// A transport of the levels without a hero car: a car carrying a driver and a passenger who sit in it from the
/// start. When the level lets them out (<see cref="getOut"/>, called by a scene component such as
/// <see cref="CrewGetOut"/>) their doors swing open and they climb out to the points "LendPoint" and "RendPoint"
/// beside the car, and fight on foot. When the car blows up, whoever still sits in it dies.
/// </summary>
public class EnemyConteiner : CarCrew
{
    /// <summary>The points beside the car the driver and the passenger walk out to.</summary>
    public const string LeftPoint = "LendPoint", RightPoint = "RendPoint";

    private const int DoorFrames = 120;
    private const float DoorStep = 0.1f;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>The fire of the blast; left behind where the car blew up.</summary>
    [SceneField] private ParticleEffect? _explosiv = null;
    /// <summary>The driver's (left) door; the car's "door_L" when not set.</summary>
    public SceneObject? ld;
    /// <summary>The passenger's (right) door; the car's "door_R" when not set.</summary>
    public SceneObject? rd;

    // ---- private state ------------------------------------------------------------------------

    // Frames of door movement left, shared by both doors: opened together, each swings about half of them.
    private int _dorInner = DoorFrames;

    public EnemyConteiner() : base(isRace: false) { }

    protected override void OnCreate()
    {
        base.OnCreate();
        ld ??= Owner.FindChild("door_L");
        rd ??= Owner.FindChild("door_R");
    }

    /// <summary>The car blows up: the crew still inside dies, and the fire is left where it stood.</summary>
    public override void boom()
    {
        KillSeated();
        if (_explosiv is null || !_explosiv.Owner.IsDescendantOf(Owner)) return;
        _explosiv.Owner.SetParent(Owner.Parent, keepWorldPose: true);
        _explosiv.Play();
    }

    /// <summary>Lets the living crew out through their doors.</summary>
    public void getOut()
    {
        if (LetOut(_driveBan, LeftPoint) && ld is not null) StartRoutine(openDoor(ld, 90f));
        if (LetOut(_passBan, RightPoint) && rd is not null) StartRoutine(openDoor(rd, -90f));
    }

    private bool LetOut(Characters.BanditBase? bandit, string pointName)
    {
        if (!IsSeated(bandit) || bandit!.IsDead || Owner.FindChild(pointName) is not { } point) return false;
        bandit.Owner.GetComponent<BanditCar>()!.getOut(point.Transform);
        return true;
    }

    /// <summary>Swings <paramref name="dor"/> open to <paramref name="rot"/> degrees about the vertical, a step a frame,
    /// until the shared frames run out or the door is torn off the car.</summary>
    private IEnumerator<Wait> openDoor(SceneObject dor, float rot)
    {
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rot * MathF.PI / 180f);
        while (_dorInner > 0 && dor.IsDescendantOf(Owner))
        {
            _dorInner--;
            dor.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(dor.Transform.LocalRotation, target, DoorStep));
            yield return Wait.Frame;
        }
    }

    protected override IEnumerable<(string State, string Operation)> EventsNeeded(string seat)
    {
        yield return (seat, nameof(BanditCar.endAnim));
    }
}
