using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

public class ContentChecksTests
{
    private static IReadOnlyList<ContentError> Check(Component c)
    {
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
        Assert.Equal(2, Check(controller).Count);
        cam.AddComponent<Camera>();
        cam.SetParent(rig, keepWorldPose: false);
        Assert.Contains("needs an Animator", Assert.Single(Check(controller)).Message);
        rig.AddComponent<Animator>();
        Assert.Empty(Check(controller));
    }
}
