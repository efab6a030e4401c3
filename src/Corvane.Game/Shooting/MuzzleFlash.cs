using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>The first-person gun's muzzle flash: shown for a moment at each bullet of the firing animation.</summary>
/// <remarks>The firing clip calls <see cref="muzzleFlash"/> at the frame it calls the hero's bullet.</remarks>
public class MuzzleFlash : Behaviour
{
    /// <summary>The flash object (hidden between bullets).</summary>
    public SceneObject? flash;

    /// <summary>Seconds of game time the flash stays up.</summary>
    public float showTime = 0.03f;

    private float _left;

    protected override void OnCreate() => flash?.SetActive(false);

    /// <summary>Animation event: one bullet leaves the barrel.</summary>
    public void muzzleFlash()
    {
        if (flash is null) return;
        // One draw turns the flash and sizes it, so each bullet's looks different without more of the game's random numbers.
        float turn = Runtime.Random.Range(0f, 90f);
        flash.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, turn * 4f);
        flash.Transform.LocalScale = Vector3.One * (0.75f + 0.5f * (turn % 15f) / 15f);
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
