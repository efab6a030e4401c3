/*
 * Feeds faulty scene JSON through ContentFolder.ErrorsOf and compares the returned strings with
 * the expected ones, wording and order included. The constructor writes the templates that the
 * scenes refer to, some sound and some broken on purpose. xUnit creates a new instance for each
 * case, so each case has its own ContentFolder and disposes it at the end. BadObjects supplies
 * object fragments that one theory wraps in a valid scene, a second theory breaks the frame of the
 * scene itself, and the two facts check line numbers in documents of several lines.
 */
namespace Corvane.Engine.Tests.Content;

/// <summary>Broken documents and the exact errors they give: file, line, object path, component.field, message.</summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// A root object without enclosing brackets, so that a case can append a comma and further
    /// objects. It provides /Routes/route_a with a RouteFixture; route_b and route_c are left out,
    /// and the cases about dangling references depend on their absence.
    /// </summary>
    private const string Routes = """{"name":"Routes","children":[{"name":"route_a","components":[{"type":"RouteFixture"}]}]}""";

    /// <summary>
    /// Initialised before the constructor body runs, which already writes into it.
    /// </summary>
    private readonly ContentFolder _content = new();

    /// <summary>
    /// Templates are written for every case, whether used or not. The line breaks inside them
    /// matter, because expected errors quote template line numbers: moving a faulty entry to
    /// another line changes the text that BadObjects must list.
    /// </summary>
    public ContentErrorTests()
    {
        // The sound template behind the override cases. They rely on its exact shape: one
        // KindsFixture on the root, so index 1 is the first that overrides nothing, and a single
        // child named core, so an override of any other name finds no target.
        _content.Write("templates/fx/spark.json", """
            { "name": "spark", "components": [ { "type": "KindsFixture" } ],
              "children": [ { "name": "core", "components": [ { "type": "RouteFixture" } ] } ] }
            """);
        // Together with cycle/b this forms a loop of two. A scene that uses cycle/a loads cycle/b,
        // which asks for cycle/a again while it is still being read. The error is therefore
        // reported first in b.json, then a.json reports that cycle/b has errors, and last the
        // scene reports the same of cycle/a.
        _content.Write("templates/cycle/a.json", """
            { "name": "a",
              "children": [ { "name": "to_b", "template": "cycle/b" } ] }
            """);
        // Closes the loop back to cycle/a. The reference stands on the second line, hence the
        // ":2:" in the expected error, and the object path /b/to_a starts at the template's own
        // root rather than at the scene object using it.
        _content.Write("templates/cycle/b.json", """
            { "name": "b",
              "children": [ { "name": "to_a", "template": "cycle/a" } ] }
            """);
        _content.Write("templates/cycle/self.json", """
            { "name": "self", "children": [ { "name": "again", "template": "cycle/self" } ] }
            """);
        // A template that is valid JSON but sets a field KindsFixture does not have. Its error is
        // reported only when a scene uses the template: the other cases compare their complete
        // error lists and would fail if it turned up there.
        _content.Write("templates/broken/bad_field.json", """
            { "name": "bad_field",
              "components": [ { "type": "KindsFixture", "nope": 1 } ] }
            """);
    }

    /// <summary>
    /// xUnit calls this after each case, so the folder is released even when an assertion failed.
    /// </summary>
    public void Dispose() => _content.Dispose();

    public static TheoryData<string, string, string[]> BadObjects => new()
    {
        { "unknown component type", """{"name":"a","components":[{"type":"Nope"}]}""",
            ["scenes/test.json:1: /a: unknown component type 'Nope'"] },
        { "ambiguous component type", """{"name":"a","components":[{"type":"TwinFixture"}]}""",
            ["scenes/test.json:1: /a: component type 'TwinFixture' is ambiguous: Corvane.Engine.Tests.Content.A.TwinFixture, Corvane.Engine.Tests.Content.B.TwinFixture (write the full name)"] },
        { "abstract component type", """{"name":"a","components":[{"type":"AbstractFixture"}]}""",
            ["scenes/test.json:1: /a: component type 'AbstractFixture' is abstract"] },
        { "component without type", """{"name":"a","components":[{"count":1}]}""",
            ["scenes/test.json:1: /a: components: a component entry has no 'type'"] },
        { "constructor throws", """{"name":"a","components":[{"type":"ThrowingFixture"}]}""",
            ["scenes/test.json:1: /a: ThrowingFixture: could not create the component: no way"] },
        { "unknown field", """{"name":"a","components":[{"type":"KindsFixture","speeed":2}]}""",
            ["scenes/test.json:1: /a: KindsFixture.speeed: unknown field 'speeed' of KindsFixture"] },
        { "private field not marked", """{"name":"a","components":[{"type":"KindsFixture","_locked":2}]}""",
            ["scenes/test.json:1: /a: KindsFixture._locked: field '_locked' of KindsFixture is not public and not marked [SceneField]"] },
        { "static field", """{"name":"a","components":[{"type":"KindsFixture","shared":2}]}""",
            ["scenes/test.json:1: /a: KindsFixture.shared: field 'shared' of KindsFixture is static and cannot be set from content"] },
        { "hidden field", """{"name":"a","components":[{"type":"KindsFixture","hiddenCount":2}]}""",
            ["scenes/test.json:1: /a: KindsFixture.hiddenCount: field 'hiddenCount' of KindsFixture is hidden ([NonSerialized]) and keeps its constructor value"] },
        { "read-only field", """{"name":"a","components":[{"type":"KindsFixture","fixedValue":2}]}""",
            ["scenes/test.json:1: /a: KindsFixture.fixedValue: field 'fixedValue' of KindsFixture is read-only"] },
        { "event", """{"name":"a","components":[{"type":"KindsFixture","OnSomething":null}]}""",
            ["scenes/test.json:1: /a: KindsFixture.OnSomething: field 'OnSomething' of KindsFixture holds handlers and cannot be set from content"] },
        { "unsupported field type", """{"name":"a","components":[{"type":"KindsFixture","table":{}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.table: fields of type Dictionary<string, int> cannot be set from content"] },
        { "string for a number", """{"name":"a","components":[{"type":"KindsFixture","speed":"fast"}]}""",
            ["scenes/test.json:1: /a: KindsFixture.speed: expected a number, got \"fast\""] },
        { "fraction for an integer", """{"name":"a","components":[{"type":"KindsFixture","count":1.5}]}""",
            ["scenes/test.json:1: /a: KindsFixture.count: expected an integer, got 1.5"] },
        { "integer out of range", """{"name":"a","components":[{"type":"KindsFixture","small":300}]}""",
            ["scenes/test.json:1: /a: KindsFixture.small: 300 is out of range for byte (0 to 255)"] },
        { "null for a number", """{"name":"a","components":[{"type":"KindsFixture","count":null}]}""",
            ["scenes/test.json:1: /a: KindsFixture.count: expected an integer, got null"] },
        { "number for a bool", """{"name":"a","components":[{"type":"KindsFixture","flag":1}]}""",
            ["scenes/test.json:1: /a: KindsFixture.flag: expected true or false, got 1"] },
        { "unknown enumeration member", """{"name":"a","components":[{"type":"KindsFixture","banditMode":"runn"}]}""",
            ["scenes/test.json:1: /a: KindsFixture.banditMode: 'runn' is not a member of KindsFixture.attemptMode (walk, run)"] },
        { "enumeration member by number", """{"name":"a","components":[{"type":"KindsFixture","banditMode":1}]}""",
            ["scenes/test.json:1: /a: KindsFixture.banditMode: expected a member name of KindsFixture.attemptMode, got 1"] },
        { "short vector", """{"name":"a","components":[{"type":"KindsFixture","v3":[1,2]}]}""",
            ["scenes/test.json:1: /a: KindsFixture.v3: expected an array of 3 numbers [x, y, z], got an array of 2"] },
        { "bad colour", """{"name":"a","components":[{"type":"KindsFixture","tint":"#12345"}]}""",
            ["scenes/test.json:1: /a: KindsFixture.tint: '#12345' is not a colour of the form #rrggbb or #rrggbbaa"] },
        { "zero quaternion", """{"name":"a","components":[{"type":"KindsFixture","quat":[0,0,0,0]}]}""",
            ["scenes/test.json:1: /a: KindsFixture.quat: a rotation quaternion must not be zero"] },
        { "bad array item", """{"name":"a","components":[{"type":"KindsFixture","weights":[1,"x",2,true]}]}""",
            ["scenes/test.json:1: /a: KindsFixture.weights[1]: expected a number, got \"x\"",
             "scenes/test.json:1: /a: KindsFixture.weights[3]: expected a number, got true"] },
        { "bad list item", """{"name":"a","components":[{"type":"KindsFixture","modes":["run","fly"]}]}""",
            ["scenes/test.json:1: /a: KindsFixture.modes[1]: 'fly' is not a member of KindsFixture.attemptMode (walk, run)"] },
        { "reference written as a plain string", Routes + """,{"name":"a","components":[{"type":"KindsFixture","route":"/Routes/route_a"}]}""",
            ["scenes/test.json:1: /a: KindsFixture.route: expected {\"ref\": \"path\"}, got \"/Routes/route_a\""] },
        { "dangling reference", Routes + """,{"name":"a","components":[{"type":"KindsFixture","route":{"ref":"/Routes/route_b"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.route: reference '/Routes/route_b' finds no object ('/Routes' has no child 'route_b')"] },
        { "reference to a missing root", """{"name":"a","components":[{"type":"KindsFixture","target":{"ref":"/Nowhere/x"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.target: reference '/Nowhere/x' finds no object (no root object named 'Nowhere')"] },
        { "relative reference above the scene", """{"name":"a","components":[{"type":"KindsFixture","target":{"ref":"../../x"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.target: reference '../../x' goes above the root"] },
        { "dangling reference in an array", Routes + """,{"name":"a","components":[{"type":"KindsFixture","points":[{"ref":"/Routes/route_a"},{"ref":"/Routes/route_c"}]}]}""",
            ["scenes/test.json:1: /a: KindsFixture.points[1]: reference '/Routes/route_c' finds no object ('/Routes' has no child 'route_c')"] },
        { "reference to an object without the component", """{"name":"b"},{"name":"a","components":[{"type":"KindsFixture","route":{"ref":"/b"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.route: reference '/b': '/b' has no RouteFixture component"] },
        { "missing resource", """{"name":"a","components":[{"type":"KindsFixture","asset":{"resource":"assets/none"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.asset: missing resource 'assets/none' (FixtureAsset)"] },
        { "resource path leaving the content folder", """{"name":"a","components":[{"type":"KindsFixture","prefab":{"resource":"../secret"}}]}""",
            ["scenes/test.json:1: /a: KindsFixture.prefab: invalid resource path '../secret' (steps of letters, digits, '_', '-', '.' and spaces separated by '/')"] },
        { "missing template", """{"name":"a","template":"fx/none"}""",
            ["scenes/test.json:1: /a: template: missing template 'fx/none'"] },
        { "template cycle", """{"name":"x","template":"cycle/a"}""",
            ["templates/cycle/b.json:2: /b/to_a: template: template cycle: cycle/a -> cycle/b -> cycle/a",
             "templates/cycle/a.json:2: /a/to_b: template: template 'cycle/b' has errors",
             "scenes/test.json:1: /x: template: template 'cycle/a' has errors"] },
        { "template containing itself", """{"name":"x","template":"cycle/self"}""",
            ["templates/cycle/self.json:1: /self/again: template: template cycle: cycle/self -> cycle/self",
             "scenes/test.json:1: /x: template: template 'cycle/self' has errors"] },
        { "broken template", """{"name":"x","template":"broken/bad_field"}""",
            ["templates/broken/bad_field.json:2: /bad_field: KindsFixture.nope: unknown field 'nope' of KindsFixture",
             "scenes/test.json:1: /x: template: template 'broken/bad_field' has errors"] },
        { "override of a missing child", """{"name":"a","template":"fx/spark","children":[{"name":"nothing","override":true}]}""",
            ["scenes/test.json:1: /a/nothing: override: '/a' has no child named 'nothing' to override"] },
        { "override changing the template", """{"name":"a","template":"fx/spark","children":[{"name":"core","override":true,"template":"fx/spark"}]}""",
            ["scenes/test.json:1: /a/core: template: an override cannot change the template of an object"] },
        { "component index beyond the template", """{"name":"a","template":"fx/spark","components":[{"type":"KindsFixture","index":1}]}""",
            ["scenes/test.json:1: /a: KindsFixture.index: index 1 overrides nothing: the object has 1 KindsFixture component(s) from its template"] },
        { "disabling a plain component", """{"name":"a","components":[{"type":"RouteFixture","enabled":false}]}""",
            ["scenes/test.json:1: /a: RouteFixture.enabled: RouteFixture is not a behaviour and cannot be disabled"] },
        { "own content check", """{"name":"a","components":[{"type":"CheckedFixture","min":5,"max":1}]}""",
            ["scenes/test.json: /a: CheckedFixture.max: max must not be below min"] },
        { "layer out of range", """{"name":"a","layer":32}""",
            ["scenes/test.json:1: /a: layer: expected an integer from 0 to 31, got 32"] },
        { "bad rotation", """{"name":"a","rotation":[0,1]}""",
            ["scenes/test.json:1: /a: rotation: expected [x, y, z] Euler degrees, [x, y, z, w] or {\"euler\": [x, y, z]}, got an array of 2"] },
        { "bad active flag", """{"name":"a","active":"no"}""",
            ["scenes/test.json:1: /a: active: expected true or false, got \"no\""] },
        { "unknown object key", """{"name":"a","colour":1}""",
            ["scenes/test.json:1: /a: unknown key 'colour' (an object has: name, tag, layer, active, position, rotation, scale, template, components, children, and 'override' in children)"] },
        { "object without a name", """{"components":[]}""",
            ["scenes/test.json:1: /?: the object has no name"] },
        { "name with a slash", """{"name":"a/b"}""",
            ["scenes/test.json:1: /a/b: name: an object name must not contain '/' (paths use it)"] },
    };

    /// <summary>
    /// The whole list is compared, not just searched: a missing, extra or reordered error fails the
    /// case. Changing the wording of a message in the engine therefore means changing its row in
    /// BadObjects as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_document_gives_exactly_its_errors(string what, string objects, string[] expected)
    {
        var errors = _content.ErrorsOf("""{"scene":"test","objects":[""" + objects + "]}");
        // Uses SequenceEqual with a composed message, so that a failure shows the case label and
        // both lists in full, one error per line. The label has no other use.
        Assert.True(expected.SequenceEqual(errors), $"{what}:\nexpected\n  {string.Join("\n  ", expected)}\ngot\n  {string.Join("\n  ", errors)}");
    }

    /// <summary>
    /// Faults outside any object are reported with the path "/". Each document has a single fault:
    /// a duplicate key counts even when both values agree, and an empty objects array is accepted,
    /// so it adds no second error. An empty array or object in the wrong place is described by its
    /// kind in the message.
    /// </summary>
    [Theory]
    [InlineData("""{"scene":"other","objects":[]}""", "scenes/test.json:1: /: scene: scene name 'other' does not match the file name 'test'")]
    [InlineData("""{"objects":[]}""", "scenes/test.json:1: /: the document has no 'scene' name")]
    [InlineData("""{"scene":"test","scene":"test","objects":[]}""", "scenes/test.json:1: /: duplicate key 'scene'")]
    [InlineData("""{"scene":"test","objects":{}}""", "scenes/test.json:1: /: objects: expected an array of objects, got an empty object")]
    [InlineData("""{"scene":"test","objects":[],"lights":[]}""", "scenes/test.json:1: /: unknown key 'lights' (a scene has: scene, objects)")]
    [InlineData("""[]""", "scenes/test.json:1: /: a scene document must be an object, got an empty array")]
    public void A_bad_scene_frame_gives_its_error(string document, string expected)
    {
        // Wrapping the expected text in an array also checks that no further error follows it.
        Assert.Equal(new[] { expected }, _content.ErrorsOf(document));
    }

    [Fact]
    public void Every_error_of_a_document_is_reported_with_its_line()
    {
        var errors = _content.ErrorsOf("""
            { "scene": "test",
              "objects": [
                { "name": "a",
                  "components": [ { "type": "KindsFixture",
                    "speed": "fast",
                    "banditMode": "runn" } ] },
                { "name": "b", "components": [ { "type": "Nope" } ],
                  "children": [ { "name": "c", "position": [1, 2] } ] }
              ] }
            """);

        // Reading goes on after each fault: both bad fields of one component are listed, and the
        // unknown type on /b does not hide the bad position of its child /b/c. The errors follow
        // the order of the document.
        Assert.Equal(new[]
        {
            "scenes/test.json:5: /a: KindsFixture.speed: expected a number, got \"fast\"",
            "scenes/test.json:6: /a: KindsFixture.banditMode: 'runn' is not a member of KindsFixture.attemptMode (walk, run)",
            "scenes/test.json:7: /b: unknown component type 'Nope'",
            "scenes/test.json:8: /b/c: position: expected an array of 3 numbers [x, y, z], got an array of 2",
        }, errors);
    }

    [Fact]
    public void A_syntax_error_names_its_line()
    {
        // The comma between "a" and "tag" is missing on the third line. The line breaks are
        // written out as \n, so the expected line number can be counted from the string itself.
        var errors = _content.ErrorsOf("{ \"scene\": \"test\",\n  \"objects\": [\n    { \"name\": \"a\" \"tag\": \"x\" }\n  ] }");
        // Unlike faults in the content, broken syntax yields just one error, and its path is "/"
        // although the mistake sits inside an object.
        var error = Assert.Single(errors);
        // Only the start is compared, so the test does not depend on the wording of the detail
        // that follows it.
        Assert.StartsWith("scenes/test.json:3: /: invalid JSON: ", error);
    }
}
