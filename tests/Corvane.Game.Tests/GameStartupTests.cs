/*
 * Creates the game runtime with the social service set to work or to fail and checks what its Init
 * callback reports, using a fresh data folder that is deleted afterwards.
 */
using Corvane.Engine;
using Corvane.Engine.Services;

namespace Corvane.Game.Tests;

public class GameStartupTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_social_switch_decides_whether_the_sdk_starts(bool socialFails, bool started)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = GameStartup.CreateRuntime(dataDir: data, log: new MemoryLog(), strict: true, socialFails: socialFails);
            bool? result = null;
            SocialClient.Of(runtime).Init(() => result = SocialClient.Of(runtime).IsInitialized, _ => { });
            // Gives the callback up to five frames to come; if it does not, result stays null and
            // the comparison fails.
            for (int i = 0; i < 5 && result is null; i++) runtime.Tick(1f / 60f);
            Assert.Equal(started, result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
