using Corvane.Engine;
using Corvane.Game.Shooting;

namespace Corvane.Game.Art;

/// <summary>
/// Fires enemy bullet trails from a muzzle at a target point at a steady rate, so a demo scene shows what the
/// hero sees coming at him. Demo tooling, not part of a level (the bandits fire their own).
/// </summary>
public sealed class DemoTrailGun : Behaviour
{
    /// <summary>What the trails are aimed at (its position when each is fired).</summary>
    public SceneObject? target;

    /// <summary>Seconds of game time between two trails, and before the first.</summary>
    public float interval = 0.6f, startAt = 1f;

    private float _next;

    protected override void OnStart() => _next = startAt;

    protected override void OnUpdate()
    {
        if (target is null || Runtime.Clock.Time < _next) return;
        _next += interval;
        var trail = Runtime.Instantiate("VFX/Bullet_trail", Transform.Position, Transform.Rotation, Owner.Parent);
        trail.GetComponent<BulletTrailEffect>()!.setVector(target.Transform.Position);
    }
}
