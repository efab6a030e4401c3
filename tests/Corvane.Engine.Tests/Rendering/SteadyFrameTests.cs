/*
 * Guards the rule that a settled frame allocates no managed memory, by running a busy scene with
 * rendering, particles, sound, interface and touch together. The scene is built first, then warmed
 * up, and only then measured, because building and first use may allocate. The closing checks make
 * sure the zero was not reached by a scene that did nothing.
 */
using System.Numerics;
using Corvane.Engine.Hosting;
using Corvane.Engine.Tests.Interface;

namespace Corvane.Engine.Tests.Rendering;

public class SteadyFrameTests
{
    [Fact]
    public void Steady_frames_with_renderers_effects_sounds_and_a_held_touch_allocate_nothing()
    {
        using var f = new InterfaceFixture(540, 960);
        var runtime = f.Runtime;
        AudioSystem.Install(runtime, new NullAudioOutput());
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var material = new Material("shared");
        var mesh = new Mesh("quad", new[] { Vector3.Zero, Vector3.UnitY, Vector3.One }, new[] { 0, 1, 2 });
        for (int i = 0; i < 20; i++)
        {
            var o = runtime.CreateObject("prop_" + i);
            o.AddComponent<MeshFilter>().mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            var fx = o.AddComponent<ParticleEffect>();
            fx.loop = true;
            // At 30 a second and half a second of life, each effect holds about 15 particles and
            // keeps spawning and dropping them while frames are measured.
            fx.emissionRate = 30f;
            fx.lifetimeMin = fx.lifetimeMax = 0.5f;
            fx.gravity = 2f;
            var s = o.AddComponent<AudioSource>();
            s.clip = new AudioClip("loop_" + i, 1000, new float[300]);
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
        }
        var fire = f.Box("Fire", new Vector2(900, 300), new Vector2(300, 300));
        fire.AddComponent<Image>();
        fire.AddComponent<PressProbe>();
        var bar = f.Box("bar", new Vector2(540, 1800), new Vector2(450, 40));
        var image = bar.AddComponent<Image>();
        image.fillMethod = ImageFill.Horizontal;
        f.Box("hint", new Vector2(540, 900), new Vector2(600, 100)).AddComponent<Text>().text = "TAP\nTO FIRE";
        var marker = f.Box("marker", new Vector2(100, 1700), new Vector2(80, 80));
        marker.AddComponent<Image>();
        var fade = marker.AddComponent<AlphaFade>();
        // Far longer than the frames run here, so the fade is still changing the marker during the
        // measurement.
        fade.duration = 100f;
        fade.StartFade();

        var onFire = f.Px(new Vector2(900, 300));
        f.Host.Touch(TouchPhase.Began, onFire);
        f.Host.Step();
        void Frame()
        {
            f.Host.Touch(TouchPhase.Stationary, onFire);
            // The fill runs from 0 to 59/60 and starts over, so the bar changes on every frame and
            // its update cost is included.
            image.FillAmount = (runtime.Clock.FrameCount % 60) / 60f;
            f.Host.Step();
        }
        // Two seconds of warm-up, four particle lifetimes, let counts and buffers reach their
        // steady size before measuring.
        for (int i = 0; i < 120; i++) Frame();

        long allocated = AllocationProbe.Steady(() => { for (int i = 0; i < 120; i++) Frame(); });

        Assert.Equal(0, allocated);
        // The touch on the fire button must still be held by the interface, which shows that the
        // input path was active too.
        Assert.True(f.Interface.IsTouchConsumed(0));
        Assert.Equal(20, RenderWorld.Of(runtime).ParticleEffects.Length);
        Assert.True(RenderWorld.Of(runtime).ParticleEffects[0].ParticleCount > 0);
    }
}
