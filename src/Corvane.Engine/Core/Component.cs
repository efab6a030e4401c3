namespace Corvane.Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Hooks are virtual methods; the
/// runtime calls only those a type overrides.
/// </summary>
/// <remarks>
/// Order inside one frame: input, physics steps (physics-step hooks, physics routines, simulation,
/// trigger callbacks), first-frame hooks of new components, interface input (button and pointer
/// events), per-frame hooks, routines, animation, late hooks, deferred destroys, scene loads. Creation hooks run when the object is created active (or first
/// activated); <see cref="CreationOrderAttribute"/> orders them within one batch.
/// </remarks>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    internal ComponentState State;
    internal int UpdateSlot = -1;
    internal int PhysicsSlot = -1;
    internal int LateSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>The runtime running the owner. Throws on a template object.</summary>
    public GameRuntime Runtime => Owner.Runtime ?? throw new InvalidOperationException($"'{Owner.Path}' is a template and has no runtime");

    /// <summary>The owner's name.</summary>
    public string Name => Owner.Name;

    /// <summary>The owner's tag.</summary>
    public string Tag => Owner.Tag;

    internal virtual bool IsEnabledFlag => true;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <inheritdoc/>
    public override string Describe() => $"{_owner?.Path ?? "(detached)"} ({GetType().Name})";

    /// <inheritdoc/>
    public override string ToString() => Describe();

    /// <summary>Creation hook: runs once, when the owner is first active after the component was added.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs each time the component starts running (active owner, enabled).</summary>
    protected virtual void OnEnable() { }

    /// <summary>First-frame hook: runs once, on the frame after the component first ran, before its first per-frame hook.</summary>
    protected virtual void OnStart() { }

    /// <summary>Physics-step hook: runs every fixed physics step (0.02 s of scaled time by default).</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Per-frame hook.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Late hook: runs every frame after animation.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Runs each time the component stops running (owner deactivated, disabled or destroyed).</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component or its owner is destroyed, if its creation hook ran.</summary>
    protected virtual void OnDestroy() { }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Readies a fresh copy, or a component of a kept pooled copy with its fields just reset from the template,
    /// for a new life.</summary>
    internal void ResetForReuse()
    {
        State = ComponentState.None;
        UpdateSlot = PhysicsSlot = LateSlot = -1;
        IsDestroyed = false;
        OnCopied();
    }

    internal void InvokeHook(ComponentHook hook)
    {
        switch (hook)
        {
            case ComponentHook.Create: OnCreate(); break;
            case ComponentHook.Enable: OnEnable(); break;
            case ComponentHook.Start: OnStart(); break;
            case ComponentHook.Physics: OnPhysicsStep(); break;
            case ComponentHook.Update: OnUpdate(); break;
            case ComponentHook.Late: OnLateUpdate(); break;
            case ComponentHook.Disable: OnDisable(); break;
            case ComponentHook.Destroy: OnDestroy(); break;
        }
    }

    /// <summary>A fresh copy for <see cref="GameRuntime.Instantiate(SceneObject, SceneObject?)"/>: made by the type's
    /// constructor, writable fields copied (read-only ones, such as scratch lists, stay the copy's own), engine
    /// bookkeeping reset. Engine components holding outside handles clear them in <see cref="OnCopied"/>.</summary>
    internal Component CloneForCopy()
    {
        var c = FieldCopier.NewCopyOf(this) ?? (Component)MemberwiseClone();
        c._owner = null;
        c.ResetForReuse();
        return c;
    }

    /// <summary>Lets an engine component drop per-instance handles (physics bodies, sound voices) after copying.</summary>
    internal virtual void OnCopied() { }
}

internal enum ComponentHook { Create, Enable, Start, Physics, Update, Late, Disable, Destroy }

[Flags]
internal enum ComponentState : byte
{
    None = 0,
    Created = 1,
    Running = 2,
    Started = 4,
    StartQueued = 8,
    DestroyQueued = 16,
}

/// <summary>A component that can be switched on and off, and that owns resumable routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>When false, the per-frame, physics-step and late hooks are not called. Routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerOrNull?.Runtime?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the owner is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && OwnerOrNull is { ActiveInHierarchy: true } && !IsDestroyed;

    internal override bool IsEnabledFlag => _enabled;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Starts a resumable routine owned by this component. It runs at once up to its first
    /// wait. It stops when it ends, when stopped, or when this component or its object is destroyed
    /// or deactivated. Starting one on an inactive object throws.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || OwnerOrNull is not { ActiveInHierarchy: true })
            throw new InvalidOperationException($"cannot start a routine on '{Describe()}': its object is inactive or destroyed");
        return Runtime.Routines.Start(this, body);
    }

    /// <summary>Stops one routine of this component (nothing happens if it already ended).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        if (!ReferenceEquals(routine.Owner, this))
            throw new InvalidOperationException($"routine belongs to '{routine.Owner.Describe()}', not to '{Describe()}'");
        routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => OwnerOrNull?.Runtime?.Routines.StopAll(this);
}

/// <summary>Orders creation and first-frame hooks within one batch: lower values run first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    /// <summary>The creation order: lower runs first.</summary>
    public int Order { get; } = order;
}
