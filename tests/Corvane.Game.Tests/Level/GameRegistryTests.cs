using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class GameRegistryTests
{
    [Fact]
    public void Two_games_on_one_thread_keep_their_own_level_and_the_games_names_read_the_one_that_ran_last()
    {
        using var first = new LevelFixture().AddLevel(1);
        using var second = new LevelFixture().AddLevel(2);
        var a = first.Play(1);
        var b = second.Play(2);
        Assert.NotSame(a, b);
        Assert.Same(b, GameControll.gameControll);

        first.Host.Step();
        Assert.Same(a, GameControll.gameControll);
        Assert.Same(GameRegistry.Of(first.Runtime).Hud, MainUI.mainUI);
        Assert.NotSame(GameRegistry.Of(second.Runtime).Hud, MainUI.mainUI);

        // A kill in one game is that game's: the other's count and its win stay as they were.
        first.KillAll();
        first.Host.Step(5);
        Assert.True(a.IsLevelWon);
        Assert.False(b.IsLevelWon);

        // Shutting one game down leaves the other's instances where they were.
        second.Runtime.Dispose();
        Assert.Null(GameRegistry.Of(second.Runtime).Controller);
        Assert.Same(a, GameRegistry.Of(first.Runtime).Controller);
    }
}
