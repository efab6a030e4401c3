/*
 * Tests the social client's start, its app event file and its hide handler on a headless host.
 * Init only begins a start; the outcome arrives in a callback while the host steps, so tests must
 * step before they log events or read the state. Options can make the start fail, which lets the
 * same path be checked for both outcomes.
 */
using System.Text.Json;
using Corvane.Engine.Hosting;
using Corvane.Engine.Services;

namespace Corvane.Engine.Tests.Services;

public class SocialClientTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_start_completes_a_frame_later_on_the_main_thread_and_reports_success_or_failure(bool fail, bool initialised)
    {
        using var host = new HeadlessHost();
        // The client is added with its options before anything asks for SocialClient.Of, which
        // then returns this same instance.
        var sdk = host.Runtime.AddSystem(new SocialClient(host.Runtime, new SocialClientOptions { FailToStart = fail }));
        var calls = new List<(int frame, bool ready, int thread)>();
        host.Step();
        // The callback stores the state as seen from inside it, so a flag that is set only after
        // the callback would be caught.
        sdk.Init(() => calls.Add((host.Runtime.Clock.FrameCount, sdk.IsInitialized, Environment.CurrentManagedThreadId)));
        Assert.True(sdk.IsStarting);
        Assert.False(sdk.IsInitialized);

        // One step is enough for the callback; the other two would reveal a second call.
        host.Step(3);
        var call = Assert.Single(calls);
        // Init was called in frame 1, after one step, so the callback belongs to frame 2. It also
        // comes when the start fails, with IsInitialized still false.
        Assert.Equal((2, initialised, Environment.CurrentManagedThreadId), call);
        Assert.Equal(initialised, sdk.IsInitialized);
        Assert.False(sdk.IsStarting);
        Assert.Same(sdk, SocialClient.Of(host.Runtime));
    }

    [Fact]
    public async Task App_events_are_json_lines_with_their_value_to_sum_and_typed_parameters()
    {
        using var host = new HeadlessHost();
        // Without a client added beforehand, Of supplies a working one with default options.
        var sdk = SocialClient.Of(host.Runtime);
        sdk.Init(() => { });
        host.Step();

        // A value of 0 is written as the number 0, while leaving it out, as in the next call,
        // writes null. The two must stay distinguishable.
        sdk.LogAppEvent("level_end", 0f, new Dictionary<string, object> { ["num"] = 3, ["case"] = "win" });
        sdk.LogAppEvent("plain");
        await sdk.WhenWritten();

        var lines = File.ReadAllLines(host.Runtime.Data.Resolve(SocialClient.AppEventsFile));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(new[] { "time", "event", "valueToSum", "params" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("level_end", root.GetProperty("event").GetString());
        Assert.Equal(0, root.GetProperty("valueToSum").GetDouble());
        // The raw text is compared, so parameter order and the difference between number and
        // string both count.
        Assert.Equal("""{"num":3,"case":"win"}""", root.GetProperty("params").GetRawText());
        Assert.EndsWith("Z", root.GetProperty("time").GetString());
        Assert.Contains("\"valueToSum\":null,\"params\":{}", lines[1]);
    }

    [Fact]
    public void Events_before_a_successful_start_are_refused_and_the_hide_handler_is_relayed()
    {
        using var host = new HeadlessHost();
        var sdk = host.Runtime.AddSystem(new SocialClient(host.Runtime, new SocialClientOptions { FailToStart = true }));
        var shown = new List<bool>();
        sdk.Init(() => { }, shown.Add);
        host.Step(2);
        var e = Assert.Throws<InvalidOperationException>(() => sdk.LogAppEvent("level_end", 0f));
        Assert.Contains("not initialised", e.Message);

        // The handler gets the flag unchanged, and it works although the start has failed.
        sdk.HideGame(false);
        sdk.HideGame(true);
        Assert.Equal(new[] { false, true }, shown);
    }
}
