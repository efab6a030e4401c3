using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>The sniper camera: cover, rise and zoom, drag aiming within limits, fire on release.</summary>
public class CameraControll : Behaviour
{
    [NonSerialized] public StateOperType operState = StateOperType.idle;
    public bool LevelEnd { get; set; }
    public void gunGoToShot() { }
    public void gunGoToPlace() { }
    public void levelWin(int moneyLevel, int moneyHeadShot) { }
    public void endReload() { }
}
