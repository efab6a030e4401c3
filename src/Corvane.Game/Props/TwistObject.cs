using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>Spins its object steadily about one of its own axes (wheels, fans, signs, shutters). The step is per
/// frame, so the spin follows the frame rate; disabling the component stops it.</summary>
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

    /// <summary>The signed step of the current frame, degrees.</summary>
    [NonSerialized] public float speed;

    protected override void OnUpdate()
    {
        speed = directionRotation == DirectionRotation.left ? _speedRotation : -_speedRotation;
        Transform.Rotate(AxisVector(axis), speed, Space.Self);
    }

    private static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.x => Vector3.UnitX,
        Axis.z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
