/*
 * Exercises how bandits take damage by calling their damage methods directly on a small built
 * level, without aiming or firing a weapon. Each test makes a fixture for a sniper, gun or drive
 * level, places bandits, and steps a few frames so that they are running before the first hit. A
 * hit made for a named body part then goes to addDamage, or a blast to addDamageExplosuv, and the
 * test reads health, events, scene parents and physics bodies. Time has to be run between two hits
 * that should both count, because a bandit ignores damage for a short while after an accepted hit.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Vehicles;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Characters;

/// <summary>Hits, the damage lock, the hat, the death and its single report, blasts and drive levels.</summary>
public class BanditDamageTests
{
    /// <summary>
    /// The point the shots come from, 1.6 m above the hero's place. A killing hit throws the body
    /// away from here, which for a bandit at the origin means towards negative Z.
    /// </summary>
    private static readonly Vector3 Gun = BanditFixture.HeroAt + new Vector3(0, 1.6f, 0);

    /// <summary>
    /// Looks the number up by its path under the enemy container and gives null when there is no
    /// such object, so a null expectation means that no number was put up.
    /// </summary>
    private static string? ShownNumber(BanditFixture f) =>
        f.Runtime.Find("Level_objects/enemy/textDamage")?.GetComponent<WorldText>()?.Text;

    /// <summary>
    /// Bandits start at 100 health and a head hit counts double where it does not kill outright: on
    /// a gun level 30 to the head shows "60" and leaves 40, and 30 to the spine then leaves 10. The
    /// boss takes the doubled hit on sniper levels too, as the last row shows: 100 - 30 = 70, then
    /// 70 - 60 = 10. A first hit that kills shows no number.
    /// </summary>
    [Theory]
    // level, boss, damage, first part, second part, health after each hit (-1: dead), number shown after the first,
    // headshot bonuses paid
    [InlineData("sniper", false, 80, "spine", "spine", 20, -1, "80", 0)]
    [InlineData("sniper", false, 80, "head", null, -1, -1, null, 1)]
    [InlineData("sniper", false, 80, "hat", null, -1, -1, null, 1)]
    [InlineData("gun", false, 30, "head", "spine", 40, 10, "60", 0)]
    [InlineData("gun", false, 30, "spine", "head", 70, 10, "30", 0)]
    [InlineData("gun", true, 30, "head", "head", 40, -1, "60", 1)]
    [InlineData("sniper", true, 80, "head", null, -1, -1, null, 1)]
    [InlineData("sniper", true, 30, "spine", "head", 70, 10, "30", 0)]
    public void Hits_take_health_by_level_kind_and_part_and_a_head_hit_kills_outright_on_sniper_levels(
        string level, bool boss, int damage, string first, string? second, int afterFirst, int afterSecond, string? shown, int headShots)
    {
        using var f = new BanditFixture(gunLevel: level == "gun");
        var bandit = f.Bandit(boss ? "bandit_boss_tomson" : "bandit_pistol", Vector3.Zero);
        int deaths = 0;
        bandit.OnDeadEvent += () => deaths++;
        f.Host.Step(3);
        // The kind comes from the bandit's name, and the expected values depend on it, so it is
        // checked before any damage is dealt.
        Assert.Equal(boss ? BanditBase.attemptType.boss : BanditBase.attemptType.idleShot, bandit.banditAttemptType);

        bandit.addDamage(f.HitOn(bandit, first), Gun, damage);
        Assert.Equal(afterFirst < 0, bandit.IsDead);
        if (afterFirst >= 0) Assert.Equal(afterFirst, bandit.CurrHP);
        Assert.Equal(shown, ShownNumber(f));
        if (second is not null)
        {
            // Lets the damage lock of the first hit run out; without this wait the second hit
            // would be ignored.
            f.Host.RunFor(0.25f);
            bandit.addDamage(f.HitOn(bandit, second), Gun, damage);
            Assert.Equal(afterSecond < 0, bandit.IsDead);
            if (afterSecond >= 0) Assert.Equal(afterSecond, bandit.CurrHP);
        }
        Assert.Equal(bandit.IsDead ? 1 : 0, deaths);
        Assert.Equal(headShots, f.Controller.HeadShots);
        // A kill pays 5 and a headshot bonus adds 10, so a kill through the spine leaves 5 and one
        // through the head 15. Hits that leave the bandit alive pay nothing.
        Assert.Equal((bandit.IsDead ? 5 : 0) + 10 * headShots, f.Controller.TempMoney);
    }

    [Fact]
    public void A_second_hit_within_the_lock_has_no_effect_at_all_and_one_after_it_counts()
    {
        // On a gun level a head hit of 30 would take 60 and leave 10, so health still at 70 and
        // the number still at "30" show that the second hit was dropped whole.
        using var f = new BanditFixture(gunLevel: true);
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero);
        f.Host.Step(3);
        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 30);
        var number = f.Runtime.Find("Level_objects/enemy/textDamage")!;
        f.Host.RunFor(0.1f);
        // Taken before the ignored hit, so that a change one frame later proves the first hit's
        // wobble was neither stopped nor finished.
        var rotation = bandit.Transform.Rotation;

        bandit.addDamage(f.HitOn(bandit, "head"), Gun, 30);

        Assert.Equal(70, bandit.CurrHP);
        Assert.Equal("30", ShownNumber(f));
        f.Host.Step(1);
        Assert.NotEqual(rotation, bandit.Transform.Rotation); // the first wobble goes on
        // Together with the 0.1 s and the single frame above, this puts the next hit more than
        // 0.25 s after the first, past the lock.
        f.Host.RunFor(0.15f);
        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 30);
        Assert.Equal(40, bandit.CurrHP);
        Assert.Same(number, f.Runtime.Find("Level_objects/enemy/textDamage")); // the number is reused
    }

    [Fact]
    public void A_number_gone_and_reused_for_another_bandit_stays_his_and_the_first_bandit_shows_a_new_one()
    {
        using var f = new BanditFixture(gunLevel: true);
        var first = f.Bandit("bandit_pistol", Vector3.Zero);
        var second = f.Bandit("bandit_pistol", new Vector3(6f, 0f, 0f));
        f.Host.Step(3);
        first.addDamage(f.HitOn(first, "spine"), Gun, 30);
        var number = f.Runtime.Find("Level_objects/enemy/textDamage")!;
        // Gives the number back to the pool while the first bandit has already used it once; the
        // next number asked for, by the second bandit, is this same object.
        f.Runtime.Destroy(number);
        f.Host.Step();

        second.addDamage(f.HitOn(second, "spine"), Gun, 30);
        var his = f.Runtime.Find("Level_objects/enemy/textDamage")!;
        Assert.Same(number, his); // the pool brought the first bandit's number back for the second
        var hisPlace = his.Transform.Position;
        f.Host.RunFor(0.3f);
        // The number this bandit showed before now belongs to the other one. Writing to it again
        // would move it and change its text, so he has to take another.
        first.addDamage(f.HitOn(first, "head"), Gun, 30);

        // Both numbers have the same name and parent, so a lookup by path could not tell them
        // apart; the children are gathered and told apart by identity.
        var shown = new List<SceneObject>();
        foreach (var o in f.Enemies.Children)
            if (o.Name == "textDamage") shown.Add(o);
        Assert.Equal(2, shown.Count);
        Assert.Equal((hisPlace, "30"), (his.Transform.Position, his.GetComponent<WorldText>()!.Text));
        var mine = shown[0] == his ? shown[1] : shown[0];
        Assert.Equal("60", mine.GetComponent<WorldText>()!.Text);
        Assert.Equal(first.Transform.Position + new Vector3(0f, 2f, -2f), mine.Transform.Position);
    }

    [Fact]
    public void The_first_accepted_hit_knocks_the_hat_off_even_on_a_leg_and_later_hits_leave_it_alone()
    {
        // A gun level with 30 damage keeps the bandit alive through both hits, so the hat comes
        // off because of a hit and not because of a death.
        using var f = new BanditFixture(gunLevel: true);
        var bandit = f.Bandit("bandit_riffle", Vector3.Zero);
        var hat = bandit.hatToThrow!;
        f.Host.Step(3);
        Assert.Equal("Human", hat.Tag);

        bandit.addDamage(f.HitOn(bandit, "leg_L"), Gun, 30);

        // Losing the tag, moving to the enemy container and turning non-kinematic together mark
        // the hat as a loose object that physics moves, no longer a part of the man.
        Assert.Equal(SceneObject.Untagged, hat.Tag);
        Assert.Same(f.Enemies, hat.Parent);
        Assert.False(hat.GetComponent<RigidBody>()!.IsKinematic);
        f.Host.Step(10);
        var flying = hat.GetComponent<RigidBody>()!.Velocity;
        Assert.True(flying.Length() is > 2f and < 12f, $"hat speed {flying}"); // thrown a few metres, not shot into orbit
        f.Host.RunFor(3f);
        var landed = hat.Transform.Position;
        Assert.InRange(landed.Y, -0.05f, 0.5f); // on the street
        Assert.InRange(new Vector2(landed.X, landed.Z).Length(), 0f, 12f);

        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 30);
        Assert.Same(f.Enemies, hat.Parent);
    }

    [Fact]
    public void A_dead_bandit_is_reported_once_whatever_reaches_its_body_afterwards()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_tomson", Vector3.Zero);
        int deaths = 0;
        bandit.OnDeadEvent += () => deaths++;
        f.Host.Step(3);
        // Both hits are prepared while he still stands, so the later calls reach the dead body
        // with the details of a hit on a living one.
        var head = f.HitOn(bandit, "head");
        var body = f.HitOn(bandit, "spine");

        bandit.addDamage(head, Gun, 80);
        bandit.addDamage(body, Gun, 80);     // the same shot going on through the body
        // Runs past the damage lock, so that the later hit, the blast and the direct call to dead
        // are turned away because he is dead and not because of the lock.
        f.Host.RunFor(0.3f);
        bandit.addDamage(body, Gun, 80);
        bandit.addDamageExplosuv(false);
        bandit.dead();

        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_dead_bandit_collapses_as_one_body_drops_its_weapon_and_is_pushed_away_from_the_gun()
    {
        using var f = new BanditFixture();
        var bandit = f.Bandit("bandit_tomson", Vector3.Zero);
        f.Host.Step(3);
        // The weapon is found through its shot effect and kept before the kill, since death moves
        // it out of the bandit's hierarchy.
        var weapon = bandit.effectShot!.Owner.Parent!;
        var joints = bandit.Owner.GetComponentsInChildren<CharacterJoint>();
        // Where each jointed part sits relative to its parent before the fall. At the end each
        // part must lie within 10 cm of that place, which shows that the joints held the body
        // together.
        var rest = joints.Select(j => j.Owner.Transform.LocalPosition).ToList();

        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 100);
        // The push is measured after a few frames, while the body is still moving; the three
        // seconds that follow let it come to rest.
        f.Host.Step(5);
        var hips = bandit.Owner.FindChild("hips")!.GetComponent<RigidBody>()!;
        Assert.True(hips.Velocity.Z < -0.5f, $"pushed away from the hero (velocity {hips.Velocity})");
        f.Host.RunFor(3f);

        Assert.True(bandit.IsDead);
        Assert.False(bandit.Owner.GetComponent<Animator>()!.Enabled);
        Assert.False(bandit.Owner.GetComponent<NavAgent>()!.Enabled);
        Assert.All(bandit.Owner.GetComponentsInChildren<RigidBody>(), b => Assert.False(b.IsKinematic, b.Owner.Path));
        Assert.Same(f.Enemies, weapon.Parent);
        Assert.False(weapon.GetComponent<RigidBody>()!.IsKinematic);
        Assert.InRange(bandit.Owner.FindChild("hips")!.Transform.Position.Y, 0f, 0.45f);
        Assert.True(-bandit.Owner.FindChild("hips")!.Transform.Position.Z is > 0.3f and < 6f, $"hips at {bandit.Owner.FindChild("hips")!.Transform.Position}"); // thrown back a little
        for (int i = 0; i < joints.Count; i++)
        {
            var part = joints[i].Owner;
            Assert.True(Vector3.Distance(part.Transform.Position, part.Parent!.Transform.TransformPoint(rest[i])) < 0.1f, part.Path);
        }
        var face = bandit.Owner.FindChild("hips/spine/neck/head/face")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(SwichFace.Dead, face.DrawMaterial!.MainTextureOffset);
    }

    [Fact]
    public void A_blast_kills_a_bandit_but_only_hurts_the_boss_by_twice_the_heros_shot_damage()
    {
        using var f = new BanditFixture(gunLevel: true);
        f.Controller.damageHero = 30;
        var boss = f.Bandit("bandit_boss_tomson", Vector3.Zero);
        var bandit = f.Bandit("bandit_pistol", new Vector3(3, 0, 0));
        f.Host.Step(3);
        // Read from the hero and not taken as 30, so the expected health follows whatever a shot
        // of his deals. At 30, one blast would leave the boss 40 and a second 0, as health stops
        // at zero.
        int damage = f.Hero.getDamage();

        bandit.addDamageExplosuv(false);
        boss.addDamageExplosuv(false);

        Assert.True(bandit.IsDead);
        Assert.Equal(SceneObject.Untagged, bandit.hatToThrow!.Tag);
        Assert.False(bandit.hatToThrow!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(Math.Max(0, 100 - 2 * damage), boss.CurrHP);
        Assert.Equal(boss.CurrHP == 0, boss.IsDead);
        boss.addDamageExplosuv(false); // within the damage lock
        Assert.Equal(Math.Max(0, 100 - 2 * damage), boss.CurrHP);
        f.Host.RunFor(0.25f);
        boss.addDamageExplosuv(false);
        Assert.Equal(Math.Max(0, 100 - 4 * damage), boss.CurrHP);
        Assert.Equal(boss.CurrHP == 0, boss.IsDead);
    }

    [Theory]
    [InlineData("spine")]
    [InlineData("head")]
    public void In_a_drive_level_a_rider_takes_its_count_of_hits_whatever_their_damage_and_keeps_its_hat(string lastPart)
    {
        using var f = new BanditFixture(driveLevel: true);
        // A rider: his car-riding part says so (a bandit on foot in a drive level is an ordinary one).
        var bandit = f.Bandit("bandit_tomson", Vector3.Zero, b =>
        {
            // Five hits are needed, whatever they deal: four of 500, one of them to the head,
            // leave him alive, and a fifth of 1 kills.
            b.countToDeadOnCar = 5;
            b.Owner.AddComponent<BanditCar>();
        });
        f.Host.Step(3);
        Assert.Null(bandit.hatToThrow!.GetComponent<RigidBody>()); // no hat flies in a drive level

        for (int hit = 1; hit <= 4; hit++)
        {
            bandit.addDamage(f.HitOn(bandit, hit == 2 ? "head" : "spine"), Gun, 500);
            Assert.False(bandit.IsDead, $"hit {hit}");
            Assert.Null(ShownNumber(f));
            // Each hit must fall outside the lock of the one before, or it would not be counted.
            f.Host.RunFor(0.25f);
        }
        bandit.addDamage(f.HitOn(bandit, lastPart), Gun, 1);

        Assert.True(bandit.IsDead);
        Assert.Same(f.Enemies, bandit.Owner.Parent);
        Assert.Equal("Human", bandit.hatToThrow!.Tag);
        Assert.Equal(5, bandit.countToDeadOnCar); // the setting is as the document gave it: a copy counts afresh
    }

    [Fact]
    public void A_rider_of_a_car_outside_a_drive_level_shot_dead_is_pushed_then_leaves_the_car_with_solid_colliders()
    {
        using var f = new BanditFixture();
        var car = f.Runtime.CreateObject("car", f.Runtime.Find("Level_objects"));
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero, b =>
        {
            b.Owner.AddComponent<BoxColliderController>();
            b.Owner.AddComponent<BanditCar>(); // riding: his car-riding part says so
        });
        bandit.Owner.SetParent(car, keepWorldPose: true);
        f.Host.Step(3);
        var switcher = bandit.Owner.GetComponent<BoxColliderController>()!;
        // While he rides, his colliders are triggers. After death they must be solid and the
        // switching component off, so that the body can land on things.
        Assert.All(bandit.Owner.GetComponentsInChildren<Collider>(), c => Assert.True(c.IsTrigger, c.Owner.Path));

        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 100);
        f.Host.Step(3);

        Assert.True(bandit.IsDead);
        Assert.Same(f.Enemies, bandit.Owner.Parent);
        Assert.False(switcher.Enabled);
        Assert.All(bandit.Owner.GetComponentsInChildren<Collider>(), c => Assert.False(c.IsTrigger, c.Owner.Path));
        var spine = bandit.Owner.FindChild("hips/spine")!.GetComponent<RigidBody>()!;
        // Speed away from the gun on the spine shows that the push still acts on the body after it
        // has been taken off the car.
        Assert.True(spine.Velocity.Z < -0.5f, $"the death push came first (velocity {spine.Velocity})");
    }

    [Fact]
    public void A_bandit_in_a_hit_wobble_turns_to_the_hero_only_once_the_wobble_is_over()
    {
        using var f = new BanditFixture(gunLevel: true);
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero);
        f.Host.Step(3);
        // Raises the alarm, which brings him to the shooting state, where he keeps turning to the
        // hero; the rotation saved below is therefore the one he should come back to.
        f.Controller.AttamptEnemy();
        f.Host.Step(2);
        Assert.Equal(BanditBase.BanditState.shot, bandit.State);
        var facing = bandit.Transform.Rotation;

        bandit.addDamage(f.HitOn(bandit, "spine"), Gun, 10);
        f.Host.Step(6);
        // Six frames of 4-degree steps add up while the wobble runs; turning to the hero each frame would undo all but the last.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(facing, bandit.Transform.Rotation)))) * 180f / MathF.PI;
        // Six steps of 4 degrees make 24 at most, while a single step left standing would make 4,
        // so 14 tells the two cases apart.
        Assert.True(turned > 14f, $"the wobble has tilted or turned it by {turned} degrees");
        f.Host.Step(24);

        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A dot product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, bandit.Transform.Rotation)) > 0.9999f, "facing the hero again");
    }

    [Fact]
    public void A_rider_blown_up_before_its_behaviour_ever_ran_is_set_up_dies_once_and_lands_in_the_enemy_container()
    {
        using var f = new BanditFixture();
        var car = f.Runtime.CreateObject("car");
        // Disabled, so the frames stepped below do not run his behaviour, and the blast itself has
        // to see to his setup before it can kill him.
        var bandit = f.Bandit("bandit_pistol", Vector3.Zero, b => b.Enabled = false);
        bandit.Owner.SetParent(car);
        int deaths = 0;
        bandit.OnDeadEvent += () => deaths++;
        f.Host.Step(3);

        bandit.addDamageExplosuv(false);
        bandit.addDamageExplosuv(false); // the car's second blast finds it dead on the car

        Assert.True(bandit.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(0, bandit.CurrHP);
        Assert.Same(f.Enemies, bandit.Owner.Parent);
        // A non-kinematic hips body shows that the ragdoll was released even though his behaviour
        // had not run.
        Assert.False(bandit.Owner.FindChild("hips")!.GetComponent<RigidBody>()!.IsKinematic);
    }
}
