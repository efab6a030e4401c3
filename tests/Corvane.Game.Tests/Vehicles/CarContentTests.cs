/*
 * Runs the content checks of car components on deliberately incomplete cars and looks for the
 * expected message. Each test assembles a car, breaks or completes one part of it, and passes it
 * to Check, which gathers the error texts in a fresh report. Messages are matched by fragments, so
 * rewording a check's text can fail these tests.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Tests.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

public class CarContentTests
{
    /// <summary>
    /// Asks only the components on the object itself; a fault in a child shows up only if one of
    /// them looks into that child.
    /// </summary>
    private static List<string> Check(SceneObject o)
    {
        var report = new ContentReport("level.json");
        foreach (var c in o.Components)
            if (c is IContentCheck check) check.CheckContent(report);
        return report.Errors.Select(e => e.Message).ToList();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Burnt_wheels_come_four_or_none(int entries, bool reported)
    {
        using var f = new PropsFixture();
        var car = f.Car("sedan_black", new Vector3(0, 0, 10));
        var damage = car.GetComponent<CarMeshSwisher>()!;
        // Repeats the first entry, so the template must have at least one; 0 gives an empty array,
        // which is allowed, while 1 and 3 are partial sets.
        damage.crashWhile = Enumerable.Repeat(damage.crashWhile[0], entries).ToArray();
        Assert.Equal(reported, Check(car).Any(m => m.Contains("four wheels")));
    }

    [Fact]
    public void A_car_named_race_without_its_driver_and_crew_is_reported_by_what_it_lacks()
    {
        using var f = new PropsFixture(driveLevel: true);
        var car = f.Car("sedan_black", new Vector3(0, 0, 10));
        car.Name = "car_race_1";
        Assert.Contains(Check(car), m => m.Contains("lacks CarForCity_v2 and EnemyConteinerRace"));
        // The complete counterpart: with driver, passenger and crew component present, no message
        // may contain "lacks".
        var crewed = f.Car<EnemyConteinerRace>("sedan_black", new Vector3(6, 0, 10), "racer_tomson", "racer_pistol");
        Assert.DoesNotContain(Check(crewed.Car), m => m.Contains("lacks"));
    }

    [Theory]
    [InlineData("rider_pistol", false)]
    [InlineData("bandit_pistol", true)] // the graph of a bandit on foot has no seat to climb out of
    public void A_transports_rider_needs_a_seat_clip_that_ends_by_letting_him_out(string rider, bool reported)
    {
        using var f = new PropsFixture();
        // Checked as content, before anything plays.
        var car = f.Runtime.Resources.Load<SceneObject>("cars/sedan_black", "test").CopyTemplate();
        var seated = f.Runtime.Resources.Load<SceneObject>("characters/" + rider, "test").CopyTemplate();
        // Without keeping the world pose, the rider's local pose now counts from the seat.
        seated.SetParent(car.FindChild("BanditCont/passanger"), keepWorldPose: false);
        // Added only where the template has none, so both riders reach the check with the same
        // components and differ in their animation.
        if (seated.GetComponent<BanditCar>() is null) seated.AddComponent<BanditCar>();
        if (seated.GetComponent<Corvane.Game.Props.BoxColliderController>() is null) seated.AddComponent<Corvane.Game.Props.BoxColliderController>();
        car.AddComponent<EnemyConteiner>();
        var errors = Check(car);
        Assert.Equal(reported, errors.Any(m => m.Contains("\"passanger\"") && m.Contains("endAnim")));
        // The exact count also shows that nothing else about the car is reported.
        Assert.Equal(reported ? 1 : 0, errors.Count);
    }

    [Fact]
    public void A_race_crew_needs_the_shooting_events_on_the_passengers_seat_and_the_drivers_shooting_state()
    {
        using var f = new PropsFixture(driveLevel: true);
        var crew = f.Car<EnemyConteinerRace>("sedan_black", new Vector3(0, 0, 10), driver: "rider_tomson", passenger: "rider_pistol",
            set: car => car.Name = "car_race");
        // The passenger's seat and the driver's shooting state must be reported separately, so
        // both messages are looked for in one list.
        var errors = Check(crew.Car);
        Assert.Contains(errors, m => m.Contains("\"passanger\"") && m.Contains("effectShotPlayCar"));
        Assert.Contains(errors, m => m.Contains("\"Car_Shoot_R\"") && m.Contains("shotEndCar"));
    }
}
