using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>A bandit: relaxed and alarmed routes, damage and death, shooting at the hero.</summary>
public class BanditBase : Behaviour
{
    /// <summary>Death handler: no arguments, no result.</summary>
    public delegate void onDead();

    /// <summary>What a bandit does when alarmed.</summary>
    public enum attemptType { idleShot = 0 }

    public attemptType banditAttemptType = attemptType.idleShot;

    /// <summary>Raised exactly once, when the bandit dies.</summary>
    public event onDead? OnDeadEvent;

    public bool IsDead { get; protected set; }
    public bool IsAttempt { get; protected set; }

    public virtual void addDamage(RaycastHit rc, Vector3 gunPos, int damage) { }
    public void addDamageExplosuv(bool skip) { }
    public void stopAndShot() { }
    protected void RaiseDead() => OnDeadEvent?.Invoke();
}
