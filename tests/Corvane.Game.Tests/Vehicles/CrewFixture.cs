using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>A car of the shipped art in the props' fixture street, with its crew.</summary>
public sealed record Crewed(SceneObject Car, BanditBase? Driver, BanditBase? Passenger)
{
    public BanditCar? DriverRide => Driver?.Owner.GetComponent<BanditCar>();
    public BanditCar? PassengerRide => Passenger?.Owner.GetComponent<BanditCar>();
    public CarMeshSwisher Damage => Car.GetComponent<CarMeshSwisher>()!;
}

public static class CrewFixture
{
    /// <summary>A plain car (no crew) of the shipped template "cars/<paramref name="template"/>" under the enemy container.</summary>
    public static SceneObject Car(this PropsFixture f, string template, Vector3 at, float yaw = 0f)
    {
        using (f.Runtime.BeginCreationBatch())
            return f.Runtime.Instantiate("cars/" + template, at, EulerMath.FromEuler(0, yaw, 0), f.Enemies);
    }

    /// <summary>A car of the shipped template "cars/<paramref name="template"/>" under the enemy container, facing +Z
    /// (or turned by <paramref name="yaw"/> degrees), with riders of the shipped templates in its seats and the
    /// transport <typeparamref name="TCrew"/>.</summary>
    public static Crewed Car<TCrew>(this PropsFixture f, string template, Vector3 at, string? driver = null, string? passenger = null,
        float yaw = 0f, Action<SceneObject>? set = null) where TCrew : CarCrew, new()
    {
        using (f.Runtime.BeginCreationBatch())
        {
            var car = f.Runtime.Instantiate("cars/" + template, at, EulerMath.FromEuler(0, yaw, 0), f.Enemies);
            var d = Seat(f, car, BanditCar.DriverSeat, driver);
            var p = Seat(f, car, BanditCar.PassengerSeat, passenger);
            // An enemy car of a drive level, standing where it is put (no path, no wait at the start).
            if (typeof(TCrew) == typeof(EnemyConteinerRace)) car.AddComponent<CarForCity_v2>().waitStart = 0f;
            car.AddComponent<TCrew>();
            set?.Invoke(car);
            return new Crewed(car, d, p);
        }
    }

    private static BanditBase? Seat(PropsFixture f, SceneObject car, string seat, string? template)
    {
        if (template is null) return null;
        var holder = car.FindChild(CarCrew.SeatsName + "/" + seat)!;
        return f.Runtime.Instantiate("characters/" + template, holder.Transform.Position, holder.Transform.Rotation, holder).GetComponent<BanditBase>();
    }
}
