/*
 * Works the settings window of a shipped level by touch and follows each change to the camera, the
 * labels and the settings file. Changes reach the running game at once, but the file appears only
 * when the back button closes the window, so the checks before and after that tap differ.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Hud;

public class SettingsWindowTests
{
    private static Vector2 Centre(SceneObject o) => o.GetComponent<Graphic>()!.ScreenRect.Center;

    [Fact]
    public void The_sliders_and_the_switches_take_effect_at_once_and_are_written_when_the_window_closes()
    {
        using var host = ShippedLevelTests.Load(1);
        var hud = MainUI.mainUI!;
        var window = hud.settingWindows!;
        var camera = Camera.FindMain(host.Runtime)!.Owner.GetComponent<AimingCamera>()!;
        hud.showSettingUI();
        host.Step();

        // The aim slider dragged to its right end, the effects slider pressed at its middle, the switches flipped.
        var aim = window.FindChild("Aim_slider")!;
        var track = aim.GetComponent<Graphic>()!.ScreenRect;
        // The drag ends 50 pixels beyond the track, so the value must stop at its upper limit, 4,
        // shown as 4.00x. The finger is still down until the Release.
        host.Drag(Centre(aim), new Vector2(track.Max.X + 50f, track.Center.Y), 4);
        host.Release(new Vector2(track.Max.X + 50f, track.Center.Y));
        host.Tap(Centre(window.FindChild("EffectsVolume_slider")!));
        host.Tap(Centre(window.FindChild("Invert_switch")!));
        // Checked before the tap because the tap flips the switch: starting from ON, it must end
        // at OFF.
        Assert.Equal("ON", window.FindChild("BulletCam_switch/State_Text")!.GetComponent<Text>()!.text);
        host.Tap(Centre(window.FindChild("BulletCam_switch")!));

        Assert.Equal(4f, camera.sensitivity);
        Assert.True(camera.invertVertical);
        Assert.Equal("4.00x", window.FindChild("Aim_Value")!.GetComponent<Text>()!.text);
        Assert.Equal("ON", window.FindChild("Invert_switch/State_Text")!.GetComponent<Text>()!.text);
        Assert.Equal("OFF", window.FindChild("BulletCam_switch/State_Text")!.GetComponent<Text>()!.text);
        Assert.False(PlayerSettings.Of(host.Runtime).BulletCamera); // the next winning shot already
        Assert.False(File.Exists(host.Runtime.Data.Resolve(PlayerSettings.FileName)));

        host.Tap(Centre(window.FindChild("BACK_btn")!));
        Assert.False(hud.getSettingEnable());
        // Loaded afresh from the data folder, so these checks prove what was written and not what
        // the game holds in memory.
        var saved = PlayerSettings.Load(host.Runtime.Data);
        Assert.Equal(4f, saved.AimSensitivity);
        Assert.True(saved.InvertVertical);
        Assert.False(saved.BulletCamera);
        // Compared to one decimal place, since a tap at the middle of the track need not give
        // exactly 0.5.
        Assert.Equal(0.5f, saved.EffectsVolume, 1);
        Assert.Empty(host.Log.Errors);
    }
}
