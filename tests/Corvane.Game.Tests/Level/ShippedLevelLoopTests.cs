using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>The level loop over the shipped scenes: a win goes on to the next level that has a scene, skipping the
/// levels that wait for the vehicles (7, 8, 11, 12 and 15), and after level 14 comes level 16, played as level 1.</summary>
public class ShippedLevelLoopTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(6, 9)]
    [InlineData(10, 13)]
    [InlineData(14, 16)]
    public void Winning_a_shipped_level_saves_and_loads_the_next_one_that_exists(int level, int next)
    {
        var data = Directory.CreateTempSubdirectory("corvane-loop-").FullName;
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = data });
            GameStartup.Install(host.Runtime);
            SaveFile.Write(host.Runtime.Data, new Save { currLevel = level });
            host.Runtime.Scenes.LoadScene("level_" + level);
            host.Step();
            var game = GameControll.gameControll!;
            Assert.Equal(level, game.CurrLevel);
            game.win();
            Assert.Equal(next, SaveFile.Load(host.Runtime.Data).Record.currLevel);
            game.winAndLoadScreen();
            host.Step(2);
            Assert.Equal(LevelLoop.SceneName(next), host.Runtime.Scenes.ActiveScene.Name);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
