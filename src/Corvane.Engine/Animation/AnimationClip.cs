using System.Numerics;

namespace Corvane.Engine;

/// <summary>One key of a position track: local position at a time in seconds from the clip's start (linear between keys).</summary>
public readonly record struct PositionKey(float Time, Vector3 Value) : ITrackKey<PositionKey, Vector3>
{
    /// <inheritdoc/>
    public static Vector3 Blend(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

/// <summary>One key of a rotation track: local rotation at a time in seconds from the clip's start (spherical between keys).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITrackKey<RotationKey, Quaternion>
{
    /// <inheritdoc/>
    public static Quaternion Blend(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}

/// <summary>
/// The keys of one bone (a descendant of the animator's object, named by its path such as
/// "body/arm_R"): local positions and local rotations, each sorted by time. Either may be empty;
/// a bone channel without keys is left alone by this clip.
/// </summary>
public sealed class BoneTrack
{
    /// <summary>Creates a track; keys are sorted by time here.</summary>
    public BoneTrack(string bonePath, PositionKey[]? positions, RotationKey[]? rotations)
    {
        BonePath = bonePath ?? throw new ArgumentNullException(nameof(bonePath));
        Positions = positions ?? Array.Empty<PositionKey>();
        Rotations = rotations ?? Array.Empty<RotationKey>();
        KeyTrack.SortByTime<PositionKey, Vector3>(Positions);
        KeyTrack.SortByTime<RotationKey, Quaternion>(Rotations);
    }

    /// <summary>Path of the bone below the animator's object ("hips/spine/neck").</summary>
    public string BonePath { get; }

    /// <summary>Position keys sorted by time (may be empty).</summary>
    public PositionKey[] Positions { get; }

    /// <summary>Rotation keys sorted by time (may be empty).</summary>
    public RotationKey[] Rotations { get; }

    /// <summary>Index of the bone in the graph's bone table, set when the graph is assembled.</summary>
    internal int BoneIndex = -1;

    /// <summary>Local position at <paramref name="time"/> seconds: linear between keys, held before the first and after the last.</summary>
    public Vector3 SamplePosition(float time) => KeyTrack.Sample<PositionKey, Vector3>(Positions, time);

    /// <summary>Local rotation at <paramref name="time"/> seconds: spherical between keys, held outside them.</summary>
    public Quaternion SampleRotation(float time) => KeyTrack.Sample<RotationKey, Quaternion>(Rotations, time);
}

/// <summary>
/// A named operation a clip calls on the components of the animator's object when its playhead
/// passes <see cref="Time"/>, with an optional argument (a boxed int, float or string, made once).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Creates an event at <paramref name="time"/> seconds (zero or more) calling <paramref name="operation"/>, with an int, float or string <paramref name="argument"/> or none.</summary>
    public AnimationEvent(float time, string operation, object? argument = null)
    {
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), time, "event time must be zero or positive");
        if (argument is not (null or int or float or string))
            throw new ArgumentException("an event argument is an int, a float or a string", nameof(argument));
        Time = time;
        Operation = operation ?? throw new ArgumentNullException(nameof(operation));
        Argument = argument;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    /// <summary>Name of the component operation called (such as "shotEnd").</summary>
    public string Operation { get; }

    /// <summary>The argument passed, or null for none.</summary>
    public object? Argument { get; }
}

/// <summary>
/// Keyframed local poses of named bones over <see cref="Length"/> seconds, looping or played once,
/// with events. Clips are shared, read-only data: every animator using one reads the same instance.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip. Length must be positive; events are sorted by time here and must lie
    /// within [0, length].</summary>
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<BoneTrack>? tracks = null, IReadOnlyList<AnimationEvent>? events = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a positive length in seconds");
        Length = length;
        Loop = loop;
        Tracks = tracks?.ToArray() ?? Array.Empty<BoneTrack>();
        var sorted = events?.ToArray() ?? Array.Empty<AnimationEvent>();
        // Stable by time, so two events at one instant keep the document's order.
        var order = Enumerable.Range(0, sorted.Length).ToArray();
        Array.Sort(order, (a, b) => sorted[a].Time != sorted[b].Time ? sorted[a].Time.CompareTo(sorted[b].Time) : a.CompareTo(b));
        Events = order.Select(i => sorted[i]).ToArray();
        foreach (var e in Events)
            if (e.Time > length)
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"event '{e.Operation}' of clip '{name}' lies after its end ({length} s)");
    }

    /// <summary>The clip's name in its graph.</summary>
    public string Name { get; }

    /// <summary>Duration of one pass, in seconds.</summary>
    public float Length { get; }

    /// <summary>True: the clip starts over after its end. False: it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Where in the clip a state that plays it is, <paramref name="time"/> seconds after it began: wrapped
    /// when the clip loops, held at its end otherwise.</summary>
    public float LocalTime(double time)
    {
        double length = Length;
        if (!Loop) return (float)Math.Min(time, length);
        double wrapped = time % length;
        return (float)(wrapped < 0 ? wrapped + length : wrapped);
    }

    /// <summary>The animated bones.</summary>
    public BoneTrack[] Tracks { get; }

    /// <summary>Events in time order.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>The interface elements the clip animates (none by default).</summary>
    public InterfaceTrack[] InterfaceTracks { get; init; } = Array.Empty<InterfaceTrack>();
}
