using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

// The alarm and the attack route: how the bandit reacts, and how it runs and stops to shoot.
public partial class BanditBase
{
    // The prop in the hand (a cigarette) is flicked away as it drops: out from the body and a little up, in metres
    // per second, whatever it weighs (a push of 50 N·s sent a 50 g cigarette off at 750 m/s).
    public const float PropFlickOut = 1.5f, PropFlickUp = 1f;
    // How often a bandit waiting for its partner's death looks again, in seconds.
    private const float PartnerCheckSeconds = 0.4f;

    private Transform[] _wayPointsAttempt = Array.Empty<Transform>();
    private bool _attemptLoops;
    private bool _wayAttemptEnded;
    private readonly Wait _wdead = Wait.ForSeconds(PartnerCheckSeconds);
    // The waits the settings ask for (the partner's death, the delay) are over: run-time state beside the settings,
    // which keep the document's values.
    private bool _partnerWaitOver, _delayOver;

    /// <summary>The alarm: the bandit reacts (at once, after its delay, or once its partner is dead).</summary>
    public override void attempt()
    {
        StopListeningForAlarm();
        if (_isDead) return;
        _swichFace?.swichAttempt();
        if (deadHumanWait is not null && !_partnerWaitOver) StartRoutine(waitDeadMan());
        else if (waitTimerToRunBeforeAttempt > 0f && !_delayOver) StartRoutine(waitAndStartAttempt());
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
        var outward = _siga.Position - Transform.Position;
        outward.Y = 0f;
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Transform.Forward;
        body.Velocity = outward * PropFlickOut + new Vector3(0f, PropFlickUp, 0f);
    }

    private IEnumerator<Wait> waitAndStartAttempt()
    {
        yield return Wait.ForSeconds(waitTimerToRunBeforeAttempt);
        _delayOver = true;
        attempt();
    }

    private IEnumerator<Wait> waitDeadMan()
    {
        var partner = deadHumanWait?.GetComponent<BanditBase>();
        while (partner is not null && !partner.IsDead) yield return _wdead;
        _partnerWaitOver = true;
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
}
