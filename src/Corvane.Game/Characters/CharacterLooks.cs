using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Characters;

/// <summary>Changes the look of a character made of rigid parts, each with its own renderer.</summary>
internal static class CharacterLooks
{
    /// <summary>Moves the atlas cell of <paramref name="original"/> to <paramref name="cell"/> on one copy of it, and
    /// gives that copy to every renderer under <paramref name="root"/> that draws with the original: the parts of
    /// one character keep sharing a material (one draw state), and no other character changes.</summary>
    public static void SetCell(SceneObject root, Material original, Vector2 cell)
    {
        var copy = original.Clone();
        copy.MainTextureOffset = cell;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (int i = 0; i < renderers.Count; i++)
            if (ReferenceEquals(renderers[i].DrawMaterial, original)) renderers[i].SharedMaterial = copy;
    }
}
