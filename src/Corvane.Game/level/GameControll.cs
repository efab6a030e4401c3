using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;
using Corvane.Game.Shooting;

namespace Corvane.Game.Level;

/// <summary>The hub of one level: kind, enemy counting, kills, win and loss, money, level advance.</summary>
[CreationOrder(-100)]
public class GameControll : Behaviour
{
    /// <summary>Alarm handler: no arguments, no result.</summary>
    public delegate void onAttempt();

    /// <summary>The controller of the running level (one game runs per thread).</summary>
    [ThreadStatic] public static GameControll? gameControll;

    /// <summary>The level is a first-person gun level.</summary>
    public bool isTommyGanLevel;

    [NonSerialized] public bool pause;
    [NonSerialized] public HeroController? hero;
    [NonSerialized] public int maxHPHero = 100;
    [NonSerialized] public int damageHero = 80;

    /// <summary>The alarm: every handler removes itself when called.</summary>
    public event onAttempt? OnAttemptEvent;

    public bool VibroEnable { get; set; } = true;
    public bool MusicEnable { get; set; } = true;
    public int Money { get; set; }
    public int CurrLevel { get; protected set; } = 1;
    public bool IsAttempt { get; protected set; }
    public float TimeToDamageHero { get; protected set; } = 3f;

    protected override void OnCreate() => gameControll = this;

    public void AttamptEnemy() { OnAttemptEvent?.Invoke(); IsAttempt = true; }
    public void setMoneyForKill() { }
    public void sheadShot(Vector3 pos) { }
    public void heroDead() { }
    public bool levelEnd() => false;
    public void win() { }
    public void restart() { }
    public void winAndLoadScreen() { }
    public void saveGame() { }
    public void playMusic() { }
    public void stopMusic() { }
}
