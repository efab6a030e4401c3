using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>Picks a civilian's face at level start: one of two men's faces for a "civil_man", the woman's face otherwise.</summary>
public class RandomizerFaceCivil : Behaviour
{
    /// <summary>Face atlas cells (texture offsets).</summary>
    public static readonly Vector2 ManA = new(0f, 0.25f), ManB = new(0.5f, 0.25f), Woman = new(0.25f, 0.25f);

    private bool _isMan;

    protected override void OnCreate()
    {
        _isMan = Owner.GetComponentInParent<CivilBase>(includeInactive: true) is { } civil && civil.Name == "civil_man";
        var cell = !_isMan ? Woman : Runtime.Random.Range(0, 100) < 50 ? ManA : ManB;
        var material = Owner.GetComponent<MeshRenderer>()?.Material;
        if (material is not null) material.MainTextureOffset = cell;
    }
}
