/*
 * Runs PathTween on a kinematic body in a headless host with a fixed frame step. Play takes the
 * body, its waypoints and a speed and returns a tween that moves the body as the host steps, so
 * handlers are attached after the call and run during a later step. The tests follow one route to
 * its end, restart a tween from its own completion, stop runs early in several ways and pass
 * speeds that must be refused.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Motion;

/// <summary>A speed-driven path tween on a kinematic body: where it goes and faces, and when its completion runs.</summary>
public sealed class PathTweenTests : IDisposable
{
    /// <summary>
    /// Steps of 0.02 s make the counts below readable as time: 25 steps are half a second.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameStep = 0.02f });

    public void Dispose() => _host.Dispose();

    private RigidBody Car(Vector3 at)
    {
        var o = _host.Runtime.CreateObject("car");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        // The tween needs a kinematic body; a later test shows that turning this off ends the run.
        body.IsKinematic = true;
        return body;
    }

    [Fact]
    public void A_route_is_driven_from_where_the_body_stands_at_its_speed_facing_ahead_and_keeps_the_last_tangent()
    {
        var body = Car(Vector3.Zero);
        var tween = PathTween.Play(body, new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, speed: 5f);
        // The first leg starts at the body's own position, which is not in the waypoint list, so
        // the two legs add up to about 20 m.
        Assert.InRange(tween.Length, 10f + 10f * 0.98f, 20f * 1.05f); // corner rounded by the curve
        Assert.Equal(tween.Length / 5f, tween.Duration, 4);
        int completions = 0;
        tween.OnComplete += () => completions++;
        _host.Step(25); // half a second: about 2.5 m up the first leg
        Assert.InRange(body.Transform.Position.Z, 2f, 3f);
        Assert.True(body.Transform.Forward.Z > 0.9f, "faces up the first leg");
        // About 20 m at 5 m/s takes 4 s or 200 steps, so 400 leaves ample room.
        _host.RunUntil(() => completions > 0, 400, "arrival");
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), body.Transform.Position) < 1e-3f);
        Assert.True(body.Transform.Forward.X > 0.99f, "faces along the last leg past the end");
        // Steps on after arrival to catch a completion that is raised a second time.
        _host.Step(20);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Completion_never_runs_inside_play_and_a_handler_may_start_the_next_run_from_inside_itself()
    {
        var body = Car(new Vector3(3, 0, 3));
        // One waypoint where the body stands: a route of no length.
        var point = new[] { new Vector3(3, 0, 3) };
        int runs = 0;
        PathTween? tween = null;
        void Again()
        {
            runs++;
            // Detaches from the finished tween before the variable is pointed at the new one;
            // afterwards the old tween could no longer be reached through it.
            tween!.OnComplete -= Again;
            tween = PathTween.Play(body, point, 1f);
            tween.OnComplete += Again;
        }
        tween = PathTween.Play(body, point, 1f);
        tween.OnComplete += Again;
        // Even a route of no length does not complete inside Play, which is what gives the caller
        // time to attach a handler.
        Assert.Equal(0, runs);
        _host.Step(); // the first frame: the new tween component starts stepping after it
        _host.Step(10);
        // Eleven steps have run in total, hence the upper bound.
        Assert.InRange(runs, 8, 11); // once per physics step, never a loop inside one
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Kill_a_crash_or_the_bodys_end_stop_the_run_without_its_completion()
    {
        var cases = new (string Name, Action<PathTween, RigidBody> Stop)[]
        {
            ("kill", (t, _) => t.Kill()),
            ("dynamic", (_, b) => b.IsKinematic = false),
            ("destroyed", (_, b) => _host.Runtime.Destroy(b.Owner)),
        };
        foreach (var (name, stop) in cases)
        {
            var body = Car(new Vector3(0, 50, 0));
            // 4 m at 10 m/s lasts 0.4 s or 20 steps. Stopping after 5 is well before arrival, and
            // the 60 steps that follow would be enough to expose a late completion.
            var tween = PathTween.Play(body, new[] { new Vector3(0, 50, 4) }, 10f);
            bool completed = false;
            tween.OnComplete += () => completed = true;
            _host.Step(5);
            stop(tween, body);
            _host.Step(60);
            Assert.False(completed, name);
            Assert.False(tween.IsPlaying, name);
        }
    }

    [Fact]
    public void A_speed_of_zero_or_less_is_refused_naming_the_body()
    {
        var body = Car(Vector3.Zero);
        // NaN is listed because it fails every comparison, so a plain test for zero or less would
        // let it through.
        foreach (var speed in new[] { 0f, -2f, float.NaN, float.PositiveInfinity })
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => PathTween.Play(body, new[] { Vector3.One }, speed));
            Assert.Contains("car", e.Message);
        }
    }
}
