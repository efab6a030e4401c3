using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>Spins its object steadily about one of its own axes (wheels, fans, signs, shutters). The step is per
/// frame, so the spin follows the frame rate; disabling the component stops it.</summary>
/// <remarks>With a <see cref="rollRadius"/> the object is a wheel instead: it turns about its axis as far as a wheel of
/// that radius rolls with its parent (the car), forwards or backwards, so it turns at the car's speed / radius whatever
/// the frame rate, and stands still when the car does. The car moves in physics steps, so its speed is taken there.</remarks>
public class TwistObject : Behaviour
{
    /// <summary>Which way to turn: <see cref="left"/> by positive angles, <see cref="right"/> by negative.</summary>
    public enum DirectionRotation { right = 0, left = 1 }

    /// <summary>The object's own axis to turn about.</summary>
    public enum Axis { x = 0, y = 1, z = 2 }

    public DirectionRotation directionRotation = DirectionRotation.right;

    /// <summary>Degrees turned per frame.</summary>
    [SceneField] private float _speedRotation = 20f;

    public Axis axis = Axis.y;

    /// <summary>Radius of the wheel this object is, metres; 0 (the default) spins at the fixed speed.</summary>
    public float rollRadius;

    /// <summary>The signed step of the current frame, degrees.</summary>
    [NonSerialized] public float speed;

    /// <summary>Farthest a car rolls in one physics step, metres; a longer move is a jump.</summary>
    private const float MaxRollPerStep = 2f;

    private Vector3 _lastCarPosition;
    private bool _measured;
    private float _carSpeed;

    protected override void OnEnable() => _measured = false;

    protected override void OnPhysicsStep()
    {
        if (rollRadius <= 0f || Owner.Parent is not { } car) return;
        var position = car.Transform.Position;
        var moved = position - _lastCarPosition;
        // A jump (a car put back at the start of its path) is no roll.
        _carSpeed = _measured && moved.LengthSquared() < MaxRollPerStep * MaxRollPerStep
            ? Vector3.Dot(moved, car.Transform.Forward) / Runtime.Clock.DeltaTime : 0f;
        _lastCarPosition = position;
        _measured = true;
    }

    protected override void OnUpdate()
    {
        speed = rollRadius > 0f
            ? _carSpeed / rollRadius * (180f / MathF.PI) * Runtime.Clock.DeltaTime
            : directionRotation == DirectionRotation.left ? _speedRotation : -_speedRotation;
        if (speed != 0f) Transform.Rotate(AxisVector(axis), speed, Space.Self);
    }

    private static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.x => Vector3.UnitX,
        Axis.z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
