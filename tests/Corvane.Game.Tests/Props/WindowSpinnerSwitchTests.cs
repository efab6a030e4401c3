/*
 * Exercises the breakable window, the spinner and the rider's collider switch as placed in a
 * running headless game. Each test builds its own PropsFixture, sets the component's fields, then
 * steps the host once before measuring, so the settings are in place by the first frame. After
 * that it acts through shots, direct calls or further frames, and reads the outcome from
 * components, scene objects and ray casts. No state passes from one test to the next, as the
 * fixture is disposed at the end of each.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Props;

public class WindowSpinnerSwitchTests
{
    [Fact]
    public void A_window_with_two_hits_to_spare_cracks_survives_two_shots_and_falls_out_at_the_third()
    {
        using var f = new PropsFixture();
        var window = f.Place("setpieces/shop_window", new Vector3(0, 1.5f, 0));
        var crash = window.GetComponent<WindowsCrash>()!;
        // Two hits to spare means three to break: the first shot leaves 1, the second 0 with the
        // pane still standing, and the third breaks it.
        crash.countToCrash = 2;
        var renderer = window.GetComponent<MeshRenderer>()!;
        var intact = renderer.DrawMaterial;
        f.Host.Step();
        var from = window.Transform.Position + new Vector3(0.2f, 0.1f, -8f);

        f.ShootAt(window, from);
        Assert.False(crash.IsBroken);
        Assert.Equal(1, crash.HitsLeft);
        Assert.Equal(2, crash.countToCrash); // the setting is as the document gave it
        Assert.NotSame(intact, renderer.DrawMaterial);
        f.ShootAt(window, from);
        Assert.False(crash.IsBroken);
        f.ShootAt(window, from);
        Assert.True(crash.IsBroken);
        Assert.Same(crash.crask, window.GetComponent<MeshFilter>()!.mesh);

        // The shards hang beside the window under its parent, not under the window itself. The
        // reference is kept so that their destruction can be read later from the object.
        var shards = window.Parent!.FindChild("glass_shards");
        Assert.NotNull(shards);
        Assert.True(shards!.GetComponent<ParticleEffect>()!.IsPlaying);
        f.Host.Step();
        Assert.Null(window.GetComponent<MeshCollider>());
        Assert.Null(window.GetComponent<RigidBody>());
        f.Run(1.6f);
        Assert.True(shards.IsDestroyed);
        var hits = Physics.Of(f.Runtime).RayCastAll(from, window.Transform.Position - from, 20f);
        Assert.DoesNotContain(hits, h => h.Object == window); // nothing left to hit: later shots pass
    }

    [Theory]
    [InlineData("props/window", -8f)] // from the street, the side the pane faces
    [InlineData("props/window", 8f)] // from inside the shop
    [InlineData("setpieces/shop_window", -8f)]
    [InlineData("setpieces/shop_window", 8f)]
    public void A_windows_pane_is_met_by_a_shot_from_either_side(string template, float side)
    {
        using var f = new PropsFixture();
        var window = f.Place(template, new Vector3(0, 1.5f, 0));
        f.Host.Step();
        var from = window.Transform.Position + new Vector3(0.2f, 0.1f, side);

        // Every hit along the ray is gathered, so anything else standing in front of the pane
        // cannot hide it from the check.
        var hits = Physics.Of(f.Runtime).RayCastAll(from, window.Transform.Position - from, 20f);

        Assert.Contains(hits, h => h.Object == window);
    }

    [Fact]
    public void A_driven_window_breaks_at_once_and_only_once()
    {
        using var f = new PropsFixture();
        var window = f.Place("setpieces/shop_window", new Vector3(0, 1.5f, 0));
        var crash = window.GetComponent<WindowsCrash>()!;
        crash.countToCrash = 3;
        f.Host.Step();
        // Were a drive counted as a hit, two calls would take 3 down to 1 and leave the pane
        // whole.
        crash.crashedDrive();
        crash.crashedDrive();
        Assert.True(crash.IsBroken);
        int shards = 0;
        foreach (var child in window.Parent!.Children) if (child.Name == "glass_shards") shards++;
        Assert.Equal(1, shards);
    }

    [Theory]
    [InlineData(TwistObject.Axis.y, TwistObject.DirectionRotation.left, 20f)]
    [InlineData(TwistObject.Axis.y, TwistObject.DirectionRotation.right, -20f)]
    [InlineData(TwistObject.Axis.x, TwistObject.DirectionRotation.left, 20f)]
    [InlineData(TwistObject.Axis.z, TwistObject.DirectionRotation.right, -20f)]
    public void A_spinner_turns_its_step_about_its_own_axis_every_frame(TwistObject.Axis axis, TwistObject.DirectionRotation direction, float step)
    {
        using var f = new PropsFixture();
        var sign = f.Runtime.CreateObject("sign");
        // Sign and board are both tilted, so the board's own axes match neither the world's nor
        // its parent's, and a turn about the wrong ones would show.
        sign.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f);
        var board = f.Runtime.CreateObject("board", sign);
        board.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.1f, 0.5f);
        var spinner = board.AddComponent<TwistObject>();
        spinner.axis = axis;
        spinner.directionRotation = direction;
        f.Host.Step();
        var before = board.Transform.Rotation;
        f.Host.Step(3);

        var own = axis switch { TwistObject.Axis.x => Vector3.UnitX, TwistObject.Axis.y => Vector3.UnitY, _ => Vector3.UnitZ };
        // Multiplying on the right turns about the board's own axis. Three frames of 20 degrees
        // make 60, about 1.047 radians.
        var expected = before * Quaternion.CreateFromAxisAngle(own, 3 * step * MathF.PI / 180f);
        Assert.Equal(step, spinner.speed);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, board.Transform.Rotation)) > 0.99999f);

        spinner.Enabled = false;
        var stopped = board.Transform.Rotation;
        f.Host.Step(3);
        Assert.Equal(stopped, board.Transform.Rotation);
    }

    [Fact]
    public void A_riders_colliders_are_triggers_from_set_up_and_solid_after_the_switch()
    {
        using var f = new PropsFixture();
        var bandit = f.Bandit("bandit_pistol", new Vector3(0, 0, 0), b => b.Owner.AddComponent<BoxColliderController>());
        var spare = bandit.Owner.FindChild("hips/spine/neck/head/hat")!;
        spare.SetActive(false);
        var hatCollider = spare.GetComponent<Collider>()!;
        bool hatWasTrigger = hatCollider.IsTrigger;
        f.Host.Step();
        var colliders = bandit.Owner.GetComponentsInChildren<Collider>();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(colliders.Count > 10);
        Assert.All(colliders, c => Assert.True(c.IsTrigger, c.Owner.Path));

        bandit.Owner.GetComponent<BoxColliderController>()!.Enablebox();
        Assert.All(colliders, c => Assert.False(c.IsTrigger, c.Owner.Path));
        Assert.Equal(hatWasTrigger, hatCollider.IsTrigger);
    }
}
