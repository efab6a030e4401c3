/*
 * Checks how AnimatorGraphReader turns JSON text into a graph, and how it refuses bad text with a
 * ContentException whose errors name the file, the place and the field. Graph builds small
 * documents from clip, state and parameter fragments, so a test spells out only the part it is
 * about. The last test goes through AnimatorGraphs.Register and a ResourceStore instead, reading
 * real files from a temporary folder.
 */
using Corvane.Engine;

namespace Corvane.Engine.Tests.Animation;

public class AnimatorGraphReaderTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the loader test writes that
    /// type out in full. No such file is read: the reader gets the text, and this path only labels
    /// errors and the graph's Source.
    /// </summary>
    private const string File = "animators/broken.json";

    /// <summary>
    /// With $$ only doubled braces insert a value, so the single braces stay as JSON. The default
    /// parameters give one trigger and one bool, which is enough to test a condition of the wrong
    /// type.
    /// </summary>
    private static string Graph(string clips, string states, string parameters = "\"go\": \"trigger\", \"aiming\": \"bool\"") => $$"""
        { "parameters": { {{parameters}} },
          "clips": { {{clips}} },
          "layers": [ { "name": "Base", "states": { {{states}} } } ] }
        """;

    /// <summary>
    /// A valid clip for the rows whose fault lies in a state, a transition or a parameter, so that
    /// the clip adds no error of its own.
    /// </summary>
    private const string IdleClip = "\"idle\": { \"length\": 1, \"loop\": true }";

    /// <summary>
    /// Pairs of a document with one fault and the start of the error it must give: file, place,
    /// field, reason. Transitions, events and keys are counted from 1 in the messages, so the first
    /// transition reads "transition 1". The first row fails earlier, as JSON, because its last
    /// closing brace is missing; it therefore has a line in place of a graph location.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        {
            "{ \"layers\": [ { \"name\": \"Base\", \"states\": { \"idle\": { } } } ] ",
            "animators/broken.json: (line 1): not valid JSON"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idle\", \"transitions\": [ { \"to\": \"nowhere\", \"conditions\": [ { \"trigger\": \"go\" } ] } ] }"),
            "animators/broken.json: layer 'Base', state 'idle', transition 1 (to 'nowhere'): AnimatorGraph.to: no state named 'nowhere' in this layer"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idle\", \"transitions\": [ { \"to\": \"idle\", \"conditions\": [ { \"trigger\": \"aiming\" } ] } ] }"),
            "animators/broken.json: layer 'Base', state 'idle', transition 1 (to 'idle'): AnimatorGraph.trigger: parameter 'aiming' is a bool, not a trigger"
        },
        {
            Graph("\"idle\": { \"loop\": true }", "\"idle\": { \"clip\": \"idle\" }"),
            "animators/broken.json: clip 'idle': AnimatorGraph.length: needs a positive length in seconds"
        },
        {
            Graph("\"shot\": { \"length\": 0.5, \"events\": [ { \"time\": 0.2 } ] }", "\"shot\": { \"clip\": \"shot\" }"),
            "animators/broken.json: clip 'shot', event 1: AnimatorGraph.operation: needs the name of the operation to call"
        },
        {
            Graph("\"shot\": { \"length\": 0.5, \"events\": [ { \"time\": 0.7, \"operation\": \"shotEnd\" } ] }", "\"shot\": { \"clip\": \"shot\" }"),
            "animators/broken.json: clip 'shot', event 1: AnimatorGraph.time: must lie within the clip, 0 to 0.5 s"
        },
        {
            Graph("\"walk\": { \"length\": 1, \"bones\": { \"legL\": { \"rotation\": [[0, 1, 2]] } } }", "\"walk\": { \"clip\": \"walk\" }"),
            "animators/broken.json: clip 'walk', bone 'legL': AnimatorGraph.rotation: key 1 must be [time, x, y, z] (Euler degrees) or [time, x, y, z, w] (quaternion)"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idle\", \"transitions\": [ { \"to\": \"idle\" } ] }"),
            "animators/broken.json: layer 'Base', state 'idle', transition 1 (to 'idle'): AnimatorGraph: needs conditions, an exit time, or both"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idel\" }"),
            "animators/broken.json: layer 'Base', state 'idle': AnimatorGraph.clip: no clip named 'idel'"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idle\", \"sped\": 2 }"),
            "animators/broken.json: layer 'Base', state 'idle': AnimatorGraph.sped: unknown field"
        },
        {
            Graph(IdleClip, "\"idle\": { \"clip\": \"idle\" }", "\"go\": \"trig\""),
            "animators/broken.json: parameter 'go': AnimatorGraph.type: must be \"trigger\", \"bool\" or \"float\", not 'trig'"
        },
        // Numbers beyond what a float holds would read as infinity.
        {
            Graph("\"idle\": { \"length\": 1e39 }", "\"idle\": { \"clip\": \"idle\" }"),
            "animators/broken.json: clip 'idle': AnimatorGraph.length: must be a number"
        },
        {
            Graph("\"walk\": { \"length\": 1, \"bones\": { \"legL\": { \"position\": [[0, 1e39, 0, 0]] } } }", "\"walk\": { \"clip\": \"walk\" }"),
            "animators/broken.json: clip 'walk', bone 'legL': AnimatorGraph.position: key 1 must be [time, x, y, z]"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_is_refused_with_a_located_error(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AnimatorGraphReader.Read(json, File));
        // Only the beginning is compared, so a message may go on with more detail, and further
        // errors beside the expected one do not fail the row.
        Assert.Contains(e.Errors, error => error.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_document_is_reported_not_just_the_first()
    {
        // Three separate faults: a negative length, an empty operation name and a transition to a
        // state that does not exist.
        var json = Graph("\"idle\": { \"length\": -1 }, \"walk\": { \"length\": 1, \"events\": [ { \"time\": 0.5, \"operation\": \"\" } ] }",
            "\"idle\": { \"clip\": \"idle\" }, \"walk\": { \"clip\": \"walk\", \"transitions\": [ { \"to\": \"run\", \"exitTime\": 1 } ] }");
        var e = Assert.Throws<ContentException>(() => AnimatorGraphReader.Read(json, File));
        // The exact count also rules out follow-on errors: state 'idle' uses the clip with the bad
        // length, and that must not be reported as a missing clip.
        Assert.Equal(3, e.Errors.Count);
        // The exception's message has to carry the whole list, not only its Errors collection.
        Assert.Contains("clip 'idle'", e.Message);
        Assert.Contains("clip 'walk', event 1", e.Message);
        Assert.Contains("transition 1 (to 'run')", e.Message);
    }

    [Fact]
    public void Rotation_keys_may_be_euler_degrees_or_quaternions_and_event_arguments_keep_their_type()
    {
        // Both keys describe the same quarter turn about X, once as 90 degrees and once as a
        // quaternion, where 0.7071068 is the sine and cosine of the half angle, 45°.
        var graph = AnimatorGraphReader.Read(Graph(
            """
            "walk": { "length": 1, "loop": true,
                      "bones": { "legL": { "rotation": [[0, 90, 0, 0], [1, 0.7071068, 0, 0, 0.7071068]] } },
                      "events": [ { "time": 0.1, "operation": "a", "int": 2 }, { "time": 0.2, "operation": "b", "float": 0.5 },
                                  { "time": 0.3, "operation": "c", "string": "left" }, { "time": 0.05, "operation": "d" } ] }
            """, "\"walk\": { \"clip\": \"walk\" }"), File);
        var clip = graph.Clips.Single();
        var keys = clip.Tracks.Single().Rotations;
        // Compared by angle because the two notations agree only up to rounding.
        Assert.True(EulerMath.Angle(keys[0].Value, keys[1].Value) < 0.01f);
        // Events come out sorted by time: "d" at 0.05 is written last but stands first, with null
        // since it has no argument. The object comparison also checks types, so 2 must be an int
        // and 0.5 a float.
        Assert.Equal(new object?[] { null, 2, 0.5f, "left" }, clip.Events.Select(e => e.Argument).ToArray());
        Assert.Equal("d", clip.Events[0].Operation);
        Assert.Equal(File, graph.Source);
    }

    [Fact]
    public void Registered_loader_serves_graphs_by_resource_path_and_refuses_paths_leaving_its_folder()
    {
        // A fresh name for each run keeps leftovers or parallel runs from sharing the folder.
        var root = Path.Combine(Path.GetTempPath(), "corvane-graphs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators", "people"));
        try
        {
            System.IO.File.WriteAllText(Path.Combine(root, "animators", "people", "civil.json"), Graph(IdleClip, "\"idle\": { \"clip\": \"idle\" }"));
            // Valid JSON but not a valid graph, to tell a broken file from a missing one.
            System.IO.File.WriteAllText(Path.Combine(root, "animators", "broken.json"), "{ \"layers\": [] }");
            // A valid graph outside the animators folder, so a null result for it comes from its
            // path and not from its content.
            System.IO.File.WriteAllText(Path.Combine(root, "secret.json"), Graph(IdleClip, "\"idle\": { \"clip\": \"idle\" }"));
            var store = new ResourceStore();
            AnimatorGraphs.Register(store, root);

            var civil = store.Load<AnimatorGraph>("animators/people/civil", "test");
            // The same instance must come back, so a graph is read once and then served from the
            // store.
            Assert.Same(civil, store.TryLoad<AnimatorGraph>("animators/people/civil"));
            // Source is relative to the registered root, with forward slashes and the extension,
            // although the file was requested without one.
            Assert.Equal("animators/people/civil.json", civil.Source);
            Assert.Null(store.TryLoad<AnimatorGraph>("animators/nothing"));
            // Three ways out of the folder: climbing from inside it, climbing from the root, and
            // an absolute path. They answer null like a missing resource and do not throw.
            Assert.Null(store.TryLoad<AnimatorGraph>("animators/../secret"));
            Assert.Null(store.TryLoad<AnimatorGraph>("../secret"));
            Assert.Null(store.TryLoad<AnimatorGraph>(Path.Combine(root, "secret")));
            // Even TryLoad throws here: null means that nothing is there, while a file that exists
            // but cannot be used must be noticed.
            var e = Assert.Throws<ContentException>(() => store.TryLoad<AnimatorGraph>("animators/broken"));
            Assert.StartsWith("animators/broken.json: (document): AnimatorGraph.layers:", e.Errors[0].ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary files do not pile up.
            Directory.Delete(root, recursive: true);
        }
    }
}
