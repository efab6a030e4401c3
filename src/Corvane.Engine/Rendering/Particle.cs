using System.Numerics;

namespace Corvane.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, drawn as a camera-facing square.</summary>
public struct Particle
{
    /// <summary>Position in world units: world space, or the effect's local space when it does not simulate in world space
    /// (<see cref="ParticleEffect.GetWorldPosition"/> converts).</summary>
    public Vector3 Position;

    /// <summary>Velocity in units per second of game time, in the same space as <see cref="Position"/>.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds of game time since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds of game time it lives.</summary>
    public float Lifetime;

    /// <summary>Its size at emission (world units), before the size over life.</summary>
    public float StartSize;

    /// <summary>Current edge length in world units.</summary>
    public float Size;

    /// <summary>Current colour (the effect's colour over life).</summary>
    public Color Color;

    /// <summary>Rotation of the square about the view axis, in degrees.</summary>
    public float Rotation;

    /// <summary>Age over lifetime, 0 at emission and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of an effect.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds of game time after the cycle starts (0 by default: at once).</summary>
    public float time;

    /// <summary>How many particles (10 by default; negative counts emit nothing).</summary>
    public int count = 10;
}

/// <summary>Where new particles appear and which way they fly, in the effect's own axes.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in all directions.</summary>
    Point,
    /// <summary>Inside a sphere of the effect's radius, flying outwards.</summary>
    Sphere,
    /// <summary>Inside the half sphere on the effect's forward side (+Z), flying outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the effect's radius, flying forward (+Z) within the cone angle.</summary>
    Cone,
}
