using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Game.Audio;
using Corvane.Game.Characters;
using Corvane.Game.Level;
using Corvane.Game.Shooting;
using Corvane.Game.Tests.Characters;

namespace Corvane.Game.Tests.Props;

/// <summary>
/// The bandits' fixture street (ground, "Level_objects"/"enemy", controller, hero, main camera with its shake)
/// with the shipped set-piece and civilian templates placed in it, and the hero's bullet fired from the camera
/// through the real shot rules.
/// </summary>
public sealed class PropsFixture : IDisposable
{
    private readonly BanditFixture _street;

    public PropsFixture(bool gunLevel = false, int seed = 1, bool withSound = false, bool driveLevel = false)
    {
        _street = new BanditFixture(seed, gunLevel, driveLevel);
        if (!withSound) return;
        Audio = AudioSystem.Install(Runtime, new RecordingAudioOutput(Runtime));
        using (Runtime.BeginCreationBatch()) Runtime.CreateObject("Sound").AddComponent<SoundControll>();
    }

    /// <summary>What was heard (with <c>withSound</c>).</summary>
    public RecordingAudioOutput? Audio { get; }

    public HeadlessHost Host => _street.Host;
    public GameRuntime Runtime => _street.Runtime;
    public GameControll Controller => _street.Controller;
    public SceneObject Enemies => _street.Enemies;
    public HeroController Hero => _street.Hero;
    public float Time => Runtime.Clock.Time;

    /// <summary>A copy of a shipped template under "Level_objects" (or <paramref name="parent"/>).</summary>
    public SceneObject Place(string template, Vector3 at, SceneObject? parent = null, Quaternion? rotation = null)
    {
        using (Runtime.BeginCreationBatch())
            return Runtime.Instantiate(template, at, rotation ?? Quaternion.Identity, parent ?? Runtime.Find("Level_objects"));
    }

    /// <summary>A civilian of a shipped template under the enemy container, set as <paramref name="set"/> says before its first frame.</summary>
    public CivilBase Civilian(string template, Vector3 at, Action<CivilBase>? set = null)
    {
        using (Runtime.BeginCreationBatch())
        {
            var o = Runtime.Instantiate("civilians/" + template, at, Quaternion.Identity, Enemies);
            var civil = o.GetComponent<CivilBase>()!;
            set?.Invoke(civil);
            return civil;
        }
    }

    public List<(float Time, Vector3 Where, SceneObject Parent)> Shots => _street.Shots;

    public BanditBase Bandit(string template, Vector3 at, Action<BanditBase>? set = null) => _street.Bandit(template, at, set);

    public SceneObject Route(string name, bool loop, params (string Name, Vector3 At)[] points) => _street.Route(name, loop, points);

    /// <summary>Fires one sniper bullet from <paramref name="from"/> at the centre of <paramref name="target"/>'s first collider.</summary>
    public void ShootAt(SceneObject target, Vector3 from)
    {
        var camera = Runtime.FindWithTag(Camera.MainCameraTag)!.Transform;
        camera.Position = from;
        camera.LookAt(ColliderCentre(target));
        new ShotWalk(camera, _street.Hero, Physics.Of(Runtime)).Fire(200f, HitRules.Sniper);
    }

    public static Vector3 ColliderCentre(SceneObject o)
    {
        var collider = o.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{o.Path}' has no collider");
        return o.Transform.TransformPoint(collider switch
        {
            BoxCollider box => box.Center,
            CapsuleCollider capsule => capsule.Center,
            _ => Vector3.Zero,
        });
    }

    public int RunUntil(Func<bool> condition, float seconds, string description) => _street.RunUntil(condition, seconds, description);

    /// <summary>Runs about <paramref name="seconds"/> of game time (one physics step per frame).</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / 0.02f));

    public void Dispose()
    {
        _street.Dispose();
    }
}
