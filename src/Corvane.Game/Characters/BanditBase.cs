using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Audio;
using Corvane.Game.Level;
using Corvane.Game.Props;
using Corvane.Game.Shooting;
using Corvane.Game.Vehicles;

namespace Corvane.Game.Characters;

/// <summary>
/// A bandit: walks or stands while the level is quiet, and when the hero opens fire it shows fear and then
/// runs its attack route, stopping at the shooting points to fire at the hero (paced by its animator's shot
/// clip). Takes hits (a head hit kills, but for the gun levels and the boss), dies once, and drops into a
/// ragdoll. A bandit riding a car is set up when it gets out, or by the first hit or blast that reaches it.
/// </summary>
public class BanditBase : RouteWalker
{
    /// <summary>What the bandit is doing.</summary>
    public enum BanditState { idle = 0, walk = 1, run = 2, shot = 3 }

    /// <summary>What a bandit does while the level is quiet.</summary>
    public enum relaxType { idle = 0, walk = 1 }

    /// <summary>What a bandit does when alarmed.</summary>
    public enum attemptType
    {
        /// <summary>Stops where it is and shoots.</summary>
        idleShot = 0,
        /// <summary>Runs its attack route, shooting at the shooting points.</summary>
        run = 1,
        /// <summary>Only shows fear; a safe area never stops it.</summary>
        civil = 2,
        /// <summary>Only shows fear.</summary>
        target = 3,
        /// <summary>Only shows fear; head hits cost it double, and a blast hurts it instead of killing it.</summary>
        boss = 4,
    }

    /// <summary>Sound keys of the three weapons.</summary>
    public const string RifleSound = "sound/Enemy_riffle/Enemy_rifle_", PistolSound = "sound/Enemy_pistol/Enemy_revolver_",
        TommySound = "sound/Weapons/Enemy_tommy/Enemy_tommy";

    /// <summary>Resources created by a bandit.</summary>
    public const string TrailResource = "VFX/Bullet_trail", DamageTextResource = "VFX/textDamage";

    private const string HatOffTag = SceneObject.Untagged;
    private const string EnemyContainerPath = "Level_objects/enemy";
    private const float DamageLockSeconds = 0.2f, HeroDamageDelay = 0.3f;
    // Trails live a second; a street of bandits firing together keeps a few dozen in flight.
    private const int TrailPoolSize = 32;
    // A number lives two seconds and a bandit shows one at a time.
    private const int DamageNumberPoolSize = 8;
    // Shots whose hit on the hero is still on its way (a Tommy burst fires faster than the delay), and pauses
    // after a shot clip before the next shot.
    private const int PendingHitsSize = 8, PendingShotsSize = 4;

    // ---- scene settings -----------------------------------------------------------------------

    /// <summary>Hits that kill the bandit in a drive level.</summary>
    public int countToDeadOnCar = 5;
    public relaxType banditRelaxType = relaxType.idle;
    /// <summary>Agent speed while relaxed, metres per second.</summary>
    public float speedRelax;
    /// <summary>Holder of the relaxed route (its children, in order); needed for <see cref="relaxType.walk"/>.</summary>
    public SceneObject? wayPointsRelax;
    public attemptType banditAttemptType = attemptType.idleShot;
    /// <summary>Agent speed on the attack route, metres per second.</summary>
    public float speedAttempy;
    /// <summary>Seconds between the end of one shot and the next.</summary>
    public float shotWait = 1f;
    /// <summary>Holder of the attack route; needed for every alarmed kind but <see cref="attemptType.idleShot"/>.</summary>
    public SceneObject? wayPointsAttempt;
    /// <summary>Another bandit: this one ignores the alarm until that one is dead.</summary>
    public SceneObject? deadHumanWait;
    /// <summary>Seconds between the alarm and this bandit's reaction.</summary>
    public float waitTimerToRunBeforeAttempt;
    /// <summary>The muzzle flash; its parent is the weapon, and its name tells the weapon ("Riffle…", "…gun…").</summary>
    public ParticleEffect? effectShot;
    /// <summary>The hat on the head; its parent is the head, on or under which the face switcher lies.</summary>
    public SceneObject? hatToThrow;
    /// <summary>A small prop held in the hand, dropped at the alarm.</summary>
    [SceneField] private Transform? _siga = null; // set by the scene only

    // ---- references found at set-up -------------------------------------------------------------

    private HeroController? _hero;
    private SceneObject? _parentCont;
    private SwichFace? _swichFace;
    private SceneObject? _targetForShot;
    private CameraShake? _shake;
    private Vector3 _forShot;
    private Transform[] _wayPointsAttempt = Array.Empty<Transform>();
    private bool _attemptLoops;
    private string? _soundA, _soundB; // the weapon's two sounds (the same one twice for the Tommy gun)
    private bool _isRifle, _isTommyGun;

    // ---- private state ------------------------------------------------------------------------

    private bool _started;
    private BanditState _state = BanditState.idle;
    private bool _wayAttemptEnded;
    private int _countShot = 1;
    private bool _isRace;
    private bool _onCarNotRace;
    private bool _deadOnCar;
    // The blast has done its work: a kill zone touches every part of the body at every physics step until it goes.
    private bool _blasted;

    private readonly int _maxHP = 100;
    private int _currHP = 100;
    private readonly float _power = 10f;
    private bool _isSetDamage;
    private bool _damageRoration;
    // The number's life, not the object: numbers are pooled, so the one shown here may come back as another bandit's.
    private LifeRef _textDam;
    private bool _notRunOnlyShot;
    private readonly int _shotToReloadRifl = 4;
    private int _shotToReloadRiflInner;
    private readonly int _tomiGunToAim = 1;
    private int _tomiGunToAimInner;
    private readonly int _tomiGunToReload = 2;
    private int _tomiGunToReloadInner;
    private readonly Wait _wdead = Wait.ForSeconds(0.4f);
    private readonly DueTimes _pendingHits = new(PendingHitsSize);
    private readonly DueTimes _pendingShots = new(PendingShotsSize);

    public BanditBase() : base("goToPoint", "pointStay") { }

    /// <summary>What the bandit is doing now.</summary>
    public BanditState State => _state;

    /// <summary>Health left (0 to 1000).</summary>
    public int CurrHP => _currHP;

    // ---- hooks --------------------------------------------------------------------------------

    protected override void OnStart() => setUp();

    protected override void OnUpdate()
    {
        double now = Runtime.Clock.TimeAsDouble;
        while (_pendingHits.TakeDue(now)) _hero?.setDamage(Transform);
        while (_pendingShots.TakeDue(now)) waitAndShotAgeen();
        base.OnUpdate();
    }

    protected override bool WalksRelaxRoute => banditRelaxType == relaxType.walk;

    protected override void RelaxWalking(bool walking) => _state = walking ? BanditState.walk : BanditState.idle;

    // ---- set-up -------------------------------------------------------------------------------

    private void setUp()
    {
        if (_started) return;
        _gc = GameControll.gameControll;
        if (_gc is not null && _gc.CarHero != null)
        {
            _isRace = true;
            var hatBody = hatToThrow?.GetComponent<RigidBody>();
            if (hatBody is not null) Runtime.Destroy(hatBody);
        }
        _started = true;
        _parentCont = Runtime.Find(EnemyContainerPath);
        PoolEffect(TrailResource, TrailPoolSize);
        PoolEffect(DamageTextResource, DamageNumberPoolSize);
        parseWayPoint();
        _anim = Owner.GetComponent<Animator>();
        _agent = Owner.GetComponent<NavAgent>();
        if (_agent is not null) _agent.Speed = speedRelax;
        ListenForAlarm();
        // A scene without a level controller (a look test) still has a hero to face and shoot at.
        _hero = _gc is not null ? _gc.hero : Runtime.FindWithTag("Player")?.GetComponent<HeroController>();
        var forShot = _hero is null ? null : _hero.Owner.FindDescendant("forShot");
        _forShot = forShot?.Transform.Position ?? _hero?.Transform.Position ?? Vector3.Zero;
        _anim?.SetFloat("idleSpeed", Runtime.Random.Range(0.5f, 1f));
        if (!_isRace)
        {
            if (banditRelaxType == relaxType.walk)
            {
                _anim?.SetTrigger("goToPoint");
                _state = BanditState.walk;
                wayPointInner = 0;
                if (_wayPointsRelax.Length > 0) _agent?.SetDestination(_wayPointsRelax[0].Position);
                _anim?.Play("walk", -1, Runtime.Random.Range(0f, 1f));
            }
            else
            {
                _anim?.SetTrigger("pointStay");
                _state = BanditState.idle;
                _anim?.Play("idle", -1, Runtime.Random.Range(0f, 1f));
            }
        }
        _currHP = _maxHP;
        var head = hatToThrow?.Parent;
        _swichFace = head is null ? null : head.GetComponent<SwichFace>() ?? head.GetComponentInChildren<SwichFace>(includeInactive: true);
        _targetForShot = Runtime.Find("wallCollider");
        _shake = Camera.FindMain(Runtime)?.Owner.GetComponent<CameraShake>();
        ChooseWeapon();
    }

    /// <summary>Reads the routes into arrays, once.</summary>
    public void parseWayPoint()
    {
        if (banditRelaxType == relaxType.walk && wayPointsRelax is not null)
        {
            _wayPointsRelax = Points(wayPointsRelax);
            _relaxLoops = wayPointsRelax.GetComponent<WayPointManager>() is { loop: true };
        }
        if (banditAttemptType != attemptType.idleShot && wayPointsAttempt is not null)
        {
            _wayPointsAttempt = Points(wayPointsAttempt);
            _attemptLoops = wayPointsAttempt.GetComponent<WayPointManager>() is { loop: true };
        }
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

    // ---- the alarm ----------------------------------------------------------------------------

    /// <summary>The alarm: the bandit reacts (at once, after its delay, or once its partner is dead).</summary>
    public override void attempt()
    {
        StopListeningForAlarm();
        if (_isDead) return;
        _swichFace?.swichAttempt();
        if (deadHumanWait is not null) StartRoutine(waitDeadMan());
        else if (waitTimerToRunBeforeAttempt > 0f) StartRoutine(waitAndStartAttempt());
        else
        {
            _anim?.SetTrigger("fear");
            _isAttempt = true;
            fearEnd();
        }
        DropProp();
    }

    private void DropProp()
    {
        if (_siga is null || !_siga.Owner.ActiveInHierarchy) return;
        _siga.Owner.SetParent(Owner.Parent, keepWorldPose: true);
        var body = _siga.Owner.GetComponent<RigidBody>();
        if (body is null) return;
        body.IsKinematic = false;
        body.AddExplosionImpulse(50f, _siga.Position - Vector3.UnitY, 4f, 2f);
    }

    private IEnumerator<Wait> waitAndStartAttempt()
    {
        yield return Wait.ForSeconds(waitTimerToRunBeforeAttempt);
        waitTimerToRunBeforeAttempt = 0f;
        attempt();
    }

    private IEnumerator<Wait> waitDeadMan()
    {
        var partner = deadHumanWait?.GetComponent<BanditBase>();
        while (partner is not null && !partner.IsDead) yield return _wdead;
        deadHumanWait = null;
        attempt();
    }

    /// <summary>Starts the alarmed movement of the bandit's kind.</summary>
    public void fearEnd()
    {
        if (_agent is not null && !_agent.Enabled) _agent.Enabled = true;
        switch (banditAttemptType)
        {
            case attemptType.idleShot:
                _state = BanditState.shot;
                _agent?.Stop();
                _anim?.ResetTrigger("goToPoint");
                _anim?.ResetTrigger("pointStay");
                _anim?.SetTrigger("shot");
                break;
            case attemptType.run:
                _anim?.ResetTrigger("goToPoint");
                _anim?.ResetTrigger("pointStay");
                _anim?.SetTrigger("run");
                wayPointInner = 0;
                _state = BanditState.run;
                if (_agent is not null)
                {
                    _agent.Resume();
                    _agent.Speed = speedAttempy;
                    if (_wayPointsAttempt.Length > 0) _agent.SetDestination(_wayPointsAttempt[0].Position);
                }
                break;
        }
    }

    public override void attamptUpdate()
    {
        if (_state == BanditState.run && banditAttemptType == attemptType.run)
        {
            if (!Arrived() || _wayPointsAttempt.Length == 0) return;
            var point = _wayPointsAttempt[wayPointInner].Owner.Name;
            if (WayPointManager.IsPoint(point, 's'))
            {
                _countShot = WayPointManager.TryReadShots(point, out var shots) ? shots : 0;
                _anim?.ResetTrigger("run");
                _anim?.SetTrigger("shot");
                _countShot--;
                _agent?.Stop();
                _state = BanditState.shot;
            }
            else nextPointAttempt();
        }
        else if (_state == BanditState.shot) lookAt();
    }

    /// <summary>Moves on along the attack route (or, at its end, shoots from there for good).</summary>
    public void nextPointAttempt()
    {
        if (_wayPointsAttempt.Length == 0) return;
        if (wayPointInner < _wayPointsAttempt.Length - 1)
        {
            _anim?.ResetTrigger("shot");
            _anim?.SetTrigger("run");
            _state = BanditState.run;
            wayPointInner++;
            if (_agent is { Enabled: true })
            {
                _agent.Resume();
                _agent.SetDestination(_wayPointsAttempt[wayPointInner].Position);
            }
        }
        else if (!_attemptLoops)
        {
            _anim?.ResetTrigger("run");
            _anim?.SetTrigger("shot");
            _wayAttemptEnded = true;
            _state = BanditState.shot;
            _agent?.Stop();
        }
        else
        {
            wayPointInner = 0;
            _agent?.SetDestination(_wayPointsAttempt[0].Position);
            _anim?.ResetTrigger("shot");
            _anim?.SetTrigger("run");
            _state = BanditState.run;
            _agent?.Resume();
        }
    }

    // ---- riding a car -------------------------------------------------------------------------

    /// <summary>The bandit has climbed out of its car: set up, and alarmed at once if the level already is.</summary>
    public void startOnCar()
    {
        setUp();
        if (_gc is { IsAttempt: true })
        {
            StopListeningForAlarm();
            _anim?.SetTrigger("fear");
            _isAttempt = true;
            fearEnd();
        }
        effectShot?.Owner.Parent?.SetActive(true);
        _onCarNotRace = false;
    }

    /// <summary>Marks a bandit riding a car that is not a racing one.</summary>
    public void setCarNotRace() => _onCarNotRace = true;

    /// <summary>Moves the bandit under the enemy container, where it stands in the world.</summary>
    public void swichCont() => Owner.SetParent(_parentCont, keepWorldPose: true);

    // ---- damage and death ---------------------------------------------------------------------

    /// <summary>A hit of the hero's shot (<paramref name="rc"/> may be empty), fired from <paramref name="gunPos"/>.</summary>
    public virtual void addDamage(RaycastHit rc, Vector3 gunPos, int damage)
    {
        if (_isSetDamage || _isDead) return;
        setUp();
        if (_isRace)
        {
            _currHP = 1_000_000;
            countToDeadOnCar--;
            if (countToDeadOnCar <= 0)
            {
                _currHP = 0;
                CarDeath();
            }
        }
        _isSetDamage = true;
        _currHP -= damage;
        int shown = damage;
        var hitObject = rc.Object;
        if (hitObject is not null && (hitObject.Name.Contains("head", StringComparison.Ordinal) || hitObject.Name.Contains("hat", StringComparison.Ordinal)))
        {
            if (_gc is { isTommyGanLevel: true } || banditAttemptType == attemptType.boss)
            {
                _currHP -= damage;
                shown = 2 * damage;
            }
            else if (!_isRace) _currHP = 0;
            if (_currHP <= 0) _gc?.sheadShot(hitObject.Transform.Position + 2f * Vector3.UnitY);
        }
        _currHP = Math.Clamp(_currHP, 0, 1000);
        if (!_isRace) KnockHatOff();
        if (_currHP <= 0)
        {
            Owner.GetComponent<RagdollController>()?.EnablePhysics();
            dead();
            if (rc.RigidBody is { } body && !hitObject!.Name.Contains("hat", StringComparison.Ordinal) && !_deadOnCar)
                body.AddImpulse(_power * (hitObject.Transform.Position - gunPos) + new Vector3(0f, 250f, 0f));
            StopAgent();
            _shake?.vibrate();
            if (_onCarNotRace) CarDeath();
        }
        else
        {
            if (!_isRace) ShowDamage(shown);
            StartRoutine(startRotation());
        }
        StartRoutine(ReleaseDamageLock());
    }

    private void KnockHatOff()
    {
        if (hatToThrow is null || hatToThrow.Tag == HatOffTag) return;
        hatToThrow.SetParent(_parentCont, keepWorldPose: true);
        hatToThrow.Tag = HatOffTag;
        var body = hatToThrow.GetComponent<RigidBody>();
        if (body is null) return;
        body.IsKinematic = false;
        body.AddExplosionImpulse(250f, Transform.Position, 4f, 2f);
    }

    private void ShowDamage(int shown)
    {
        var at = Transform.Position + new Vector3(0f, 2f, -2f);
        var number = _textDam.Object;
        if (number is not null) number.Transform.Position = at;
        else
        {
            number = Runtime.Instantiate(DamageTextResource, at, Quaternion.Identity, Owner.Parent);
            if (_hero is not null) number.Transform.LookAt(_hero.Transform.Position);
            _textDam = new LifeRef(number);
        }
        var text = number.GetComponentInChildren<WorldText>();
        if (text is not null) text.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> ReleaseDamageLock()
    {
        yield return Wait.ForSeconds(DamageLockSeconds);
        _isSetDamage = false;
    }

    /// <summary>The hit wobble: the bandit tilts or turns by up to 48 degrees over 12 frames and comes back.</summary>
    private IEnumerator<Wait> startRotation()
    {
        _damageRoration = true;
        if (_agent is not null) _agent.UpdateUpAxis = false;
        float step = Runtime.Random.Range(0f, 100f) > 50f ? 4f : -4f;
        var axis = Runtime.Random.Range(0f, 100f) <= 50f ? new Vector3(step, 0f, 0f) : new Vector3(0f, step, 0f);
        for (int frame = 0; frame < 24; frame++)
        {
            Transform.EulerAngles += frame < 12 ? axis : -axis;
            yield return Wait.Frame;
        }
        _damageRoration = false;
        if (_agent is not null) _agent.UpdateUpAxis = true;
    }

    private void StopAgent()
    {
        if (_agent is null) return;
        _agent.Speed = 0f;
        _agent.Enabled = false;
    }

    /// <summary>Marks the bandit dead and reports it, once.</summary>
    public void dead()
    {
        if (_isDead) return;
        _isDead = true;
        _gc?.setMoneyForKill();
        RaiseDead();
        _swichFace?.swichDead();
        effectShot?.Owner.Parent?.SetParent(_parentCont, keepWorldPose: true);
    }


    /// <summary>A blast: kills the bandit (a boss is hurt instead, unless <paramref name="skip"/>).</summary>
    public void addDamageExplosuv(bool skip)
    {
        if (banditAttemptType == attemptType.boss && !skip)
        {
            setUp();
            addDamage(default, Transform.Position, 2 * (_hero?.getDamage() ?? 0));
            return;
        }
        if (_deadOnCar || _blasted) return;
        if (!_started)
        {
            setUp();
            _currHP = 0;
            swichCont();
            _deadOnCar = true;
            Owner.GetComponent<BanditCar>()?.deadOnCar(true);
        }
        _blasted = true;
        SolidColliders();
        Owner.GetComponent<RagdollController>()?.EnablePhysics();
        dead();
        StopAgent();
        if (_isRace || hatToThrow is null) return;
        hatToThrow.SetParent(_parentCont, keepWorldPose: true);
        hatToThrow.Tag = HatOffTag;
        var hatCollider = hatToThrow.GetComponent<MeshCollider>();
        if (hatCollider is not null) hatCollider.IsTrigger = false;
        var hatBody = hatToThrow.GetComponent<RigidBody>();
        if (hatBody is not null) hatBody.IsKinematic = false;
    }

    private void SolidColliders()
    {
        var colliders = Owner.GetComponent<BoxColliderController>();
        if (colliders is null) return;
        colliders.Enablebox();
        colliders.Enabled = false;
    }

    /// <summary>A bandit killed while riding: under the enemy container, colliders solid, and the car told.</summary>
    private void CarDeath()
    {
        swichCont();
        SolidColliders();
        _deadOnCar = true;
        Owner.GetComponent<BanditCar>()?.deadOnCar(false);
    }

    // ---- shooting -----------------------------------------------------------------------------

    /// <summary>Animation event at the firing frame of the shot clip: sound, flash, trail, and the hero's hit.</summary>
    public void effectShotPlay()
    {
        if (_soundA is not null)
        {
            // One of the two numbered clips with equal chance (the Tommy gun has one clip).
            var key = ReferenceEquals(_soundA, _soundB) || Math.Clamp(Runtime.Random.Range(1, 3), 1, 2) == 1 ? _soundA : _soundB!;
            SoundControll.sound?.playSound(key, 1f, 0f, Owner, false, 0f);
        }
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

    // Trails and damage numbers are made ahead while the level loads and reused, so a fight makes no garbage. A scene
    // without the resource (a look test) still sets up; its first shot or hit reports the missing effect.
    private void PoolEffect(string resource, int size)
    {
        if (Runtime.Resources.TryLoad<SceneObject>(resource) is not { } effect) return;
        Runtime.Pools.Enable(effect, size);
        Runtime.Pools.Prewarm(effect, size);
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
            if (_tomiGunToAimInner < _tomiGunToAim)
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
        if (_shotToReloadRiflInner >= _shotToReloadRifl && _isRifle)
        {
            _shotToReloadRiflInner = 0;
            _anim?.SetTrigger("reload");
        }
        else if (_tomiGunToReloadInner >= _tomiGunToReload && _isTommyGun)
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
