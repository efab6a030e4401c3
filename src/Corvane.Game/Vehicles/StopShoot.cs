using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>A trigger volume in which riders hold their fire: a rider whose weapon is inside releases no shot until
/// it is out again (a shot already under way goes on).</summary>
public class StopShoot : Behaviour, ITriggerEnter, ITriggerExit
{
    /// <summary>The bandits' weapons, by object name.</summary>
    public static readonly string[] Weapons = { Art.PeopleArt.TommyGunName, Art.PeopleArt.RevolverName, Art.PeopleArt.RifleName };

    public void OnTriggerEnter(Collider other)
    {
        if (RiderOf(other) is { } rider) rider.stopShoot();
    }

    public void OnTriggerExit(Collider other)
    {
        if (RiderOf(other) is { } rider) rider.starShoot();
    }

    private static BanditCar? RiderOf(Collider other)
    {
        var obj = other.Owner;
        return Array.IndexOf(Weapons, obj.Name) < 0 ? null : obj.GetComponentInParent<BanditCar>();
    }
}
