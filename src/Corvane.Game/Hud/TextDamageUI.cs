using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Hud;

/// <summary>A floating damage number: rises a fixed step every frame and removes itself after two seconds of game time.</summary>
public class TextDamageUI : Behaviour
{
    /// <summary>World units the text rises per frame (per frame, not per second).</summary>
    public const float RisePerFrame = 0.01f;

    /// <summary>Seconds of game time the text lives.</summary>
    public const float Lifetime = 2f;

    protected override void OnStart() => Runtime.Destroy(Owner, Lifetime);

    protected override void OnUpdate() => Transform.Position += new Vector3(0f, RisePerFrame, 0f);
}
