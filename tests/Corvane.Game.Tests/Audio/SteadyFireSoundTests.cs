using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Level;

namespace Corvane.Game.Tests.Audio;

public class SteadyFireSoundTests
{
    private const string TommyShot = "sound/Weapons/Hero_tommy/Tommy_Hero_shoot";

    // The hero's gun is heard flat; a bandit's gun at the bandit, who walks while he fires.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_tommy_gun_fire_reuses_its_voices_and_allocates_nothing(bool atTheShooter)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 1f / 60f });
        var rt = host.Runtime;
        GameStartup.Install(rt);
        // A silent output: the recorder of the other tests keeps a record per play, which is its own cost.
        AudioSystem.Install(rt, new NullAudioOutput());
        SoundControll sound;
        using (rt.BeginCreationBatch())
        {
            rt.CreateObject("GameSetting").AddComponent<GameSetting>();
            sound = rt.CreateObject("Sound").AddComponent<SoundControll>();
        }
        host.Step();
        var shooter = atTheShooter ? rt.CreateObject("bandit_tomson") : null;
        var length = sound.getClip(TommyShot)!.Length;
        // The gun's rate: a shot every sixth frame, so a few shots sound at once and the earliest end as new ones start.
        void Fire(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 6 == 0) sound.playSound(TommyShot, 1f, 0f, shooter, false, 0f);
                if (shooter is not null) shooter.Transform.Position += new Vector3(0.01f, 0f, 0f);
                host.Step();
            }
        }
        Fire((int)(length * 60f) * 3);
        Assert.Equal(0, AllocationProbe.Steady(() => Fire(120)));
    }
}
