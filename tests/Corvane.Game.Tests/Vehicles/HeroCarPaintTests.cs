using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The hero's own car in a drive level keeps the dark paint its template names for the whole ride.</summary>
public sealed class HeroCarPaintTests
{
    [Theory]
    [InlineData("level_7")]
    [InlineData("level_11")]
    [InlineData("level_15")]
    public void The_heros_car_is_never_repainted(string scene)
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        var car = host.Runtime.Find("hero_car")!;
        var black = car.FindDescendant("bodies")!.FindChild("black")!.GetComponent<CarConteinerMeshCity>()!;
        host.Step(240); // past the start and the first leg of the ride
        Assert.Same(black.body, car.FindChild("body")!.GetComponent<MeshFilter>()!.mesh);
        Assert.Same(black.doorLeft, car.FindChild("door_L")!.GetComponent<MeshFilter>()!.mesh);
    }
}
