/*
 * Checks what an exploding barrel does to its surroundings: other barrels, cars, windows, bandits,
 * loose bodies, traps and trigger areas; the last test covers a bursting bottle instead. The tests
 * place templates in a PropsFixture, let them settle for a moment, fire one real shot through
 * Shoot or ShootAt, and then run frames before checking what needs time. Distances from the barrel
 * decide who is reached, so moving an object in a test can change what it proves.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Characters;
using Corvane.Game.Props;

namespace Corvane.Game.Tests.Props;

public class BarrelTests
{
    private static Barrel_explosiv Barrel(PropsFixture f, float x, float z = 0f) =>
        f.Place("setpieces/barrel_explosiv", new Vector3(x, 0, z)).GetComponent<Barrel_explosiv>()!;

    /// <summary>
    /// The camera turns to the collider's centre, so the offset only sets where the shot comes
    /// from: 2 m above and 8 m towards negative Z.
    /// </summary>
    private static void Shoot(PropsFixture f, Barrel_explosiv barrel) =>
        f.ShootAt(barrel.Owner, PropsFixture.ColliderCentre(barrel.Owner) + new Vector3(0, 2, -8));

    /// <summary>A car standing by without a damage handler: a body with three colliders on its root and a window of its
    /// own, all tagged "car".</summary>
    private static (SceneObject Car, WindowsCrash Window) Car(PropsFixture f, Vector3 at)
    {
        using (f.Runtime.BeginCreationBatch())
        {
            var car = f.Runtime.CreateObject("car_fixture", f.Runtime.Find("Level_objects"));
            car.Tag = "car";
            car.Transform.Position = at;
            car.AddComponent<RigidBody>().Mass = 1000f;
            // Boxes 0.7 wide set 0.7 apart stand side by side, covering x from -1.05 to 1.05
            // without overlap.
            foreach (var x in new[] { -0.7f, 0f, 0.7f })
            {
                var box = car.AddComponent<BoxCollider>();
                box.Center = new Vector3(x, 0.5f, 0);
                box.Size = new Vector3(0.7f, 1f, 1.4f);
            }
            var glass = f.Runtime.CreateObject("window_front", car);
            glass.Tag = "car";
            glass.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
            glass.AddComponent<RigidBody>().IsKinematic = true;
            var pane = glass.AddComponent<BoxCollider>();
            pane.Size = new Vector3(1.2f, 0.5f, 0.05f);
            glass.AddComponent<MeshFilter>();
            return (car, glass.AddComponent<WindowsCrash>());
        }
    }

    /// <summary>
    /// The first barrel goes off within the shot itself, before a frame is stepped, while its
    /// neighbours 2 m apart follow one after the other. The car stands 3.2 m from the first barrel,
    /// on the side away from the rest.
    /// </summary>
    [Fact]
    public void A_chain_of_three_barrels_goes_off_half_a_second_apart_each_once_and_a_car_by_them_blows_up_at_the_first()
    {
        using var f = new PropsFixture(withSound: true);
        var barrels = new[] { Barrel(f, 0), Barrel(f, 2), Barrel(f, 4) };
        SceneObject car;
        using (f.Runtime.BeginCreationBatch()) car = f.Runtime.Instantiate("cars/sedan_black", new Vector3(-3.2f, 0, 0), Quaternion.Identity, f.Enemies);
        var damage = car.GetComponent<Corvane.Game.Vehicles.CarMeshSwisher>()!;
        f.Run(1f);
        float shot = f.Time;

        Shoot(f, barrels[0]);
        Assert.True(barrels[0].HasGoneOff);
        Assert.False(barrels[1].HasGoneOff);
        Assert.True(damage.IsWrecked, "the car by the first barrel blows up at its blast");
        var goneOff = new List<float> { shot };
        for (int i = 1; i < 3; i++)
        {
            var next = barrels[i];
            f.RunUntil(() => next.HasGoneOff, 2f, $"the chain reaches barrel {i + 1}");
            goneOff.Add(f.Time);
        }
        // Leaves time for a wrongly repeated bang or crash to be heard before the sounds are
        // counted.
        f.Run(1f);

        // The wreck does not blow up again at the later blasts; the crash is heard once, the bangs three times.
        Assert.Equal(1, f.Audio!.Plays.Count(p => p.Key.StartsWith("sound/Explosions/crash/", StringComparison.Ordinal)));
        Assert.Equal(3, f.Audio!.Plays.Count(p => p.Key == "sound/Explosions/Explosion"));
        // The allowance grows with the chain because the delays add up: the second barrel may
        // follow after 0.499 to 0.55 s, the third after 0.999 to 1.08 s.
        for (int i = 0; i < 3; i++) Assert.InRange(goneOff[i] - shot, 0.5f * i - 0.001f, 0.5f * i + 0.03f * i + 0.02f); // a wait ends on a frame
        // The visible part is gone a second after the last blast; the barrel object itself is only
        // required to be gone three seconds later.
        Assert.All(barrels, b => Assert.Null(b.Owner.FindChild("visualObject")));
        f.Run(3f);
        Assert.All(barrels, b => Assert.True(b.Owner.IsDestroyed));
    }

    [Fact]
    public void A_car_without_a_damage_handler_takes_nothing_from_a_blast_but_its_window_breaks()
    {
        using var f = new PropsFixture();
        var barrel = Barrel(f, 0);
        var (car, window) = Car(f, new Vector3(0, 0, 2.5f));
        f.Run(1f);
        Shoot(f, barrel);
        f.Run(1f);
        Assert.True(window.IsBroken);
        // The body is dynamic and only 2.5 m from the barrel, so a push would be free to move it.
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_blast_kills_the_bandits_in_its_radius_throws_their_bodies_and_only_hurts_a_boss()
    {
        using var f = new PropsFixture(gunLevel: true);
        f.Controller.damageHero = 30;
        var barrel = Barrel(f, 0);
        // The reach is pinned from both sides: bandits 2.9 m away must be hit, the one at 4.2 m
        // must not.
        var near = f.Bandit("bandit_pistol", new Vector3(2.9f, 0, 0));
        var boss = f.Bandit("bandit_boss_tomson", new Vector3(-2.9f, 0, 0));
        var close = f.Bandit("bandit_pistol", new Vector3(0, 0, -1.5f));
        var far = f.Bandit("bandit_riffle", new Vector3(0, 0, 4.2f));
        int deaths = 0;
        near.OnDeadEvent += () => deaths++;
        f.Run(0.5f);
        // The bone is followed rather than the bandit's root, and its place is noted before the
        // shot, so the distance checked later is what the blast caused.
        var chest = close.Owner.FindChild("hips/spine")!;
        var chestAt = chest.Transform.Position;

        Shoot(f, barrel);
        f.Run(0.5f);

        Assert.True(near.IsDead);
        Assert.Equal(1, deaths);
        Assert.True(close.IsDead);
        Assert.True(Vector3.Distance(chestAt, chest.Transform.Position) > 0.5f, "the blast throws the body");
        // The boss is expected to lose twice this value. Between 1 and 49 the loss is 2 to 98 of
        // his 100 points, so he is surely hurt and surely alive; a value of 30 would leave him 40.
        Assert.InRange(f.Hero.getDamage(), 1, 49);
        Assert.Equal(100 - 2 * f.Hero.getDamage(), boss.CurrHP);
        Assert.False(boss.IsDead);
        Assert.False(far.IsDead);
        Assert.Equal(100, far.CurrHP);
    }

    [Fact]
    public void A_body_with_several_colliders_in_the_sphere_is_pushed_once()
    {
        using var f = new PropsFixture();
        var barrel = Barrel(f, 0);
        // Mass, box size and height are the same whatever the number of colliders, and gravity is
        // off, so only the collider count can make the speeds differ.
        RigidBody Crate(string name, float x, int colliders)
        {
            using (f.Runtime.BeginCreationBatch())
            {
                var o = f.Runtime.CreateObject(name, f.Runtime.Find("Level_objects"));
                o.Transform.Position = new Vector3(x, 0.3f, 0);
                var body = o.AddComponent<RigidBody>();
                body.Mass = 20f;
                body.UseGravity = false;
                for (int i = 0; i < colliders; i++)
                {
                    var box = o.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.5f, 0.5f, 0.5f);
                }
                return body;
            }
        }
        // Equal distances on opposite sides give equal pushes in mirrored directions, which is why
        // lengths are compared and not vectors.
        var single = Crate("crate_single", 1.5f, 1);
        var triple = Crate("crate_triple", -1.5f, 3);
        f.Run(0.2f);
        Shoot(f, barrel);
        f.Host.Step();
        Assert.True(single.Velocity.Length() > 1f);
        // A push per collider would send the second crate off about three times as fast; the
        // speeds must agree to two decimals.
        Assert.Equal(single.Velocity.Length(), triple.Velocity.Length(), 2);
    }

    [Fact]
    public void A_blast_releases_a_trap_and_arms_kill_zones_and_safe_areas_without_pushing_them()
    {
        using var f = new PropsFixture();
        var barrel = Barrel(f, 0);
        var trap = f.Place("setpieces/hanging_load", new Vector3(-2.15f, -2.5f, 0)).GetComponent<TrapsActivation>()!;
        // The kill box and the first safe area are 2.5 m away along Z, the second safe area 5 m,
        // beyond the blast.
        var killBox = f.Place("setpieces/kill_box_explosiv", new Vector3(0, 1, 2.5f));
        var safeArea = f.Place("setpieces/save_area", new Vector3(0, 1, -2.5f));
        var outOfReach = f.Place("setpieces/save_area", new Vector3(0, 1, -5f));
        f.Run(0.2f);
        Shoot(f, barrel);
        // No frame has run since the shot, so the release and the arming must happen within the
        // blast call.
        Assert.True(trap.IsReleased);
        Assert.True(killBox.GetComponent<KillBoxCollider>()!.IsArmed);
        Assert.True(safeArea.GetComponent<SaveArea>()!.start);
        Assert.False(outOfReach.GetComponent<SaveArea>()!.start);
        // A push would move the box only once physics has stepped, so the position is compared
        // after a frame.
        f.Host.Step();
        Assert.Equal(new Vector3(0, 1, 2.5f), killBox.Transform.Position);
    }

    [Fact]
    public void A_shot_bottle_bursts_once_and_hurts_nobody()
    {
        using var f = new PropsFixture(withSound: true);
        var crate = f.Place("setpieces/liquor_crate", new Vector3(0, 0, 0));
        var bandit = f.Bandit("bandit_pistol", new Vector3(0.6f, 0, 0));
        f.Run(0.5f);
        var bottle = crate.FindChild("bottle_3")!;
        // Looked up before the shot, because the burst moves the effect from the bottle to the
        // crate and it could no longer be found under the bottle.
        var effect = bottle.FindChild("effect")!;
        f.ShootAt(bottle, PropsFixture.ColliderCentre(bottle) + new Vector3(0, 1, -6));

        var trap = bottle.GetComponent<BottleTrap>()!;
        Assert.True(trap.HasBurst);
        Assert.Same(crate, effect.Parent);
        Assert.True(effect.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(bottle.GetComponent<BoxCollider>()!.Enabled);
        trap.startEffect(); // a second hit changes nothing
        f.Run(1f);
        // One sound after both the shot and the direct call shows that the second burst was
        // ignored.
        Assert.Single(f.Audio!.Plays, p => p.Key == "sound/Explosions/Explosion");
        Assert.False(bandit.IsDead);
        Assert.Equal(100, bandit.CurrHP);
        Assert.False(crate.FindChild("bottle_4")!.GetComponent<BottleTrap>()!.HasBurst);
        // With the second already run this makes 3.1 s since the burst, by when both the bottle
        // and its moved effect must be gone.
        f.Run(2.1f);
        Assert.True(bottle.IsDestroyed);
        Assert.True(effect.IsDestroyed);
    }
}
