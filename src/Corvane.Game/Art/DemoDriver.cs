using Corvane.Engine;

namespace Corvane.Game.Art;

/// <summary>Drives a car straight along world z, back to the start at the end, wheels turning. Demo scenery.</summary>
public sealed class DemoDriver : Behaviour
{
    /// <summary>Speed in metres per second (positive: along +z).</summary>
    public float speed = 6f;

    /// <summary>Where the drive starts and ends along z.</summary>
    public float fromZ, toZ = 100f;

    private readonly Transform?[] _wheels = new Transform?[4];

    protected override void OnStart()
    {
        _wheels[0] = Transform.Find("wheel_FL");
        _wheels[1] = Transform.Find("wheel_FR");
        _wheels[2] = Transform.Find("wheel_RL");
        _wheels[3] = Transform.Find("wheel_RR");
    }

    protected override void OnUpdate()
    {
        float step = speed * Runtime.Clock.DeltaTime;
        var p = Transform.Position;
        p.Z += step;
        if (speed > 0f && p.Z > toZ) p.Z = fromZ;
        if (speed < 0f && p.Z < toZ) p.Z = fromZ;
        Transform.Position = p;
        // The wheels roll: the angle turned is the distance over the radius.
        float degrees = MathF.Abs(step) / CarArt.WheelRadius * EulerMath.Rad2Deg;
        for (int i = 0; i < _wheels.Length; i++)
            _wheels[i]?.Rotate(AxleAxis, degrees);
    }

    private static readonly System.Numerics.Vector3 AxleAxis = System.Numerics.Vector3.UnitX;
}
