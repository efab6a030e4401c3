using Corvane.Engine;
using Corvane.Game.Characters;

namespace Corvane.Game.Props;

/// <summary>
/// A kill zone (a trigger volume) that sleeps until a released trap or a nearby blast arms it; from then on
/// every bandit that touches it is killed by it (a boss is hurt), and <see cref="destroyTime"/> seconds after
/// the first contact of anything the zone is removed.
/// </summary>
public class KillBoxCollider : Behaviour, ITriggerEnter, ITriggerStay
{
    /// <summary>Seconds from the first contact after arming until the zone's object is removed.</summary>
    public float destroyTime = 5f;

    private bool _start;
    private bool _removalScheduled;

    /// <summary>True once armed.</summary>
    public bool IsArmed => _start;

    /// <summary>Arms the zone.</summary>
    public void activation() => _start = true;

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (!_start) return;
        if (other.Tag == Barrel_explosiv.HumanTag && other.Owner.GetComponentInParent<BanditBase>() is { } bandit)
            bandit.addDamageExplosuv(false);
        // Later contacts would only schedule a later removal, and the first schedule wins anyway.
        if (_removalScheduled) return;
        _removalScheduled = true;
        Runtime.Destroy(Owner, destroyTime);
    }
}
