using Corvane.Engine;

namespace Corvane.Game.Props;

/// <summary>
/// A pane of glass in a building or a car (with a mesh filter, a mesh collider and a rigid body) that absorbs
/// <see cref="countToCrash"/> hits and breaks on the next: its mesh becomes the broken one, it can no longer
/// be hit, and the shatter effect plays where it stood.
/// </summary>
public class WindowsCrash : Behaviour
{
    /// <summary>Seconds the shatter effect plays before it is removed.</summary>
    public const float EffectSeconds = 1.5f;

    /// <summary>The broken-glass mesh.</summary>
    public Mesh? crask;

    /// <summary>The shatter effect (a template with a particle effect).</summary>
    public SceneObject? effect;

    /// <summary>Hits the window absorbs before it breaks: with n it breaks on hit n + 1.</summary>
    public int countToCrash;

    /// <summary>Optional look of a pane that has taken a hit but still stands (cracked glass); kept as authored when none.</summary>
    public Material? crackedMaterial;

    private bool _broken;
    // Hits absorbed so far, counted beside the setting, which keeps the document's value.
    private int _hitsTaken;

    /// <summary>True once the window has broken.</summary>
    public bool IsBroken => _broken;

    /// <summary>Hits the window still absorbs before the one that breaks it.</summary>
    public int HitsLeft => countToCrash - _hitsTaken;

    /// <summary>One hit: absorbed while <see cref="countToCrash"/> lasts, else the window breaks.</summary>
    public void crashed()
    {
        if (_broken) return;
        if (HitsLeft > 0)
        {
            _hitsTaken++;
            if (crackedMaterial is not null && Owner.GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = crackedMaterial;
            return;
        }
        Break();
    }

    /// <summary>Breaks the window at once, however many hits it had left.</summary>
    public void crashedDrive()
    {
        _hitsTaken = countToCrash;
        crashed();
    }

    private void Break()
    {
        _broken = true;
        if (Owner.GetComponent<MeshFilter>() is { } filter) filter.mesh = crask;
        // Out of reach at once: the rest of this shot's hits, or of this blast, must not find the pane again.
        if (Owner.GetComponent<MeshCollider>() is { } collider)
        {
            collider.Enabled = false;
            Runtime.Destroy(collider);
        }
        if (Owner.GetComponent<RigidBody>() is { } body) Runtime.Destroy(body);
        if (effect is null) return;
        var shards = Runtime.Instantiate(effect, Owner.Parent);
        shards.Transform.Position = Transform.Position;
        shards.GetComponentInChildren<ParticleEffect>()?.Play();
        Runtime.Destroy(shards, EffectSeconds);
    }
}
