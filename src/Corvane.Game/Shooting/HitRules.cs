using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Shooting;

/// <summary>
/// The dispatch tables of the hero's bullets: which operation each kind of hit object receives. A target kind
/// is one row, so a new kind is one line in each table.
/// </summary>
internal static class HitRules
{
    private static readonly HitRule Person = new(static o => o.Tag == "Human", HitPerson);
    private static readonly HitRule Prop = new(static o => o.Name.Contains("props", StringComparison.Ordinal), PushProp);
    private static readonly HitRule Bottle = new(static o => o.Name.Contains("bottle", StringComparison.Ordinal),
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.GetComponent<BottleTrap>()?.startEffect());
    private static readonly HitRule Barrel = new(static o => o.Tag == "explosiv",
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.GetComponent<Barrel_explosiv>()?.startExolosiv());
    // A trap's shootable parts hang two levels below the object that drops the load; a part hung elsewhere does nothing.
    private static readonly HitRule Trap = new(static o => o.Tag == "traps",
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.Parent?.Parent?.GetComponent<TrapsActivation>()?.activateTrap());
    private static readonly HitRule Window = new(static o => o.Name.Contains("window", StringComparison.Ordinal),
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.GetComponent<WindowsCrash>()?.crashed());
    // The parts that can be shot off an enemy car hang three levels below the car's damage handler.
    private static readonly HitRule CarPart = new(static o => o.Tag == CarTag && IsShootablePart(o.Name),
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.Parent?.Parent?.Parent?.GetComponent<CarMeshSwisher>()?.shotToCar(o.Name));
    // Without a hero car (no drive level) any part of a car counts.
    private static readonly HitRule Car = new(static o => o.Tag == CarTag && GameControll.gameControll is not { CarHero: not null },
        static (ShotWalk _, in RaycastHit _, SceneObject o) => o.GetComponentInParent<CarMeshSwisher>()?.shotToCar(o.Name));

    /// <summary>The sniper rifle's order.</summary>
    public static readonly HitRule[] Sniper = { Person, Prop, Bottle, Barrel, Trap, Window, CarPart, Car };

    /// <summary>The tommy gun's order: a barrel is recognised by its tag before a bottle by its name.</summary>
    public static readonly HitRule[] Gun = { Person, Prop, Barrel, Bottle, Trap, Window, CarPart, Car };

    private const string CarTag = "car";

    private static bool IsShootablePart(string name) =>
        name is CarMeshSwisher.MotorName or CarMeshSwisher.LeftWheelName or CarMeshSwisher.RightWheelName;

    private static void HitPerson(ShotWalk shot, in RaycastHit hit, SceneObject o)
    {
        shot.Dealing = new PersonHit(shot.GunPosition, hit.Point, o);
        try
        {
            var bandit = o.GetComponentInParent<BanditBase>();
            if (bandit is not null)
            {
                bandit.addDamage(hit, shot.GunPosition, shot.Damage);
                return;
            }
            o.GetComponentInParent<CivilBase>()?.addDamage(hit, shot.GunPosition, shot.Damage);
        }
        finally { shot.Dealing = null; }
    }

    // The push grows with the distance from the gun, as the shot's own formula has it; a blow keeps it sensible for a
    // light prop (a bottle struck from 50 m took 500 N·s as a plain impulse).
    private static void PushProp(ShotWalk shot, in RaycastHit hit, SceneObject o)
    {
        if (hit.RigidBody is not { } body) return;
        body.AddHitImpulse((body.Transform.Position - shot.GunPosition) * 10f);
    }
}
