using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Shooting;

/// <summary>The shipped set pieces in front of a bandit, shot through the rifle: each gets its operation, and only those
/// that stop a bullet keep it from the bandit behind.</summary>
public class SetPieceHitTests
{
    public static TheoryData<string, string, bool> SetPieces => new()
    {
        // template, the part the bullet meets, whether the bandit behind is hit too
        { "setpieces/barrel_explosiv", "", true },
        { "setpieces/bottle", "", false },
        { "setpieces/shop_window", "", false },
        { "setpieces/hanging_load", "trigger/rope", true },
    };

    [Theory]
    [MemberData(nameof(SetPieces))]
    public void A_set_piece_in_front_of_a_bandit_gets_its_operation_and_stops_the_bullet_or_not(string template, string part, bool banditHit)
    {
        using var f = ShootingFixture.SniperLevel();
        f.Bandit("bandit", 25f);
        var piece = f.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        foreach (var body in piece.GetComponentsInChildren<RigidBody>()) body.IsKinematic = true;
        var target = part.Length == 0 ? piece : piece.FindChild(part)!;
        var collider = target.GetComponent<Collider>()!;
        var centre = target.Transform.TransformPoint(collider switch { BoxCollider box => box.Center, _ => Vector3.Zero });
        piece.Transform.Position += ShootingFixture.Eye + new Vector3(0f, 0f, 10f) - centre;
        f.Host.Step();

        f.RaiseAndAim();
        f.Release();

        Assert.Equal(banditHit, f.HitLog.Count == 1);
        switch (template)
        {
            case "setpieces/barrel_explosiv": Assert.True(piece.GetComponent<Barrel_explosiv>()!.HasGoneOff); break;
            case "setpieces/bottle": Assert.True(piece.GetComponent<BottleTrap>()!.HasBurst); break;
            case "setpieces/shop_window": Assert.Equal(0, piece.GetComponent<WindowsCrash>()!.HitsLeft); break;
            default: Assert.True(piece.GetComponent<TrapsActivation>()!.IsReleased); break;
        }
    }

    [Theory]
    // A barrel whose name also holds "bottle": the rifle asks the name first (a bottle trap), the tommy gun the tag
    // first (a barrel).
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void A_barrel_named_like_a_bottle_is_a_bottle_to_the_rifle_and_a_barrel_to_the_tommy_gun(bool gun, bool barrel, bool bottle)
    {
        using var f = gun ? ShootingFixture.GunLevel() : ShootingFixture.SniperLevel();
        var piece = f.Runtime.Instantiate("setpieces/barrel_explosiv", Vector3.Zero, Quaternion.Identity);
        piece.Name = "bottle_drum";
        piece.GetComponent<RigidBody>()!.IsKinematic = true;
        var trap = piece.AddComponent<BottleTrap>();
        piece.Transform.Position = ShootingFixture.Eye + new Vector3(0f, -0.45f, 10f);
        f.Host.Step();
        if (gun)
        {
            f.PressFire();
            f.Hold(10);
        }
        else
        {
            f.RaiseAndAim();
            f.Release();
        }
        Assert.Equal(barrel, piece.GetComponent<Barrel_explosiv>()!.HasGoneOff);
        Assert.Equal(bottle, trap.HasBurst);
    }

    [Theory]
    // A person without a bandit on him is asked as a civilian: the congressman dies of the shot, an ordinary
    // civilian is unhurt.
    [InlineData("civilians/congressman", true)]
    [InlineData("civilians/civil_man", false)]
    public void A_civilian_hit_is_handed_to_the_civilian(string template, bool dies)
    {
        using var f = ShootingFixture.SniperLevel();
        var person = f.Runtime.Instantiate(template, new Vector3(0f, 0f, 20f), EulerMath.FromEuler(0f, 180f, 0f), f.LevelObjects.FindChild("enemy"));
        var civil = person.GetComponent<Corvane.Game.Characters.CivilBase>()!;
        f.Host.Step(3);
        var chest = person.FindChild("hips/spine")!.Transform.TransformPoint(new Vector3(0f, 0.26f, 0f));
        f.RaiseAndAim();
        var d = chest - ShootingFixture.Eye;
        f.Operator.Transform.LocalEulerAngles = new Vector3(-MathF.Atan2(d.Y, d.Z) * 180f / MathF.PI, 0f, 0f);
        f.Release();
        Assert.Equal(dies, civil.IsDead);
    }
}
