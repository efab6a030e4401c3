/*
 * Checks how scenes are loaded: at once outside a frame, at the frame's end when asked for during
 * one, and in the background. HostWithScenes registers three scenes as code builders whose objects
 * write their hooks to one journal, so tests can tell from the lines when a scene was built or
 * destroyed. The background test wraps that source in SlowSource, whose gate holds preparation
 * back until the test opens it. Frames advance only when the test steps the host.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class SceneManagerTests
{
    private static HeadlessHost HostWithScenes(out List<string> journal)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the builders capture this local, and the
        // caller receives the same list.
        var log = new List<string>();
        journal = log;
        // A scene's position here is its build index: loader is 0, level_1 is 1 and level_2 is 2.
        host.Runtime.Scenes.BuildOrder = new[] { "loader", "level_1", "level_2" };
        host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("loader", (_, rt) => HookProbe.AddTo(rt.CreateObject("loading"), log))
            .Add("level_1", (_, rt) => HookProbe.AddTo(rt.CreateObject("street"), log))
            .Add("level_2", (_, rt) =>
            {
                var root = rt.CreateObject("Level_objects");
                HookProbe.AddTo(rt.CreateObject("enemy", root), log);
            });
        return host;
    }

    [Fact]
    public void A_load_replaces_the_scene_and_keeps_the_kept_objects()
    {
        using var host = HostWithScenes(out var journal);
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene("loader");
        Assert.Equal(("loader", 0), (scenes.ActiveScene.Name, scenes.ActiveScene.BuildIndex));
        var music = host.Runtime.CreateObject("soundBack");
        HookProbe.AddTo(music, journal);
        scenes.KeepAcrossLoads(music);
        // This step moves the clock to frame 1, which is the number looked for in the destroy
        // lines below.
        host.Step();

        var loader = host.Runtime.Find("loading")!;
        scenes.LoadScene("level_1"); // outside a frame: at once
        Assert.True(loader.IsDestroyed);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.NotNull(host.Runtime.Find("street"));
        Assert.Same(music, host.Runtime.Find("soundBack"));
        Assert.Contains("loading.destroy@1", journal);
        Assert.DoesNotContain("soundBack.destroy@1", journal);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end()
    {
        using var host = HostWithScenes(out var journal);
        host.Runtime.Scenes.LoadScene("level_1");
        var loader = host.Runtime.CreateObject("asker").AddComponent<LoadAsker>();
        loader.Scene = "level_2";
        // The new scene is built at the end of frame 1, so enemy's create hook is stamped 1, but
        // its start hook has to wait for frame 2.
        host.Step();
        Assert.Equal("level_2", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Contains("enemy.create@1", journal);
        host.Step();
        Assert.Contains("enemy.start@2", journal);
    }

    private sealed class LoadAsker : Behaviour
    {
        public string Scene = "";
        protected override void OnUpdate()
        {
            Runtime.Scenes.LoadScene(Scene);
            Assert.NotNull(Runtime.Find("asker")); // still the old scene until the frame ends
        }
    }

    [Fact]
    public async Task Background_load_reports_progress_and_is_done_once_the_scene_is_active()
    {
        using var host = HostWithScenes(out _);
        var gate = new ManualResetEventSlim();
        var source = (CodeSceneSource)host.Runtime.Scenes.Source;
        var slow = new SlowSource(source, gate);
        host.Runtime.Scenes.Source = slow;

        Assert.False(host.Runtime.Scenes.IsLoadingInBackground);
        var load = host.Runtime.Scenes.LoadSceneAsync("level_2");
        // With the gate shut, preparation cannot finish however many frames pass, so progress
        // stays at 0.9 or below and nothing of level_2 exists yet.
        host.Step(3);
        Assert.False(load.IsDone);
        Assert.True(host.Runtime.Scenes.IsLoadingInBackground);
        Assert.InRange(load.Progress, 0f, 0.9f);
        Assert.Null(host.Runtime.Find("Level_objects"));

        gate.Set();
        // Headless frames are not real time: let the worker finish before counting frames.
        await load.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));
        host.RunUntil(() => load.IsDone, 2, "background load finishes");
        Assert.Equal(1f, load.Progress);
        Assert.False(host.Runtime.Scenes.IsLoadingInBackground);
        Assert.Equal("level_2", host.Runtime.Scenes.ActiveScene.Name);
        // Building must happen on the thread that steps the host. The await may resume on another
        // thread, but none follows it, so RunUntil and this line share one thread.
        Assert.Equal(Environment.CurrentManagedThreadId, slow.BuildThread);
    }

    private sealed class SlowSource(ISceneSource inner, ManualResetEventSlim gate) : ISceneSource
    {
        public int BuildThread;
        public bool HasScene(string name) => inner.HasScene(name);
        public object Prepare(string name)
        {
            // The time limit lets the worker go on even if the test fails before it opens the
            // gate.
            gate.Wait(TimeSpan.FromSeconds(10));
            return inner.Prepare(name);
        }
        public void Build(object prepared, Scene scene, GameRuntime runtime)
        {
            // Noted in Build and not in Prepare, because only the building is required to run on
            // the stepping thread.
            BuildThread = Environment.CurrentManagedThreadId;
            inner.Build(prepared, scene, runtime);
        }
    }

    [Fact]
    public void Unknown_scene_names_fail_at_once_and_unlisted_scenes_have_index_minus_one()
    {
        using var host = HostWithScenes(out _);
        // Both kinds of load check the name during the call itself, so the background one throws
        // here too and does not return a load that fails later.
        var e = Assert.Throws<SceneNotFoundException>(() => host.Runtime.Scenes.LoadScene("level_99"));
        Assert.Contains("level_99", e.Message);
        Assert.Throws<SceneNotFoundException>(() => host.Runtime.Scenes.LoadSceneAsync("nowhere"));
        // Asking for the index of an unlisted name is no error, unlike loading one; it gives -1.
        Assert.Equal(-1, host.Runtime.Scenes.BuildIndexOf("demo_street"));
        Assert.Equal(2, host.Runtime.Scenes.BuildIndexOf("level_2"));
    }
}
