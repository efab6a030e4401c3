/*
 * Covers the content rules of the fire button and the sniper camera. Two tests build templates in
 * memory and pass one component through Check, changing the object between calls to see errors
 * come and go. The theory instead writes a whole scene to a temporary file, runs
 * GameContent.Validate over it and compares the printed CameraControll lines. Each of its cases
 * breaks one thing, so exactly one line may come out.
 */
using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class ContentChecksTests
{
    private static IReadOnlyList<ContentError> Check(Component c)
    {
        // A new report for each call, so errors found before a component was added do not carry
        // over into the next count.
        var report = new ContentReport("test.json");
        ((IContentCheck)c).CheckContent(report);
        return report.Errors;
    }

    [Fact]
    public void The_fire_button_must_be_an_image_and_not_a_button()
    {
        var o = SceneObject.CreateTemplate("fire_btn");
        var fire = o.AddComponent<ButtonToShotUI>();
        Assert.Single(Check(fire));
        o.AddComponent<Image>();
        Assert.Empty(Check(fire));
        o.AddComponent<Button>();
        Assert.Contains("must not be a Button", Assert.Single(Check(fire)).Message);
    }

    [Fact]
    public void The_sniper_camera_needs_its_camera_and_an_operator_rig_with_an_animator()
    {
        var rig = SceneObject.CreateTemplate("operator");
        var cam = SceneObject.CreateTemplate("Main Camera");
        var controller = cam.AddComponent<CameraControll>();
        // The bare controller gives two errors. With the Camera added and the rig as parent one is
        // left, and the Animator that settles it goes on the rig, not on the camera.
        Assert.Equal(2, Check(controller).Count);
        cam.AddComponent<Camera>();
        cam.SetParent(rig, keepWorldPose: false);
        Assert.Contains("needs an Animator", Assert.Single(Check(controller)).Message);
        rig.AddComponent<Animator>();
        Assert.Empty(Check(controller));
    }

    [Theory]
    // what the level lacks, and the sniper camera's error line
    [InlineData("fovHelper", "the scene has no active object 'fovHelper' (its distance sets the scope's zoom)")]
    [InlineData("EXIT_btn", "the scope overlay '/HUD/scope' has no child 'EXIT_btn'")]
    [InlineData("scope", "the HUD '/HUD' has no scope overlay (MainUI.scope)")]
    [InlineData("exit operation", "the scope's exit button '/HUD/scope/EXIT_btn' is bound to no operation, so it does nothing (bind it to the camera's gunGoToPlace)")]
    public void A_sniper_level_without_the_zoom_helper_or_the_scope_exit_is_reported(string missing, string message)
    {
        // The empty string leaves the scope with no children at all. The bare EXIT_btn of the last
        // arm has no Button and still raises no error, so it serves the cases that break something
        // else.
        string exit = missing switch
        {
            "EXIT_btn" => "",
            "exit operation" => """{ "name": "EXIT_btn", "components": [ { "type": "Image" }, { "type": "Button" } ] }""",
            _ => """{ "name": "EXIT_btn" }""",
        };
        // The optional pieces bring their own leading comma, so the JSON stays valid when one is
        // left out.
        string scopeRef = missing == "scope" ? "" : """, "scope": { "ref": "scope" }""";
        string helper = missing == "fovHelper" ? "" : """, { "name": "fovHelper", "position": [0, 0, 20] }""";
        var file = Path.Combine(Path.GetTempPath(), "corvane-sniper-check-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, $$"""
            { "scene": "{{Path.GetFileNameWithoutExtension(file)}}", "objects": [
              { "name": "HUD", "components": [ { "type": "MainUI"{{scopeRef}} } ], "children": [ { "name": "scope", "children": [ {{exit}} ] } ] },
              { "name": "operator", "template": "hero/operator" }{{helper}} ] }
            """);
        try
        {
            var output = new StringWriter();
            GameContent.Validate(new[] { file }, output);
            // The scene is sparse and other components may report on it too, so only the camera's
            // lines count. Trim also takes off the carriage return that Windows line ends leave
            // after the split.
            var lines = output.ToString().Split('\n').Where(l => l.Contains(": CameraControll:", StringComparison.Ordinal)).Select(l => l.Trim());
            Assert.Equal(new[] { $"{file}: /operator/Main Camera: CameraControll: {message}" }, lines);
        }
        finally { File.Delete(file); }
    }
}
