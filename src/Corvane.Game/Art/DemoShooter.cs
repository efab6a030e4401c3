using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Art;

/// <summary>
/// Fires the hero's bullets from its own object at a part of the scene, a few frames apart from a set frame on,
/// through the same shot rules as the hero's guns: it stages the car scenes (a wheel shot off, a motor shot to a
/// wreck, a rider shot in his seat) for a screenshot taken a known number of frames later. Demo scenery.
/// </summary>
/// <remarks>A scene whose targets move by game time (a car driving past) stages by <see cref="atTime"/> instead, so
/// the shots meet the cars where they are at any frame rate.</remarks>
public sealed class DemoShooter : Behaviour
{
    /// <summary>What is aimed at: the centre of its first collider, or its position.</summary>
    public SceneObject? target;

    /// <summary>Frame of the scene the first bullet flies at, bullets fired, and frames between them.</summary>
    public int atFrame = 60, shots = 1, everyFrames = 3;

    /// <summary>Seconds of game time after the scene starts that the first bullet flies at, and seconds between
    /// bullets; a negative <see cref="atTime"/> leaves the staging to the frames.</summary>
    public float atTime = -1f, everySeconds = 0.05f;

    /// <summary>Range of a bullet, units.</summary>
    public float range = 150f;

    private HeroController? _hero;
    private ShotWalk? _walk;
    private int _frame;
    private float _nextShot;

    protected override void OnStart()
    {
        _hero = Runtime.FindWithTag("Player")?.GetComponentInChildren<HeroController>(includeInactive: true);
        if (_hero is not null) _walk = new ShotWalk(Transform, _hero, Physics.Of(Runtime));
        _nextShot = Runtime.Clock.Time + atTime;
    }

    protected override void OnUpdate()
    {
        int frame = _frame++;
        if (_walk is null || !EngineObject.IsAlive(target) || shots <= 0 || !Due(frame)) return;
        shots--;
        var at = target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
        Transform.LookAt(at);
        _walk.Fire(range, HitRules.Sniper);
    }

    private bool Due(int frame)
    {
        if (atTime < 0f) return frame >= atFrame && (frame - atFrame) % everyFrames == 0;
        if (Runtime.Clock.Time < _nextShot) return false;
        _nextShot += everySeconds;
        return true;
    }
}
