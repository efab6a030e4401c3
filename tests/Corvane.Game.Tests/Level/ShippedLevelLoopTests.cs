/*
 * Takes each shipped level through a win against a save in a temporary data folder: the save names
 * the level, its scene is loaded, win() must store the next number, and winAndLoadScreen() must
 * bring up that number's scene.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Hud;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

/// <summary>The level loop over the shipped scenes: every level's win goes on to the next, none passed over, and after
/// level 15 comes level 16, played as level 1.</summary>
public class ShippedLevelLoopTests
{
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (int n = 1; n <= SceneList.LevelCount; n++) levels.Add(n);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Winning_a_shipped_level_saves_and_loads_the_next_one(int level)
    {
        int next = level + 1;
        var data = Directory.CreateTempSubdirectory("corvane-loop-").FullName;
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // folder it writes to.
            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = data });
            GameStartup.Install(host.Runtime);
            SaveFile.Write(host.Runtime.Data, new Save { currLevel = level });
            host.Runtime.Scenes.LoadScene("level_" + level);
            host.Step();
            var game = GameControll.gameControll!;
            Assert.Equal(level, game.CurrLevel);
            game.win();
            // Read back before winAndLoadScreen() runs, so win() alone has to store the advance;
            // for level 15 the file holds 16, not a wrapped number.
            Assert.Equal(next, SaveFile.Load(host.Runtime.Data).Record.currLevel);
            game.winAndLoadScreen();
            host.Step(2);
            Assert.Equal(LevelLoop.SceneName(next), host.Runtime.Scenes.ActiveScene.Name);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
