namespace Corvane.Engine;

// Filling a pool at set-up: the first shots of a fight then reuse copies made while the level loaded instead of
// building them mid-fight, so a level allocates nothing once play has begun.
public sealed partial class TemplatePools
{
    /// <summary>Makes <paramref name="count"/> copies of the pooled <paramref name="template"/> now (up to its capacity)
    /// and destroys them at the end of the frame, so they wait in the pool. The copies go through every hook of a
    /// copy's life (creation, enable; disable, destroy), so what they build (bodies, particle buffers) is built now.
    /// Calling it again only makes the copies an earlier call did not (a larger count).</summary>
    public void Prewarm(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!_pools.TryGetValue(template, out var pool))
            throw new InvalidOperationException($"'{template.Path}' is not pooled; enable its pool before filling it");
        int target = Math.Min(count, pool.Capacity);
        int made = pool.Prewarmed;
        if (made >= target) return;
        // Noted first: a copy's creation hooks may fill this pool or others again.
        pool.Prewarmed = target;
        for (int i = made; i < target; i++) _runtime.Destroy(_runtime.Instantiate(template));
    }
}
