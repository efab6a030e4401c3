using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>Changes a character's face (a cell of the face atlas) when it is alarmed and when it dies.</summary>
public class SwichFace : Behaviour
{
    /// <summary>Face atlas cells (texture offsets).</summary>
    public static readonly Vector2 AlarmedA = new(0.25f, 0.75f), AlarmedB = new(0.5f, 0.75f), Dead = new(0.75f, 0f);

    private MeshRenderer? _head;

    protected override void OnCreate() => _head = Owner.GetComponent<MeshRenderer>();

    /// <summary>One of the two alarmed faces, drawn anew on every call.</summary>
    public void swichAttempt() => SetFace(Runtime.Random.Range(0, 100) >= 50 ? AlarmedB : AlarmedA);

    /// <summary>The dead face.</summary>
    public void swichDead() => SetFace(Dead);

    /// <summary>The face cell shown now (the texture offset of the face's material; zero without one).</summary>
    public Vector2 Face
    {
        get => _head?.DrawMaterial?.MainTextureOffset ?? Vector2.Zero;
        set => SetFace(value);
    }

    private void SetFace(Vector2 cell)
    {
        // The face is one part with a material of its own, so the copy changes this face only.
        var material = _head?.Material;
        if (material is not null) material.MainTextureOffset = cell;
    }
}
