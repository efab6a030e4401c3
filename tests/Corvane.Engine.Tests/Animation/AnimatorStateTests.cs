/*
 * Checks how an Animator moves between states and what pose its bones then show: triggers, bools,
 * floats, exit times, blends, layers, freezing, disabling and copying. Tests build a character
 * with AnimationFixture, set parameters or call Play, step a headless host and read the state and
 * the leg's or head's pitch. Changes made between steps are acted on in the next step, so the
 * number of steps is part of what is tested. The host's default frame lasts 1/60 s; blend tests
 * choose 0.05 s so that the weights come out round. Angles follow from the clip keys in the JSON.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using static Corvane.Engine.Tests.Animation.AnimationFixture;

namespace Corvane.Engine.Tests.Animation;

public class AnimatorStateTests
{
    [Fact]
    public void Trigger_stays_set_until_a_transition_consumes_it_or_it_is_reset()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("idle"));

        // No transition out of idle tests "pointStay": it waits, set, for a state that does.
        animator.SetTrigger("pointStay");
        host.Step(10);
        // Ten frames without a taker must not wear the trigger out.
        Assert.True(animator.IsTriggerSet("pointStay"));
        Assert.True(animator.GetCurrentState().IsName("idle"));

        animator.SetTrigger("goToPoint");
        host.Step();
        // A frame takes one transition at most here: "pointStay" is already set and would lead out
        // of walk, yet walk is still current after this step.
        Assert.True(animator.GetCurrentState().IsName("walk"));
        Assert.False(animator.IsTriggerSet("goToPoint"));

        // Next frame, walk's transition consumes the waiting trigger.
        host.Step();
        // Walk's transition blends for 0.2 s, but the state entered counts as current from the
        // blend's first frame.
        Assert.True(animator.GetCurrentState().IsName("idle"));
        Assert.False(animator.IsTriggerSet("pointStay"));

        animator.SetTrigger("goToPoint");
        // Set and cleared between two frames, so the graph has no chance to see it.
        animator.ResetTrigger("goToPoint");
        host.Step(5);
        Assert.True(animator.GetCurrentState().IsName("idle"));
    }

    [Fact]
    public void Bool_and_float_conditions_drive_transitions_both_ways()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        animator.SetBool("aiming", true);
        host.Step();
        Assert.True(animator.GetBool("aiming"));
        Assert.True(animator.GetCurrentState().IsName("aim"));
        host.Step(5);
        // The only way out of aim asks for the bool to be false; unlike a trigger, the bool is not
        // used up by the transition it caused.
        Assert.True(animator.GetCurrentState().IsName("aim"));

        animator.SetBool("aiming", false);
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("idle"));

        animator.SetFloat("lean", 0.5f);
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("idle"), "0.5 is not greater than 0.5");
        animator.SetFloat("lean", 0.51f);
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("walk"));
        // Compared without tolerance, since the value is only stored and read back.
        Assert.Equal(0.51f, animator.GetFloat("lean"));
    }

    [Fact]
    public void Exit_time_ends_a_clip_played_once_and_an_any_state_trigger_restarts_it()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        animator.SetTrigger("shot");
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("shot"));

        host.Step(15); // 0.25 s into the 0.5 s clip
        float before = animator.GetCurrentState().NormalizedTime;
        // Normalized time is time over length: 15 frames are 0.25 s, half of the 0.5 s clip. One
        // frame counts for about 0.033, so the range allows a frame either way.
        Assert.InRange(before, 0.45f, 0.55f);
        // The any-state transition may lead to its own state because the graph sets
        // canTransitionToSelf; without that the second shot would be ignored.
        animator.SetTrigger("shot");
        host.Step();
        Assert.True(animator.GetCurrentState().IsName("shot"));
        // In the frame of entry the new state stands at its start, without having advanced.
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime, 3);

        int frames = host.RunUntil(() => animator.GetCurrentState().IsName("idle"), 60, "shot clip ends in idle");
        // Exit time 1 means the end of the clip: 0.5 s at 60 frames per second is 30 frames, with
        // one either way for rounding.
        Assert.InRange(frames, 29, 31);
    }

    /// <summary>
    /// Walk's leg goes from 30° to -30° over the first half and back over the second. At 0.25 it is
    /// 30 - 120 × 0.25 = 0; 1.75 wraps to 0.75, halfway back, which is 0 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, -30f)]
    [InlineData(1.75f, 0f)] // the second pass, three quarters in
    public void Play_at_a_normalized_time_shows_that_pose_even_while_frozen(float normalizedTime, float expectedLeg)
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        host.Step();
        // Frozen before Play, so the pose can only come from the requested time and not from
        // playback.
        animator.Speed = 0f;
        animator.Play("walk", 0, normalizedTime);
        host.Step();
        var state = animator.GetCurrentState();
        Assert.True(state.IsName("walk"));
        // The whole number of passes is kept: 1.75 must not be reduced to 0.75.
        Assert.Equal(normalizedTime, state.NormalizedTime, 4);
        Assert.Equal(expectedLeg, PitchOf(animator.Bone("body/legL").LocalRotation), 1);
        // Jumping to a time does not replay the events before it, and a frozen state does not fire
        // the one it stands on, as at 0.25 and 1.75.
        Assert.Empty(animator.Owner.GetComponent<EventRecorder>()!.Calls);
    }

    [Fact]
    public void Speed_zero_holds_the_pose_and_time_and_speed_one_goes_on_from_there()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        var recorder = animator.Owner.GetComponent<EventRecorder>()!;
        animator.Play("walk");
        host.Step(9); // 0.15 s
        var leg = animator.Bone("body/legL");
        var held = leg.LocalRotation;
        float time = animator.GetCurrentState().NormalizedTime;
        // Only 0.15 s have been played and the first step event is at 0.25, so this count is still
        // zero.
        int events = recorder.Calls.Count;

        animator.Speed = 0f;
        host.Step(120);
        // Exact equality on purpose: two seconds of frozen frames may not cause even a rounding
        // drift in pose or time.
        Assert.Equal(held, leg.LocalRotation);
        Assert.Equal(time, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(events, recorder.Calls.Count);

        animator.Speed = 1f;
        host.Step(6);
        // Six frames add 0.1 s to the held 0.15, so the frames spent frozen are not caught up. At
        // 0.25 the leg passes through 0°.
        Assert.Equal(time + 0.1f, animator.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(30f - 120f * 0.25f, PitchOf(leg.LocalRotation), 1);
    }

    [Fact]
    public void A_blend_crossfades_from_the_state_left_which_plays_on_meanwhile()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var animator = Character(host.Runtime, Bandit);
        var leg = animator.Bone("body/legL");
        animator.Play("walk");
        // Set together with Play, before a frame runs: the first step advances walk and then finds
        // its transition to idle already allowed.
        animator.SetTrigger("pointStay");
        host.Step(); // walk at 0.05 s; the blend to idle starts
        Assert.True(animator.IsInTransition());
        Assert.True(animator.GetCurrentState().IsName("idle"));
        // The blend starts at weight 0, so the leg still shows walk alone: 24°.
        Assert.Equal(30f - 120f * 0.05f, PitchOf(leg.LocalRotation), 1);

        host.Step(); // walk at 0.10 s, weight 0.25 towards idle (which leaves the leg at rest)
        // The weight is time since the blend began over its length, 0.05 / 0.2. Walk has moved on
        // to 18°, and three quarters of that is 13.5°. Had walk stopped when it was left, the
        // result would be 18°.
        Assert.Equal(0.75f * (30f - 120f * 0.10f), PitchOf(leg.LocalRotation), 1);
        host.Step(); // walk at 0.15 s, weight 0.5
        Assert.Equal(0.5f * (30f - 120f * 0.15f), PitchOf(leg.LocalRotation), 1);
        // Idle has no body track, so the height lies between walk's value and the rest height.
        Assert.InRange(animator.Bone("body").LocalPosition.Y, 1.0f, 1.1f);

        // Two of these steps complete the 0.2 s; the third makes sure the blend is over despite
        // rounding.
        host.Step(3);
        Assert.False(animator.IsInTransition());
        Assert.Equal(0f, PitchOf(leg.LocalRotation), 2);
        // A channel the new state does not animate goes back to its rest value and does not keep
        // the last value walk gave it.
        Assert.Equal(new Vector3(0f, 1f, 0f), animator.Bone("body").LocalPosition);
    }

    [Fact]
    public void A_transition_during_a_blend_starts_from_the_pose_reached_so_far()
    {
        const string json = """
        { "parameters": { "toB": "trigger", "toC": "trigger" },
          "clips": {
            "a": { "length": 1, "loop": true, "bones": { "body/legL": { "rotation": [[0, 0, 0, 0]] } } },
            "b": { "length": 1, "loop": true, "bones": { "body/legL": { "rotation": [[0, 60, 0, 0]] } } },
            "c": { "length": 1, "loop": true, "bones": { "body/legL": { "rotation": [[0, -60, 0, 0]] } } } },
          "layers": [ { "name": "Base", "states": {
            "a": { "clip": "a", "transitions": [ { "to": "b", "conditions": [ { "trigger": "toB" } ], "blend": 0.2 } ] },
            "b": { "clip": "b" }, "c": { "clip": "c" } },
            "anyState": [ { "to": "c", "conditions": [ { "trigger": "toC" } ], "blend": 0.2 } ] } ] }
        """;
        // Four steps make up one blend of 0.2 s, which gives weights of 0, 0.25, 0.5 and 0.75 on
        // the way.
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var animator = Character(host.Runtime, AnimatorGraphReader.Read(json, "animators/abc.json"));
        var leg = animator.Bone("body/legL");
        animator.SetTrigger("toB");
        host.Step(3); // blend a→b starts, then 0.1 s of its 0.2 s
        // Two steps after the start the weight is 0.5, halfway from a's 0° to b's 60°.
        Assert.Equal(30f, PitchOf(leg.LocalRotation), 1);

        animator.SetTrigger("toC");
        host.Step(); // c's blend starts from the 30° shown
        Assert.True(animator.GetCurrentState().IsName("c"));
        Assert.Equal(30f, PitchOf(leg.LocalRotation), 1);
        host.Step(2);
        // Half of the way from 30° to -60° is -15°. Starting from b's own 60° would give 0° here
        // and a visible jump when the second blend began.
        Assert.Equal(30f + 0.5f * (-60f - 30f), PitchOf(leg.LocalRotation), 1);
        host.Step(3);
        Assert.Equal(-60f, PitchOf(leg.LocalRotation), 1);
        Assert.False(animator.IsInTransition());
    }

    [Fact]
    public void Layer_names_are_read_and_a_later_layer_overrides_the_channels_it_animates()
    {
        const string json = """
        {
          "clips": {
            "sway": { "length": 1, "loop": true, "bones": { "body/head": { "rotation": [[0, 10, 0, 0]] }, "body/legL": { "rotation": [[0, 5, 0, 0]] } } },
            "wave": { "length": 1, "loop": true, "bones": { "body/head": { "rotation": [[0, 40, 0, 0]] } } }
          },
          "layers": [
            { "name": "Streeamer", "states": { "sway": { "clip": "sway" } } },
            { "name": "Upper", "states": { "wave": { "clip": "wave" } } }
          ]
        }
        """;
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, AnimatorGraphReader.Read(json, "animators/layers.json"));
        host.Step();
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal("Streeamer", animator.GetLayerName(0));
        Assert.Equal("Upper", animator.GetLayerName(1));
        // The later layer replaces the head's 10° and is not added to it, which would show 50°.
        Assert.Equal(40f, PitchOf(animator.Bone("body/head").LocalRotation), 2);
        // Upper's clip has no leg track, so the first layer's value stays.
        Assert.Equal(5f, PitchOf(animator.Bone("body/legL").LocalRotation), 2);
        Assert.True(animator.GetCurrentState(1).IsName("wave"));
    }

    [Fact]
    public void Disabled_animator_leaves_the_bones_to_others_such_as_a_ragdoll()
    {
        using var host = new HeadlessHost();
        var animator = Character(host.Runtime, Bandit);
        animator.Play("walk");
        host.Step(3);
        animator.Enabled = false;
        var leg = animator.Bone("body/legL");
        // Walk's leg stays within 30° either way, so 80° cannot come from the clip and a single
        // overwritten frame would show.
        leg.LocalRotation = EulerMath.FromEuler(80f, 0f, 0f);
        host.Step(30);
        Assert.Equal(80f, PitchOf(leg.LocalRotation), 2);
        // A disabled animator also leaves the runtime's animation system, so it is no longer
        // counted there.
        Assert.Equal(0, AnimationSystem.Of(host.Runtime).AnimatorCount);
    }

    [Fact]
    public void Unknown_state_or_parameter_names_fail_a_strict_run_and_do_nothing_in_a_lenient_one()
    {
        // Strict is the default: the mistaken call itself throws, with no step needed.
        using (var strict = new HeadlessHost())
        {
            var animator = Character(strict.Runtime, Bandit);
            var e = Assert.Throws<HookFailedException>(() => animator.SetTrigger("goToPiont"));
            Assert.Contains("no parameter 'goToPiont'", e.Message);
            // The name exists but has another type, which is a different error from an unknown
            // name.
            e = Assert.Throws<HookFailedException>(() => animator.SetBool("shot", true));
            Assert.Contains("is a trigger, not a bool", e.Message);
            // State names are case-sensitive: the graph has "walk".
            e = Assert.Throws<HookFailedException>(() => animator.Play("Walk"));
            Assert.Contains("no state 'Walk'", e.Message);
        }
        using var lenient = new HeadlessHost(new HeadlessOptions { Strict = false });
        var quiet = Character(lenient.Runtime, Bandit);
        quiet.Play("nowhere");
        lenient.Step();
        // The bad Play is logged once and dropped, so the character enters its default state as
        // usual.
        Assert.True(quiet.GetCurrentState().IsName("idle"));
        Assert.Single(lenient.Log.Errors);
    }

    [Fact]
    public void A_copied_character_animates_its_own_bones()
    {
        using var host = new HeadlessHost();
        var original = Character(host.Runtime, Bandit);
        // The original is frozen at -30° and the copy is later posed at 30°, so writing to the
        // wrong character's bones would change one of the two results.
        original.Play("walk", 0, 0.5f);
        original.Speed = 0f;
        host.Step();
        var copy = host.Runtime.Instantiate(original.Owner).GetComponent<Animator>()!;
        copy.Play("walk", 0, 0f);
        copy.Speed = 0f;
        host.Step();
        Assert.Equal(30f, PitchOf(copy.Bone("body/legL").LocalRotation), 1);
        Assert.Equal(-30f, PitchOf(original.Bone("body/legL").LocalRotation), 1);
    }

    /// <summary>Resolves its animator's parameters once, when it is created, as game components do.</summary>
    private sealed class AimingProbe : Behaviour
    {
        /// <summary>
        /// Read once in OnCreate, so a different name has to be set before that runs.
        /// </summary>
        public string AimName = "aiming";
        public AnimatorParameterId Aiming;
        public AnimatorParameterId Lean;

        protected override void OnCreate()
        {
            // Needs the Animator already on the object, with its graph assigned; the tests add the
            // probe after Character has done both.
            var animator = Owner.GetComponent<Animator>()!;
            Aiming = animator.ParameterId(AimName, AnimatorParameterType.Bool);
            Lean = animator.ParameterId("lean", AnimatorParameterType.Float);
        }
    }

    [Fact]
    public void Parameters_resolved_once_drive_the_graph_and_a_missing_one_is_reported_at_set_up()
    {
        using (var host = new HeadlessHost())
        {
            var animator = Character(host.Runtime, Bandit);
            var probe = animator.Owner.AddComponent<AimingProbe>();
            // Valid straight after AddComponent, which shows that OnCreate runs inside that call
            // when no creation batch is open.
            Assert.True(probe.Aiming.IsValid);
            animator.SetBool(probe.Aiming, true);
            host.Step();
            Assert.True(animator.GetBool(probe.Aiming));
            Assert.True(animator.GetCurrentState().IsName("aim"));
            animator.SetBool(probe.Aiming, false);
            animator.SetFloat(probe.Lean, 0.51f);
            // Two steps for two transitions: aim to idle because the bool is false, then idle to
            // walk because 0.51 is above 0.5.
            host.Step(2);
            Assert.Equal(0.51f, animator.GetFloat("lean"));

            // A replaced graph: the id finds its parameter again by name.
            animator.graph = AnimatorGraphReader.Read(BanditJson, "animators/test_bandit_again.json");
            animator.SetBool(probe.Aiming, true);
            // Read by name and without a step in between: the old id must reach the new graph's
            // parameter at once.
            Assert.True(animator.GetBool("aiming"));
        }
        using (var strict = new HeadlessHost())
        {
            var animator = Character(strict.Runtime, Bandit);
            // The exception comes out of AddMisnamed when its creation batch closes, since that is
            // when the probe looks up its parameter.
            var e = Assert.Throws<HookFailedException>(() => AddMisnamed(animator.Owner));
            Assert.Contains("no parameter 'aimng'", e.Message);
            Assert.Contains("bandit", e.Message);
        }
        using var lenient = new HeadlessHost(new HeadlessOptions { Strict = false });
        var quiet = Character(lenient.Runtime, Bandit);
        var misnamed = AddMisnamed(quiet.Owner);
        Assert.Single(lenient.Log.Errors); // at set-up, once
        // In a lenient run a failed lookup still gives an id, marked invalid, which can be passed
        // on without a check by the caller.
        Assert.False(misnamed.Aiming.IsValid);
        quiet.SetBool(misnamed.Aiming, true);
        lenient.Step();
        Assert.Single(lenient.Log.Errors); // using the unresolved id does nothing more
        Assert.True(quiet.GetCurrentState().IsName("idle"));
    }

    private static AimingProbe AddMisnamed(SceneObject character)
    {
        // The batch holds OnCreate back until it is disposed, so the wrong name can be set first.
        // Without it the probe would have resolved "aiming" inside AddComponent. The return leaves
        // the using block, so the lookup is done before the caller gets the probe.
        using (character.Runtime!.BeginCreationBatch())
        {
            var probe = character.AddComponent<AimingProbe>();
            probe.AimName = "aimng";
            return probe;
        }
    }
}
