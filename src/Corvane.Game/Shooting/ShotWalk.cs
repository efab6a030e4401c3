using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>
/// One of the hero's bullets through the scene: a ray from the camera along its view that collects every hit,
/// taken nearest first. Skipped hits are passed by; every other hit gets the impact rule and its row of the
/// dispatch table, and the first one that stops a bullet ends the walk. Both camera controllers fire through it.
/// </summary>
internal sealed class ShotWalk
{
    /// <summary>Layer whose objects the hero's bullets never meet.</summary>
    public const int IgnoredLayer = 30;

    private readonly Transform _camera;
    private readonly HeroController _hero;
    private readonly PhysicsWorld _physics;
    private readonly List<RaycastHit> _hits = new();

    public ShotWalk(Transform camera, HeroController hero, PhysicsWorld physics)
    {
        _camera = camera;
        _hero = hero;
        _physics = physics;
    }

    /// <summary>The gun's world position: the camera's, read at each call since a hit may move things.</summary>
    public Vector3 GunPosition => _camera.Position;

    /// <summary>The hero's damage per bullet.</summary>
    public int Damage => _hero.getDamage();

    /// <summary>The hit on a person that the person's rule is dealing right now, else null: whatever that person's
    /// death sets off in the meantime (the level's win) is this bullet's doing.</summary>
    public PersonHit? Dealing { get; set; }

    /// <summary>Fires one bullet <paramref name="length"/> units long and dispatches its hits by <paramref name="rules"/>.</summary>
    public void Fire(float length, HitRule[] rules)
    {
        _hits.Clear();
        _physics.RayCastAll(_camera.Position, _camera.Forward, length, Physics.AllLayersExcept(IgnoredLayer), _hits);
        _hits.Sort(RaycastHit.ByDistance);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var tr = hit.Transform!;
            if (BulletPass.Skips(tr)) continue;
            // The impact shows where the bullet first meets something, looking past a helper "collider" in front.
            if (i == 0 || (i == 1 && _hits[0].Object!.Name == "collider")) _hero.bulletExpl(hit.Point);
            Dispatch(rules, hit, tr.Owner);
            if (BulletPass.Stops(tr)) break;
        }
        _hits.Clear();
    }

    private void Dispatch(HitRule[] rules, in RaycastHit hit, SceneObject hitObject)
    {
        for (int r = 0; r < rules.Length; r++)
        {
            if (!rules[r].Matches(hitObject)) continue;
            rules[r].Act(this, hit, hitObject);
            return;
        }
    }
}

/// <summary>A bullet of the hero's reaching a person: fired from <paramref name="From"/>, striking <paramref name="Part"/>
/// (a body part, or the hat on the head) at <paramref name="Point"/>, in world space.</summary>
internal readonly record struct PersonHit(Vector3 From, Vector3 Point, SceneObject Part);
