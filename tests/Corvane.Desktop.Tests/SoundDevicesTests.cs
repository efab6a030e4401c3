/*
 * Checks when SoundDevices.Present finds something to open, using a temporary folder as the file
 * system root and a lookup function as the environment, so the sound setup of the machine running
 * the tests does not matter.
 */
using Corvane.Desktop.Audio;

namespace Corvane.Desktop.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SoundDevicesTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("dev/snd/pcmC0D0p", true)]
    [InlineData("dev/snd/pcmC0D0c", false)]
    [InlineData("dev/snd/controlC0", false)]
    [InlineData("run/user/1000/pulse/native", true)]
    [InlineData("run/user/1000/pipewire-0", true)]
    [InlineData("home/player/.asoundrc", true)]
    [InlineData("etc/asound.conf", true)]
    public void A_device_is_opened_only_when_there_is_one_to_open(string? present, bool expected)
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(root.File("dev"));
        // At most one file exists per case, so that file alone decides. ALSA ends playback devices
        // with p and capture devices with c, and a control device plays nothing.
        if (present is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(root.File(present))!);
            File.WriteAllText(root.File(present), "");
        }
        // These paths are absolute but must be looked up below the root: /run/user/1000 leads to
        // run/user/1000/pulse/native inside the folder.
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = "/run/user/1000", ["HOME"] = "/home/player" };
        Assert.Equal(expected, SoundDevices.Present(root.Path, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_sound_server_named_in_the_environment_counts()
    {
        using var root = new TempFolder();
        Assert.True(SoundDevices.Present(root.Path, name => name == "PULSE_SERVER" ? "tcp:localhost" : null));
    }
}
