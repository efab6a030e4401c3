using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench;

/// <summary>Cost of creating and destroying a short-lived effect, as the game does for every shot: a trail-like
/// template (a mesh, its renderer and a fading behaviour), and switching an object off and on.</summary>
internal static class SpawnBench
{
    private const int PerFrame = 20;

    /// <summary>Fades its renderer's colour out, as a bullet trail does.</summary>
    private sealed class Fade : Behaviour
    {
        private MeshRenderer? _renderer;
        private float _alpha;

        protected override void OnCreate() => _renderer = Owner.GetComponent<MeshRenderer>();

        protected override void OnEnable() => _alpha = 1f;

        protected override void OnUpdate() => _alpha -= Runtime.Clock.DeltaTime;
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var template = TrailTemplate();
        var spawned = new SceneObject[PerFrame];

        void SpawnAndDestroy()
        {
            for (int i = 0; i < PerFrame; i++) spawned[i] = runtime.Instantiate(template, new Vector3(i, 1f, 0f), Quaternion.Identity);
            for (int i = 0; i < PerFrame; i++) runtime.Destroy(spawned[i]);
            host.Step();
        }

        Report("instantiate+destroy of a trail-like template", host, SpawnAndDestroy);
        runtime.Pools.Enable(template, PerFrame);
        Report("instantiate+destroy of a trail-like template, pooled (reused)", host, SpawnAndDestroy);

        var lamp = runtime.CreateObject("lamp");
        lamp.AddComponent<MeshFilter>();
        lamp.AddComponent<MeshRenderer>();
        lamp.AddComponent<Fade>();
        void Toggle()
        {
            for (int i = 0; i < PerFrame; i++)
            {
                lamp.SetActive(false);
                lamp.SetActive(true);
            }
            host.Step();
        }
        Report("SetActive off and on of a one-renderer object", host, Toggle);
    }

    private static SceneObject TrailTemplate()
    {
        var template = SceneObject.CreateTemplate("Bullet_trail");
        var mesh = new Mesh("trail", [new(0, 0, 0), new(0, 0, 1), new(0.02f, 0, 1)], [0, 1, 2]);
        template.AddComponent<MeshFilter>().mesh = mesh;
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("trail");
        template.AddComponent<Fade>();
        return template;
    }

    private static void Report(string what, HeadlessHost host, Action frameOfWork)
    {
        // The frame alone is timed as well, so the figures are the work's own: per copy, less the frame around it.
        var frame = Measure.WarmAndTime(301, () => host.Step());
        var work = Measure.WarmAndTime(301, frameOfWork);
        double frameBytes = Measure.AllocatedBytesPerRun(300, () => host.Step());
        double workBytes = Measure.AllocatedBytesPerRun(300, frameOfWork);
        Measure.Report($"frame of {PerFrame} x {what}", work, "us");
        Measure.Report(what + ", less the frame around it", (work.Median - frame.Median) / PerFrame / 1000.0, "us each (median)");
        Measure.Report(what + ", allocated", (workBytes - frameBytes) / PerFrame, "bytes each");
    }
}
