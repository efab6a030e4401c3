/*
 * Checks how touches travel from the headless host through the interface: which element is hit,
 * which object gets the press, what becomes selected, when a click calls its named operation, and
 * whether a gesture counts as consumed. Tests give positions in canvas units and convert them with
 * Px, since the host takes window pixels. Touch only supplies input, which the next Step handles,
 * while Tap, Drag and Release also run the frames they need. The last test covers the alpha fade,
 * which also decides whether a faded graphic catches touches.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Interface;

public class PointerTests
{
    [Fact]
    public void Hits_go_to_the_topmost_catching_element_front_to_back()
    {
        using var f = new InterfaceFixture(1080, 1920);
        var back = f.Box("back", new Vector2(540, 960), new Vector2(1080, 1920));
        back.AddComponent<Image>();
        var button = f.Box("button", new Vector2(540, 960), new Vector2(300, 100));
        button.AddComponent<Image>();
        // A label on top of the button lets touches through to it.
        f.Box("label", new Vector2(540, 960), new Vector2(300, 100)).AddComponent<Text>();
        // A faded-out marker on top lets touches through too.
        var marker = f.Box("marker", new Vector2(540, 960), new Vector2(100, 100));
        marker.AddComponent<Image>();
        var fade = marker.AddComponent<AlphaFade>();
        // A zero duration lets the fade be over by the single step below.
        fade.duration = 0f;
        fade.StartFade();
        // An overlay on a canvas drawn later wins over everything on the first canvas.
        var overlayCanvas = f.Runtime.CreateObject("Overlay");
        // Sort order ranks whole canvases, so the popup wins although it was not made by the
        // fixture.
        overlayCanvas.AddComponent<Canvas>().sortOrder = 10;
        var overlay = f.Runtime.CreateObject("popup", overlayCanvas);
        var rt = overlay.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(900, 1700);
        overlay.AddComponent<Image>();
        f.Host.Step();

        var ui = f.Interface;
        Assert.Same(button, ui.HitTest(f.Px(new Vector2(540, 960))));
        // This point lies on the button and its label but outside the marker, which covers x from
        // 490 to 590, so the two cases together test both kinds of see-through element.
        Assert.Same(button, ui.HitTest(f.Px(new Vector2(420, 940))));
        Assert.Same(back, ui.HitTest(f.Px(new Vector2(100, 100))));
        Assert.Same(overlay, ui.HitTest(f.Px(new Vector2(900, 1700))));

        back.SetActive(false);
        // With the panel hidden and the button no longer catching, only the label and the faded
        // marker remain there, and neither stops a touch.
        button.GetComponent<Image>()!.catchesPointer = false;
        f.Host.Step();
        Assert.Null(ui.HitTest(f.Px(new Vector2(540, 960))));
    }

    [Fact]
    public void Pressing_a_button_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        using var f = new InterfaceFixture(1080, 1920);
        var panel = f.Box("panel", new Vector2(540, 300), new Vector2(1080, 600));
        panel.AddComponent<Image>();
        var exit = f.Box("EXIT_btn", new Vector2(540, 1500), new Vector2(200, 200));
        exit.AddComponent<Image>();
        exit.AddComponent<Button>();
        var inner = f.Box("icon", Vector2.Zero, new Vector2(50, 50), exit);
        // Centre anchors with a zero position put the icon in the middle of the button, exactly
        // where the taps land. The icon is therefore what is hit, and the selection must climb to
        // the object carrying the Button.
        inner.GetComponent<RectTransform>()!.anchorMin = inner.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f);
        inner.AddComponent<Image>();
        var ui = f.Interface;

        f.Host.Tap(f.Px(new Vector2(540, 1500)));
        Assert.Same(exit, ui.Selected);
        Assert.Equal(InterfaceSystem.InterfaceLayer, ui.SelectedLayer);
        Assert.True(ui.IsInterfaceSelected);

        // The selection outlives the finger and the button being hidden.
        exit.SetActive(false);
        f.Host.Step(3);
        Assert.True(ui.IsInterfaceSelected);

        // A press on a plain panel (no button) clears it, as does one on the open world.
        exit.SetActive(true);
        // The button is selected afresh, so the null below can only come from the press on the
        // panel.
        f.Host.Tap(f.Px(new Vector2(540, 1500)));
        f.Host.Tap(f.Px(new Vector2(540, 300)));
        Assert.Null(ui.Selected);
        Assert.Equal(-1, ui.SelectedLayer);

        f.Host.Tap(f.Px(new Vector2(540, 1500)));
        Assert.Same(exit, ui.Selected);
        // This point is above the panel's top edge at 600 and below the button's bottom edge at
        // 1400, so nothing is hit.
        f.Host.Tap(f.Px(new Vector2(540, 1000)));
        Assert.False(ui.IsInterfaceSelected);

        // A button on another layer can be selected but is not the interface.
        f.Host.Tap(f.Px(new Vector2(540, 1500)));
        // The layer changes after the selection and no step follows, so the answer must come from
        // the object's current layer, not one noted at the press.
        exit.Layer = 0;
        Assert.Same(exit, ui.Selected);
        Assert.False(ui.IsInterfaceSelected);
        // Destroyed, it is no longer selected.
        f.Runtime.Destroy(exit);
        // The selection is checked after a step, once the destruction has had a frame to take
        // effect.
        f.Host.Step();
        Assert.Null(ui.Selected);
    }

    [Fact]
    public void A_click_calls_the_operation_named_on_the_target_object()
    {
        using var f = new InterfaceFixture(540, 960);
        var hud = f.CanvasObject.AddComponent<HudProbe>();
        var restart = f.Box("RELOAD_Button", new Vector2(100, 100), new Vector2(150, 150));
        restart.AddComponent<Image>();
        var button = restart.AddComponent<Button>();
        button.target = f.CanvasObject;
        // The name must match the public method on HudProbe letter for letter, unusual spelling
        // included.
        button.operation = "restarBtn";
        var level = f.Box("level", new Vector2(900, 100), new Vector2(150, 150));
        level.AddComponent<Image>();
        var levelButton = level.AddComponent<Button>();
        levelButton.target = f.CanvasObject;
        levelButton.operation = "openLevel";
        // The argument is held as text and converted to the method's int parameter, so openLevel
        // receives 7.
        levelButton.argument = "7";
        int clicked = 0;
        button.Clicked += _ => clicked++;

        // Holding for several frames must still give a single click.
        f.Host.Tap(f.Px(new Vector2(100, 100)), holdFrames: 3);
        f.Host.Tap(f.Px(new Vector2(900, 100)));

        Assert.Equal(1, hud.restarts);
        Assert.Equal(1, clicked);
        Assert.Equal(7, hud.lastLevel);
        Assert.Equal(0, hud.claims);

        // Sliding off before lifting cancels the click; a non-interactable button takes none.
        f.Host.Drag(f.Px(new Vector2(100, 100)), f.Px(new Vector2(500, 500)), 5);
        // The button stays pressed while the finger is down, even outside it; where the finger
        // lifts decides whether it clicks.
        Assert.True(button.IsPressed);
        f.Host.Release(f.Px(new Vector2(500, 500)));
        Assert.False(button.IsPressed);
        button.interactable = false;
        f.Host.Tap(f.Px(new Vector2(100, 100)));
        // The count is still 1 from the first tap, which covers both the cancelled slide and the
        // tap on the non-interactable button.
        Assert.Equal(1, hud.restarts);
    }

    [Fact]
    public void A_button_naming_a_missing_operation_fails_clearly()
    {
        using var f = new InterfaceFixture(540, 960);
        f.CanvasObject.AddComponent<HudProbe>();
        var obj = f.Box("settings", new Vector2(540, 960), new Vector2(200, 200));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.target = f.CanvasObject;
        button.operation = "showSettingUI";

        var report = new ContentReport("level_1.json");
        // The content check finds the bad name without any touch, and the report puts its own name
        // before the object's path.
        button.CheckContent(report);
        var error = Assert.Single(report.Errors);
        Assert.Equal("level_1.json: /Canvas/settings: Button.operation: no component of '/Canvas' has an operation 'showSettingUI'", error.ToString());

        f.Host.Touch(TouchPhase.Began, f.Px(new Vector2(540, 960)));
        f.Host.Step();
        f.Host.Touch(TouchPhase.Ended, f.Px(new Vector2(540, 960)));
        // The press itself passes; the operation is looked up for the click, so the exception
        // comes from the step that handles the lift.
        var failure = Assert.Throws<HookFailedException>(() => f.Host.Step());
        Assert.Contains("showSettingUI", failure.Message);
        Assert.Contains("/Canvas/settings", failure.Message);
    }

    [Fact]
    public void A_press_on_the_fire_button_reaches_it_before_per_frame_hooks_and_is_consumed()
    {
        using var f = new InterfaceFixture(540, 960);
        var fire = f.Box("Fire", new Vector2(900, 300), new Vector2(300, 300));
        fire.AddComponent<Image>();
        var press = fire.AddComponent<PressProbe>();
        // A child image without a receiver of its own passes its press up to the button.
        var glyph = f.Box("glyph", new Vector2(150, 150), new Vector2(100, 100), fire);
        glyph.AddComponent<Image>();
        var reader = f.Runtime.CreateObject("Main Camera").AddComponent<TouchReader>();
        reader.watched = press;

        var onButton = f.Px(new Vector2(900, 300));
        // The offset is in pixels, at 0.5 pixels per unit: the finger ends 400 units left and 300
        // up, at (500, 600), outside the button, whose left edge is at 750.
        f.Host.Drag(onButton, onButton + new Vector2(-200, 150), 2);
        f.Host.Release(onButton + new Vector2(-200, 150));

        // The target names the element that was hit, the glyph, while the receiver is its parent.
        // The lift goes to the same receiver although the finger is elsewhere; frame 1 is the
        // press, 2 and 3 the moves, 4 the lift.
        Assert.Equal(new[] { "down glyph @1", "up glyph @4" }, press.Journal);
        // The reader runs in its per-frame hook, so a count of 1 on Began and 2 on Ended proves
        // that pointer events are delivered earlier in the same frame.
        Assert.Equal(new[]
        {
            "Began consumed=True over=True pressesSeen=1",
            // The same finger drags on: its gesture still belongs to the interface, though it left the button.
            "Moved consumed=True over=False pressesSeen=1",
            "Moved consumed=True over=False pressesSeen=1",
            "Ended consumed=True over=False pressesSeen=2",
        }, reader.Journal);

        reader.Journal.Clear();
        f.Host.Tap(f.Px(new Vector2(200, 1500)));
        // A tap on the open world leaves the count at 2 and belongs to no interface element, so a
        // camera controller could use it.
        Assert.Equal(new[] { "Began consumed=False over=False pressesSeen=2", "Ended consumed=False over=False pressesSeen=2" }, reader.Journal);
        Assert.False(f.Interface.AnyTouchConsumed);
    }

    [Fact]
    public void A_finger_the_host_forgets_is_released_without_a_click()
    {
        using var f = new InterfaceFixture(540, 960);
        var hud = f.CanvasObject.AddComponent<HudProbe>();
        var obj = f.Box("restart", new Vector2(540, 960), new Vector2(200, 200));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.operation = "restarBtn";
        button.target = f.CanvasObject;

        f.Host.Touch(TouchPhase.Began, f.Px(new Vector2(540, 960)));
        f.Host.Step();
        Assert.True(button.IsPressed);
        // No touch is given for this step, so the finger vanishes without an Ended phase; the
        // button must let go without treating that as a click.
        f.Host.Step();

        Assert.False(button.IsPressed);
        Assert.False(f.Interface.IsTouchConsumed(0));
        Assert.Equal(0, hud.restarts);
    }

    [Fact]
    public void An_alpha_fade_runs_from_start_to_end_once_started()
    {
        using var f = new InterfaceFixture(540, 960);
        var window = f.Box("loseWindows", new Vector2(540, 960), new Vector2(500, 500));
        var image = window.AddComponent<Image>();
        var fade = window.AddComponent<AlphaFade>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.5f;
        f.Host.Step();
        // Before StartFade the fade leaves the image alone: it stays fully visible although the
        // fade begins at 0.
        Assert.Equal(1f, image.FadeAlpha);

        f.Runtime.Clock.TimeScale = 0.5f;
        fade.StartFade();
        f.Host.Step();
        // The range fits a step of 0.015 to 0.02 seconds over the 0.5 second fade. Following the
        // halved game clock, the same step would reach only half of that, so this shows the fade
        // running on real time.
        Assert.InRange(image.FadeAlpha, 0.03f, 0.04f);
        f.Host.RunFor(0.25f);
        Assert.InRange(fade.Alpha, 0.5f, 0.6f);
        f.Host.RunFor(0.3f);
        // About 0.57 real seconds have now passed, more than the duration, so the fade stops and
        // holds its end value.
        Assert.False(fade.IsFading);
        Assert.Equal(1f, image.FadeAlpha);

        fade.realTime = false;
        fade.StartFade();
        f.Host.RunFor(0.5f);
        // On game time, 0.5 seconds at half speed count as 0.25, half the duration. The value near
        // 0.5 also shows that StartFade begins again from the start value, not from the 1 reached
        // before.
        Assert.InRange(fade.Alpha, 0.45f, 0.55f);
    }
}
