using System.Numerics;

namespace Corvane.Engine;

/// <summary>The state a layer is playing: its name and normalized time (passes so far: 2.25 is a quarter
/// into the third pass of a loop; a clip played once keeps counting past 1 while it holds its last pose).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping)
{
    /// <summary>True when the state is named <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on the bones below its object: parameters drive transitions
/// between states, clips write the bones' local positions and rotations, and clip events call
/// operations by name on the components of this object. Stepped once per frame by the
/// <see cref="AnimationSystem"/>, after routines and before late hooks, with the frame's scaled step.
/// </summary>
/// <remarks>
/// <para>Bones are ordinary child objects found by path once, when the graph is first used, so a
/// ragdoll moves the same transforms once this component is disabled. Only the bone channels
/// (position or rotation) that some clip of the graph animates are ever written; a channel that the
/// playing clip does not animate returns to the pose the bone had when the graph was bound.</para>
/// <para>Each frame: every layer's playhead advances by step × <see cref="Speed"/> × the state's speed, firing
/// the events it passes (in time order, each once per pass, also when one step passes several or
/// wraps a loop); then each layer tries its transitions (from any state first, then the current
/// state's; the first that holds fires and consumes the triggers it tests); then the pose is written.
/// During a blend the state being left keeps playing and its events keep firing until the blend
/// ends. A transition that fires during a blend starts a new blend from the pose reached so far.</para>
/// <para>Unknown state or parameter names are reported through <see cref="GameRuntime.ReportError"/>
/// (strict runs fail; otherwise the call does nothing). Without a graph every call does nothing.</para>
/// </remarks>
public sealed class Animator : Behaviour, IContentCheck
{
    // ---- settings -----------------------------------------------------------------------------

    /// <summary>The graph played (content sets it with a resource reference such as "animators/bandit").
    /// Replacing it rebinds at the next use: parameters and states start over.</summary>
    public AnimatorGraph? graph;

    // ---- references found at set-up -------------------------------------------------------------

    private AnimatorGraph? _bound;
    private Transform?[] _bones = Array.Empty<Transform?>();
    // Read-only: each copy keeps its own, and binding the graph again clears it.
    private readonly InterfacePose _interfacePose = new();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private AnimationSystem? _system;
    internal int SystemSlot = -1;

    // ---- private state ------------------------------------------------------------------------

    private float[] _values = Array.Empty<float>();
    private LayerPlay[] _layers = Array.Empty<LayerPlay>();
    private Vector3[] _position = Array.Empty<Vector3>();
    private Quaternion[] _rotation = Array.Empty<Quaternion>();
    private Vector3[] _scratchPosition = Array.Empty<Vector3>();
    private Quaternion[] _scratchRotation = Array.Empty<Quaternion>();
    private Vector3[] _fromPosition = Array.Empty<Vector3>();
    private Quaternion[] _fromRotation = Array.Empty<Quaternion>();
    private float _speed = 1f;
    private int _version;
    private bool _dirty;

    private sealed class LayerPlay
    {
        public int State;
        public double Time;          // seconds into the state, counting passes
        public bool Fresh;           // an event exactly at Time still fires (the state just started there)
        public int From = -1;        // state being left during a blend, or -1
        public bool FromSnapshot;    // blending from a frozen pose (an interrupted blend)
        public double FromTime;
        public bool FromFresh;
        public float BlendElapsed;
        public float BlendDuration;  // 0 when not blending
        public Vector3[] LastPosition = Array.Empty<Vector3>();
        public Quaternion[] LastRotation = Array.Empty<Quaternion>();
        public Vector3[] SnapPosition = Array.Empty<Vector3>();
        public Quaternion[] SnapRotation = Array.Empty<Quaternion>();
    }

    // ---- public API ---------------------------------------------------------------------------

    /// <summary>Playback speed factor, 1 by default; 0 freezes the pose where it is (a state played while
    /// frozen is still shown, at the time it was played at). Negative, NaN or infinite values throw.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"animator speed of '{Owner.Path}' must be zero or positive");
            _speed = value;
        }
    }

    /// <summary>Number of layers of the graph (0 without one).</summary>
    public int LayerCount => graph?.Layers.Length ?? 0;

    /// <summary>Name of layer <paramref name="layer"/> (0 is the first); out of range throws.</summary>
    public string GetLayerName(int layer)
    {
        var graph = this.graph ?? throw new InvalidOperationException($"the animator of '{Owner.Path}' has no graph");
        if ((uint)layer >= (uint)graph.Layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"graph {graph.Source} has {graph.Layers.Length} layers");
        return graph.Layers[layer].Name;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f, nameof(SetTrigger));

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f, nameof(ResetTrigger));

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet)) != 0f;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f, nameof(SetBool));

    /// <summary>Value of a bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool, nameof(GetBool)) != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value, nameof(SetFloat));

    /// <summary>Value of a float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float, nameof(GetFloat));

    /// <summary>Resolves a parameter once, at set-up (a creation or first-frame hook), for the id overloads of the
    /// setters and getters. A parameter the graph lacks, or one of another type, is reported now (strict runs fail);
    /// the id then does nothing. If the graph is replaced later, the id finds its parameter again by name.</summary>
    public AnimatorParameterId ParameterId(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureBound())
        {
            Misuse(nameof(ParameterId), $"the animator of '{OwnerOrNull?.Path}' has no graph to find parameter '{name}' in");
            return new AnimatorParameterId(null, -1, name, type);
        }
        int i = _bound!.IndexOfParameter(name);
        if (i < 0 || _bound.Parameters[i].Type != type)
        {
            Misuse(nameof(ParameterId), Describe(name, type, i));
            return new AnimatorParameterId(null, -1, name, type);
        }
        return new AnimatorParameterId(_bound, i, name, type);
    }

    /// <summary>Sets a trigger resolved by <see cref="ParameterId"/>.</summary>
    public void SetTrigger(AnimatorParameterId id) => Set(id, AnimatorParameterType.Trigger, 1f, nameof(SetTrigger));

    /// <summary>Clears a trigger resolved by <see cref="ParameterId"/>.</summary>
    public void ResetTrigger(AnimatorParameterId id) => Set(id, AnimatorParameterType.Trigger, 0f, nameof(ResetTrigger));

    /// <summary>Sets a bool parameter resolved by <see cref="ParameterId"/>.</summary>
    public void SetBool(AnimatorParameterId id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f, nameof(SetBool));

    /// <summary>Value of a bool parameter resolved by <see cref="ParameterId"/> (false when it did not resolve).</summary>
    public bool GetBool(AnimatorParameterId id) => Get(id, AnimatorParameterType.Bool, nameof(GetBool)) != 0f;

    /// <summary>Sets a float parameter resolved by <see cref="ParameterId"/>.</summary>
    public void SetFloat(AnimatorParameterId id, float value) => Set(id, AnimatorParameterType.Float, value, nameof(SetFloat));

    /// <summary>Value of a float parameter resolved by <see cref="ParameterId"/> (0 when it did not resolve).</summary>
    public float GetFloat(AnimatorParameterId id) => Get(id, AnimatorParameterType.Float, nameof(GetFloat));

    /// <summary>True when the graph declares a parameter of that name.</summary>
    public bool HasParameter(string name) => graph is not null && graph.IndexOfParameter(name) >= 0;

    /// <summary>Jumps to a state at once (no blend), at <paramref name="normalizedTime"/> (0 = its start, 0.5 halfway;
    /// values above 1 count passes). <paramref name="layer"/> -1 (default) picks the first layer holding the
    /// state. Events exactly at the start time fire on the next step. An unknown state is reported.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!EnsureBound()) return;
        var graph = _bound!;
        int state = -1;
        if (layer < 0)
        {
            for (int l = 0; l < graph.Layers.Length && state < 0; l++)
            {
                state = graph.Layers[l].IndexOf(stateName);
                if (state >= 0) layer = l;
            }
        }
        else if (layer < graph.Layers.Length) state = graph.Layers[layer].IndexOf(stateName);
        if (state < 0)
        {
            Misuse(nameof(Play), $"graph {graph.Source} has no state '{stateName}'" + (layer >= 0 ? $" in layer {layer}" : ""));
            return;
        }
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        var play = _layers[layer];
        play.BlendDuration = 0f;
        play.From = -1;
        play.FromSnapshot = false;
        play.State = state;
        play.Time = normalizedTime * (double)graph.Layers[layer].States[state].Length;
        play.Fresh = true;
        _version++;
        _dirty = true;
    }

    /// <summary>The state layer <paramref name="layer"/> plays (during a blend, the one being entered).
    /// Empty name without a graph; an out-of-range layer throws.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!EnsureBound()) return new AnimatorStateInfo("", 0f, 0f, false);
        if ((uint)layer >= (uint)_layers.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        var play = _layers[layer];
        var state = _bound!.Layers[layer].States[play.State];
        return new AnimatorStateInfo(state.Name, (float)(play.Time / state.Length), state.Length, state.Loop);
    }

    /// <summary>True while layer <paramref name="layer"/> crossfades between two states.</summary>
    public bool IsInTransition(int layer = 0) =>
        EnsureBound() && (uint)layer < (uint)_layers.Length && _layers[layer].BlendDuration > 0f;

    /// <summary>Finds the bones again and takes their current local poses as the rest pose; parameters
    /// and states start over. Needed only when the rig below the object was rebuilt.</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    /// <summary>Reports events whose operation no component of this object has, and animated bones
    /// that are not below this object.</summary>
    public void CheckContent(ContentReport report)
    {
        var graph = this.graph;
        if (graph is null) return;
        var owner = Owner;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in graph.Clips)
            foreach (var e in clip.Events)
                if (seen.Add(e.Operation) && !Operations.Has(owner, e.Operation))
                    report.Error(this, nameof(graph),
                        $"event '{e.Operation}' of clip '{clip.Name}' in {graph.Source} names an operation that no component of this object has");
        foreach (var path in graph.BonePaths)
            if (owner.FindChild(path) is null)
                report.Error(this, nameof(graph), $"bone '{path}' animated by {graph.Source} is not below this object");
    }

    // ---- hooks --------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _system ??= AnimationSystem.Of(Runtime);
        _system.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _system?.Remove(this);

    internal override void OnCopied()
    {
        // A copy finds its own bones and starts its graph over.
        _bound = null;
        _system = null;
        SystemSlot = -1;
        _bones = Array.Empty<Transform?>();
        _layers = Array.Empty<LayerPlay>();
    }

    // ---- the frame step (called by AnimationSystem) ---------------------------------------------

    internal void Step(float deltaTime)
    {
        if (!EnsureBound()) return;
        var graph = _bound!;
        float step = deltaTime * _speed;
        if (step > 0f)
        {
            for (int l = 0; l < _layers.Length; l++)
            {
                if (Advance(graph.Layers[l], _layers[l], step)) break;
            }
            if (IsDestroyed || !IsActiveAndEnabled || !ReferenceEquals(_bound, graph)) return;
        }
        for (int l = 0; l < _layers.Length; l++) TryTransitions(graph.Layers[l], _layers[l]);
        if (step > 0f || _dirty) ApplyPose(graph);
    }

    /// <summary>Moves the layer's playheads on by <paramref name="step"/> animator seconds. True when an event
    /// took over (played a state, froze, disabled or destroyed the animator): stop stepping this frame.</summary>
    private bool Advance(AnimatorLayer layer, LayerPlay play, float step)
    {
        if (play.BlendDuration > 0f)
        {
            if (!play.FromSnapshot && play.From >= 0)
            {
                var from = layer.States[play.From];
                if (Run(from, ref play.FromTime, ref play.FromFresh, step * StateSpeed(from))) return true;
            }
            play.BlendElapsed += step;
            if (play.BlendElapsed >= play.BlendDuration)
            {
                play.BlendDuration = 0f;
                play.From = -1;
                play.FromSnapshot = false;
            }
        }
        var state = layer.States[play.State];
        return Run(state, ref play.Time, ref play.Fresh, step * StateSpeed(state));
    }

    /// <summary>Advances one playhead, firing the events it passes. True when an event took over.</summary>
    private bool Run(AnimatorState state, ref double time, ref bool fresh, float delta)
    {
        double t0 = time;
        double t1 = t0 + delta;
        bool inclusive = fresh;
        time = t1;
        if (delta > 0f) fresh = false;
        var clip = state.Clip;
        if (clip is null || clip.Events.Length == 0 || delta <= 0f) return false;

        var events = clip.Events;
        double length = clip.Length;
        long firstPass, lastPass;
        if (clip.Loop)
        {
            firstPass = (long)Math.Floor(t0 / length);
            lastPass = (long)Math.Floor(t1 / length);
            // A pathological step over a very short loop: fire the last passes only.
            if (lastPass - firstPass > MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep;
        }
        else
        {
            if (t0 > length) return false;
            firstPass = lastPass = 0;
        }

        int version = _version;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < events.Length; i++)
            {
                double at = start + events[i].Time;
                if (at < t0 || (at == t0 && !inclusive)) continue;
                if (at > t1) break;
                var e = events[i];
                Operations.Send(Owner, e.Operation, e.Argument);
                if (IsDestroyed || !IsActiveAndEnabled || version != _version || !ReferenceEquals(_bound, graph)) return true;
                if (_speed == 0f)
                {
                    // Frozen by the event itself: the pose stays exactly where the event is.
                    time = at;
                    return true;
                }
            }
        }
        return false;
    }

    private const int MaxPassesPerStep = 64;

    private float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        if (state.SpeedParameter >= 0) speed *= _values[state.SpeedParameter];
        return speed > 0f ? speed : 0f;
    }

    private void TryTransitions(AnimatorLayer layer, LayerPlay play)
    {
        var state = layer.States[play.State];
        double normalized = play.Time / state.Length;
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Target == play.State && !t.CanTransitionToSelf) continue;
            if (Holds(t, normalized)) { Fire(layer, play, t); return; }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i], normalized)) { Fire(layer, play, own[i]); return; }
        }
    }

    private bool Holds(AnimatorTransition t, double normalized)
    {
        if (t.HasExitTime && normalized < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = _values[c.Parameter];
            bool ok = c.Kind switch
            {
                AnimatorConditionKind.TriggerSet => v != 0f,
                AnimatorConditionKind.BoolEquals => (v != 0f) == (c.Threshold != 0f),
                AnimatorConditionKind.FloatGreater => v > c.Threshold,
                AnimatorConditionKind.FloatLess => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorLayer layer, LayerPlay play, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Kind == AnimatorConditionKind.TriggerSet) _values[conditions[i].Parameter] = 0f;

        if (t.BlendDuration > 0f)
        {
            if (play.BlendDuration > 0f)
            {
                // Interrupted blend: start from the pose shown last, frozen.
                Array.Copy(play.LastPosition, play.SnapPosition, play.SnapPosition.Length);
                Array.Copy(play.LastRotation, play.SnapRotation, play.SnapRotation.Length);
                play.FromSnapshot = true;
                play.From = -1;
            }
            else
            {
                play.FromSnapshot = false;
                play.From = play.State;
                play.FromTime = play.Time;
                play.FromFresh = play.Fresh;
            }
            play.BlendElapsed = 0f;
            play.BlendDuration = t.BlendDuration;
        }
        else
        {
            play.BlendDuration = 0f;
            play.From = -1;
            play.FromSnapshot = false;
        }
        play.State = t.Target;
        play.Time = t.Offset * (double)layer.States[t.Target].Length;
        play.Fresh = true;
        _version++;
        _dirty = true;
    }

    // ---- pose -----------------------------------------------------------------------------------

    private void ApplyPose(AnimatorGraph graph)
    {
        int n = _bones.Length;
        Array.Copy(_restPosition, _position, n);
        Array.Copy(_restRotation, _rotation, n);
        for (int l = 0; l < _layers.Length; l++)
        {
            var play = _layers[l];
            var states = graph.Layers[l].States;
            if (play.BlendDuration <= 0f)
            {
                // This layer's clip overrides the channels it animates.
                Sample(states[play.State], play.Time, _position, _rotation);
            }
            else
            {
                Array.Copy(_position, _scratchPosition, n);
                Array.Copy(_rotation, _scratchRotation, n);
                Sample(states[play.State], play.Time, _scratchPosition, _scratchRotation);
                Vector3[] fromPosition;
                Quaternion[] fromRotation;
                if (play.FromSnapshot)
                {
                    fromPosition = play.SnapPosition;
                    fromRotation = play.SnapRotation;
                }
                else
                {
                    Array.Copy(_position, _fromPosition, n);
                    Array.Copy(_rotation, _fromRotation, n);
                    if (play.From >= 0) Sample(states[play.From], play.FromTime, _fromPosition, _fromRotation);
                    fromPosition = _fromPosition;
                    fromRotation = _fromRotation;
                }
                float w = Math.Clamp(play.BlendElapsed / play.BlendDuration, 0f, 1f);
                for (int b = 0; b < n; b++)
                {
                    _position[b] = Vector3.Lerp(fromPosition[b], _scratchPosition[b], w);
                    _rotation[b] = Quaternion.Slerp(fromRotation[b], _scratchRotation[b], w);
                }
            }
            Array.Copy(_position, play.LastPosition, n);
            Array.Copy(_rotation, play.LastRotation, n);
        }

        var animatesPosition = graph.AnimatesPosition;
        var animatesRotation = graph.AnimatesRotation;
        for (int b = 0; b < n; b++)
        {
            var bone = _bones[b];
            if (bone is null || bone.Owner.IsDestroyed) continue;
            if (animatesPosition[b] && animatesRotation[b]) bone.SetLocalPositionAndRotation(_position[b], _rotation[b]);
            else if (animatesPosition[b]) bone.LocalPosition = _position[b];
            else if (animatesRotation[b]) bone.LocalRotation = _rotation[b];
        }
        for (int l = 0; l < _layers.Length; l++) _interfacePose.Apply(graph.Layers[l].States[_layers[l].State], _layers[l].Time);
        _dirty = false;
    }

    private static void Sample(AnimatorState state, double time, Vector3[] positions, Quaternion[] rotations)
    {
        var clip = state.Clip;
        if (clip is null) return;
        float local = clip.LocalTime(time);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            int b = track.BoneIndex;
            if (track.Positions.Length > 0) positions[b] = track.SamplePosition(local);
            if (track.Rotations.Length > 0) rotations[b] = track.SampleRotation(local);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>Binds the graph when it changed: finds the bones, takes the rest pose, resets parameters
    /// and states. False without a graph.</summary>
    private bool EnsureBound()
    {
        var graph = this.graph;
        if (ReferenceEquals(graph, _bound)) return graph is not null;
        _bound = graph;
        if (graph is null) return false;

        int n = graph.BonePaths.Length;
        _bones = new Transform?[n];
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        var owner = OwnerOrNull;
        for (int b = 0; b < n; b++)
        {
            var bone = owner?.FindChild(graph.BonePaths[b])?.Transform;
            _bones[b] = bone;
            _restPosition[b] = bone?.LocalPosition ?? Vector3.Zero;
            _restRotation[b] = bone?.LocalRotation ?? Quaternion.Identity;
        }
        _interfacePose.Bind(owner, graph);
        _position = new Vector3[n];
        _rotation = new Quaternion[n];
        _scratchPosition = new Vector3[n];
        _scratchRotation = new Quaternion[n];
        _fromPosition = new Vector3[n];
        _fromRotation = new Quaternion[n];

        _values = new float[graph.Parameters.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = graph.Parameters[i].DefaultValue;

        _layers = new LayerPlay[graph.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l] = new LayerPlay
            {
                State = graph.Layers[l].DefaultState,
                Fresh = true,
                LastPosition = (Vector3[])_restPosition.Clone(),
                LastRotation = (Quaternion[])_restRotation.Clone(),
                SnapPosition = new Vector3[n],
                SnapRotation = new Quaternion[n],
            };
        }
        _version++;
        _dirty = true;
        return true;
    }

    private void Set(string name, AnimatorParameterType type, float value, string hook)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureBound()) return;
        int i = _bound!.IndexOfParameter(name);
        if (i < 0 || _bound.Parameters[i].Type != type)
        {
            Misuse(hook, Describe(name, type, i));
            return;
        }
        _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type, string hook)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureBound()) return 0f;
        int i = _bound!.IndexOfParameter(name);
        if (i < 0 || _bound.Parameters[i].Type != type)
        {
            Misuse(hook, Describe(name, type, i));
            return 0f;
        }
        return _values[i];
    }

    private void Set(in AnimatorParameterId id, AnimatorParameterType type, float value, string hook)
    {
        if (id.Graph is null) return; // reported when it was resolved
        if (!EnsureBound()) return;
        if (!ReferenceEquals(id.Graph, _bound) || id.Type != type) Set(id.Name, type, value, hook);
        else _values[id.Index] = value;
    }

    private float Get(in AnimatorParameterId id, AnimatorParameterType type, string hook)
    {
        if (id.Graph is null || !EnsureBound()) return 0f;
        return ReferenceEquals(id.Graph, _bound) && id.Type == type ? _values[id.Index] : Get(id.Name, type, hook);
    }

    private string Describe(string name, AnimatorParameterType type, int index) => index < 0
        ? $"graph {_bound!.Source} has no parameter '{name}'"
        : $"parameter '{name}' of graph {_bound!.Source} is a {_bound.Parameters[index].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}";

    private void Misuse(string hook, string message)
    {
        var runtime = OwnerOrNull?.Runtime;
        if (runtime is null) throw new ArgumentException(message);
        runtime.ReportError(this, hook, new ArgumentException(message));
    }
}
