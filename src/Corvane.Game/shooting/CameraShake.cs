using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>Shakes the main camera and pulses the haptics.</summary>
public class CameraShake : Behaviour
{
    public void Shake() { }
    public void vibrate() { }
}
