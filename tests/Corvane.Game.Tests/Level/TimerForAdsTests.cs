/*
 * Runs the advert timer on a headless runtime and reads its static members isReadyToShow, showed
 * and _timer. The constructor gives the host two code-built scenes, each with a timer object of
 * its own, and the tests load them, scale the clock and step frames. Calling showed puts the wait
 * back to zero, so a test that measures a wait calls it first; without it a fresh run is ready at
 * once. xUnit builds a new instance per test, so the host is not shared between tests.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class TimerForAdsTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TimerForAdsTests()
    {
        _host = new HeadlessHost();
        // Both scenes carry their own timer, so going from one to the other makes a second timer
        // that must give way to the first.
        _host.Runtime.Scenes.Source = new CodeSceneSource()
            .Add("level_1", (_, rt) => rt.CreateObject("ads").AddComponent<TimerForAds>())
            .Add("level_2", (_, rt) => rt.CreateObject("ads").AddComponent<TimerForAds>());
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void An_advert_may_be_shown_at_the_start_then_only_after_more_than_twenty_seconds_of_game_time()
    {
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step();
        Assert.True(TimerForAds.isReadyToShow());

        TimerForAds.showed();
        Assert.False(TimerForAds.isReadyToShow());
        // Taken right after the restart, in game time, so the paused half minute below adds
        // nothing to the difference checked at the end.
        float shownAt = _host.Runtime.Clock.Time;

        _host.Runtime.Clock.TimeScale = 0f; // paused time does not count
        _host.RunFor(30f);
        Assert.False(TimerForAds.isReadyToShow());
        Assert.Equal(0f, TimerForAds._timer);

        _host.Runtime.Clock.TimeScale = 1f;
        _host.RunFor(19.9f);
        Assert.False(TimerForAds.isReadyToShow());
        _host.RunUntil(TimerForAds.isReadyToShow, 60, "advert ready after 20 s of game time");
        // The wait must be exceeded, not just reached, hence the lower bound above 20; the upper
        // one allows a frame and a half at 60 frames a second, 20.025 s.
        Assert.InRange(_host.Runtime.Clock.Time - shownAt, 20.001f, 20f + 1.5f / 60f);
    }

    [Fact]
    public void Half_speed_time_counts_half()
    {
        _host.Runtime.Scenes.LoadScene("level_1");
        TimerForAds.showed();
        _host.Runtime.Clock.TimeScale = 0.5f;
        // At half speed 39.5 s give 19.75 s of game time, still short; the next second brings it
        // to 20.25 s.
        _host.RunFor(39.5f);
        Assert.False(TimerForAds.isReadyToShow());
        _host.RunFor(1f);
        Assert.True(TimerForAds.isReadyToShow());
    }

    [Fact]
    public void One_timer_serves_the_whole_run_across_scene_loads()
    {
        _host.Runtime.Scenes.LoadScene("level_1");
        var first = _host.Runtime.FindComponent<TimerForAds>()!;
        _host.Step();

        _host.Runtime.Scenes.LoadScene("level_2");
        _host.Step();
        var timers = new List<TimerForAds>();
        _host.Runtime.FindComponents(timers);
        // Single fails on a leftover second timer, and Same fails if the newcomer replaced the
        // first.
        Assert.Same(first, Assert.Single(timers));
        Assert.False(first.IsDestroyed);
        Assert.Contains(first.Owner.Root, _host.Runtime.Scenes.Kept.Roots);

        // The duplicate made by the second scene did not count time in the frame it lived either.
        TimerForAds.showed();
        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step();
        // One frame after the restart the timer reads 1/60 s; a duplicate counting too would make
        // it 2/60, far outside the one per cent margin.
        Assert.InRange(TimerForAds._timer, 0.99f / 60f, 1.01f / 60f);
    }

    [Fact]
    public void A_game_on_another_thread_neither_removes_this_games_timer_nor_shares_its_advert_wait()
    {
        // One game per runtime: the program in-process beside another (as the desktop tests run it) starts its own
        // run with its own timer.
        var source = _host.Runtime.Scenes.Source;
        GameStartup.Install(_host.Runtime);
        // Put back after Install, so level_1 comes from the code scenes whatever source Install
        // sets.
        _host.Runtime.Scenes.Source = source;
        var other = new Thread(() =>
        {
            using var host = new HeadlessHost();
            GameStartup.Install(host.Runtime);
            host.Runtime.Scenes.Source = source;
            host.Runtime.Scenes.LoadScene("level_1");
            host.Step();
            TimerForAds.showed();
        });
        other.Start();
        // The other game has shown its advert and been disposed before this one loads its scene,
        // so anything it left behind would show below.
        other.Join();

        _host.Runtime.Scenes.LoadScene("level_1");
        _host.Step();
        var timer = _host.Runtime.FindComponent<TimerForAds>();
        Assert.True(EngineObject.IsAlive(timer), "this game's timer stays");
        Assert.True(TimerForAds.isReadyToShow(), "an advert shown in the other game does not hold this one back");
    }

    [Fact]
    public void Steady_frames_with_the_timer_and_the_started_social_sdk_allocate_nothing()
    {
        _host.Runtime.Scenes.Source = new CodeSceneSource().Add("level_1", (_, rt) =>
        {
            rt.CreateObject("ads").AddComponent<TimerForAds>();
            rt.CreateObject("social").AddComponent<SocialManager>();
        });
        _host.Runtime.Scenes.LoadScene("level_1");
        TimerForAds.showed();
        // Start-up work falls in these frames, outside the measured ones.
        _host.Step(30);
        Assert.NotNull(SocialManager.socialManager);

        Assert.Equal(0, AllocationProbe.Steady(() => _host.Step(120)));
    }
}
