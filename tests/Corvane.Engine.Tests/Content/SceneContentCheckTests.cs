/*
 * Tests the checks that components run against a whole scene through ISceneContentCheck.
 * NeedsSceneFixture is such a component: it looks up objects in the SceneContent and reports what
 * it misses to the ContentReport. The tests wrap object JSON with Scene, pass it to
 * _content.ErrorsOf and compare the resulting error strings, which name the file, the object path,
 * the component and, where known, the field.
 */
namespace Corvane.Engine.Tests.Content
{
    /// <summary>Needs an object named <see cref="required"/> somewhere in its scene and, when <see cref="tag"/> is
    /// set, an object with that tag carrying a <see cref="RouteFixture"/>.</summary>
    public sealed class NeedsSceneFixture : Component, ISceneContentCheck
    {
        /// <summary>
        /// Documents set these two fields by name, and the same names appear in the expected errors
        /// through nameof.
        /// </summary>
        public string required = "";
        public string tag = "";

        public void CheckScene(SceneContent scene, ContentReport report)
        {
            // The value boom is a switch for the test of a throwing check, so no ordinary test may
            // use it as an object name.
            if (required == "boom") throw new InvalidOperationException("lost its way");
            // There is no return after an error, so one component can report both fields in a
            // single run.
            if (scene.Find(required) is null) report.Error(this, nameof(required), $"the scene has no active object '{required}'");
            // The null-conditional call folds two cases into one error: no active object has the
            // tag, or the one found has no RouteFixture.
            if (tag.Length > 0 && scene.FindWithTag(tag)?.GetComponent<RouteFixture>() is null)
                report.Error(this, nameof(tag), $"no active object tagged '{tag}' with a RouteFixture");
        }
    }

    public sealed class SceneContentCheckTests : IDisposable
    {
        private readonly ContentFolder _content = new();

        public void Dispose() => _content.Dispose();

        /// <summary>
        /// The scene name test gives the path scenes/test.json seen in the expected errors. The
        /// argument is one or more objects separated by commas, without the surrounding brackets.
        /// </summary>
        private static string Scene(string objects) => $$"""{ "scene": "test", "objects": [ {{objects}} ] }""";

        [Fact]
        public void A_scene_check_sees_objects_outside_its_own_tree()
        {
            // The enemy is nested under another root and both targets come after the holder, so
            // the check needs the whole scene built and a search below the roots.
            var errors = _content.ErrorsOf(Scene("""
                { "name": "holder", "components": [ { "type": "NeedsSceneFixture", "required": "enemy", "tag": "Player" } ] },
                { "name": "Level_objects", "children": [ { "name": "enemy" } ] },
                { "name": "hero", "tag": "Player", "components": [ { "type": "RouteFixture" } ] }
                """));
            Assert.Empty(errors);
        }

        /// <summary>
        /// Three ways to be missing: no such object, an object that is itself inactive, and an
        /// active object under an inactive parent. The last one shows that activity is judged
        /// through the parents.
        /// </summary>
        public static TheoryData<string, string> Missing => new()
        {
            { """{ "name": "other" }""", "scenes/test.json: /holder: NeedsSceneFixture.required: the scene has no active object 'enemy'" },
            { """{ "name": "enemy", "active": false }""", "scenes/test.json: /holder: NeedsSceneFixture.required: the scene has no active object 'enemy'" },
            { """{ "name": "Level_objects", "active": false, "children": [ { "name": "enemy" } ] }""",
              "scenes/test.json: /holder: NeedsSceneFixture.required: the scene has no active object 'enemy'" },
        };

        [Theory]
        [MemberData(nameof(Missing))]
        public void A_missing_or_inactive_object_is_reported_with_file_object_component_and_field(string others, string error)
        {
            var errors = _content.ErrorsOf(Scene("""{ "name": "holder", "components": [ { "type": "NeedsSceneFixture", "required": "enemy" } ] }, """ + others));
            Assert.Equal(new[] { error }, errors);
        }

        [Fact]
        public void Every_unmet_requirement_of_every_check_is_reported()
        {
            // The hero has the tag but no RouteFixture, so the tag error still appears. The first
            // check on c finds a and stays silent, which leaves three errors, listed in document
            // order.
            var errors = _content.ErrorsOf(Scene("""
                { "name": "a", "components": [ { "type": "NeedsSceneFixture", "required": "x", "tag": "Player" } ] },
                { "name": "b", "children": [ { "name": "c", "components": [ { "type": "NeedsSceneFixture", "required": "a" }, { "type": "NeedsSceneFixture", "required": "y" } ] } ] },
                { "name": "hero", "tag": "Player" }
                """));
            Assert.Equal(new[]
            {
                "scenes/test.json: /a: NeedsSceneFixture.required: the scene has no active object 'x'",
                "scenes/test.json: /a: NeedsSceneFixture.tag: no active object tagged 'Player' with a RouteFixture",
                "scenes/test.json: /b/c: NeedsSceneFixture.required: the scene has no active object 'y'",
            }, errors);
        }

        [Fact]
        public void A_check_brought_by_a_template_runs_in_the_scene_that_uses_it_and_not_on_the_template_alone()
        {
            var template = _content.Write("templates/kit/needy.json", """{ "components": [ { "type": "NeedsSceneFixture", "required": "enemy" } ] }""");
            // Checked alone, the template has no scene to search, so its unmet requirement must
            // not count as an error.
            Assert.Empty(_content.Library.Check(template));

            // Neither the template nor its use gives a name, so the object takes needy from the
            // template's file name, as the path /holder/needy shows.
            var errors = _content.ErrorsOf(Scene("""{ "name": "holder", "children": [ { "template": "kit/needy" } ] }"""));
            Assert.Equal(new[] { "scenes/test.json: /holder/needy: NeedsSceneFixture.required: the scene has no active object 'enemy'" }, errors);
        }

        [Fact]
        public void A_check_that_throws_is_reported_as_an_error_of_its_component()
        {
            var errors = _content.ErrorsOf(Scene("""{ "name": "holder", "components": [ { "type": "NeedsSceneFixture", "required": "boom" } ] }"""));
            // The exception does not say which field was at fault, so the error stops at the
            // component and carries the exception's message.
            Assert.Equal(new[] { "scenes/test.json: /holder: NeedsSceneFixture: scene check failed: lost its way" }, errors);
        }
    }
}
