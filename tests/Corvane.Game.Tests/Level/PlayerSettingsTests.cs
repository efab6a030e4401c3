/*
 * Checks that PlayerSettings survives a trip through its file, keeps values within their ranges
 * and recovers from a file it cannot use. Each test starts from a temporary folder that does not
 * exist yet; it either saves through the object or writes the file by hand, then calls Load and
 * looks at the properties. Damage is reported through the log passed to Load, while the caller
 * gets usable defaults.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Level;

public class PlayerSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private DataFolder Data => new(_folder);

    [Fact]
    public void A_missing_file_gives_the_defaults_and_what_is_saved_comes_back_beside_an_untouched_save()
    {
        var fresh = PlayerSettings.Load(Data);
        // A width and height of 0 are the defaults although they lie below MinWindowSide, so the
        // lower limit must not be applied to a size that was never set.
        Assert.Equal((1f, false, 1f, 1f, 0, 0, false, true),
            (fresh.AimSensitivity, fresh.InvertVertical, fresh.MusicVolume, fresh.EffectsVolume, fresh.WindowWidth, fresh.WindowHeight, fresh.Fullscreen, fresh.BulletCamera));
        SaveFile.Write(Data, new Save { money = 7 });
        byte[] save = File.ReadAllBytes(Path.Combine(_folder, GameSetting.GameFileName));

        // Each value differs from its default, so a setting that Save or Load left out would come
        // back as the default and fail the comparison below.
        fresh.AimSensitivity = 2.5f;
        fresh.InvertVertical = true;
        fresh.MusicVolume = 0.3f;
        fresh.EffectsVolume = 0.6f;
        fresh.WindowWidth = 720;
        fresh.WindowHeight = 1280;
        fresh.Fullscreen = true;
        fresh.BulletCamera = false;
        Assert.True(fresh.Save());

        var back = PlayerSettings.Load(Data);
        Assert.Equal((2.5f, true, 0.3f, 0.6f, 720, 1280, true, false),
            (back.AimSensitivity, back.InvertVertical, back.MusicVolume, back.EffectsVolume, back.WindowWidth, back.WindowHeight, back.Fullscreen, back.BulletCamera));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_folder, GameSetting.GameFileName)));
    }

    /// <summary>
    /// Sensitivity is held between 0.25 and 4 and music volume between 0 and 1, so 9 becomes 4 and
    /// -1 becomes 0. A value out of range does not count as damage, and a setting missing from the
    /// file keeps its default, as the music volume does in the last row.
    /// </summary>
    [Theory]
    // what the file says, what the sensitivity and music volume become
    [InlineData("""{ "aimSensitivity": 9, "musicVolume": -1 }""", 4f, 0f)]
    [InlineData("""{ "aimSensitivity": 0.1, "musicVolume": 1.5 }""", 0.25f, 1f)]
    [InlineData("""{ "aimSensitivity": 0.5 }""", 0.5f, 1f)]
    public void Values_outside_their_ranges_are_brought_into_them(string json, float sensitivity, float music)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PlayerSettings.FileName), json);
        var s = PlayerSettings.Load(Data);
        Assert.Equal(sensitivity, s.AimSensitivity);
        Assert.Equal(music, s.MusicVolume);
        // The limit applies on assignment too, without a save and a load in between.
        s.WindowWidth = 3;
        Assert.Equal(PlayerSettings.MinWindowSide, s.WindowWidth);
    }

    /// <summary>
    /// An unknown name is treated like broken JSON: the whole file is set aside, not just that
    /// setting. Renaming or removing a setting therefore costs players their existing file unless
    /// the old name is still accepted.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("""{ "aimSensitivity": "fast" }""", "'aimSensitivity' has a value of the wrong kind")]
    [InlineData("""{ "volume": 1 }""", "unknown setting 'volume'")]
    [InlineData("""[1, 2]""", "not a JSON object")]
    public void A_damaged_or_unknown_file_is_set_aside_with_one_line_and_the_defaults_are_used(string content, string problem)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, PlayerSettings.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLog();

        var s = PlayerSettings.Load(Data, log);

        Assert.Equal(1f, s.AimSensitivity);
        var line = Assert.Single(log.DebugLines);
        Assert.Contains(problem, line);
        Assert.Contains("moved it aside", line);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_folder, PlayerSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The next write makes a good file again.
        Assert.True(s.Save());
        Assert.Equal(1f, PlayerSettings.Load(Data).AimSensitivity);
    }
}
