using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Puts a new game where a recording's game stood when its level began, so the level replays frame for frame: the
/// save record and the settings file it started from in the new game's data folder; then, for a level of a person's
/// game, the bullet camera as that game had it, the run-long objects the loading screen left (kept across loads),
/// and the level built with the random source restarted from the recorded seed and the clock at the recorded moment,
/// as <see cref="RunRecorder"/> did in the recorded game. A level opened on its own (<c>--record</c>) is opened as it
/// was, with the level first.
/// </summary>
public static class RecordedLevel
{
    /// <summary>Writes the save record and settings file <paramref name="recording"/> started from into
    /// <paramref name="data"/> (a folder of the replay's own).</summary>
    public static void WriteStart(DataFolder data, InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(recording);
        SaveFile.Write(data, recording.Start);
        if (recording.Settings is { } settings) File.WriteAllText(data.Resolve(PlayerSettings.FileName), settings);
    }

    /// <summary>Opens the recording's level in <paramref name="runtime"/>, a new game on the recording's data (see
    /// <see cref="WriteStart"/>) and seed, on the screen it was recorded on when that is known.</summary>
    public static void Open(GameRuntime runtime, InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Screen is ( > 0, > 0) size) (runtime.Screen.Width, runtime.Screen.Height) = size;
        if (recording.LevelStart is not { } clock)
        {
            GameStartup.Open(runtime, recording.Scene);
            return;
        }
        GameRegistry.Of(runtime).BulletCameraOn = recording.BulletCamera;
        void Restart(Scene scene)
        {
            runtime.Scenes.SceneBuilding -= Restart;
            runtime.Random.Reset(recording.Seed);
            runtime.Clock.Restore(clock);
        }
        runtime.Scenes.SceneBuilding += Restart;
        GameStartup.OpenBehindRunObjects(runtime, recording.Scene, recording.FrameStep);
    }
}
