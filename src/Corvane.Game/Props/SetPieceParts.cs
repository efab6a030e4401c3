using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>What a barrel and a bottle share when they go off: the intact model goes, the effect stays behind
/// and plays, and the body can no longer be hit or moved.</summary>
internal static class SetPieceParts
{
    /// <summary>The intact model of a barrel or a bottle, removed when it goes off.</summary>
    public const string VisualName = "visualObject";

    /// <summary>Its particle effect, left behind when it goes off.</summary>
    public const string EffectName = "effect";

    /// <summary>Seconds the left-behind effect plays before it is removed.</summary>
    public const float EffectSeconds = 2f;

    /// <summary>The bang of barrels and bottles.</summary>
    public const string ExplosionSound = "sound/Explosions/Explosion";

    /// <summary>Removes the model, frees and plays the effect, freezes the body and takes its box out of reach.</summary>
    public static void GoOff(Behaviour piece, RigidBody? body, BoxCollider? box)
    {
        var owner = piece.Owner;
        var runtime = piece.Runtime;
        if (owner.FindChild(VisualName) is { } visual) runtime.Destroy(visual);
        if (owner.FindChild(EffectName) is { } effect)
        {
            // The effect outlives the piece: it leaves for the piece's parent and stands upright whatever
            // the piece's tilt, so the fire rises and the smoke climbs.
            effect.SetParent(owner.Parent, keepWorldPose: true);
            effect.Transform.Rotation = System.Numerics.Quaternion.Identity;
            effect.GetComponent<ParticleEffect>()?.Play();
            runtime.Destroy(effect, EffectSeconds);
        }
        if (body is not null) body.IsKinematic = true;
        if (box is not null) box.Enabled = false;
    }

    /// <summary>Reports the children a barrel or a bottle must have.</summary>
    public static void CheckChildren(Component piece, ContentReport report)
    {
        var owner = piece.Owner;
        if (owner.FindChild(VisualName) is null)
            report.Error(piece, null, $"needs a child '{VisualName}' (the intact model, removed when it goes off)");
        if (owner.FindChild(EffectName) is not { } effect)
            report.Error(piece, null, $"needs a child '{EffectName}' (the particle effect played when it goes off)");
        else if (effect.GetComponent<ParticleEffect>() is null)
            report.Error(effect.Path, $"'{EffectName}' needs a ParticleEffect: it is what plays when the piece goes off");
        if (owner.GetComponent<RigidBody>() is null)
            report.Error(piece, null, "needs a RigidBody on its own object");
        if (owner.GetComponent<BoxCollider>() is null)
            report.Error(piece, null, "needs a BoxCollider on its own object");
    }
}
