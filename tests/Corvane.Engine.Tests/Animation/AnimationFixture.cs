/*
 * Supplies the animation tests with a shared graph, a small bone hierarchy to play it on and a
 * component that logs event calls. Character builds the objects, adds the optional EventRecorder
 * and the Animator, then assigns the graph; the caller sets parameters or plays a state and steps
 * its host. Bone and PitchOf read the resulting pose back as an angle, while the recorder's list
 * shows which events came. Object names, bone paths and operation names must match the JSON text.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Engine.Tests.Animation;

/// <summary>A small bandit-like graph, a rig to play it on, and a component that records the events it receives.</summary>
internal static class AnimationFixture
{
    /// <summary>
    /// Expected values in the tests are worked out from these numbers. In walk the leg swings from
    /// 30° to -30° in 0.5 s, 120° per second, so at 0.05 s it stands at 24°. Burst is shorter than
    /// a long frame so that one step covers several passes. The comment and the trailing comma
    /// after "lean" are part of what the reader must accept.
    /// </summary>
    public const string BanditJson = """
    {
      // Comments are allowed in graph documents.
      "parameters": {
        "goToPoint": "trigger", "pointStay": "trigger", "shot": "trigger",
        "aiming": "bool",
        "idleSpeed": { "type": "float", "default": 1 },
        "lean": "float",
      },
      "clips": {
        "idle": { "length": 2, "loop": true,
                  "bones": { "body/head": { "rotation": [[0, 0, 0, 0], [1, 0, 20, 0], [2, 0, 0, 0]] } } },
        "walk": { "length": 1, "loop": true,
                  "bones": {
                    "body/legL": { "rotation": [[0, 30, 0, 0], [0.5, -30, 0, 0], [1, 30, 0, 0]] },
                    "body": { "position": [[0, 0, 1, 0], [0.5, 0, 1.1, 0], [1, 0, 1, 0]] }
                  },
                  "events": [ { "time": 0.25, "operation": "step", "int": 1 }, { "time": 0.75, "operation": "step", "int": 2 } ] },
        "quiet_walk": { "length": 1, "loop": true,
                  "bones": { "body/legL": { "rotation": [[0, 30, 0, 0], [0.5, -30, 0, 0], [1, 30, 0, 0]] } } },
        "burst": { "length": 0.1, "loop": true, "events": [ { "time": 0.03, "operation": "step", "int": 1 }, { "time": 0.08, "operation": "step", "int": 2 } ] },
        "aim": { "length": 1, "loop": true, "bones": { "body/head": { "rotation": [[0, -10, 0, 0]] } } },
        "shot": { "length": 0.5, "loop": false,
                  "bones": { "body/head": { "rotation": [[0, 0, 0, 0, 1], [0.5, 0.0871557, 0, 0, 0.9961947]] } },
                  "events": [ { "time": 0.1, "operation": "effectShotPlay" }, { "time": 0.5, "operation": "shotEnd", "int": 0 } ] }
      },
      "layers": [ {
        "name": "Base",
        "default": "idle",
        "states": {
          "idle": { "clip": "idle", "speedParameter": "idleSpeed",
                    "transitions": [ { "to": "walk", "conditions": [ { "trigger": "goToPoint" } ] },
                                     { "to": "aim", "conditions": [ { "bool": "aiming", "is": true } ] },
                                     { "to": "walk", "conditions": [ { "float": "lean", "greater": 0.5 } ] } ] },
          "walk": { "clip": "walk",
                    "transitions": [ { "to": "idle", "conditions": [ { "trigger": "pointStay" } ], "blend": 0.2 } ] },
          "quiet_walk": { "clip": "quiet_walk" },
          "burst": { "clip": "burst" },
          "aim": { "clip": "aim", "transitions": [ { "to": "idle", "conditions": [ { "bool": "aiming", "is": false } ] } ] },
          "shot": { "clip": "shot", "transitions": [ { "to": "idle", "exitTime": 1 } ] }
        },
        "anyState": [ { "to": "shot", "conditions": [ { "trigger": "shot" } ], "canTransitionToSelf": true } ]
      } ]
    }
    """;

    private static AnimatorGraph? _bandit;

    /// <summary>
    /// Parsed on first use and then shared by the characters built from it, so a test that altered
    /// this graph would affect others.
    /// </summary>
    public static AnimatorGraph Bandit => _bandit ??= AnimatorGraphReader.Read(BanditJson, "animators/test_bandit.json");

    /// <summary>A character root with the bones "body", "body/head", "body/legL" and an animator playing <paramref name="graph"/>.</summary>
    public static Animator Character(GameRuntime runtime, AnimatorGraph graph, string name = "bandit", bool withRecorder = true)
    {
        var root = runtime.CreateObject(name);
        var body = runtime.CreateObject("body", root);
        // This rest height equals the first body key of walk, and the blend test expects the body
        // to return to exactly this position in idle, which does not animate it.
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        runtime.CreateObject("head", body);
        runtime.CreateObject("legL", body);
        // Left out where a test needs a character that lacks the operations its graph names, as
        // the content check does.
        if (withRecorder) root.AddComponent<EventRecorder>();
        var animator = root.AddComponent<Animator>();
        // Set before returning, so callers can set triggers or play states before the first step.
        animator.graph = graph;
        return animator;
    }

    /// <summary>
    /// Paths start below the character's root, as in "body/legL". The ! only quiets the compiler; a
    /// wrong path is not checked here.
    /// </summary>
    public static Transform Bone(this Animator animator, string path) => animator.Transform.Find(path)!;

    /// <summary>Rotation about X in degrees of a rotation that turns about X only.</summary>
    public static float PitchOf(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * EulerMath.Rad2Deg;
}

/// <summary>Receives the fixture's animation events and remembers each with the game time it came at.</summary>
public sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so tests can compare sequences as well as counts.
    /// </summary>
    public readonly List<(string Operation, int Argument, double Time)> Calls = new();

    /// <summary>
    /// Private methods named exactly like the graph's operations; the events find them by name, and
    /// no code here calls them directly.
    /// </summary>
    private void step(int foot) => Calls.Add(("step", foot, Runtime.Clock.TimeAsDouble));

    /// <summary>
    /// Takes no parameter because its event carries no argument; the 0 only fills the tuple.
    /// </summary>
    private void effectShotPlay() => Calls.Add(("effectShotPlay", 0, Runtime.Clock.TimeAsDouble));

    private void shotEnd(int reload) => Calls.Add(("shotEnd", reload, Runtime.Clock.TimeAsDouble));
}
