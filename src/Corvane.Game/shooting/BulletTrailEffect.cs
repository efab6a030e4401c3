using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Shooting;

/// <summary>A visible enemy bullet flying from the muzzle toward the hero or a point near him.</summary>
public class BulletTrailEffect : Behaviour
{
    public void setVector(SceneObject target) { }
    public void setVector(Vector3 target) { }
}
