using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>Gives half the characters the second clothes variant of their atlas, so a crowd is not one suit.</summary>
public class Randomizer : Behaviour
{
    /// <summary>The clothes atlas cell of the second variant.</summary>
    public static readonly Vector2 SecondClothes = new(0f, 0.5f);

    protected override void OnCreate()
    {
        if (Runtime.Random.Range(0, 100) < 50) return;
        var clothes = Owner.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.DrawMaterial;
        if (clothes is not null) CharacterLooks.SetCell(Owner, clothes, SecondClothes);
    }
}
