using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Props;

namespace Corvane.Game.Characters;

// Hits, blasts and death: the hero's shots, the head-shot rule, the hat knocked off, the damage number, the hit
// wobble, and the one death a bandit dies.
public partial class BanditBase
{
    /// <summary>A tag no hat on a head carries: the hat has been knocked off.</summary>
    private const string HatOffTag = SceneObject.Untagged;
    private const int MaxHP = 100;
    /// <summary>The most health a bandit can have left after a hit (a drive level's bandit is clamped down to it).</summary>
    private const int HPCap = 1000;
    // A hit locks out the next for this long, in seconds.
    private const float DamageLockSeconds = 0.2f;
    // The killing shot throws the body: newton-seconds per metre from the gun to the part hit, plus a lift up.
    private const float KnockbackPerMetre = 10f, DeathLift = 250f;
    // A knocked-off hat flies: impulse in newton-seconds, blast radius in metres, and lift.
    private const float HatImpulse = 250f, HatBlastRadius = 4f, HatBlastLift = 2f;
    // Where the head-shot reward shows, in metres above the head.
    private const float HeadShotMarkRise = 2f;
    // The damage number stands above the bandit and towards the camera, in metres.
    private static readonly Vector3 DamageNumberOffset = new(0f, 2f, -2f);
    // The hit wobble: a coin toss (a roll of 0 to 100 against a half) picks the direction and the axis; the bandit
    // turns this many degrees each frame for the first half of the frames, and back for the second.
    private const float CoinRoll = 100f, CoinHalf = 50f;
    private const float WobbleDegreesPerFrame = 4f;
    private const int WobbleFrames = 24, WobbleTurnBackFrame = WobbleFrames / 2;

    // The blast has done its work: a kill zone touches every part of the body at every physics step until it goes.
    private bool _blasted;
    private int _currHP = MaxHP;
    private bool _isSetDamage;
    private bool _damageRoration;
    // The number's life, not the object: numbers are pooled, so the one shown here may come back as another bandit's.
    private LifeRef _textDam;

    /// <summary>Health left (0 to 1000).</summary>
    public int CurrHP => _currHP;

    /// <summary>A hit of the hero's shot (<paramref name="rc"/> may be empty), fired from <paramref name="gunPos"/>.</summary>
    public virtual void addDamage(RaycastHit rc, Vector3 gunPos, int damage)
    {
        if (_isSetDamage || _isDead) return;
        setUp();
        if (_isRace) CountRaceHit();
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
            if (_currHP <= 0) _gc?.sheadShot(hitObject.Transform.Position + HeadShotMarkRise * Vector3.UnitY);
        }
        _currHP = Math.Clamp(_currHP, 0, HPCap);
        if (!_isRace) KnockHatOff();
        if (_currHP <= 0)
        {
            Owner.GetComponent<RagdollController>()?.EnablePhysics();
            dead();
            if (rc.RigidBody is { } body && !hitObject!.Name.Contains("hat", StringComparison.Ordinal) && !_deadOnCar)
                body.AddHitImpulse(KnockbackPerMetre * (hitObject.Transform.Position - gunPos) + new Vector3(0f, DeathLift, 0f));
            StopAgent();
            _shake?.vibrate();
            // Any rider killed in his seat tells his car (a drive level's rider has by his count of hits, above).
            if (IsRiding && !_deadOnCar) CarDeath();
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
        body.AddExplosionImpulse(HatImpulse, Transform.Position, HatBlastRadius, HatBlastLift);
    }

    private void ShowDamage(int shown)
    {
        var at = Transform.Position + DamageNumberOffset;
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
        float step = Runtime.Random.Range(0f, CoinRoll) > CoinHalf ? WobbleDegreesPerFrame : -WobbleDegreesPerFrame;
        var axis = Runtime.Random.Range(0f, CoinRoll) <= CoinHalf ? new Vector3(step, 0f, 0f) : new Vector3(0f, step, 0f);
        for (int frame = 0; frame < WobbleFrames; frame++)
        {
            Transform.EulerAngles += frame < WobbleTurnBackFrame ? axis : -axis;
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
        if (!_started || IsRiding) BlastedInCar();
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
}
