using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Shooting;

namespace Corvane.Game.Characters;

// The bandit's own fire: the weapon it carries, the shot at the animator's firing frame, the hit on the hero that
// follows, and the pacing of shots, reloads and the run on along the attack route.
public partial class BanditBase
{
    /// <summary>Sound keys of the three weapons.</summary>
    public const string RifleSound = "sound/Enemy_riffle/Enemy_rifle_", PistolSound = "sound/Enemy_pistol/Enemy_revolver_",
        TommySound = "sound/Weapons/Enemy_tommy/Enemy_tommy";

    /// <summary>Resources created by a bandit.</summary>
    public const string TrailResource = "VFX/Bullet_trail", DamageTextResource = "VFX/textDamage";

    // Seconds from the bandit's shot to the hero's hit.
    private const float HeroDamageDelay = 0.3f;
    // Trails live a second; a street of bandits firing together keeps a few dozen in flight.
    private const int TrailPoolSize = 32;
    // A number lives two seconds and a bandit shows one at a time.
    private const int DamageNumberPoolSize = 8;
    // Shots whose hit on the hero is still on its way (a Tommy burst fires faster than the delay), and pauses
    // after a shot clip before the next shot.
    private const int PendingHitsSize = 8, PendingShotsSize = 4;
    // A rifleman reloads after this many shots; a Tommy gunner fires this many extra bursts before it aims again,
    // and reloads after aiming this many times.
    private const int ShotsPerRifleReload = 4, TommyBurstsPerAim = 1, TommyAimsPerReload = 2;

    private SceneObject? _targetForShot;
    private Vector3 _forShot;
    private string? _soundA, _soundB; // the weapon's two sounds (the same one twice for the Tommy gun)
    private bool _isRifle, _isTommyGun;
    private int _countShot = 1;
    private bool _notRunOnlyShot;
    private int _shotToReloadRiflInner;
    private int _tomiGunToAimInner;
    private int _tomiGunToReloadInner;
    private readonly DueTimes _pendingHits = new(PendingHitsSize);
    private readonly DueTimes _pendingShots = new(PendingShotsSize);

    /// <summary>Knows its weapon and has its bullet trails made ahead: set-up does it, and so does a rider's seat,
    /// since a rider shoots from his car long before his own set-up.</summary>
    internal void PrepareShots()
    {
        ChooseWeapon();
        PoolEffect(TrailResource, TrailPoolSize);
    }

    private void ChooseWeapon()
    {
        var name = Name;
        if (name.Contains("riffl", StringComparison.Ordinal)) (_soundA, _soundB) = (RifleSound + "1", RifleSound + "2");
        else if (name.Contains("pistol", StringComparison.Ordinal)) (_soundA, _soundB) = (PistolSound + "1", PistolSound + "2");
        else if (name.Contains("tomson", StringComparison.Ordinal)) (_soundA, _soundB) = (TommySound, TommySound);
        var flash = effectShot is null ? "" : effectShot.Name;
        _isRifle = flash.Contains("Riffle", StringComparison.Ordinal);
        _isTommyGun = flash.Contains("gun", StringComparison.Ordinal);
    }

    // Trails and damage numbers are made ahead while the level loads and reused, so a fight makes no garbage. A scene
    // without the resource (a look test) still sets up; its first shot or hit reports the missing effect.
    private void PoolEffect(string resource, int size)
    {
        if (Runtime.Resources.TryLoad<SceneObject>(resource) is not { } effect) return;
        Runtime.Pools.Enable(effect, size);
        Runtime.Pools.Prewarm(effect, size);
    }

    /// <summary>The weapon's sound, at the bandit (none for a bandit whose name tells no weapon).</summary>
    internal void PlayShotSound()
    {
        if (_soundA is null) return;
        // One of the two numbered clips with equal chance (the Tommy gun has one clip).
        var key = ReferenceEquals(_soundA, _soundB) || Math.Clamp(Runtime.Random.Range(1, 3), 1, 2) == 1 ? _soundA : _soundB!;
        SoundControll.For(this)?.playSound(key, 1f, 0f, Owner, false, 0f);
    }

    /// <summary>Animation event at the firing frame of the shot clip: sound, flash, trail, and the hero's hit.</summary>
    public void effectShotPlay()
    {
        PlayShotSound();
        if (effectShot is not null)
        {
            effectShot.Play();
            var trail = Runtime.Instantiate(TrailResource, effectShot.Transform.Position, Transform.Rotation, Owner.Parent)
                .GetComponent<BulletTrailEffect>();
            if (trail is not null)
            {
                if (_targetForShot is not null && _targetForShot.Children.Count > 0)
                    trail.setVector(_targetForShot.Children[Runtime.Random.Range(0, _targetForShot.Children.Count)]);
                else trail.setVector(_forShot);
            }
        }
        // The hero is hit a moment after the shot. A queue full of hits still owed loses this one: the hero's grace
        // timer would let only one of such a burst count anyway.
        _pendingHits.Add(Runtime.Clock.TimeAsDouble + HeroDamageDelay);
    }

    /// <summary>Animation event at the end of a shot clip (<paramref name="reload"/> 0) or a reload clip (nonzero).</summary>
    public virtual void shotEnd(int reload)
    {
        if (_gc is not null && _gc.levelEnd())
        {
            _anim?.SetTrigger("aim");
            return;
        }
        if (_isTommyGun)
        {
            if (_tomiGunToAimInner < TommyBurstsPerAim)
            {
                if (reload == 0) _tomiGunToAimInner++;
                _anim?.SetTrigger("shot");
                return;
            }
            _tomiGunToAimInner = 0;
            _tomiGunToReloadInner++;
            _anim?.ResetTrigger("shot");
            _anim?.SetTrigger("aim");
        }
        _pendingShots.Add(Runtime.Clock.TimeAsDouble + shotWait);
    }

    // The pause after a shot clip is over: reload, shoot again or run on.
    private void waitAndShotAgeen()
    {
        if (_isDead) return;
        if (_shotToReloadRiflInner >= ShotsPerRifleReload && _isRifle)
        {
            _shotToReloadRiflInner = 0;
            _anim?.SetTrigger("reload");
        }
        else if (_tomiGunToReloadInner >= TommyAimsPerReload && _isTommyGun)
        {
            _tomiGunToReloadInner = 0;
            _anim?.SetTrigger("reload");
        }
        else if (!_notRunOnlyShot)
        {
            _shotToReloadRiflInner++;
            if (_countShot > 0)
            {
                _countShot--;
                _anim?.SetTrigger("shot");
            }
            else if (!_wayAttemptEnded && banditAttemptType != attemptType.idleShot) nextPointAttempt();
            else _anim?.SetTrigger("shot");
        }
    }

    /// <summary>Turns the bandit to face the hero, unless a hit wobble is running.</summary>
    public void lookAt()
    {
        if (_damageRoration || _hero is null) return;
        Transform.LookAt(_hero.Transform.Position, Vector3.UnitY);
    }

    /// <summary>Halts an alarmed bandit where it is and makes it fire (a safe area asks this).</summary>
    public void stopAndShot()
    {
        if (_notRunOnlyShot) return;
        _state = BanditState.shot;
        _notRunOnlyShot = true;
        if (_agent is not null) _agent.Speed = 0f;
        _anim?.SetTrigger("shot");
        lookAt();
    }
}
