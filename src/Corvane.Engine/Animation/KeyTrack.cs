namespace Corvane.Engine;

/// <summary>A key of a track: a value at a time in seconds, and how two values of its kind blend.</summary>
/// <typeparam name="TKey">The key type itself.</typeparam>
/// <typeparam name="TValue">What the key holds (a position, a rotation, an interface value).</typeparam>
public interface ITrackKey<TKey, TValue> where TKey : struct, ITrackKey<TKey, TValue>
{
    /// <summary>Seconds from the clip's start.</summary>
    float Time { get; }

    /// <summary>The value at <see cref="Time"/>.</summary>
    TValue Value { get; }

    /// <summary>The value a share <paramref name="t"/> (0 to 1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static abstract TValue Blend(TValue a, TValue b, float t);
}

/// <summary>
/// The one rule of keyed tracks, bone and interface alike: keys sorted by time, values blended between the two
/// keys around the time and held before the first and after the last; the keys are found by binary search, and
/// nothing is allocated.
/// </summary>
public static class KeyTrack
{
    /// <summary>Sorts <paramref name="keys"/> by time, in place.</summary>
    public static void SortByTime<TKey, TValue>(TKey[] keys) where TKey : struct, ITrackKey<TKey, TValue> =>
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));

    /// <summary>The value of the sorted, non-empty <paramref name="keys"/> at <paramref name="time"/> seconds. Two keys at
    /// the same time step from one value to the other.</summary>
    public static TValue Sample<TKey, TValue>(TKey[] keys, float time) where TKey : struct, ITrackKey<TKey, TValue>
    {
        int i = Upper<TKey, TValue>(keys, time);
        if (i == 0) return keys[0].Value;
        if (i == keys.Length) return keys[^1].Value;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : TKey.Blend(a.Value, b.Value, (time - a.Time) / span);
    }

    // The first key whose time is after 'time'.
    private static int Upper<TKey, TValue>(TKey[] keys, float time) where TKey : struct, ITrackKey<TKey, TValue>
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
