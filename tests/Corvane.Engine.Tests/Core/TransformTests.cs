/*
 * Checks how a transform turns Euler angles, positions and scale into world axes and points, and
 * how a child follows its parent. Tests that need objects create them in their own headless host,
 * disposed at the end, so no scene state is shared; the two round-trip tests call the angle
 * conversions directly. Expected axes and points are written as plain vectors, not taken from the
 * engine, and are compared by distance within a tolerance.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance between the two vectors, not each component;
    /// comparisons of angles in degrees widen it to 1e-3.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the last row pitch comes first, taking forward from +Z to (0, -0.7071, 0.7071); the yaw
    /// of 90 then carries the +Z part to +X, giving (0.7071, -0.7071, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Directions => new()
    {
        // euler, forward, right, up — hand-computed for the left-handed, Z-X-Y convention
        { new Vector3(0, 0, 0), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },      // yaw right
        { new Vector3(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },      // pitch down
        { new Vector3(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },      // roll
        { new Vector3(45, 90, 0), new Vector3(0.7071f, -0.7071f, 0), -Vector3.UnitZ, new Vector3(0.7071f, 0.7071f, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_the_axes_as_the_convention_says(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.CreateObject("o").Transform;
        t.EulerAngles = euler;
        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(up, t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(89.5f, 180, 0)]
    [InlineData(0, 359.9f, 0)]
    [InlineData(350, 5, 270)]
    [InlineData(90, 45, 0)]
    [InlineData(270, 10, 0)]
    public void Euler_round_trip_gives_the_same_rotation_with_angles_in_0_to_360(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var e = EulerMath.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
        // Rotations are compared, not angle triples, because one rotation can have several: at a
        // pitch of 90 or 270, yaw and roll turn about the same line, so the angles read back may
        // differ from those put in.
        Assert.True(EulerMath.Angle(q, EulerMath.FromEuler(e)) < 0.05f, $"{e} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_readback_keeps_plain_angles()
    {
        Near(new Vector3(10, 20, 30), EulerMath.ToEuler(EulerMath.FromEuler(10, 20, 30)), 1e-3f);
        // Negative angles come back one full turn higher: -10 reads as 350.
        Near(new Vector3(350, 340, 330), EulerMath.ToEuler(EulerMath.FromEuler(-10, -20, -30)), 1e-3f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept()
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 10, 0);
        t.LookAt(new Vector3(0, 0, 10));
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Near(Vector3.UnitX, t.Right);
        // The target lies 10 below and 10 ahead, so the pitch is atan(10 / 10) = 45 degrees.
        Near(new Vector3(45, 0, 0), t.EulerAngles, 1e-3f);

        t.LookAt(new Vector3(-10, 10, 0), Vector3.UnitY);
        Near(-Vector3.UnitX, t.Forward);
        // The target is now level with the object, so the earlier pitch must be gone, and facing
        // -X reads as a yaw of 270, not -90.
        Near(new Vector3(0, 270, 0), t.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Rotation_about_own_and_world_axes_differs_when_pitched()
    {
        using var host = new HeadlessHost();
        var own = host.Runtime.CreateObject("own").Transform;
        var world = host.Runtime.CreateObject("world").Transform;
        own.EulerAngles = world.EulerAngles = new Vector3(90, 0, 0); // looking down
        own.Rotate(new Vector3(0, 90, 0), Space.Self);   // about its own up, which points along +Z
        world.Rotate(new Vector3(0, 90, 0), Space.World); // about world up
        // Forward lies along the world up axis, so that turn leaves it at -Y and only swings right
        // from +X to -Z.
        Near(-Vector3.UnitY, world.Forward);
        Near(-Vector3.UnitZ, world.Right);
        Near(Vector3.UnitX, own.Forward);
    }

    [Fact]
    public void Points_and_directions_convert_between_local_and_world()
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Runtime.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw turns it to
        // (2, 0, 0), and the parent's offset makes it (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(new Vector3(7, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(7, 0, 0)));
        // Directions take only the rotation; with the parent's scale of 2 the result would have
        // length 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));

        child.Transform.Position = new Vector3(5, 4, 0);
        // Setting the world position solves for the local one: 4 above the parent, divided by its
        // scale of 2, is 2.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_counts_a_change_on_them()
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("p");
        var child = host.Runtime.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before the parent moves means a value remembered from this read
        // would show up as stale below.
        _ = child.Transform.Position;
        uint seen = child.Transform.ChangeCount;

        parent.Transform.Position = new Vector3(0, 0, 3);

        // Only a difference in the count is required, not how far it advances.
        Assert.NotEqual(seen, child.Transform.ChangeCount);
        Near(new Vector3(1, 0, 3), child.Transform.Position);
    }
}
