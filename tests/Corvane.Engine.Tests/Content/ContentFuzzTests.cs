/*
 * Feeds randomly damaged JSON to the scene, template and animator graph readers and accepts just
 * two outcomes: a normal return or a ContentException. Each test starts from a valid seed
 * document, lets CsCheck generate one to four edits per sample, applies them through Mutate and
 * hands the result to a reader. Any other exception leaves the sample lambda and fails the test.
 * What a successful read returns is not examined, so these tests guard against stray exceptions
 * and not against wrong values.
 */
using System.Text;
using CsCheck;

namespace Corvane.Engine.Tests.Content;

/// <summary>Mutated documents are read or refused with a content error naming the problem; nothing else
/// escapes the reader.</summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder,
    /// store and library, deleted again in Dispose.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>Text dropped into a document: other kinds of value, extremes, broken references and syntax.</summary>
    private static readonly string[] Snippets =
    {
        "null", "true", "[]", "{}", "\"\"", "\"x\"", "0", "-1", "1e39", "-1e39", "1e999", "99999999999999999999",
        "0.5", "[1]", "[1,2,3,4,5]", "[null]", "[[1]]", "{\"ref\": \"\"}", "{\"ref\": \"../../..\"}", "{\"ref\": \"/\"}",
        "{\"ref\": 5}", "{\"resource\": \"\"}", "{\"resource\": null}", "{\"euler\": 1}", "{\"euler\": [1]}", "\"#zz\"", "\"#\"",
        "\"run\"", ",", ":", "{", "}", "[", "]", "\"", "//", "/*", "\\u0000", "\"index\": -1", "\"index\": 99", "\"add\": true",
        "\"override\": true", "\"template\": \"nothing\"", "\"type\": \"KindsFixture\"", "\"type\": \"\"", "\"name\": \"a/b\"",
    };

    /// <summary>One edit: 0 delete a span, 1 insert a snippet, 2 replace a span with a snippet, 3 copy a span elsewhere.</summary>
    private static readonly Gen<(int op, int at, int length, int pick)> Edit =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, 4000], Gen.Int[1, 12], Gen.Int[0, 1000]);

    /// <summary>
    /// Applies the edits in order to one buffer, so each edit sees the text left by those before
    /// it. The generated numbers are folded into the current length here, which lets any edit fit a
    /// text of any size.
    /// </summary>
    private static string Mutate(string good, (int op, int at, int length, int pick)[] edits)
    {
        var text = new StringBuilder(good);
        foreach (var (op, rawAt, rawLength, pick) in edits)
        {
            // The extra 1 lets an edit land at the very end and avoids a division by zero once the
            // text is empty. For 10 characters, a raw position of 20 becomes 20 % 11 = 9.
            int at = rawAt % (text.Length + 1);
            // Cuts the span at the end of the text: at position 9 of 10, a raw length of 12
            // becomes 1, and at the end it becomes 0, which Remove accepts.
            int length = Math.Min(rawLength, text.Length - at);
            var snippet = Snippets[pick % Snippets.Length];
            switch (op)
            {
                case 0: text.Remove(at, length); break;
                case 1: text.Insert(at, snippet); break;
                case 2: text.Remove(at, length).Insert(at, snippet); break;
                // The span is copied out before the insert, so the original stays in place. The
                // target comes from pick, which is at most 1000, so copies land near the front of
                // a long text.
                case 3: text.Insert(pick % (text.Length + 1), text.ToString(at, length)); break;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The scene seed instantiates this as fx/crate and overrides its child "lid", so both names
    /// must stay in step with that document.
    /// </summary>
    private const string Template = """
        { "name": "crate", "components": [ { "type": "KindsFixture", "count": 3 } ],
          "children": [ { "name": "lid", "components": [ { "type": "RouteFixture" } ] } ] }
        """;

    /// <summary>
    /// Touches many field kinds so that edits reach many conversion paths. Some values sit at an
    /// edge: 255 is the largest byte, and 9007199254740993 is 2^53 + 1, which a double cannot hold
    /// exactly.
    /// </summary>
    private const string Scene = """
        { "scene": "test",
          "objects": [
            { "name": "Routes", "children": [
              { "name": "route_a", "components": [ { "type": "RouteFixture", "loop": true } ] },
              { "name": "route_b", "active": false, "components": [ { "type": "RouteFixture", "loop": false } ] },
            ] },
            { "name": "box", "template": "fx/crate", "position": [1, 2, 3],
              "components": [ { "type": "KindsFixture", "count": 4 }, { "type": "KindsFixture", "add": true } ],
              "children": [ { "name": "lid", "override": true, "layer": 3 } ] },
            { "name": "thing", "tag": "Human", "layer": 9, "rotation": { "euler": [0, 90, 0] }, "scale": [2, 2, 2],
              "components": [ {
                "type": "KindsFixture",
                "count": 12, "speed": 2.5, "precise": 0.125, "small": 255, "big": 9007199254740993,
                "flag": true, "label": "hello", "banditMode": "run",
                "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
                "turn": [90, 0, 0], "quat": [0, 0, 0, 2],
                "tint": [1, 0.5, 0.25], "hex": "#ff000080",
                "weights": [0.5, 1, 2], "names": ["a", "b"], "modes": ["run", "walk"],
                "maybe": null, "nothing": null,
                "target": { "ref": "/Routes" }, "point": { "ref": "../Routes/route_b" },
                "route": { "ref": "/Routes/route_a" }, "marker": { "ref": "/Routes/route_b" },
                "points": [ { "ref": "/Routes/route_a" }, { "ref": "." } ],
                "routes": [ { "ref": "/Routes/route_b" } ],
                "asset": { "resource": "assets/barrel" }, "prefab": { "resource": "fx/crate" },
                "assets": [ { "resource": "assets/a" }, null ],
                "_hidden": 42,
              } ] },
          ],
        }
        """;

    [Fact]
    public void Mutated_scenes_are_read_or_refused_with_a_content_error()
    {
        _content.Write("templates/fx/crate.json", Template);
        _content.ReadScene(Scene); // the seed itself is good
        // One thread, because the samples share the folder's library and store.
        Edit.Array[1, 4].Sample(edits =>
        {
            var text = Mutate(Scene, edits);
            try
            {
                _content.ReadScene(text);
            }
            catch (ContentException) { }
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void Mutated_templates_are_read_or_refused_with_a_content_error()
    {
        const string Base = """{ "name": "base", "components": [ { "type": "RouteFixture", "loop": true } ] }""";
        _content.Write("templates/fx/base.json", Base);
        // Turns the crate into a template built on fx/base. Replace needs the exact opening text
        // of Template; with different spacing there it would change nothing and inheritance would
        // drop out of the test.
        var good = Template.Replace("{ \"name\": \"crate\",", "{ \"template\": \"fx/base\", \"name\": \"crate\",");
        int n = 0;
        Edit.Array[1, 4].Sample(edits =>
        {
            // A new path per sample makes the store load the newly mutated file instead of a
            // template it already holds. The plain counter relies on the single thread.
            var path = $"fx/crate_{n++}";
            _content.Write($"templates/{path}.json", Mutate(good, edits));
            try
            {
                _content.Store.TryLoad<SceneObject>(path);
            }
            catch (ContentException) { }
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void Mutated_animator_graphs_are_read_or_refused_with_a_content_error()
    {
        var good = Corvane.Engine.Tests.Animation.AnimationFixture.BanditJson;
        // Proves the seed is valid first; with a broken seed, nearly every sample would be refused
        // and the test would pass without showing much.
        AnimatorGraphReader.Read(good, "animators/fuzz.json");
        Edit.Array[1, 4].Sample(edits =>
        {
            try
            {
                AnimatorGraphReader.Read(Mutate(good, edits), "animators/fuzz.json");
            }
            catch (ContentException) { }
        }, iter: 3000, threads: 1);
    }
}
