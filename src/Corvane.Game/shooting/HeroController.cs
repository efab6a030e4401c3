/*
 * Holds the hero's death flag and the calls for damage, cover, reloading and shots. The action
 * methods have empty bodies, while the two queries return constants.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>The hero: health, magazine, grace timer, enemy hits and death.</summary>
public class HeroController : Behaviour
{
    /// <summary>
    /// Others can read this, but only this class and its subclasses can set it.
    /// </summary>
    public bool HeroDead { get; protected set; }
    public void setDamage(Transform tr) { }
    public void dead() { }
    public void startToSniper() { }
    public void goToCover() { }
    public void minusAmo() { }
    public bool IsEmptyAmo() => false;
    public int getDamage() => 80;
    public void bulletExpl(Vector3 _pos) { }
    public void reloadStart() { }
    public void reloadStartFPS() { }
    public void stopShottingFPS() { }
    public void fpsShotStart() { }
    public void fpsShot() { }
    public void reloadEndAnim() { }
}
