/*
 * Runs SocialManager in a headless game against a SocialClient and checks what the two leave
 * behind: the static socialManager, the activation count, the debug log, the clock and the event
 * file. The constructor prepares three small scenes built in code, and each test adds the client
 * through UseSdk before it loads level_1. The start takes frames to finish, so tests step the host
 * before they look at the result.
 */
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Services;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class SocialManagerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SocialManagerTests()
    {
        _host = new HeadlessHost();
        _host.Runtime.Scenes.BuildOrder = SceneList.BuildOrder;
        // Only level_1 and level_2 create a manager. A manager found after loading level_3 must
        // therefore have outlived its own scene.
        _host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("level_1", (_, rt) => rt.CreateObject("social").AddComponent<SocialManager>())
            .Add("level_2", (_, rt) => rt.CreateObject("social").AddComponent<SocialManager>())
            .Add("level_3", (_, rt) => rt.CreateObject("street"));
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private SocialClient UseSdk(bool failToStart) =>
        _host.Runtime.AddSystem(new SocialClient(_host.Runtime, new SocialClientOptions { FailToStart = failToStart }));

    [Fact]
    public void Once_the_sdk_has_started_the_manager_registers_and_survives_scene_loads()
    {
        var sdk = UseSdk(failToStart: false);
        _host.Runtime.Scenes.LoadScene("level_1");
        var manager = _host.Runtime.FindComponent<SocialManager>()!;
        Assert.Null(SocialManager.socialManager); // the start takes a frame or more

        _host.RunUntil(() => SocialManager.socialManager is not null, 10, "social SDK started");
        Assert.Same(manager, SocialManager.socialManager);
        Assert.Equal(1, sdk.ActivationCount);

        _host.Runtime.Scenes.LoadScene("level_3");
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, SocialManager.socialManager);
        Assert.Empty(_host.Log.DebugLines);
    }

    /// <summary>
    /// The static field is not tied to one host, so shutting the runtime down has to clear it.
    /// Dispose() still runs on the host afterwards and must cope with a runtime already shut down.
    /// </summary>
    [Fact]
    public void A_game_shut_down_leaves_no_manager_for_the_next_game_on_its_thread()
    {
        UseSdk(failToStart: false);
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.RunUntil(() => SocialManager.socialManager is not null, 10, "social SDK started");
        _host.Runtime.Dispose();
        Assert.Null(SocialManager.socialManager);
    }

    [Fact]
    public void A_later_manager_only_reports_the_activation_and_is_not_registered()
    {
        var sdk = UseSdk(failToStart: false);
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.RunUntil(() => sdk.IsInitialized, 10, "social SDK started");
        // One more frame after the client reports its start lets the manager react before the
        // registered one is noted.
        _host.Step();
        var first = SocialManager.socialManager;

        _host.Runtime.Scenes.LoadScene("level_2");
        _host.Step(3);
        // One activation for each manager: the first from level_1, the second from level_2.
        Assert.Equal(2, sdk.ActivationCount);
        Assert.Same(first, SocialManager.socialManager);
    }

    [Fact]
    public void A_failed_start_leaves_one_debug_line_and_no_registered_manager()
    {
        var sdk = UseSdk(failToStart: true);
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step(5);
        Assert.False(sdk.IsInitialized);
        Assert.Null(SocialManager.socialManager);
        // The whole log is compared after five frames, so a message repeated on each frame would
        // fail here.
        Assert.Equal(new[] { SocialManager.InitFailedMessage }, _host.Log.DebugLines);
        Assert.Equal(0, sdk.ActivationCount);

        _host.Runtime.Scenes.LoadScene("level_3"); // not kept: it goes with its scene
        Assert.Null(_host.Runtime.FindComponent<SocialManager>());
    }

    [Fact]
    public void While_the_sdk_hides_the_game_time_stands_still()
    {
        var sdk = UseSdk(failToStart: false);
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step(2);
        // The argument tells whether the game is shown: false stops the clock at scale 0, true
        // brings it back to 1.
        sdk.HideGame(false);
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        sdk.HideGame(true);
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public async Task Log_event_writes_the_app_event_with_its_cost_as_value_to_sum()
    {
        var sdk = UseSdk(failToStart: false);
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step(2);
        SocialManager.socialManager!.LogEvent("level_end", 0f, new Dictionary<string, object> { ["num"] = 1, ["case"] = "lose_kill" });
        // The event is written asynchronously; reading the file before this completes could miss
        // the line.
        await sdk.WhenWritten();

        var line = Assert.Single(File.ReadAllLines(sdk.AppEventsPath));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("level_end", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("valueToSum").ValueKind);
        // Raw text is compared, so the parameters must keep their order and 1 must stay a number,
        // not become a string.
        Assert.Equal("""{"num":1,"case":"lose_kill"}""", doc.RootElement.GetProperty("params").GetRawText());
    }
}
