/*
 * Plays the animator graphs found in the repository's content folder, so the tests need the source
 * tree above the test binaries. ContentRoot finds that folder, GraphNames turns its graph files
 * into theory cases, and Rig builds an object with bones, an Animator and ShooterCallbacks. The
 * playback tests set parameters, advance the host and then compare the recorded calls and the
 * current state.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Animation;

/// <summary>The graphs shipped with the game load and drive the callbacks the game's components expect.</summary>
public class ShippedGraphTests
{
    /// <summary>
    /// Climbs from the test binaries until a directory holds Corvane.slnx. Parent is null above the
    /// drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Corvane.slnx")))
                return Path.Combine(dir.FullName, "src", "Corvane.Game", "content");
        throw new DirectoryNotFoundException("repository root (Corvane.slnx) not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> GraphNames()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), AnimatorGraphs.Folder), "*.json", SearchOption.AllDirectories))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Every_shipped_graph_loads(string name)
    {
        var store = new ResourceStore();
        AnimatorGraphs.Register(store, ContentRoot());
        var graph = store.Load<AnimatorGraph>("animators/" + name, "test");
        Assert.NotEmpty(graph.Layers);
    }

    /// <summary>
    /// Each bone is a slash-separated path, and steps that already exist are reused: after
    /// "hips/spine/neck/head", the path "hips/spine/arm_L" adds only arm_L.
    /// </summary>
    private static Animator Rig(HeadlessHost host, string graph, params string[] bones)
    {
        var store = host.Runtime.Resources;
        AnimatorGraphs.Register(store, ContentRoot());
        var root = host.Runtime.CreateObject(graph);
        foreach (var path in bones)
        {
            var parent = root;
            foreach (var step in path.Split('/'))
                parent = parent.FindChild(step) ?? host.Runtime.CreateObject(step, parent);
        }
        root.AddComponent<ShooterCallbacks>();
        var animator = root.AddComponent<Animator>();
        animator.graph = store.Load<AnimatorGraph>("animators/" + graph, "test");
        var report = new ContentReport("test");
        // The check needs the graph assigned and the bones in place. A mismatch fails here with
        // the full error list, before any playback is judged.
        animator.CheckContent(report);
        Assert.True(report.IsClean, string.Join("\n", report.Errors));
        return animator;
    }

    [Fact]
    public void Bandit_graph_plays_the_shooting_cycle_with_its_callbacks()
    {
        using var host = new HeadlessHost();
        var animator = Rig(host, "bandit", "hips/spine/neck/head", "hips/spine/arm_L", "hips/spine/arm_R", "hips/leg_L", "hips/leg_R");
        var calls = animator.Owner.GetComponent<ShooterCallbacks>()!.Calls;
        animator.SetFloat("idleSpeed", 0.7f);
        animator.Play("walk", -1, 0.3f);
        animator.SetTrigger("fear");
        animator.SetTrigger("shot");
        // Both triggers are set before time moves, so this one run must get through the fear and
        // the shot and settle in aim, with exactly two callbacks on the way.
        host.RunFor(1.5f);
        Assert.Equal(new[] { "effectShotPlay", "shotEnd 0" }, calls);
        Assert.True(animator.GetCurrentState().IsName("aim"));

        animator.SetTrigger("reload");
        host.RunFor(2f);
        // Only the last call is compared; its argument is now 1, where the shot without a reload
        // gave 0.
        Assert.Equal("shotEnd 1", calls[^1]);
        animator.SetTrigger("goToPoint");
        animator.SetTrigger("run");
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("run"));
    }

    [Fact]
    public void Hero_gun_graph_fires_ten_bullets_a_second_while_shooting_and_ends_its_reload()
    {
        using var host = new HeadlessHost();
        var animator = Rig(host, "hero_gun", "arms/gun");
        var calls = animator.Owner.GetComponent<ShooterCallbacks>()!.Calls;
        animator.SetBool("shot", true);
        host.RunFor(1f);
        // Ten shots are expected in one second, with one more or fewer allowed for where the
        // frames fall.
        Assert.InRange(calls.Count(c => c == "fpsShot"), 9, 11);
        animator.SetBool("shot", false);
        animator.SetBool("reload", true);
        host.RunFor(2f);
        Assert.Equal("reloadEndAnim", calls[^1]);
        Assert.True(animator.GetCurrentState().IsName("hold"));
    }

    /// <summary>
    /// Nothing here calls these private methods directly; the animator reaches them by name, so
    /// renaming one breaks its link with the graphs.
    /// </summary>
    private sealed class ShooterCallbacks : Behaviour
    {
        public readonly List<string> Calls = new();
        private void effectShotPlay() => Calls.Add("effectShotPlay");
        private void shotEnd(int reload) => Calls.Add("shotEnd " + reload);
        private void fpsShot() => Calls.Add("fpsShot");

        /// <summary>
        /// Changes the animator's parameters from inside its own callback; the test expects the
        /// graph to rest in hold afterwards.
        /// </summary>
        private void reloadEndAnim()
        {
            Calls.Add("reloadEndAnim");
            var animator = Owner.GetComponent<Animator>()!;
            animator.SetBool("shot", false);
            animator.SetBool("reload", false);
        }
    }
}
