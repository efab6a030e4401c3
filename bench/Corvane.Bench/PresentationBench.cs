using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench;

/// <summary>Cost of what the engine does each frame for drawing and sound: particle simulation, interface
/// layout and touch handling, and audio voices, on a scene larger than any level.</summary>
internal static class PresentationBench
{
    private const int Effects = 200;
    private const int Sources = 100;
    private const int Elements = 400;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        AudioSystem.Install(runtime, new NullAudioOutput());
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        for (int i = 0; i < Effects; i++)
        {
            var fx = runtime.CreateObject("fx_" + i).AddComponent<ParticleEffect>();
            fx.loop = true;
            fx.emissionRate = 50f;
            fx.lifetimeMin = fx.lifetimeMax = 1f;
            fx.gravity = 3f;
            fx.drag = 0.2f;
        }
        for (int i = 0; i < Sources; i++)
        {
            var s = runtime.CreateObject("snd_" + i).AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i, 0, 10);
            s.clip = new AudioClip("loop", 1000, new float[1000]);
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
        }
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Elements; i++)
        {
            var e = runtime.CreateObject("e_" + i, canvas);
            var rt = e.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(i % 20 * 50, i / 20 * 90);
            e.AddComponent<Image>();
            if (i % 4 == 0) e.AddComponent<Button>();
        }
        // The warm-up also lets particle counts reach their steady level and lists grow.
        var idle = Measure.WarmAndTime(301, () => host.Step());
        double idleBytes = Measure.AllocatedBytesPerRun(600, () => host.Step());
        // A finger taps, drags and lifts over the elements again and again: every phase of a touch reaches the
        // interface, as a player's does, so its allocations are counted too.
        int frame = 0;
        void Touched()
        {
            var phase = (frame++ % 8) switch { 0 => TouchPhase.Began, 7 => TouchPhase.Ended, 3 or 4 => TouchPhase.Stationary, _ => TouchPhase.Moved };
            var at = new Vector2(270 + frame % 8 * 3, 480);
            runtime.Input.FeedTouch(new Touch(0, phase, at, phase == TouchPhase.Moved ? new Vector2(3, 0) : Vector2.Zero));
            host.Step();
        }
        var withTouch = Measure.WarmAndTime(301, Touched);
        double touchBytes = Measure.AllocatedBytesPerRun(600, Touched);
        var c = canvas.GetComponent<Canvas>()!;
        var layout = Measure.WarmAndTime(301, c.Refresh);
        Measure.Report($"frame with {Effects} effects ({Effects * 50} particles), {Sources} sources, {Elements} interface elements", idle, "us");
        Measure.Report("same frame with a finger tapping and dragging over the elements", withTouch, "us");
        Measure.Report($"canvas layout pass of {Elements} elements", layout, "us");
        Measure.Report("allocated per steady frame, no touch", idleBytes, "bytes");
        Measure.Report("allocated per steady frame, a finger tapping and dragging", touchBytes, "bytes");
    }
}
