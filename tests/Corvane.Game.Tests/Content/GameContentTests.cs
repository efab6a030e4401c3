/*
 * Checks the game's content from both sides: GameContent.Validate over document files, and
 * GameContent.Install on a running game. Validation returns 0 or 1 and writes its findings to the
 * given writer, so the tests compare both the code and the text. The install test then looks up
 * build indices, loads a scene and creates an object from a template.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Game.Tests.Content;

public sealed class GameContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_validates()
    {
        var output = new StringWriter();

        // With no files named, the shipped documents are checked.
        int code = GameContent.Validate(Array.Empty<string>(), output);

        Assert.True(code == 0, output.ToString());
        Assert.True(Directory.Exists(Path.Combine(ContentLibrary.DefaultRoot, ContentLibrary.ScenesFolder)), "content is copied beside the test assembly");
        // Guards against a pass that checked nothing: the list of shipped documents must not be
        // empty.
        Assert.NotEmpty(ContentValidator.ShippedDocuments(new ContentLibrary(ContentLibrary.DefaultRoot, new ResourceStore())));
    }

    [Fact]
    public void A_broken_file_fails_validation_with_its_errors()
    {
        var file = Path.Combine(Path.GetTempPath(), "corvane-broken-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "scene": "x", "objects": [ { "name": "a", "template": "samples/none" } ] }""");
        try
        {
            var output = new StringWriter();

            Assert.Equal(1, GameContent.Validate(new[] { file }, output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(new[]
            {
                $"{file}:1: /: scene: scene name 'x' does not match the file name '{Path.GetFileNameWithoutExtension(file)}'",
                $"{file}:1: /a: template: missing template 'samples/none'",
                "content: 1 document(s) checked, 2 error(s)",
            }, lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Installed_content_fixes_build_indices_and_loads_scenes_and_templates()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;

        GameContent.Install(runtime);

        Assert.Equal(0, runtime.Scenes.BuildIndexOf("loader"));
        // The loader takes index 0, so a level's number is also its build index.
        for (int i = 1; i <= SceneList.LevelCount; i++) Assert.Equal(i, runtime.Scenes.BuildIndexOf("level_" + i));
        Assert.Equal(16, runtime.Scenes.BuildOrder.Count);

        runtime.Scenes.LoadScene("sample_street");

        var scene = runtime.Scenes.ActiveScene;
        // A scene outside the build order can still be loaded by name; its index is then -1.
        Assert.Equal(("sample_street", -1), (scene.Name, scene.BuildIndex));
        Assert.False(runtime.Scenes.ActiveScene.Roots.Single(r => r.Name == "Spare_lamp").ActiveSelf);
        var globe = runtime.Find("/Street/lamp_2/globe")!.GetComponent<MeshRenderer>()!;
        // The globe of lamp_2 has its renderer switched off while its shadow setting stays on;
        // lamp_1 below keeps its renderer on.
        Assert.Equal((false, true), (globe.Enabled, globe.castShadows));
        Assert.True(runtime.Find("/Street/lamp_1/globe")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(runtime.Instantiate("samples/street_lamp", default, System.Numerics.Quaternion.Identity).FindChild("pole"));
    }
}
