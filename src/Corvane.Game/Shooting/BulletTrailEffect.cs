using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;

namespace Corvane.Game.Shooting;

/// <summary>
/// A visible enemy bullet flying from the muzzle toward the hero or a point near him. It is pushed along its line of
/// flight at every physics step; at a wall ("wallCollider"), or near a target whose name holds "col", it plays an
/// impact and a small fire burst and goes; in any case it is gone one second after it was aimed. It deals no damage
/// (the hero's comes from a separate delayed call) and the hero's own bullets pass through it.
/// </summary>
public class BulletTrailEffect : Behaviour
{
    private const float Lifetime = 1f;
    private const float Scatter = 1.5f;
    private const float LookAhead = 10f;
    private const float NearTarget = 7f;
    private const string BurstEffect = "VFX/Bullet_Explosion_Fire";
    // Every trail that strikes leaves a burst for a second: as many as trails fly at once.
    private const int BurstPoolSize = 32;
    private static readonly string[] WallSounds =
    {
        "sound/Impact_walls/bullet_impact_1", "sound/Impact_walls/bullet_impact_2", "sound/Impact_walls/bullet_impact_3", "sound/Impact_walls/bullet_impact_4",
    };

    /// <summary>Impulse given at each physics step, along the line of flight.</summary>
    [NonSerialized] public float Speed = 20f;

    /// <summary>The trail is flying.</summary>
    [NonSerialized] public bool isStart;

    private bool _oldLogic;
    private bool _isCollTocka;
    private SceneObject? _target;
    private Vector3 _vec;
    private Vector3 _targetForEffect;
    private RigidBody _rb = null!;
    // Room for every collider a look-ahead ray crosses in a crowded street (cars are many parts), made when the trail
    // is: a pooled trail whose list first grew in the fight would make garbage then.
    private readonly List<RaycastHit> _hits = new(32);

    /// <summary>Where the trail is aimed (the scattered point, or the target object's position).</summary>
    public Vector3 AimPoint => _targetForEffect;

    protected override void OnCreate()
    {
        _rb = Owner.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"'{Owner.Path}': a bullet trail needs a RigidBody");
        if (Runtime.Resources.TryLoad<SceneObject>(BurstEffect) is not { } burst) return;
        Runtime.Pools.Enable(burst, BurstPoolSize);
        Runtime.Pools.Prewarm(burst, BurstPoolSize);
    }

    /// <summary>Aims at an object; a target whose name holds "col" ends the flight when the trail comes near it.</summary>
    public void setVector(SceneObject target)
    {
        _target = target;
        isStart = true;
        _oldLogic = true;
        _targetForEffect = target.Transform.Position;
        _vec = _targetForEffect - Transform.Position;
        FaceFlight();
        _isCollTocka = target.Name.Contains("col", StringComparison.Ordinal);
        Runtime.Destroy(Owner, Lifetime);
    }

    /// <summary>Aims at a point, scattered by up to 1.5 units across (x and y; not along z).</summary>
    public void setVector(Vector3 target)
    {
        var r = Runtime.Random;
        float rx = r.Range(-Scatter, Scatter);
        float ry = r.Range(-Scatter, Scatter);
        _targetForEffect = target + new Vector3(rx, ry, 0f);
        isStart = true;
        _vec = _targetForEffect - Transform.Position;
        FaceFlight();
        Runtime.Destroy(Owner, Lifetime);
    }

    // The tracer streak trails behind the trail's forward axis.
    private void FaceFlight()
    {
        if (_vec.LengthSquared() > 1e-8f) Transform.Rotation = EulerMath.LookRotation(_vec, Vector3.UnitY);
    }

    protected override void OnPhysicsStep()
    {
        if (!isStart) return;
        if (_oldLogic)
        {
            Push();
            if (_isCollTocka && EngineObject.IsAlive(_target)
                && Vector3.Distance(Transform.Position, _target.Transform.Position) < NearTarget)
                hitOnWall(_target.Transform.Position);
            return;
        }
        _hits.Clear();
        Physics.Of(Runtime).RayCastAll(Transform.Position, _vec, LookAhead, Physics.DefaultRaycastLayers, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!_hits[i].Object!.Name.Contains("wallCollider", StringComparison.Ordinal)) continue;
            hitOnWall(_hits[i].Point);
            break;
        }
        _hits.Clear();
        // A trail that has just struck keeps still where it struck.
        if (isStart) Push();
    }

    /// <summary>Ends the flight at <paramref name="pos"/>: the impact sound, a fire burst there, and the trail goes.</summary>
    public void hitOnWall(Vector3 pos)
    {
        SoundControll.For(this)?.playSound(WallSounds[Runtime.Random.Range(0, WallSounds.Length)], 1f, 0f, null, false, 0f);
        isStart = false;
        _rb.Velocity = Vector3.Zero;
        Transform.Position = Vector3.Lerp(Transform.Position, pos, 0.95f);
        var burst = Runtime.Instantiate(BurstEffect, pos, Quaternion.Identity, Owner.Parent);
        burst.GetComponentInChildren<ParticleEffect>()?.Play();
        Runtime.Destroy(burst, 1f);
        Runtime.Destroy(Owner);
    }

    private void Push()
    {
        float length = _vec.Length();
        if (length > 0f) _rb.AddImpulse(_vec / length * Speed);
    }
}
