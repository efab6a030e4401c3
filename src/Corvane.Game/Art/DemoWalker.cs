using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>
/// Walks a person up and down a stretch of pavement with a simple swinging gait, or, with zero
/// speed, lets them stand and shift their weight. Demo scenery, not a game character.
/// </summary>
public sealed class DemoWalker : Behaviour
{
    /// <summary>Walking speed in metres per second (0: stands).</summary>
    public float speed = 1.3f;

    /// <summary>The two ends of the walk along world z.</summary>
    public float fromZ, toZ = 20f;

    private Transform? _armL, _armR, _legL, _legR, _shinL, _shinR, _spine;
    private float _phase;
    private float _dir = 1f;

    protected override void OnStart()
    {
        _spine = Transform.Find("hips/spine");
        _armL = Transform.Find("hips/spine/arm_L");
        _armR = Transform.Find("hips/spine/arm_R");
        _legL = Transform.Find("hips/leg_L");
        _legR = Transform.Find("hips/leg_R");
        _shinL = Transform.Find("hips/leg_L/shin_L");
        _shinR = Transform.Find("hips/leg_R/shin_R");
        _phase = Runtime.Random.Range(0f, MathF.Tau);
        if (speed > 0f) _dir = Transform.Forward.Z >= 0f ? 1f : -1f;
    }

    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (speed <= 0f)
        {
            _phase += dt * 1.1f;
            float sway = MathF.Sin(_phase) * 2f;
            if (_spine is not null) _spine.LocalRotation = EulerMath.FromEuler(0f, 0f, sway);
            if (_armL is not null) _armL.LocalRotation = EulerMath.FromEuler(-4f, 0f, -3f - sway);
            if (_armR is not null) _armR.LocalRotation = EulerMath.FromEuler(-4f, 0f, 3f - sway);
            return;
        }
        var p = Transform.Position;
        p.Z += _dir * speed * dt;
        if ((_dir > 0f && p.Z > MathF.Max(fromZ, toZ)) || (_dir < 0f && p.Z < MathF.Min(fromZ, toZ)))
        {
            _dir = -_dir;
            Transform.Rotation = EulerMath.FromEuler(0f, _dir > 0f ? 0f : 180f, 0f);
        }
        Transform.Position = p;

        _phase += dt * speed * 3.6f;
        float s = MathF.Sin(_phase);
        float swing = 28f * s;
        if (_legL is not null) _legL.LocalRotation = EulerMath.FromEuler(-swing, 0f, 0f);
        if (_legR is not null) _legR.LocalRotation = EulerMath.FromEuler(swing, 0f, 0f);
        if (_shinL is not null) _shinL.LocalRotation = EulerMath.FromEuler(MathF.Max(0f, -s) * 35f + 5f, 0f, 0f);
        if (_shinR is not null) _shinR.LocalRotation = EulerMath.FromEuler(MathF.Max(0f, s) * 35f + 5f, 0f, 0f);
        if (_armL is not null) _armL.LocalRotation = EulerMath.FromEuler(swing * 0.8f, 0f, -4f);
        if (_armR is not null) _armR.LocalRotation = EulerMath.FromEuler(-swing * 0.8f, 0f, 4f);
    }
}
