namespace Corvane.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by <see cref="Animator.SetTrigger(string)"/>; stays set until a transition consumes it or it is reset.</summary>
    Trigger,
    /// <summary>True or false.</summary>
    Bool,
    /// <summary>A number.</summary>
    Float,
}

/// <summary>A named parameter with its value at the start (0 or 1 for bools, 0 for triggers).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionKind
{
    /// <summary>The trigger is set (the transition consumes it when it fires).</summary>
    TriggerSet,
    /// <summary>The bool equals <see cref="AnimatorCondition.Threshold"/> (1 true, 0 false).</summary>
    BoolEquals,
    /// <summary>The float is greater than the threshold.</summary>
    FloatGreater,
    /// <summary>The float is less than the threshold.</summary>
    FloatLess,
}

/// <summary>One condition of a transition: a parameter (by index in the graph) tested against a value.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, int Parameter, float Threshold = 0f);

/// <summary>
/// A transition to <see cref="Target"/>: it fires when every condition holds and, with an exit time,
/// once the state's normalized time (counting passes: 1.5 is halfway through the second loop) has
/// reached it. A transition needs conditions, an exit time, or both.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Creates a transition to the state at <paramref name="target"/> taken when all <paramref name="conditions"/> hold.</summary>
    public AnimatorTransition(int target, AnimatorCondition[] conditions, float exitTime = float.NaN, float blendDuration = 0f,
        bool canTransitionToSelf = false, float offset = 0f)
    {
        Target = target;
        Conditions = conditions ?? Array.Empty<AnimatorCondition>();
        ExitTime = exitTime;
        BlendDuration = MathF.Max(0f, blendDuration);
        CanTransitionToSelf = canTransitionToSelf;
        Offset = offset;
    }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Target { get; }

    /// <summary>All must hold.</summary>
    public AnimatorCondition[] Conditions { get; }

    /// <summary>Normalized time before which the transition may not fire; NaN when it has none.</summary>
    public float ExitTime { get; }

    /// <summary>True when <see cref="ExitTime"/> is set.</summary>
    public bool HasExitTime => !float.IsNaN(ExitTime);

    /// <summary>Seconds (of animator time) over which the two states' poses are crossfaded; 0 cuts.</summary>
    public float BlendDuration { get; }

    /// <summary>For transitions from any state: may restart the state that is already playing (default false).</summary>
    public bool CanTransitionToSelf { get; }

    /// <summary>Normalized time at which the destination starts (0 by default).</summary>
    public float Offset { get; }
}

/// <summary>A state of a layer: a clip played at a speed (the state's own, times a float parameter if named).</summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state that plays <paramref name="clip"/> (none: holds the pose) at <paramref name="speed"/>.</summary>
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f, int speedParameter = -1, AnimatorTransition[]? transitions = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Transitions = transitions ?? Array.Empty<AnimatorTransition>();
    }

    /// <summary>The state's name, used by <see cref="Animator.Play"/>.</summary>
    public string Name { get; }

    /// <summary>The clip played, or null for a state that animates nothing (its length counts as 1 s).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of a pass: the clip's length, or 1 without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>True when the clip loops.</summary>
    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Playback speed factor (1 by default).</summary>
    public float Speed { get; }

    /// <summary>Index of a float parameter multiplying <see cref="Speed"/>, or -1.</summary>
    public int SpeedParameter { get; }

    /// <summary>Transitions leaving this state, tried in order after those from any state.</summary>
    public AnimatorTransition[] Transitions { get; }
}

/// <summary>A named layer: its own state machine. Later layers override the bone channels their clips animate.</summary>
public sealed class AnimatorLayer
{
    /// <summary>Creates a layer of <paramref name="states"/>, entered at <paramref name="defaultState"/>.</summary>
    public AnimatorLayer(string name, AnimatorState[] states, int defaultState = 0, AnimatorTransition[]? anyStateTransitions = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        States = states ?? throw new ArgumentNullException(nameof(states));
        if (states.Length == 0) throw new ArgumentException($"layer '{name}' has no state", nameof(states));
        if ((uint)defaultState >= (uint)states.Length) throw new ArgumentOutOfRangeException(nameof(defaultState));
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions ?? Array.Empty<AnimatorTransition>();
    }

    /// <summary>The layer's name (a civilian with a placard is told by its first layer's name).</summary>
    public string Name { get; }

    /// <summary>The states.</summary>
    public AnimatorState[] States { get; }

    /// <summary>Index of the state the layer starts in.</summary>
    public int DefaultState { get; }

    /// <summary>Transitions that may fire from whatever state plays, tried first.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Index of the state of that name, or -1.</summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Length; i++)
            if (string.Equals(States[i].Name, stateName, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>
/// An animator's data: parameters, layers of states with clips and transitions. Read-only once
/// built and shared by every animator that uses it (one per resource path). Documents are read by
/// <see cref="AnimatorGraphReader"/>.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>Assembles a graph; bone paths animated by any clip are gathered into one table.</summary>
    public AnimatorGraph(string source, AnimatorParameter[] parameters, AnimatorLayer[] layers, AnimationClip[]? clips = null)
    {
        Source = source ?? "(code)";
        Parameters = parameters ?? Array.Empty<AnimatorParameter>();
        Layers = layers ?? throw new ArgumentNullException(nameof(layers));
        if (layers.Length == 0) throw new ArgumentException("an animator graph needs at least one layer", nameof(layers));
        for (int i = 0; i < Parameters.Length; i++)
            if (!_parameterIndex.TryAdd(Parameters[i].Name, i))
                throw new ArgumentException($"parameter '{Parameters[i].Name}' is declared twice", nameof(parameters));

        var all = new List<AnimationClip>();
        if (clips is not null) all.AddRange(clips);
        foreach (var layer in layers)
            foreach (var state in layer.States)
                if (state.Clip is not null && !all.Contains(state.Clip)) all.Add(state.Clip);
        Clips = all.ToArray();

        var bones = new List<string>();
        var hasPosition = new List<bool>();
        var hasRotation = new List<bool>();
        foreach (var clip in Clips)
        {
            foreach (var track in clip.Tracks)
            {
                int index = bones.IndexOf(track.BonePath);
                if (index < 0)
                {
                    index = bones.Count;
                    bones.Add(track.BonePath);
                    hasPosition.Add(false);
                    hasRotation.Add(false);
                }
                track.BoneIndex = index;
                if (track.Positions.Length > 0) hasPosition[index] = true;
                if (track.Rotations.Length > 0) hasRotation[index] = true;
            }
        }
        BonePaths = bones.ToArray();
        AnimatesPosition = hasPosition.ToArray();
        AnimatesRotation = hasRotation.ToArray();
    }

    /// <summary>Where the graph came from (the document's file name), shown in messages.</summary>
    public string Source { get; }

    /// <summary>The parameters, in declaration order.</summary>
    public AnimatorParameter[] Parameters { get; }

    /// <summary>The layers; the first is the base.</summary>
    public AnimatorLayer[] Layers { get; }

    /// <summary>Every clip of the graph.</summary>
    public AnimationClip[] Clips { get; }

    /// <summary>Paths of every bone some clip animates, relative to the animator's object.</summary>
    public string[] BonePaths { get; }

    /// <summary>Per bone: some clip animates its local position (only those channels are ever written).</summary>
    internal bool[] AnimatesPosition { get; }

    /// <summary>Per bone: some clip animates its local rotation.</summary>
    internal bool[] AnimatesRotation { get; }

    /// <summary>Index of the parameter of that name, or -1.</summary>
    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of the layer of that name, or -1.</summary>
    public int IndexOfLayer(string name)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (string.Equals(Layers[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <inheritdoc/>
    public override string ToString() => Source;
}
