namespace Corvane.Engine;

/// <summary>
/// Steps every enabled animator once per frame, after routines and before late hooks, with the
/// frame's scaled step (so slow motion slows animation and its events). Animators join while they
/// run (enabled, on an active object) and leave when they stop; the system is added to a runtime
/// by the first animator that runs there.
/// </summary>
public sealed class AnimationSystem : IAnimationStage
{
    private readonly GameRuntime _runtime;
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    /// <summary>Creates the system for <paramref name="runtime"/> (use <see cref="Of"/> to share the one registered).</summary>
    public AnimationSystem(GameRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The runtime's animation system, added on first use.</summary>
    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new AnimationSystem(r));

    /// <summary>Number of running animators.</summary>
    public int AnimatorCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++) if (_animators[i] is not null) n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= _animators.Count || !ReferenceEquals(_animators[slot], animator)) return;
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _holes = true;
    }

    /// <summary>Steps each running animator by <paramref name="deltaTime"/> scaled seconds. Animators that
    /// start running during the step (from an event) wait for the next frame. A failing animator is
    /// reported with its object path and the others go on.</summary>
    public void Animate(float deltaTime)
    {
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null) continue;
            try
            {
                animator.Step(deltaTime);
            }
            catch (HookFailedException)
            {
                throw;
            }
            catch (Exception e)
            {
                _runtime.ReportError(animator, "Animate", e);
            }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        _holes = false;
        int kept = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.SystemSlot = kept;
            _animators[kept++] = a;
        }
        _animators.RemoveRange(kept, _animators.Count - kept);
    }
}
