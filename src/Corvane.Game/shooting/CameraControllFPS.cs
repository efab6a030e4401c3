using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>The first-person gun camera: continuous fire at the firing animation's rate, automatic reload.</summary>
public class CameraControllFPS : Behaviour
{
    public enum StateOperType { idle = 0, shot = 1 }

    [NonSerialized] public StateOperType operState = StateOperType.idle;
    public bool LevelEnd { get; set; }
    public void toShot() { }
    public void shot() { }
    public void endReload() { }
    public void levelWin(int moneyLevel, int moneyHeadShot) { }
}
