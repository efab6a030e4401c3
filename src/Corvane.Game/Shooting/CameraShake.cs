using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Shooting;

/// <summary>
/// Jitters the main camera's local position and rotation for a few frames (a hit on the hero, an explosion) and
/// gives the phone a light haptic pulse when vibration is on. The jitter decays per frame, not per second.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>Intensity lost per frame.</summary>
    public float shakeDecayStart = 0.002f;

    /// <summary>Intensity at the start of a shake: the largest position offset, in units.</summary>
    public float shakeIntensityStart = 0.03f;

    [NonSerialized] public float shakeDecay;
    [NonSerialized] public float shakeIntensity;
    [NonSerialized] public Vector3 originPosition;
    [NonSerialized] public Quaternion originRotation = Quaternion.Identity;
    [NonSerialized] public bool shaking;
    [NonSerialized] public Transform? transformAtOrigin;

    protected override void OnEnable() => transformAtOrigin = Transform;

    // After the animation, so the jitter lands on the pose the operator's animator gives the camera.
    protected override void OnLateUpdate()
    {
        if (!shaking) return;
        var t = transformAtOrigin!;
        if (shakeIntensity > 0f)
        {
            t.LocalPosition = originPosition + InsideUnitSphere() * shakeIntensity;
            float j = shakeIntensity * 0.2f;
            var r = Runtime.Random;
            t.LocalRotation = Quaternion.Normalize(new Quaternion(
                originRotation.X + r.Range(-j, j), originRotation.Y + r.Range(-j, j),
                originRotation.Z + r.Range(-j, j), originRotation.W + r.Range(-j, j)));
            shakeIntensity -= shakeDecay;
            return;
        }
        shaking = false;
        t.LocalPosition = originPosition;
        t.LocalRotation = originRotation;
    }

    /// <summary>Starts a shake at full intensity (one that starts during another keeps the first one's rest pose) and pulses.</summary>
    public void Shake()
    {
        var t = transformAtOrigin ?? Transform;
        if (!shaking)
        {
            originPosition = t.LocalPosition;
            originRotation = t.LocalRotation;
        }
        shakeDecay = shakeDecayStart;
        shakeIntensity = shakeIntensityStart;
        shaking = true;
        vibrate();
    }

    /// <summary>One light haptic pulse, when the player has vibration on.</summary>
    public void vibrate()
    {
        if (GameControll.gameControll is { VibroEnable: true }) Haptics.Of(Runtime).LightImpact();
    }

    private Vector3 InsideUnitSphere()
    {
        var r = Runtime.Random;
        while (true)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
