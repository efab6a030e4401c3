using Corvane.Engine;

namespace Corvane.Game.Vehicles;

/// <summary>
/// One look of a car: the meshes of its body, doors and wheels, which only fit together. A two-door car leaves
/// the back doors empty. The normal and the burnt look of a variant are the two kinds of set below.
/// </summary>
public abstract class CarMeshSet : Component
{
    /// <summary>Child names of the car's parts, in the order of <see cref="Mesh(int)"/>.</summary>
    public static readonly string[] Parts = { "body", "door_L", "door_R", "door_LB", "door_RB", "wheel_FR", "wheel_FL", "wheel_RR", "wheel_RL" };

    /// <summary>Index in <see cref="Parts"/> of the first wheel.</summary>
    public const int FirstWheel = 5;

    public Mesh? body;
    public Mesh? doorLeft;
    public Mesh? doorRight;
    public Mesh? doorLeftBack;
    public Mesh? doorRightBack;
    /// <summary>"wheel_FR".</summary>
    public Mesh? wheele_1;
    /// <summary>"wheel_FL".</summary>
    public Mesh? wheele_2;
    /// <summary>"wheel_RR".</summary>
    public Mesh? wheele_3;
    /// <summary>"wheel_RL".</summary>
    public Mesh? wheele_4;

    /// <summary>The mesh for the part <see cref="Parts"/>[<paramref name="part"/>], or null.</summary>
    public Mesh? Mesh(int part) => part switch
    {
        0 => body,
        1 => doorLeft,
        2 => doorRight,
        3 => doorLeftBack,
        4 => doorRightBack,
        5 => wheele_1,
        6 => wheele_2,
        7 => wheele_3,
        _ => wheele_4,
    };

    /// <summary>Puts this look on the parts still on <paramref name="car"/> (a door or wheel torn off is no longer
    /// its child and keeps what it has; an empty back-door slot leaves that door as it is).</summary>
    public void ApplyTo(SceneObject car)
    {
        for (int i = 0; i < Parts.Length; i++)
        {
            var mesh = Mesh(i);
            if (mesh is null && i is 3 or 4) continue;
            if (car.FindChild(Parts[i]) is not { } part) continue;
            if (part.GetComponent<MeshFilter>() is { } filter) filter.mesh = mesh;
        }
    }
}
