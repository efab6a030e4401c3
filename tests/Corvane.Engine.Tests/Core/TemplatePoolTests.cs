/*
 * Checks that a pooled template hands out reused copies that cannot be told from fresh ones. Trail
 * builds a template by hand, TrailProbe notes its lifecycle hooks in a HookJournal, and Wear
 * dirties a live copy so that the next life shows whether everything was put back. Pooling must be
 * enabled for a template before its copies are made, and each test then goes through instantiate,
 * step, destroy and step, looking at KeptCount or object identity afterwards. The last test runs
 * the same cycle with Fade and expects no allocation once the pool has warmed up.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public sealed class TemplatePoolTests
{
    /// <summary>Where a trail notes its hooks (shared by every copy: it is neither in the tree nor a collection).</summary>
    public sealed class HookJournal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>A trail with settings, a reference into its own tree and collections it changes while it lives.</summary>
    public sealed class TrailProbe : Behaviour
    {
        /// <summary>
        /// The create hook prints this value, so a second life that logs "create 1" after Wear set
        /// it to 5 proves the field was restored before the hook ran.
        /// </summary>
        public float width = 1f;
        public SceneObject? tip;
        public int[] samples = [1, 2, 3];
        public List<Transform> marks = new();
        /// <summary>
        /// Must be set on the template before a copy is made, because every hook writes through it
        /// without a null check.
        /// </summary>
        public HookJournal? journal;

        protected override void OnCreate() => journal!.Lines.Add("create " + width);
        protected override void OnEnable() => journal!.Lines.Add("enable");
        protected override void OnStart() => journal!.Lines.Add("start");
        protected override void OnDisable() => journal!.Lines.Add("disable");
        protected override void OnDestroy() => journal!.Lines.Add("destroy");

        /// <summary>What a life does to the copy: everything a reuse must undo.</summary>
        public void Wear()
        {
            width = 5f;
            // Writes into the existing array instead of replacing it, so an array shared with the
            // template would show the 99 there too.
            samples[0] = 99;
            marks.Add(Transform);
            tip!.Name = "bent";
            tip.Transform.LocalPosition = new Vector3(7, 7, 7);
            Owner.Tag = "Spent";
            // Runs the disable hook while the copy is still alive; the destroy that follows adds
            // no second "disable" to the journal.
            Enabled = false;
        }
    }

    /// <summary>
    /// Builds the two-object tree "trail" with child "tip", where the probe's tip field points at
    /// the child. A copy must have that field re-pointed at its own child, not at the template's.
    /// </summary>
    private static SceneObject Trail(HookJournal journal)
    {
        var template = SceneObject.CreateTemplate("trail");
        var tip = SceneObject.CreateTemplate("tip");
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Keeps the tip's local position of (0, 0, 1) as it is, which the world position check on
        // the reused copy relies on.
        tip.SetParent(template, keepWorldPose: false);
        var probe = template.AddComponent<TrailProbe>();
        probe.tip = tip;
        probe.journal = journal;
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        return template;
    }

    [Fact]
    public void A_reused_copy_starts_from_the_template_and_runs_the_hooks_of_a_fresh_one()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var journal = new HookJournal();
        var template = Trail(journal);
        runtime.Pools.Enable(template, capacity: 4);

        var first = runtime.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        host.Step();
        // Snapshot of create, enable and start, taken before Wear and Destroy add their lines, to
        // compare with the second life.
        var firstLife = journal.Lines.ToArray();
        first.GetComponent<TrailProbe>()!.Wear();
        runtime.Destroy(first);
        host.Step();
        // Uses the type's own == operator, which reports a destroyed object as null; Assert.Null
        // would look at the reference, and that still exists.
        Assert.True(first == null, "a kept copy looks destroyed until it is reused");
        Assert.Equal(1, runtime.Pools.KeptCount(template));
        Assert.Equal(["create 1", "enable", "start", "disable", "destroy"], journal.Lines);

        journal.Lines.Clear();
        var second = runtime.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        host.Step();
        // The pool gave back the very same instance, so the checks below are about restored state
        // and not about a new copy.
        Assert.Same(first, second);
        Assert.Equal(0, runtime.Pools.KeptCount(template));
        Assert.Equal(firstLife, journal.Lines);
        var probe = second.GetComponent<TrailProbe>()!;
        var templateProbe = template.GetComponent<TrailProbe>()!;
        Assert.True(probe.Enabled);
        Assert.Equal(1f, probe.width);
        Assert.Equal([1, 2, 3], probe.samples);
        Assert.NotSame(templateProbe.samples, probe.samples);
        Assert.Empty(probe.marks);
        Assert.NotSame(templateProbe.marks, probe.marks);
        // Also shows the child's name was restored, since Wear had renamed it to "bent" and the
        // lookup is by name.
        Assert.Same(second.FindChild("tip"), probe.tip);
        // The copy stands at (2, 0, 0) and the tip's local offset is (0, 0, 1). Had the worn
        // offset of (7, 7, 7) survived, this would be (9, 7, 7).
        Assert.Equal(new Vector3(2, 0, 1), probe.tip!.Transform.Position);
        Assert.Equal(SceneObject.Untagged, second.Tag);
        Assert.Equal([1, 2, 3], templateProbe.samples);
        Assert.Same(second, runtime.Find("trail"));
    }

    [Fact]
    public void A_copy_whose_tree_changed_is_not_kept_and_the_pool_keeps_no_more_than_its_capacity()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var template = Trail(new HookJournal());
        runtime.Pools.Enable(template, capacity: 2);

        var grown = runtime.Instantiate(template);
        // An extra child makes this copy's tree differ from the template's, which rules it out for
        // reuse.
        runtime.CreateObject("spark", grown);
        var copies = new[] { grown, runtime.Instantiate(template), runtime.Instantiate(template), runtime.Instantiate(template) };
        host.Step();
        foreach (var c in copies) runtime.Destroy(c);
        host.Step();
        // Four copies are destroyed: the grown one is dropped, and of the three unchanged ones the
        // capacity of 2 lets two stay.
        Assert.Equal(2, runtime.Pools.KeptCount(template));

        var again = runtime.Instantiate(template);
        Assert.NotSame(grown, again);
        Assert.Single(again.Children);
        // Pooling is enabled on templates; a live copy made from one is refused.
        Assert.Throws<ArgumentException>(() => runtime.Pools.Enable(again));

        // A delayed destroy meant for a life that already ended does not end the next one.
        runtime.Destroy(again, 0.5f);
        // Ends the life at once while the 0.5 s destroy is still pending, so the delay runs out
        // during the next life.
        runtime.Destroy(again);
        host.Step();
        var reborn = runtime.Instantiate(template);
        // Another copy is also waiting in the pool, so this expects the one returned last to be
        // handed out first. Without that, the pending destroy would not be aimed at the object
        // under test.
        Assert.Same(again, reborn);
        host.RunFor(1f);
        Assert.True(EngineObject.IsAlive(reborn));
    }

    /// <summary>Fades out over its life, keeping what it found at set-up (allocates nothing).</summary>
    public sealed class Fade : Behaviour
    {
        public SceneObject? tip;
        private MeshRenderer? _renderer;
        private float _alpha;

        protected override void OnCreate() => _renderer = Owner.GetComponent<MeshRenderer>();
        /// <summary>
        /// Set on enable and not on create, so that switching an object off and on restarts the
        /// fade as well.
        /// </summary>
        protected override void OnEnable() => _alpha = 1f;
        protected override void OnUpdate() => _alpha -= Runtime.Clock.DeltaTime;
    }

    [Fact]
    public void Steady_frames_that_switch_objects_and_reuse_pooled_copies_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var template = SceneObject.CreateTemplate("trail");
        var tip = SceneObject.CreateTemplate("tip");
        tip.SetParent(template, keepWorldPose: false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        template.AddComponent<Fade>().tip = tip;
        // Twice the four copies alive at a time, so none is turned away for lack of room and has
        // to be built anew.
        runtime.Pools.Enable(template, capacity: 8);
        var lamp = runtime.CreateObject("lamp");
        lamp.AddComponent<MeshFilter>();
        lamp.AddComponent<MeshRenderer>();
        lamp.AddComponent<Fade>();
        var spawned = new SceneObject[4];

        // One round: four copies are made and destroyed, and the lamp is switched off and on so
        // that its disable and enable paths are measured too.
        void Frame()
        {
            for (int i = 0; i < spawned.Length; i++) spawned[i] = runtime.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity);
            lamp.SetActive(false);
            lamp.SetActive(true);
            host.Step();
            for (int i = 0; i < spawned.Length; i++) runtime.Destroy(spawned[i]);
            host.Step();
        }

        // Warm-up rounds let the pool fill and one-time costs such as growing lists pass before
        // the measurement starts.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 50; i++) Frame(); }));
    }
}
