using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Characters;

/// <summary>
/// Plays a short scene for looking at the bandits close up (the "test_bandits" scene): after
/// <see cref="alarmAt"/> seconds the level is alarmed, after <see cref="headShotAt"/> one bandit is shot in the head
/// and after <see cref="bodyShotAt"/> another in the chest, each by a ray from the main camera, as the hero's shot
/// would be. Times of 0 or less leave that step out.
/// </summary>
public class BanditShowcase : Behaviour
{
    public float alarmAt = 2f;
    public float headShotAt = 4f;
    public BanditBase? headShotTarget;
    public float bodyShotAt = 4.5f;
    public BanditBase? bodyShotTarget;
    /// <summary>Damage of the showcase's shots (a sniper shot's, by default).</summary>
    public int damage = 80;

    private readonly List<RaycastHit> _hits = new();

    protected override void OnStart()
    {
        if (alarmAt > 0f) StartRoutine(After(alarmAt, Alarm));
        if (headShotAt > 0f && headShotTarget is not null) StartRoutine(After(headShotAt, () => Shoot(headShotTarget, "head")));
        if (bodyShotAt > 0f && bodyShotTarget is not null) StartRoutine(After(bodyShotAt, () => Shoot(bodyShotTarget, "spine")));
    }

    /// <summary>The level's alarm, or, in a scene without a level controller, each bandit's own.</summary>
    private void Alarm()
    {
        if (GameControll.gameControll is { } gc)
        {
            gc.AttamptEnemy();
            return;
        }
        var bandits = new List<BanditBase>();
        Runtime.FindComponents(bandits);
        foreach (var bandit in bandits) bandit.attempt();
    }

    private static IEnumerator<Wait> After(float seconds, Action step)
    {
        yield return Wait.ForSeconds(seconds);
        step();
    }

    private void Shoot(BanditBase bandit, string part)
    {
        var camera = Camera.FindMain(Runtime);
        var target = bandit.Owner.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.Owner.Name == part);
        if (camera is null || target is null) return;
        var from = camera.Transform.Position;
        var to = target.Transform.TransformPoint(target is BoxCollider box ? box.Center : Vector3.Zero);
        Physics.Of(Runtime).RayCastAll(from, Vector3.Normalize(to - from), 200f, Physics.AllLayersExcept(30), _hits);
        _hits.Sort(RaycastHit.ByDistance);
        foreach (var hit in _hits)
        {
            if (hit.Object is null || !hit.Object.IsDescendantOf(bandit.Owner)) continue;
            bandit.addDamage(hit, from, damage);
            return;
        }
    }
}
