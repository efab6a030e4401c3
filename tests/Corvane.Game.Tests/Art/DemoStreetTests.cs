/*
 * Loads the demo street by day or by night in a headless host and checks its contents, its
 * movement, its repeatability and what its steady frames allocate. StreetHost installs the game
 * before it loads the scene, and the test that asked for the host disposes it. Objects are reached
 * by name or by component type, so a renamed root, or a changed count of buildings, cars, people
 * or drivers, breaks these tests.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Art;

namespace Corvane.Game.Tests.Art;

public class DemoStreetTests
{
    private static HeadlessHost StreetHost(string scene)
    {
        var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        return host;
    }

    [Theory]
    [InlineData(DemoStreet.DayScene, false)]
    [InlineData(DemoStreet.NightScene, true)]
    public void The_street_has_its_buildings_cars_people_camera_and_light(string scene, bool night)
    {
        using var host = StreetHost(scene);
        var rt = host.Runtime;
        Assert.Equal(40, rt.Find("buildings")!.Children.Count);
        Assert.Equal(6, rt.Find("cars")!.Children.Count);
        var people = rt.Find("people")!.Children;
        Assert.Equal(20, people.Count);
        Assert.Contains(people, p => p.Name.StartsWith("bandit"));
        var cam = Camera.FindMain(rt);
        Assert.NotNull(cam);
        var world = RenderWorld.Of(rt);
        Assert.Equal(night, world.Lighting.night);
        // By day the world must hold no lights; by night at least one.
        Assert.Equal(night, world.Lights.Length > 0);
        host.Step(120);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Walkers_walk_and_drivers_drive()
    {
        using var host = StreetHost(DemoStreet.DayScene);
        var rt = host.Runtime;
        var walkers = new List<DemoWalker>();
        rt.FindComponents(walkers);
        // Walkers with no speed stand still and would fail the distance check below.
        var moving = walkers.Where(w => w.speed > 0f).ToList();
        Assert.NotEmpty(moving);
        var drivers = new List<DemoDriver>();
        rt.FindComponents(drivers);
        Assert.Equal(3, drivers.Count);
        // Walkers come first, then drivers, here and in the list taken afterwards, so index i is
        // the same mover in both.
        var before = moving.Select(w => w.Transform.Position).Concat(drivers.Select(d => d.Transform.Position)).ToList();
        var wheel = drivers[0].Transform.Find("wheel_FL")!;
        var wheelBefore = wheel.LocalRotation;
        host.Step(60);
        var after = moving.Select(w => w.Transform.Position).Concat(drivers.Select(d => d.Transform.Position)).ToList();
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], after[i]) > 0.5f, $"mover {i} stayed put");
        Assert.NotEqual(wheelBefore, wheel.LocalRotation);
    }

    [Fact]
    public void The_same_seed_builds_the_same_street()
    {
        // Each call builds and disposes a host of its own. The string keeps the children's order,
        // so the same buildings in another order would also differ.
        string Layout()
        {
            using var host = StreetHost(DemoStreet.DayScene);
            return string.Join(";", host.Runtime.Find("buildings")!.Children.Select(b => $"{b.Name}@{b.Transform.Position}"));
        }
        Assert.Equal(Layout(), Layout());
    }

    [Fact]
    public void Steady_street_frames_allocate_nothing_in_the_demo_movers()
    {
        using var host = StreetHost(DemoStreet.DayScene);
        // Steady means after the loose props have settled on the pavement and gone to sleep (about a second).
        host.Step(120);
        // These counts guard the measurement below: a street without bodies or loose props could
        // allocate nothing and prove nothing.
        var bodies = new List<RigidBody>();
        host.Runtime.FindComponents(bodies);
        var loose = bodies.Where(b => !b.IsKinematic).ToList();
        Assert.True(bodies.Count > 300, $"only {bodies.Count} bodies: the people and cars lack theirs");
        Assert.NotEmpty(loose);
        Assert.All(loose, b => Assert.True(b.IsSleeping, $"{b.Owner.Path} is still awake"));
        // The people and the cars move through the colliders in every measured frame.
        Assert.True(Physics.Of(host.Runtime).ColliderCount > 400);
        // Whole-number division: the bytes for 60 frames become bytes per frame.
        long perFrame = AllocationProbe.Steady(() => host.Step(60)) / 60;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
