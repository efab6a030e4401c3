/*
 * Puts the game's car templates through a headless level and reads the result off their
 * transforms, bodies and lights. Each test builds its scene in the callback given to the fixture's
 * Load, which also runs the first frame, then steps 0.02 s frames and checks the car. Objects made
 * in the callback are kept in outer variables, so they are set only once Load has returned.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Art;
using Corvane.Game.Props;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Tests.Vehicles;

/// <summary>The car templates as the drivers use them: a loose car rests level on four wheels, the wheels roll about
/// their axles at speed / radius while the front ones steer, and the headlights light only at night.</summary>
public sealed class CarArtDrivingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so no two cases share a level.
    /// </summary>
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("cars/sedan")]
    [InlineData("cars/roadster_yellow")]
    [InlineData("cars/truck_blue")]
    public void A_loose_car_settles_level_on_its_four_wheels(string template)
    {
        SceneObject? car = null;
        _f.Load(rt =>
        {
            car = rt.Instantiate(template, new Vector3(0, 0.3f, 10), Quaternion.Identity);
        });
        // Freed only here, the body then has 150 frames, 3 s, to drop from 0.3 m and come to rest.
        car!.GetComponent<RigidBody>()!.IsKinematic = false;
        _f.Host.Step(150);
        var up = car.Transform.Up;
        // The Y of the up vector is the cosine of the tilt; rounding can push it just past 1,
        // where Acos gives NaN, hence the clamp.
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.True(tilt < 1f, $"{template} rests {tilt:0.0}° off level");
        Assert.InRange(car.Transform.Position.Y, -0.03f, 0.03f);
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, "at rest");
    }

    [Fact]
    public void Driven_along_a_bend_the_wheels_roll_at_speed_over_radius_and_the_front_ones_steer_as_they_roll()
    {
        CarForCity_v2? driver = null;
        _f.Load(rt =>
        {
            var car = rt.Instantiate("cars/sedan", Vector3.Zero, Quaternion.Identity);
            var path = rt.CreateObject("path").AddComponent<BezierPath>();
            path.SetAnchors(new[] { Vector3.Zero, new Vector3(0, 0, 40), new Vector3(30, 0, 70), new Vector3(30, 0, 200) }, false);
            driver = car.AddComponent<CarForCity_v2>();
            driver.Way = path;
            driver.speed = 6f;
            driver.waitStart = 0f;
            driver.zanosDist = 8f;
        });
        var car = driver!.Owner;
        var rear = car.FindChild("wheel_RL")!.Transform;
        var front = car.FindChild("wheel_FL")!.Transform;
        _f.Host.Step(50);
        // One second at 6 m/s: the rear wheel has turned 6 / 0.36 rad about its axle, which still points across the car.
        var spoke = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        var before = MathF.Atan2(spoke.Z, spoke.Y);
        _f.Host.Step(5);
        spoke = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        // Five frames are 0.1 s, so the wheel should turn 0.6 / 0.36 = 1.67 rad, about 95°. That
        // is under half a turn, so the wrapped difference is unambiguous.
        float turned = EulerMath.Wrap180((MathF.Atan2(spoke.Z, spoke.Y) - before) * 180f / MathF.PI);
        Assert.InRange(turned, 0.9f * 6f * 0.1f / CarArt.WheelRadius * 180f / MathF.PI, 1.1f * 6f * 0.1f / CarArt.WheelRadius * 180f / MathF.PI);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, rear.LocalRotation).X - 1f) < 1e-3f, "the rear axle stays across the car");
        // In the bend the front wheels steer to the right and go on rolling.
        _f.Host.RunUntil(() => driver.Distance > 38f, 400, "the bend");
        var axle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        // Rolling leaves the axle where it is, so only steering moves it: a yaw of a turns UnitX
        // into (cos a, 0, -sin a), and a positive a is to the right.
        float steer = MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI;
        Assert.True(steer > 5f, $"steers right ({steer:0.0}°)");
        spoke = Vector3.Transform(Vector3.UnitY, front.LocalRotation);
        _f.Host.Step(3);
        Assert.NotEqual(spoke, Vector3.Transform(Vector3.UnitY, front.LocalRotation));
        Assert.True(front.Owner.GetComponent<TwistObject>()!.Enabled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Headlights_light_at_night_only_on_a_car_someone_drives(bool night, bool driven)
    {
        SceneObject? car = null;
        _f.Load(rt =>
        {
            rt.CreateObject("light").AddComponent<SceneLighting>().night = night;
            car = rt.Instantiate("cars/sedan_blue", Vector3.Zero, Quaternion.Identity);
            if (driven) car.AddComponent<CarForCity_v2>();
        });
        _f.Host.Step();
        var lights = car!.GetComponentsInChildren<PointLight>();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(2, lights.Count);
        Assert.All(lights, l => Assert.Equal(night && driven, l.Enabled));
    }
}
