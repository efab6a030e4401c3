using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>A civilian, or the congressman who is the level's mark.</summary>
public class CivilBase : Behaviour
{
    /// <summary>Death handler: no arguments, no result.</summary>
    public delegate void onDead();

    public bool isCongressman;

    /// <summary>The hat the civilian wears, or none.</summary>
    public SceneObject? hatToThrow;

    /// <summary>Raised exactly once, when the civilian dies.</summary>
    public event onDead? OnDeadEvent;

    public void addDamage(RaycastHit rc, Vector3 gunPos, int damage) { }
    public void addDamageExplosuv(bool skip) { }
    protected void RaiseDead() => OnDeadEvent?.Invoke();
}
