/*
 * Covers the object tree of a running game: lookup by name, tag, path and component, reparenting,
 * destruction, copying from templates, layers and operations called by name. Lookup tests share
 * the small tree built by Fixture, while lifetime tests attach a HookProbe and compare its journal
 * of hooks and frame numbers. Changes made through the runtime are checked at once or after
 * stepping the HeadlessHost, depending on when they take effect: a copy exists immediately, a
 * destroyed object lasts until the frame ends. Templates belong to no running game, and the last
 * class copies one before any host exists.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>/Level_objects/enemy/{bandit_1, bandit_2 (inactive), hidden (inactive parent)/deep}, /Camera (MainCamera).</summary>
    private static (HeadlessHost Host, SceneObject Level, SceneObject Enemy) Fixture()
    {
        // The caller receives the host and must dispose it.
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var level = rt.CreateObject("Level_objects");
        var enemy = rt.CreateObject("enemy", level);
        rt.CreateObject("bandit_1", enemy).AddComponent<HookProbe>();
        var b2 = rt.CreateObject("bandit_2", enemy);
        b2.AddComponent<HookProbe>();
        b2.SetActive(false);
        var hidden = rt.CreateObject("hidden", enemy);
        // "deep" is never switched off itself; it is inactive only through its parent, so a lookup
        // that read just the object's own flag would wrongly find it.
        rt.CreateObject("deep", hidden).Tag = "Player";
        hidden.SetActive(false);
        rt.CreateObject("Camera").Tag = "MainCamera";
        return (host, level, enemy);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only_and_kept_objects_too()
    {
        var (host, _, enemy) = Fixture();
        // A deconstruction cannot be a using declaration, so the host gets a second name here to
        // be disposed when the test ends.
        using var _h = host;
        var rt = host.Runtime;
        // Children keep the order they were made in, so index 0 is bandit_1.
        Assert.Same(enemy.GetChild(0), rt.Find("bandit_1"));
        Assert.Null(rt.Find("bandit_2"));
        Assert.Null(rt.Find("deep"));
        Assert.Null(rt.Find("Bandit_1")); // exact, case-sensitive
        Assert.Same(enemy, rt.Find("Level_objects/enemy"));

        var music = rt.CreateObject("soundBack");
        rt.Scenes.KeepAcrossLoads(music);
        // No scene is loaded in between; the point is that marking an object as kept does not hide
        // it from Find.
        Assert.Same(music, rt.Find("soundBack"));
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects()
    {
        var (host, _, _) = Fixture();
        using var _h = host;
        Assert.Equal("Camera", host.Runtime.FindWithTag("MainCamera")!.Name);
        Assert.Null(host.Runtime.FindWithTag("Player"));
    }

    [Theory]
    [InlineData("enemy/bandit_2", "bandit_2")]
    [InlineData("enemy/hidden/deep", "deep")]
    [InlineData("enemy", "enemy")]
    [InlineData("enemy/nobody", null)]
    [InlineData("enemy/hidden/deep/more", null)]
    [InlineData("Enemy/bandit_1", null)]
    public void Child_paths_include_inactive_children_and_give_null_when_missing(string path, string? expected)
    {
        var (host, level, _) = Fixture();
        using var _h = host;
        // The path starts below the level object, so it does not include "Level_objects". Every
        // step must match exactly, and "Enemy" with a capital gives null.
        Assert.Equal(expected, level.FindChild(path)?.Name);
    }

    [Theory]
    [InlineData("deep", "Level_objects/enemy/hidden/deep")]
    [InlineData("bandit_2", "Level_objects/enemy/bandit_2")]
    [InlineData("twin", "Level_objects/enemy/bandit_1/twin")]
    [InlineData("Level_objects", null)]
    [InlineData("nobody", null)]
    public void A_descendant_by_name_is_found_depth_first_inactive_ones_included(string name, string? expectedPath)
    {
        var (host, level, enemy) = Fixture();
        using var _h = host;
        // Two objects of one name: the one below the earlier child comes first, however deep.
        host.Runtime.CreateObject("twin", enemy.GetChild(0));
        // Made later and one level higher than the other twin, so a breadth-first search would
        // return this one and fail the "twin" case.
        host.Runtime.CreateObject("twin", enemy);
        // Path begins with a slash, which the expected values leave out. Searching for
        // "Level_objects" gives null because the search covers descendants and not the starting
        // object.
        Assert.Equal(expectedPath, level.FindDescendant(name)?.Path.TrimStart('/'));
    }

    [Fact]
    public void Component_lookups_follow_inactive_and_disabled_filters()
    {
        var (host, level, enemy) = Fixture();
        using var _h = host;
        // Disables the component only; its object bandit_1 stays active, which separates the two
        // filters below.
        enemy.GetChild(0).GetComponent<HookProbe>()!.Enabled = false;

        // By default a disabled component counts but an inactive object does not: bandit_1's probe
        // is found and bandit_2's is skipped.
        Assert.Single(level.GetComponentsInChildren<HookProbe>());
        Assert.Equal(2, level.GetComponentsInChildren<HookProbe>(includeInactive: true).Count);
        // Nothing is left: bandit_1's probe is disabled and bandit_2 is inactive.
        Assert.Empty(level.GetComponentsInChildren<HookProbe>(includeDisabled: false));
        Assert.Null(level.GetComponentInChildren<HookProbe>(includeDisabled: false));

        var deep = level.FindChild("enemy/hidden/deep")!;
        // The probes sit on siblings of "hidden", not on an ancestor of "deep", so there is none
        // to find.
        Assert.Null(deep.GetComponentInParent<HookProbe>());
        // The parent is "hidden", which is inactive, so the routine probe added here is found only
        // when inactive objects are included.
        deep.Parent!.AddComponent<RoutineProbe>();
        Assert.Null(deep.GetComponentInParent<RoutineProbe>());
        Assert.NotNull(deep.GetComponentInParent<RoutineProbe>(includeInactive: true));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var a = rt.CreateObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = rt.CreateObject("child");
        child.Transform.Position = new Vector3(10, 0, 5);

        // The parent is at (10, 0, 0), so the child lies 5 units along +Z from it and must stay
        // there in the world while its local position is worked out anew.
        child.SetParent(a, keepWorldPose: true);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition); // +Z world is -X local after a 90° yaw

        var b = rt.CreateObject("b");
        b.Transform.Position = new Vector3(0, 3, 0);
        // Here the local position is kept and the world one follows: b is not rotated, so (0, 3,
        // 0) plus (-5, 0, 0) gives (-5, 3, 0).
        child.SetParent(b, keepWorldPose: false);
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(-5, 3, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_under_itself_or_a_descendant_is_refused_and_leaves_the_tree_whole()
    {
        var (host, level, enemy) = Fixture();
        using var _h = host;
        // bandit_1 is two levels below the level object, so the check has to go further than
        // direct children.
        Assert.Throws<InvalidOperationException>(() => level.SetParent(enemy.GetChild(0)));
        Assert.Throws<InvalidOperationException>(() => level.SetParent(level));
        // Checked after both refusals: a half-done move would have changed a parent or taken the
        // level out of the scene's roots.
        Assert.Null(level.Parent);
        Assert.Same(level, enemy.Parent);
        Assert.Contains(level, host.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_object_then_reads_as_null()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = host.Runtime.CreateObject("victim");
        // Added before the first step, which is why create and enable are journalled at frame 0
        // and start only at frame 1.
        HookProbe.AddTo(victim, journal);
        // Made after the victim, so in frame 1 the victim's update is journalled before the killer
        // acts.
        var killer = host.Runtime.CreateObject("killer").AddComponent<Killer>();
        killer.Victim = victim;
        killer.Journal = journal;
        host.Step();

        // The order shows the delay: after Destroy the victim can still be found and still gets
        // its late update, and only then come disable and destroy, all within frame 1.
        Assert.Equal(new[] { "victim.create@0", "victim.enable@0", "victim.start@1", "victim.update@1", "killer destroys", "still there: True",
            "victim.late@1", "victim.disable@1", "victim.destroy@1" }, journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Runtime.Find("victim"));
        Assert.Throws<ObjectDestroyedException>(() => victim.SetActive(false));
        Assert.Throws<ObjectDestroyedException>(() => victim.AddComponent<HookProbe>());
        // The variable still holds the object, as IsDestroyed above shows, so this passes only
        // because the equality operator treats a destroyed object as null. The pattern "is null"
        // would not.
        Assert.True(victim == null);
    }

    /// <summary>
    /// Destroys its victim from its own update and notes whether the object can still be found
    /// straight afterwards.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public List<string> Journal = new();
        protected override void OnUpdate()
        {
            // Both tests are needed: "is null" looks at the reference alone and stays false for a
            // destroyed object, so without the second one later updates would destroy it again.
            if (Victim is null || Victim.IsDestroyed) return;
            Journal.Add("killer destroys");
            Runtime.Destroy(Victim);
            Journal.Add($"still there: {Runtime.Find("victim") is not null}");
        }
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time_and_component_destroy_leaves_the_object()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var effect = rt.CreateObject("effect");
        var probe = effect.AddComponent<HookProbe>();
        rt.Destroy(effect, 1f);
        // Set after the delay was given, and still it counts: one scaled second takes two seconds
        // of running. After 1.9 seconds 0.95 have passed, and after 0.2 more 1.05 have.
        rt.Clock.TimeScale = 0.5f;
        host.RunFor(1.9f);
        Assert.False(effect.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(effect.IsDestroyed);
        // Destroying an object takes its components with it; the reverse does not hold, as the
        // keeper below shows.
        Assert.True(probe.IsDestroyed);

        var keeper = rt.CreateObject("keeper");
        var part = keeper.AddComponent<HookProbe>();
        rt.Destroy(part);
        host.Step();
        Assert.Null(keeper.GetComponent<HookProbe>());
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Copies_point_inside_references_at_the_copies_and_keep_outside_ones()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var outside = rt.CreateObject("outside");
        var template = SceneObject.CreateTemplate("car");
        var body = template.AddComponent<Linker>();
        // The wheel is a template too and becomes part of the car's tree, so references to it
        // count as inside. "outside" is a live object beyond that tree.
        var wheelObj = SceneObject.CreateTemplate("wheel");
        wheelObj.SetParent(template);
        var wheel = wheelObj.AddComponent<Linker>();
        body.target = wheelObj;
        body.partner = wheel;
        body.point = wheelObj.Transform;
        body.list.Add(wheelObj);
        // One list holds an inside and an outside reference, so each element has to be decided
        // separately.
        body.list.Add(outside);
        wheel.target = outside;

        var copy = rt.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copyBody = copy.GetComponent<Linker>()!;
        var copyWheel = copy.FindChild("wheel")!;

        Assert.Same(copyWheel, copyBody.target);
        Assert.Same(copyWheel.GetComponent<Linker>(), copyBody.partner);
        Assert.Same(copyWheel.Transform, copyBody.point);
        // The inside element was replaced by its copy, the outside one was kept, and the order is
        // unchanged.
        Assert.Equal(new[] { copyWheel, outside }, copyBody.list);
        Assert.NotSame(body.list, copyBody.list);
        // The array is also the copy's own, so writing to one object's numbers cannot change the
        // other's.
        Assert.NotSame(body.numbers, copyBody.numbers);
        Assert.Same(outside, copyWheel.GetComponent<Linker>()!.target);
        Assert.Same(wheelObj, body.target); // the template is untouched
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Copies_keep_read_only_collections_of_their_own()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("bandit");
        template.AddComponent<Linker>().seen.Add("template");
        var a = host.Runtime.Instantiate(template).GetComponent<Linker>()!;
        // Copied from a live object, not from the template, and while a's collections are still
        // empty. What is added to a afterwards can reach b only if the two share a collection.
        var b = host.Runtime.Instantiate(a.Owner).GetComponent<Linker>()!;

        a.seen.Add("a");
        a.counts["shots"] = 3;
        Assert.Equal(["a"], a.seen); // a read-only field starts from the constructor, as a hidden one does
        Assert.Empty(b.seen);
        Assert.Empty(b.counts);
        Assert.Equal(["template"], template.GetComponent<Linker>()!.seen);
    }

    [Fact]
    public void Template_objects_run_no_hooks_until_copied()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("fx");
        HookProbe.AddTo(template, journal);
        // The frames are run to show that stepping does not reach a template; they also bring the
        // frame count to 2, which the entries below carry.
        host.Step(2);
        Assert.Empty(journal);

        var copy = host.Runtime.Instantiate(template, host.Runtime.CreateObject("holder"));
        // Create and enable run inside Instantiate itself. There is no start entry because no
        // frame has been stepped since.
        Assert.Equal(new[] { "fx.create@2", "fx.enable@2" }, journal);
        Assert.Equal("/holder/fx", copy.Path);
        // A template may not be placed under a live object; it has to be instantiated.
        Assert.Throws<InvalidOperationException>(() => template.SetParent(copy));
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("o");
        // 31 is the highest layer accepted, so the refusal of 32 below tests the exact edge. The
        // message must name the object's path.
        o.Layer = 31;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Contains("/o", e.Message);
    }

    [Fact]
    public void Operations_are_called_by_name_with_an_argument()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("gun");
        var gun = o.AddComponent<Gun>();
        // The result is the number of components that took the call: one for a known name, zero
        // for an unknown one, which is not an error.
        Assert.Equal(1, o.SendOperation("fpsShot"));
        Assert.Equal(1, o.SendOperation("reload", 7));
        Assert.Equal(0, o.SendOperation("nothing"));
        Assert.Equal(new[] { "shot", "reload 7" }, gun.Calls);
        Assert.True(Operations.Has(o, "reload"));
        Assert.False(Operations.Has(o, "nothing"));
    }

    [Theory]
    [InlineData("many")]         // text where a number is wanted
    [InlineData(1e12f)]          // beyond an int
    public void An_operation_argument_that_does_not_convert_is_reported_and_the_other_components_still_hear(object argument)
    {
        // Strict is switched off so that the failures can be counted in the host's log.
        using var host = new HeadlessHost(new HeadlessOptions { Strict = false });
        var o = host.Runtime.CreateObject("gun");
        var first = o.AddComponent<Gun>();
        // Two components of one type on one object show that a failure in the first does not keep
        // the call from the second.
        var second = o.AddComponent<Gun>();

        o.SendOperation("reload", argument);
        o.SendOperation("fpsShot");

        Assert.Equal(new[] { "shot" }, first.Calls);
        Assert.Equal(new[] { "shot" }, second.Calls);
        // One error per component: both failed to convert the argument, so neither ran reload, and
        // each still heard fpsShot.
        Assert.Equal(2, host.Log.Errors.Count);
        Assert.Contains("/gun (Gun)", host.Log.Errors[0].ToString());
    }

    /// <summary>
    /// Its operations are private methods, so a call by name has to find them without public
    /// access.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public List<string> Calls = new();
        private void fpsShot() => Calls.Add("shot");
        private void reload(int rounds) => Calls.Add($"reload {rounds}");
    }

    /// <summary>
    /// Compares the distance between the points, since rotation maths leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Follows one reference through two copies in a row, from template to template and then from
/// template to live object.
/// </summary>
public class TemplateCopyTests
{
    private sealed class Aim : Component
    {
        public SceneObject? target;
        public float power = 1f;
    }

    [Fact]
    public void A_template_copied_as_a_template_is_its_own_tree_whose_references_point_inside_the_copy()
    {
        var fire = SceneObject.CreateTemplate("fire");
        var smoke = SceneObject.CreateTemplate("smoke");
        smoke.SetParent(fire, keepWorldPose: false);
        var aim = fire.AddComponent<Aim>();
        aim.target = smoke;
        // Differs from the default of 1, so a copy that merely constructed a new component would
        // be noticed.
        aim.power = 3f;

        var copy = fire.CopyTemplate();
        copy.Name = "explosion";
        var car = SceneObject.CreateTemplate("car");
        // The copy is renamed and placed under another template, so the live object below is made
        // from a nested tree that was itself a copy.
        copy.SetParent(car, keepWorldPose: false);

        Assert.True(copy.IsTemplate);
        Assert.Equal("fire", fire.Name); // the original is untouched and keeps no parent
        Assert.Null(fire.Parent);
        var copiedAim = copy.GetComponent<Aim>()!;
        Assert.Same(copy.FindChild("smoke"), copiedAim.target);
        Assert.Equal(3f, copiedAim.power);

        using var host = new HeadlessHost();
        var live = host.Runtime.Instantiate(car, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The reference was re-pointed a second time: it leads to the live smoke, not to the one
        // in the copied template.
        Assert.Same(live.FindChild("explosion/smoke"), live.FindChild("explosion")!.GetComponent<Aim>()!.target);
        // CopyTemplate accepts templates only; a live object is refused.
        Assert.Throws<InvalidOperationException>(() => live.CopyTemplate());
    }
}
