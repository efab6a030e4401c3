using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>Switches every collider of a character between trigger volumes (riding a car) and solid colliders.</summary>
public class BoxColliderController : Behaviour
{
    /// <summary>Every collider of the character solid.</summary>
    public void Enablebox() { }

    /// <summary>Every collider of the character a trigger volume.</summary>
    public void Disablebox() { }
}
