using Corvane.Engine;
using Corvane.Game.Characters;

namespace Corvane.Game.Props;

/// <summary>
/// A safe spot (a trigger volume): once armed, an alarmed bandit that reaches it stops there and shoots. A
/// bandit that is only frightened by the alarm (attempt type <c>civil</c>) is never stopped.
/// </summary>
public class SaveArea : Behaviour, ITriggerEnter, ITriggerStay
{
    /// <summary>Armed (a released trap sets it directly).</summary>
    public bool start;

    /// <summary>Arms the area.</summary>
    public void activation() => start = true;

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (!start || other.Tag != Barrel_explosiv.HumanTag) return;
        if (other.Owner.GetComponentInParent<BanditBase>() is not { } bandit) return;
        if (!bandit.IsDead && bandit.IsAttempt && bandit.banditAttemptType != BanditBase.attemptType.civil)
            bandit.stopAndShot();
    }
}
