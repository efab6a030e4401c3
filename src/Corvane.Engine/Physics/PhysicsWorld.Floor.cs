namespace Corvane.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>World height in units below which a dynamic body that fell out of the level is removed, with its
    /// object, at the end of the frame (−100 by default). A body knocked through a gap in the street would otherwise
    /// fall, and be simulated, for ever. Negative infinity keeps every body; a value that is not a number throws.</summary>
    public float FallLimit
    {
        get => _fallLimit;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fall limit must be a height");
            _fallLimit = value;
        }
    }

    private float _fallLimit = -100f;

    /// <summary>Removes the objects of dynamic bodies below <see cref="FallLimit"/> (after the step wrote the poses back).</summary>
    private void RemoveFallen()
    {
        // A body asleep has stopped falling: only the awake ones (just written back) can have crossed the limit.
        for (int i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            if (!body.IsDynamicInWorld || body.Transform.Position.Y >= _fallLimit) continue;
            var owner = body.Owner;
            if (!owner.IsDestroyed) _runtime.Destroy(owner);
        }
    }
}
