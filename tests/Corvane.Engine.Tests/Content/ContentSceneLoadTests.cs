/*
 * Loads content documents through a running headless host, from the scene name to live objects.
 * HostFor connects a ContentSceneSource over the temporary folder to the runtime's scene manager,
 * and the tests then load by name, either at once or in the background. A background load has two
 * stages: the Preparing task reads the document, then host steps build the objects, so a test must
 * await the first before stepping through the second. Created threads, hook counts and bound
 * references on the fixtures show what happened at which stage.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Content;

public sealed class ContentSceneLoadTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public ContentSceneLoadTests()
    {
        // bandit_1 refers to route_a, which appears later in the document, so the reference can be
        // resolved only once the later object is known. Spare is inactive, while its child does
        // not say so itself.
        _content.Write("scenes/street.json", """
            { "scene": "street", "objects": [
              { "name": "Level_objects", "children": [
                { "name": "enemy", "children": [
                  { "name": "bandit_1", "components": [ { "type": "KindsFixture", "route": { "ref": "/Routes/route_a" } } ] } ] } ] },
              { "name": "Routes", "children": [ { "name": "route_a", "components": [ { "type": "RouteFixture" } ] } ] },
              { "name": "Spare", "active": false, "components": [ { "type": "KindsFixture" } ],
                "children": [ { "name": "inner", "components": [ { "type": "RouteFixture" } ] } ] }
            ] }
            """);
        _content.Write("scenes/broken.json", """
            { "scene": "broken", "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The position in BuildOrder becomes the scene's BuildIndex, so "street" has index 1. "broken"
    /// is not listed but can still be asked for by name.
    /// </summary>
    private static HeadlessHost HostFor(ContentFolder content, bool strict = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { Strict = strict });
        host.Runtime.Scenes.Source = new ContentSceneSource(content.Library);
        host.Runtime.Scenes.BuildOrder = new[] { "loader", "street" };
        return host;
    }

    [Fact]
    public void Inactive_objects_load_inactive_and_get_their_creation_hooks_when_activated()
    {
        using var host = HostFor(_content);
        var runtime = host.Runtime;

        runtime.Scenes.LoadScene("street");

        var scene = runtime.Scenes.ActiveScene;
        Assert.Equal(("street", 1), (scene.Name, scene.BuildIndex));
        Assert.Equal(new[] { "Level_objects", "Routes", "Spare" }, scene.Roots.Select(r => r.Name));
        var spare = scene.Roots[2];
        var inner = spare.FindChild("inner")!;
        Assert.False(spare.ActiveSelf);
        // inner is active in its own right but not in the hierarchy, since its parent Spare is
        // off. That alone must hold back its creation hook.
        Assert.Equal((true, false), (inner.ActiveSelf, inner.ActiveInHierarchy));
        // The component already exists and can be found; -1 and the zero count below show that
        // just its OnCreate is still pending.
        Assert.Equal(-1, spare.GetComponent<KindsFixture>()!.createThread);
        Assert.Equal(0, inner.GetComponent<RouteFixture>()!.created);

        // Activating the parent must run the pending hooks on the child too, exactly once.
        spare.SetActive(true);

        Assert.NotEqual(-1, spare.GetComponent<KindsFixture>()!.createThread);
        Assert.Equal(1, inner.GetComponent<RouteFixture>()!.created);
    }

    [Fact]
    public async Task Background_load_reads_on_a_worker_and_creates_objects_on_the_main_thread()
    {
        using var host = HostFor(_content);
        var runtime = host.Runtime;

        var load = runtime.Scenes.LoadSceneAsync("street");
        host.Step();
        // One step must not finish the load, and no object of the new scene may be visible yet.
        Assert.False(load.IsDone);
        Assert.Null(runtime.Find("/Routes/route_a"));
        // Frames are not real time: let the worker finish reading before stepping on.
        await load.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));
        // Taken after the await, because the test may resume on another thread. The thread that
        // steps the host from here on is the one creation has to run on.
        int mainThread = Environment.CurrentManagedThreadId;
        host.RunUntil(() => load.IsDone, 5, "the street scene to be built");

        Assert.Null(load.Error);
        Assert.Equal(1f, load.Progress);
        var bandit = runtime.Find("/Level_objects/enemy/bandit_1")!.GetComponent<KindsFixture>()!;
        Assert.Equal(mainThread, bandit.createThread);
        // The route was already bound when OnCreate ran, so creation hooks can use references from
        // the document.
        Assert.True(bandit.routeSetAtCreate);
        Assert.Same(runtime.Find("/Routes/route_a")!.GetComponent<RouteFixture>(), bandit.route);
    }

    [Fact]
    public async Task A_broken_scene_fails_with_every_error_and_leaves_the_active_scene_alone()
    {
        using var host = HostFor(_content, strict: false);
        var runtime = host.Runtime;
        runtime.Scenes.LoadScene("street");

        // A direct load throws to its caller. The error text carries the document, the line, the
        // object path and the problem.
        var now = Assert.Throws<ContentException>(() => runtime.Scenes.LoadScene("broken"));
        Assert.Equal("scenes/broken.json:1: /a: unknown component type 'Nope'", Assert.Single(now.Errors).ToString());
        Assert.Equal("street", runtime.Scenes.ActiveScene.Name);

        var load = runtime.Scenes.LoadSceneAsync("broken");
        // In a background load the same failure first appears as a faulted Preparing task. The
        // host must still be stepped before the load counts as done and offers the exception in
        // Error.
        await Assert.ThrowsAsync<ContentException>(() => load.Preparing!.WaitAsync(TimeSpan.FromSeconds(30)));
        host.RunUntil(() => load.IsDone, 5, "the broken load to finish");

        var error = Assert.IsType<ContentException>(load.Error);
        // Compares the lists item by item, so both ways of loading must report equal errors in the
        // same order.
        Assert.Equal(now.Errors, error.Errors);
        Assert.Equal("street", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("/Routes/route_a"));
    }

    [Fact]
    public void A_prepared_scene_builds_fresh_objects_each_time()
    {
        using var host = HostFor(_content);
        var runtime = host.Runtime;
        // Read separately and held across both loads, so the check below can show that its roots
        // are still templates.
        var prepared = _content.Library.ReadScene("street");

        runtime.Scenes.LoadScene("street");
        var first = runtime.Find("/Routes/route_a");
        runtime.Scenes.LoadScene("street");

        // Loading the scene that is already active replaces it: the old object is destroyed and
        // the same path finds a new one.
        Assert.True(first!.IsDestroyed);
        Assert.NotNull(runtime.Find("/Routes/route_a"));
        Assert.All(prepared.Roots, r => Assert.True(r.IsTemplate));
        Assert.Throws<SceneNotFoundException>(() => runtime.Scenes.LoadScene("nowhere"));
    }

    [Fact]
    public void Names_without_a_document_go_to_the_fallback_source()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        // "demo" has no document in the folder, so it can come only from this code source, passed
        // below as the fallback.
        var code = new CodeSceneSource().Add("demo", (scene, rt) => rt.CreateObject("built_by_code"));
        runtime.Scenes.Source = new ContentSceneSource(_content.Library, code);

        runtime.Scenes.LoadScene("demo");
        Assert.NotNull(runtime.Find("built_by_code"));
        runtime.Scenes.LoadScene("street");
        Assert.NotNull(runtime.Find("/Routes/route_a"));
        // Neither the folder nor the fallback knows this name.
        Assert.False(runtime.Scenes.Source.HasScene("nowhere"));
    }
}
