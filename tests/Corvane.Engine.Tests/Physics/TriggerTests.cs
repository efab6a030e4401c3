/*
 * Checks which objects hear trigger callbacks and when, by overlapping boxes, stepping the scene
 * and reading the counts and journals of TriggerProbe components. The first step of a contact
 * gives an enter, later ones give stays, and a step that finds the pair no longer in contact gives
 * an exit. A collider that is deactivated ends its contacts without an exit. Changes to colliders
 * and bodies therefore have to be followed by a step before the counts mean anything. Two small
 * behaviours, Thrower and Collector, provide callbacks that fail or change the scene while a step
 * is still reporting.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    [Fact]
    public void A_falling_body_enters_stays_in_and_leaves_a_volume_without_being_pushed()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("killBox", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        var crate = scene.BoxBody("crate", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var crateProbe = crate.Owner.AddComponent<TriggerProbe>();

        int inside = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            scene.Step();
            // Counts the contact through a query, apart from the callbacks, so the two can be
            // checked against each other.
            if (scene.World.AreTouching(zone, crate.Owner.GetComponent<Collider>()!)) inside++;
        }

        Assert.Equal(1, zoneProbe.Enters);
        Assert.Equal(1, zoneProbe.Exits);
        // With 10 steps inside, for example, there is one enter and 9 stays.
        Assert.Equal(inside - 1, zoneProbe.Stays); // enter on the first step, stay on every later one
        Assert.True(inside > 3, $"the crate should spend several steps inside (was {inside})");
        Assert.Equal(new[] { "enter crate", "exit crate" }, zoneProbe.Journal);
        Assert.Equal(new[] { "enter killBox", "exit killBox" }, crateProbe.Journal); // both sides hear it
        Assert.True(crate.Transform.Position.Y < 3f, "a trigger volume never holds anything up");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // two volumes meeting: one contact, found once, both sides told
    public void A_kinematic_character_walking_through_a_static_zone_is_reported_to_its_body_object(bool legIsTrigger)
    {
        using var scene = new PhysicsScene();
        // The body sits on an object without a collider of its own; the only shape is on the child
        // leg.
        var bandit = scene.Runtime.CreateObject("bandit");
        bandit.AddComponent<RigidBody>().IsKinematic = true;
        var banditProbe = bandit.AddComponent<TriggerProbe>();
        var leg = scene.Box("leg", new Vector3(0, 1, 0), new Vector3(0.3f, 1, 0.3f), parent: bandit, trigger: legIsTrigger);
        var zone = scene.Box("saveArea", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true); // looks after the leg
        var legProbe = leg.Owner.AddComponent<TriggerProbe>();
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();

        for (int frame = 0; frame < 100; frame++)
        {
            bandit.Transform.Position = new Vector3(0, 0, frame * 0.1f); // 5 units per second, by code
            scene.Step();
        }

        // Counts are compared in pairs, so a failure shows both numbers together.
        Assert.Equal((1, 1), (zoneProbe.Enters, zoneProbe.Exits));
        Assert.Equal((1, 1), (legProbe.Enters, legProbe.Exits));
        Assert.Equal((1, 1), (banditProbe.Enters, banditProbe.Exits)); // the body's object hears its child collider
        // The leg overlaps the zone from z 3.85 to 6.15, which is 2.3 units or about 23 steps of
        // 0.1. One is the enter, and the range allows for contact margins.
        Assert.InRange(zoneProbe.Stays, 15, 30);
    }

    [Fact]
    public void Listeners_added_removed_or_copied_during_a_contact_hear_it_from_then_on()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var first = scene.BoxBody("first", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        // The contact is already running before anyone listens, so its enter has passed by the
        // time the probes are added.
        scene.Step(2);

        var late = first.Owner.AddComponent<TriggerProbe>(); // an object that had nobody to tell
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        scene.Step(3);
        // A late listener gets a stay for each of the three steps, and the missed enter is not
        // repeated for it.
        Assert.Equal((0, 3), (late.Enters, late.Stays));
        Assert.Equal(3, zoneProbe.Stays);

        scene.Runtime.Destroy(zoneProbe); // gone at the frame's end
        var copy = scene.Runtime.Instantiate(first.Owner, new Vector3(0.5f, 1, 0), Quaternion.Identity);
        scene.Step();
        // Read after the step in which the probe goes, since it may still hear that one; from here
        // on its count must stand still.
        int heard = zoneProbe.Stays;
        scene.Step(2);
        Assert.Equal(heard, zoneProbe.Stays);
        var copied = copy.GetComponent<TriggerProbe>()!;
        // The copy starts with the counts 0 and 3, then has a contact of its own: one enter and
        // two stays over three steps.
        Assert.Equal((1, 3 + 2), (copied.Enters, copied.Stays)); // its counts came with the copy
        // Three stays from before the copy and three since: the copy's arrival does not disturb
        // the contact already running.
        Assert.Equal(6, late.Stays);
    }

    [Fact]
    public void Disabled_colliders_and_static_pairs_never_trigger()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        scene.Box("wall", new Vector3(0, 0, 0), Vector3.One); // static against static: nothing to report
        var crate = scene.BoxBody("crate", new Vector3(0, 0, 0), Vector3.One, kinematic: true);
        crate.Owner.GetComponent<BoxCollider>()!.Enabled = false;

        // The crate overlaps the zone from the start, so only its disabled collider keeps the
        // count at 0.
        scene.Step(5);
        Assert.Equal(0, probe.Enters);

        crate.Owner.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Step(2);
        // Enabling the collider begins a new contact, so the two steps give one enter and one
        // stay.
        Assert.Equal((1, 1), (probe.Enters, probe.Stays));

        // Leaving the world ends the contact silently.
        crate.Owner.SetActive(false);
        scene.Step(2);
        Assert.Equal(0, probe.Exits);
        // With no exit to go by, the count of contacts is what shows that the pair was really
        // dropped.
        Assert.Equal(0, scene.World.TriggerContactCount);
    }

    [Fact]
    public void A_sleeping_body_stays_inside_and_a_switch_to_solid_ends_the_contact()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        var crate = scene.BoxBody("crate", new Vector3(0, 0.5f, 0), Vector3.One);

        scene.Host.RunUntil(() => crate.IsSleeping, 600, "the crate falls asleep on the ground");
        // How long the crate takes to fall asleep is not fixed, so the stays are measured from
        // here.
        int stays = probe.Stays;
        scene.Step(10);
        Assert.Equal(0, probe.Exits);
        // Sleep stops the body's movement but not the reports: each of the ten steps still gives a
        // stay.
        Assert.Equal(stays + 10, probe.Stays);

        zone.IsTrigger = false; // no trigger left in the pair
        scene.Step();
        // Both colliders are still in the world, so this end is reported with an exit, unlike that
        // of a deactivated collider.
        Assert.Equal(1, probe.Exits);
    }

    [Fact]
    public void A_failing_callback_is_reported_with_its_object()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Owner.AddComponent<Thrower>();
        scene.BoxBody("crate", Vector3.Zero, Vector3.One, kinematic: true);
        // The boxes overlap from the start, so the first step already calls the failing callback.
        var e = Assert.Throws<HookFailedException>(() => scene.Step());
        Assert.Contains("/zone", e.Message);
        // Naming the callback as well as the object tells a maintainer which of its hooks failed.
        Assert.Contains("OnTriggerEnter", e.Message);
    }

    private sealed class Thrower : Behaviour, ITriggerEnter
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>Takes whatever enters it out of the scene at once (a pickup collected, a bandit killed).</summary>
    private sealed class Collector : Behaviour, ITriggerEnter
    {
        /// <summary>
        /// Runs while the step is still handing out its reports, so the remaining ones for this
        /// collider have to be checked again before delivery.
        /// </summary>
        public void OnTriggerEnter(Collider other) => other.Owner.SetActive(false);
    }

    [Theory]
    [InlineData(true)]  // the collecting zone hears of it first
    [InlineData(false)] // the other zone hears of it first
    public void A_collider_taken_out_by_one_callback_is_not_reported_afterwards_by_the_same_step(bool collectorFirst)
    {
        using var scene = new PhysicsScene();
        // Both zones fill the same space and meet the coin in the same step, so only their order
        // decides who hears first. Swapping the roles below covers both orders.
        var first = scene.Box("first", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var second = scene.Box("second", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var collector = collectorFirst ? first : second;
        var watcher = collectorFirst ? second : first;
        collector.Owner.AddComponent<Collector>();
        var watch = watcher.Owner.AddComponent<TriggerProbe>();
        var coin = scene.BoxBody("coin", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);

        // One step delivers the enter, and the other two would bring out a stay or a second enter
        // if the contact had survived.
        scene.Step(3);

        Assert.False(coin.Owner.ActiveInHierarchy);
        // Told of the coin only if it heard before the coin was taken; never left with an enter and no way out.
        Assert.Equal(collectorFirst ? 0 : 1, watch.Enters);
        // Even a watcher that heard the enter gets no stay, because the coin has left the world
        // before the next step.
        Assert.Equal(0, watch.Stays);
        Assert.Equal(0, scene.World.TriggerContactCount);
    }
}
