using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Art;

/// <summary>
/// Fires the hero's bullets from its own object at a part of the scene, a few frames apart from a set frame on,
/// through the same shot rules as the hero's guns: it stages the car scenes (a wheel shot off, a motor shot to a
/// wreck, a rider shot in his seat) for a screenshot taken a known number of frames later. Demo scenery.
/// </summary>
public sealed class DemoShooter : Behaviour
{
    /// <summary>What is aimed at: the centre of its first collider, or its position.</summary>
    public SceneObject? target;

    /// <summary>Frame of the scene the first bullet flies at, bullets fired, and frames between them.</summary>
    public int atFrame = 60, shots = 1, everyFrames = 3;

    /// <summary>Range of a bullet, units.</summary>
    public float range = 150f;

    private HeroController? _hero;
    private ShotWalk? _walk;
    private int _frame;

    protected override void OnStart()
    {
        _hero = Runtime.FindWithTag("Player")?.GetComponentInChildren<HeroController>(includeInactive: true);
        if (_hero is not null) _walk = new ShotWalk(Transform, _hero, Physics.Of(Runtime));
    }

    protected override void OnUpdate()
    {
        int frame = _frame++;
        if (_walk is null || !EngineObject.IsAlive(target) || frame < atFrame || shots <= 0 || (frame - atFrame) % everyFrames != 0) return;
        shots--;
        var at = target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
        Transform.LookAt(at);
        _walk.Fire(range, HitRules.Sniper);
    }
}
