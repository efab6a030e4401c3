using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>Whether a rule applies to the object a bullet hit (its name and tag are what the rules look at).</summary>
internal delegate bool HitTest(SceneObject hitObject);

/// <summary>What the owner of a hit object is told. Targets that lack the component a rule names get nothing.</summary>
internal delegate void HitAction(ShotWalk shot, in RaycastHit hit, SceneObject hitObject);

/// <summary>One row of a dispatch table: the first row whose test matches a hit acts on it.</summary>
internal readonly record struct HitRule(HitTest Matches, HitAction Act);
