namespace Corvane.Engine;

/// <summary>
/// Implemented by a component that wants to hear when another collider starts touching a trigger volume
/// it takes part in. Called on the main thread after the physics step in which the contact began, for
/// every running component on the object of each of the two colliders and on the object of each one's
/// rigid body. A contact needs at least one trigger volume and at least one rigid body (kinematic counts).
/// </summary>
public interface ITriggerEnter
{
    /// <summary><paramref name="other"/> is the collider on the far side of the contact.</summary>
    void OnTriggerEnter(Collider other);
}

/// <summary>Like <see cref="ITriggerEnter"/>, at every later physics step while the two still touch
/// (sleeping bodies still count as touching).</summary>
public interface ITriggerStay
{
    /// <summary><paramref name="other"/> is the collider on the far side of the contact.</summary>
    void OnTriggerStay(Collider other);
}

/// <summary>Like <see cref="ITriggerEnter"/>, at the physics step after which the two no longer touch, or
/// one of them stopped being a trigger volume. Nothing is said when a collider is disabled, deactivated or
/// destroyed: its contacts simply end.</summary>
public interface ITriggerExit
{
    /// <summary><paramref name="other"/> is the collider on the far side of the contact that ended.</summary>
    void OnTriggerExit(Collider other);
}
