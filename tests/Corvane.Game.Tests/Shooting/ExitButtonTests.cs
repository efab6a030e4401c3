using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Shooting;

namespace Corvane.Game.Tests.Shooting;

/// <summary>The scope's exit button of the shipped HUD, in the rifle's look-at scene as a level binds it.</summary>
public class ExitButtonTests
{
    [Fact]
    public void The_scopes_exit_button_takes_the_rifle_down_without_firing()
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene("test_shooting");
        host.Step();
        // The player's fingers, not the scene's scripted one.
        host.Runtime.Destroy(host.Runtime.Find("demo")!);
        var rt = host.Runtime;
        var camera = Camera.FindMain(rt)!.Owner.GetComponent<CameraControll>()!;
        var hero = rt.FindWithTag("Player")!.GetComponent<HeroController>()!;
        var fire = rt.Find("Canvas/FIRE_button")!.GetComponent<Image>()!.ScreenRect.Center;

        host.Touch(TouchPhase.Began, fire);
        host.Step();
        for (int i = 0; i < 120 && camera.operState != StateOperType.aiming; i++)
        {
            host.Touch(TouchPhase.Stationary, fire);
            host.Step();
        }
        Assert.Equal(StateOperType.aiming, camera.operState);
        var exitButton = rt.Find("Canvas/SCOPE/EXIT_btn")!;
        Assert.True(exitButton.ActiveInHierarchy);
        var exitRect = exitButton.GetComponent<Image>()!.ScreenRect;
        var exit = exitRect.Center;
        // It stands clear of the restart button that the first raise brought up beside it.
        var restart = rt.Find("Canvas/RELOAD_Button")!.GetComponent<Image>()!.ScreenRect;
        Assert.False(exitRect.X < restart.Max.X && restart.X < exitRect.Max.X && exitRect.Y < restart.Max.Y && restart.Y < exitRect.Max.Y,
            $"the exit button {exitRect} overlaps the restart button {restart}");

        // A second finger taps the exit button while the first still aims.
        host.Touch(TouchPhase.Stationary, fire);
        host.Touch(TouchPhase.Began, exit, fingerId: 1);
        host.Step();
        host.Touch(TouchPhase.Stationary, fire);
        host.Touch(TouchPhase.Ended, exit, fingerId: 1);
        host.Step();
        Assert.Equal(StateOperType.runningToCover, camera.operState);
        host.Touch(TouchPhase.Ended, fire);
        host.Step();
        host.RunUntil(() => camera.operState == StateOperType.idle, 120, "back in cover");
        Assert.Equal(HeroController.SniperMagazine, hero.CountAmo);
        Assert.False(exitButton.ActiveInHierarchy, "the scope is down");
        Assert.Empty(host.Log.Errors);
    }
}
