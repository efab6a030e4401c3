/*
 * Checks how a level pauses and resumes, by calling PlayPause.Update by hand with the window and
 * key states a running game would pass. Each call stands for one reading of those inputs, and the
 * host's steps between them show whether the world moves. The card, the clock and a walker's
 * position serve as witnesses.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Level;
using Corvane.Game.Tests.Level;

namespace Corvane.Game.Tests.Hud;

public class PlayPauseTests
{
    [Fact]
    public void A_lost_focus_stops_the_world_behind_the_paused_card_and_p_goes_on()
    {
        using var host = ShippedLevelTests.Load(1);
        var pause = PlayPause.Of(host.Runtime);
        var card = MainUI.mainUI!.Owner.FindChild(PlayPause.CardName)!;
        Assert.False(card.ActiveSelf);
        host.Step(30);

        pause.Update(windowSeen: false, pausePressed: false, escapePressed: false);
        // Read after the pause began: both the 60 steps unseen and the 60 steps with the window
        // back must leave it unchanged.
        double time = host.Runtime.Clock.TimeAsDouble;
        var walker = host.Runtime.Find("Level_objects/enemy")!.Children[0].Transform.Position;
        host.Step(60);
        pause.Update(windowSeen: true, pausePressed: false, escapePressed: false);
        host.Step(60);

        // The window came back, but the world waits for the player to say so.
        Assert.True(pause.IsPaused);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(time, host.Runtime.Clock.TimeAsDouble);
        Assert.Equal(walker, host.Runtime.Find("Level_objects/enemy")!.Children[0].Transform.Position);

        pause.Update(windowSeen: true, pausePressed: true, escapePressed: false);
        // A step is needed here, as the clock can pass the noted time only when a frame runs.
        host.Step();
        Assert.False(pause.IsPaused);
        Assert.False(card.ActiveSelf);
        Assert.True(host.Runtime.Clock.TimeAsDouble > time);
    }

    [Fact]
    public void P_pauses_a_click_on_the_card_goes_on_and_escape_goes_on_into_the_settings()
    {
        using var host = ShippedLevelTests.Load(1);
        var pause = PlayPause.Of(host.Runtime);
        var hud = MainUI.mainUI!;
        pause.Update(windowSeen: true, pausePressed: true, escapePressed: false);
        Assert.True(pause.IsPaused);
        host.Tap(new Vector2(host.Runtime.Screen.Width * 0.5f, host.Runtime.Screen.Height * 0.5f));
        Assert.False(pause.IsPaused);

        pause.Update(windowSeen: true, pausePressed: true, escapePressed: false);
        // Escape does two things at once: it ends this pause and opens the settings, which hold
        // the game through GameControll's own pause flag.
        pause.Update(windowSeen: true, pausePressed: false, escapePressed: true);
        Assert.False(pause.IsPaused);
        Assert.True(hud.getSettingEnable());
        Assert.True(GameControll.gameControll!.pause);
        Assert.Empty(host.Log.Errors);
    }
}
