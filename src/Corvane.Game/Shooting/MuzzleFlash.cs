using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>The first-person gun's muzzle flash: shown for a moment at each bullet of the firing animation.</summary>
/// <remarks>The firing clip calls <see cref="muzzleFlash"/> at the frame it calls the hero's bullet.</remarks>
public class MuzzleFlash : Behaviour
{
    /// <summary>The flash object (hidden between bullets).</summary>
    public SceneObject? flash;

    /// <summary>Seconds of game time the flash stays up.</summary>
    public float showTime = 0.04f;

    private float _left;

    protected override void OnCreate() => flash?.SetActive(false);

    /// <summary>Animation event: one bullet leaves the barrel.</summary>
    public void muzzleFlash()
    {
        if (flash is null) return;
        flash.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, Runtime.Random.Range(0f, 90f));
        flash.SetActive(true);
        _left = showTime;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Runtime.Clock.DeltaTime;
        if (_left <= 0f) flash!.SetActive(false);
    }
}
