using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Audio;

/// <summary>A headless game with the sound bank, a recorder for what is heard, the level's settings and controller
/// (kept from its first-frame count), the sound player, and optionally the ambience of the given kind.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(Save? saved = null, GameSetting.ambilanceType? ambience = null, float frameStep = 1f / 60f, bool controller = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });
        var rt = Runtime;
        GameStartup.Install(rt);
        if (saved is not null) SaveFile.Write(rt.Data, saved);
        Audio = AudioSystem.Install(rt, new RecordingAudioOutput(rt));
        using (rt.BeginCreationBatch())
        {
            var setting = rt.CreateObject("GameSetting").AddComponent<GameSetting>();
            if (ambience is { } kind) setting.ambilance = kind;
            if (controller)
            {
                Game = rt.CreateObject("GameControll").AddComponent<GameControll>();
                Game.Enabled = false;
            }
            Sound = rt.CreateObject("Sound").AddComponent<SoundControll>();
            if (ambience is not null)
            {
                var o = rt.CreateObject("Ambience");
                o.AddComponent<AudioSource>();
                Ambience = o.AddComponent<AmbienceMusic>();
            }
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public RecordingAudioOutput Audio { get; }
    /// <summary>
    /// Null when the fixture was made with controller: false.
    /// </summary>
    public GameControll? Game { get; }
    public SoundControll Sound { get; }
    /// <summary>
    /// Null unless an ambience kind was given.
    /// </summary>
    public AmbienceMusic? Ambience { get; }

    public void Dispose()
    {
        Host.Dispose();
    }
}
