/*
 * Covers the bullet trail's flight and the camera shake, both stepped frame by frame at 1/60 s in
 * a sniper level. Trails are created under a shared "shots" object, and Burst looks for the
 * explosion among that object's children, so a null there means no trail has burst. The shake
 * tests use the CameraShake that the operator template carries on its camera.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class EffectsTests
{
    // Trails fly under their own parent, where their bursts appear (the hero's own impact lives under "Level_objects").
    private static BulletTrailEffect Trail(ShootingFixture f, Vector3 at) =>
        f.Runtime.Instantiate("VFX/Bullet_trail", at, Quaternion.Identity, Shots(f)).GetComponent<BulletTrailEffect>()!;

    /// <summary>
    /// Created on first use and found by name afterwards, so the trail and the later search for its
    /// burst meet at the same parent.
    /// </summary>
    private static SceneObject Shots(ShootingFixture f) => f.Runtime.Find("shots") ?? f.Runtime.CreateObject("shots");

    private static SceneObject? Burst(ShootingFixture f) => Shots(f).FindChild("Bullet_Explosion_Fire");

    [Fact]
    public void A_trail_aimed_at_a_point_is_scattered_within_a_unit_and_a_half_across_and_not_along()
    {
        using var f = ShootingFixture.SniperLevel();
        var target = new Vector3(3f, 2f, -5f);
        float widestX = 0f, widestY = 0f;
        // If the scatter is even over 1.5 units either way, one draw in five passes 1.2, so 200
        // draws that all stay below it are practically impossible.
        for (int i = 0; i < 200; i++)
        {
            var trail = Trail(f, new Vector3(0f, 1f, 40f));
            trail.setVector(target);
            var d = trail.AimPoint - target;
            Assert.InRange(d.X, -1.5f, 1.5f);
            Assert.InRange(d.Y, -1.5f, 1.5f);
            Assert.Equal(0f, d.Z);
            widestX = MathF.Max(widestX, MathF.Abs(d.X));
            widestY = MathF.Max(widestY, MathF.Abs(d.Y));
        }
        Assert.True(widestX > 1.2f && widestY > 1.2f, "the scatter uses its whole range");
    }

    [Fact]
    public void A_trail_that_meets_no_wall_flies_on_and_is_gone_a_second_after_it_was_aimed_without_a_burst()
    {
        using var f = ShootingFixture.SniperLevel();
        var trail = Trail(f, new Vector3(0f, 1f, 40f));
        trail.setVector(new Vector3(0f, 1f, 0f));
        // Half a second of flight, then 31 more frames: 61 in all, just past the second after
        // which the trail is removed.
        f.Host.Step(30);
        Assert.False(trail.Owner.IsDestroyed);
        // Starting at Z 40, it must cover more than 10 units in the first half second.
        Assert.True(trail.Transform.Position.Z < 30f, "the trail flies toward its point, faster every step");
        f.Host.Step(31);
        Assert.True(trail.Owner.IsDestroyed);
        Assert.Null(Burst(f));
    }

    [Fact]
    public void A_trail_ends_at_a_wall_in_its_way_with_a_burst_where_it_struck()
    {
        using var f = ShootingFixture.SniperLevel();
        // Box measures from the eye, so the eye's own Z is taken off to put the wall's centre at
        // world Z 20.
        var wall = f.Box("wallCollider_1", 20f - ShootingFixture.Eye.Z, size: new Vector3(6f, 6f, 0.4f));
        var trail = Trail(f, new Vector3(0f, 1.6f, 40f));
        trail.setVector(new Vector3(0f, 1.6f, 0f));
        f.Host.RunUntil(() => trail.Owner.IsDestroyed, 60, "the trail strikes the wall");
        var burst = Burst(f);
        Assert.NotNull(burst);
        // The trail comes from Z 40 and meets the near face: the centre at 20 plus half the
        // thickness of 0.4 gives 20.2.
        Assert.Equal(20.2f, burst!.Transform.Position.Z, 2);
        Assert.True(burst.GetComponent<ParticleEffect>()!.IsRunning);
        // The burst cleans itself up as well, within 61 frames, a little over a second.
        f.Host.Step(61);
        Assert.True(burst.IsDestroyed);
        _ = wall;
    }

    [Theory]
    [InlineData("colTarget", true)]
    [InlineData("target", false)]
    public void A_trail_aimed_at_an_object_ends_near_it_only_when_its_name_holds_col(string name, bool ends)
    {
        using var f = ShootingFixture.SniperLevel();
        var target = f.Runtime.CreateObject(name);
        target.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var trail = Trail(f, new Vector3(0f, 1.6f, 40f));
        trail.setVector(target);
        // 40 frames are fewer than the 60 a trail lives, so a trail destroyed by now has ended at
        // its target and not by its age.
        f.Host.Step(40);
        Assert.Equal(ends, Burst(f) is not null);
        Assert.Equal(ends, trail.Owner.IsDestroyed);
    }

    [Fact]
    public void A_second_shake_restarts_the_jitter_and_the_camera_comes_back_to_where_it_was_before_the_first()
    {
        using var f = ShootingFixture.SniperLevel();
        var shake = f.Camera.Owner.GetComponent<CameraShake>()!;
        f.Host.Step(40);
        var t = f.Camera.Transform;
        // The pose at rest, read before any shake, is what the camera must return to exactly.
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        shake.Shake();
        f.Host.Step(5);
        Assert.NotEqual(position, t.LocalPosition);
        // The camera is off its place at this moment. Were the origin taken again here, the jitter
        // would become the new rest position and the camera would drift with every overlapping
        // shake.
        shake.Shake();
        Assert.Equal(shake.shakeIntensityStart, shake.shakeIntensity);
        Assert.Equal(position, shake.originPosition);
        f.Host.RunUntil(() => !shake.shaking, 40, "the shake ends");
        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(rotation, t.LocalRotation);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_shake_pulses_the_haptics_only_with_vibration_on(bool vibration, int pulses)
    {
        using var f = ShootingFixture.SniperLevel();
        f.Game.VibroEnable = vibration;
        var shake = f.Camera.Owner.GetComponent<CameraShake>()!;
        shake.Shake();
        // The shake must start in both cases, so zero pulses cannot come from a shake that never
        // ran.
        Assert.True(shake.shaking);
        Assert.Equal(pulses, Haptics.Of(f.Runtime).PulseCount);
    }
}
