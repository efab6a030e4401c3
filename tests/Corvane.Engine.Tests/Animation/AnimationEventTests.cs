/*
 * Checks when animation events reach an animator's own object, how often and with what argument,
 * by running characters in a headless host with a chosen frame step. Characters come from
 * AnimationFixture; its EventRecorder, found on the animator's owner, logs the calls that the
 * assertions read after stepping. Playing or triggering a clip comes before stepping, because the
 * host's frames are what move the playhead. The last test steps nothing and instead compares a
 * graph with the character's components and bones through CheckContent.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using static Corvane.Engine.Tests.Animation.AnimationFixture;

namespace Corvane.Engine.Tests.Animation;

public class AnimationEventTests
{
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(30f, 0.5f)]
    public void Events_fire_once_per_pass_in_the_frame_the_playhead_passes_them(float framesPerSecond, float timeScale)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / framesPerSecond });
        host.Runtime.Clock.TimeScale = timeScale;
        var animator = Character(host.Runtime, Bandit);
        var recorder = animator.Owner.GetComponent<EventRecorder>()!;
        // The recorder stores absolute clock times, so the time at which play begins is kept to
        // subtract later.
        double startTime = host.Runtime.Clock.TimeAsDouble;
        animator.Play("walk");

        host.RunFor(3.01f / timeScale); // three passes of the 1 s clip in game time, whatever the time scale

        // Steps at 0.25 and 0.75 of each pass: six, alternating feet, each in the frame that crossed it.
        Assert.Equal(new[] { 1, 2, 1, 2, 1, 2 }, recorder.Calls.Select(c => c.Argument).ToArray());
        // Game time covered by one frame, which is how late an event may be noticed. At 30 frames
        // per second and time scale 0.5 it is 0.5 / 30, about 0.0167 s.
        double frame = timeScale / framesPerSecond;
        for (int i = 0; i < recorder.Calls.Count; i++)
        {
            // The two events lie half a clip apart and the clip lasts 1 s, so due times keep an
            // even spacing across passes: call 3 is due at 1.75, the second event of the second
            // pass.
            double due = 0.25 + 0.5 * i;
            double at = recorder.Calls[i].Time - startTime;
            // The 1e-5 margin absorbs rounding in the summed frame times; an event may not come
            // early, nor more than one frame late.
            Assert.InRange(at, due - 1e-5, due + frame + 1e-5);
        }
    }

    [Fact]
    public void One_long_step_fires_every_event_it_passes_in_order()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.25f });
        var animator = Character(host.Runtime, Bandit);
        var recorder = animator.Owner.GetComponent<EventRecorder>()!;
        animator.Play("burst");
        host.Step(); // 0.25 s over a 0.1 s loop: events at 0.03, 0.08, 0.13, 0.18, 0.23
        Assert.Equal(new[] { 1, 2, 1, 2, 1 }, recorder.Calls.Select(c => c.Argument).ToArray());
        host.Step(); // to 0.5: 0.28, 0.33, 0.38, 0.43, 0.48
        // Five more calls in the second step show that the playhead's place within the short loop
        // carries over between frames.
        Assert.Equal(10, recorder.Calls.Count);
    }

    [Fact]
    public void Events_of_a_clip_played_once_fire_once_with_their_argument_and_an_event_at_the_start_fires_on_entry()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        var recorder = animator.Owner.GetComponent<EventRecorder>()!;
        animator.SetTrigger("shot");
        host.Step(60); // the 0.5 s shot clip, then idle
        // shotEnd lies at 0.5, exactly the clip's end, where the exit to idle is also due, so this
        // guards against the transition swallowing the last event.
        Assert.Equal(new[] { ("effectShotPlay", 0), ("shotEnd", 0) }, recorder.Calls.Select(c => (c.Operation, c.Argument)).ToArray());

        const string json = """
        { "clips": { "reload": { "length": 0.5, "events": [ { "time": 0, "operation": "shotEnd", "int": 3 } ] } },
          "layers": [ { "name": "Base", "states": { "reload": { "clip": "reload" } } } ] }
        """;
        var reload = Character(host.Runtime, AnimatorGraphReader.Read(json, "animators/reload.json"), "reloader");
        var calls = reload.Owner.GetComponent<EventRecorder>()!.Calls;
        host.Step(60);
        // The state is entered without Play, as the layer's only state, and the clip does not
        // loop: 60 frames cover 1 s, twice its length, yet one call arrives.
        Assert.Equal(new[] { ("shotEnd", 3) }, calls.Select(c => (c.Operation, c.Argument)).ToArray());
        // Playing the state again is a new entry, so its event at time 0 fires a second time
        // within one frame.
        reload.Play("reload");
        host.Step();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void An_event_that_freezes_the_animator_holds_the_pose_at_the_event()
    {
        const string json = """
        { "clips": { "cycle": { "length": 1, "loop": true,
                                "bones": { "body/legL": { "rotation": [[0, 0, 0, 0], [1, 90, 0, 0]] } },
                                "events": [ { "time": 0.5, "operation": "shotEndCar" } ] } },
          "layers": [ { "name": "Base", "states": { "driver": { "clip": "cycle" } } } ] }
        """;
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.3f });
        var animator = Character(host.Runtime, AnimatorGraphReader.Read(json, "animators/seat.json"), withRecorder: false);
        var seat = animator.Owner.AddComponent<SeatHolder>();
        host.Step(2); // 0.6 s would pass the event at 0.5, which freezes
        Assert.Equal(1, seat.Holds);
        // The playhead must rest on the event's own time, not at the 0.6 s the frame would have
        // reached. The leg turns 90° in 1 s, hence 45° below.
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(45f, AnimationFixture.PitchOf(animator.Bone("body/legL").LocalRotation), 1);

        animator.Speed = 1f; // the next cycle runs on and stops at its own event
        host.Step(4);
        // Resuming from 0.5 must not fire the same event again. Four steps of 0.3 s would reach
        // 1.7, but the event at 1.5 stops it, giving two holds and not three.
        Assert.Equal(2, seat.Holds);
        Assert.Equal(1.5f, animator.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Content_check_reports_events_naming_operations_no_component_has_and_missing_bones()
    {
        using var host = new HeadlessHost();
        var ok = Character(host.Runtime, Bandit, "bandit_ok");
        var report = new ContentReport("scenes/level_1.json");
        ok.CheckContent(report);
        // The report is reused for the broken character, so it has to be empty here for the count
        // of four below to hold.
        Assert.True(report.IsClean, string.Join("\n", report.Errors));

        var broken = Character(host.Runtime, Bandit, "bandit_broken", withRecorder: false);
        broken.Owner.FindChild("body/legL")!.Name = "leg_L";
        broken.CheckContent(report);
        var lines = report.Errors.Select(e => e.ToString()).ToArray();
        // Repeats are merged: 'step' is named by four events in two clips and 'body/legL' is
        // animated by two clips, yet both give one line. The other two lines are the shot clip's
        // operations.
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("scenes/level_1.json: /bandit_broken: Animator.graph: event 'step' of clip 'walk' in animators/test_bandit.json"));
        Assert.Contains(lines, l => l.Contains("event 'effectShotPlay'"));
        Assert.Contains(lines, l => l.Contains("event 'shotEnd'"));
        Assert.Contains(lines, l => l.Contains("bone 'body/legL'"));
    }

    private sealed class SeatHolder : Behaviour
    {
        public int Holds;

        /// <summary>
        /// Called by name from the graph's "operation" text, so renaming it breaks the test.
        /// Setting Speed to 0 here happens in the middle of the animator's frame, which is the case
        /// under test.
        /// </summary>
        private void shotEndCar()
        {
            Holds++;
            Owner.GetComponent<Animator>()!.Speed = 0f;
        }
    }
}
