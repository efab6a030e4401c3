namespace Corvane.Desktop.Audio;

/// <summary>
/// Whether there is a sound device to open. Opening none is not harmless: the sound library then prints
/// a few dozen lines of its own failures before giving up, so with nothing to open the program does not try.
/// </summary>
public static class SoundDevices
{
    /// <summary>True when a playback device may open: on Linux a sound card's playback device, a sound server's
    /// socket (PulseAudio, PipeWire), or an ALSA configuration of the user's or the system's (which may define a
    /// device without a card); elsewhere always. <paramref name="root"/> and <paramref name="environment"/> stand
    /// for the file system and the environment in tests.</summary>
    public static bool Present(string root = "/", Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        var snd = Path.Combine(root, "dev/snd");
        if (Directory.Exists(snd) && Directory.EnumerateFiles(snd, "pcmC*D*p").Any()) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtimeDir = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir))
        {
            var dir = Path.Combine(root, runtimeDir.TrimStart('/'));
            if (File.Exists(Path.Combine(dir, "pulse/native")) || File.Exists(Path.Combine(dir, "pipewire-0"))) return true;
        }
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(root, home.TrimStart('/'), ".asoundrc"))) return true;
        return File.Exists(Path.Combine(root, "etc/asound.conf"));
    }
}
