/*
 * Publishes the running level's HUD through a static field, so callers reach it without holding a
 * reference. Creation fills the field; the text, window and bar methods have empty bodies and
 * change no state.
 */
using Corvane.Engine;

namespace Corvane.Game.Hud;

/// <summary>The heads-up display and its windows.</summary>
[CreationOrder(-50)]
public class MainUI : Behaviour
{
    /// <summary>The HUD of the running level (one game runs per thread).</summary>
    [ThreadStatic] public static MainUI? mainUI;

    public SceneObject? lastChance;
    public SceneObject? scope;
    public SceneObject? options;
    public SceneObject? reloadLvlBtn;
    public SceneObject? shotWindows;
    public SceneObject? wantedWindows;

    /// <summary>
    /// The field is per thread, so code on another thread sees null. Nothing here clears it: it
    /// keeps this instance until a later HUD on the same thread replaces it.
    /// </summary>
    protected override void OnCreate() => mainUI = this;

    public void setEnemyStartTextUI(bool isCongressMan, bool isJacket, int firstSlotEnemy, int firstSlotEnemyKill, int secondSlotEnemy, int secondSlotEnemyKill) { }
    public void setEnemyFirstTextUI(int firstSlotEnemy, int firstSlotEnemyKill, bool isFirst) { }
    public void setEnemySecondTextUI(int secondSlotEnemy, int secondSlotEnemyKill, bool isFirst) { }
    public void showLoseUI() { }
    public void blockRestart() { }
    public void winUI(int moneyLeevl, int moneyHeadShot) { }
    public void helperHide() { }
    public void helperShow() { }
    public void enableReloadBar() { }
    public void disableBar() { }
    public void setAmoUI(int amo) { }
    public void setDamageHeroUI(Transform tr) { }
}
