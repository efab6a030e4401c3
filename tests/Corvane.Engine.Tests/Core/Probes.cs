using Corvane.Engine;

namespace Corvane.Engine.Tests.Core;

/// <summary>Writes every hook it receives, with its object name and frame, into a shared journal.</summary>
public class HookProbe : Behaviour
{
    /// <summary>Where entries go; a delegate, so copies of a template probe write to the same journal.</summary>
    public Action<string> Sink = static _ => { };

    /// <summary>Adds a probe writing into <paramref name="journal"/> from its creation hook on
    /// (a template object gets it at once; a live one inside a creation batch).</summary>
    public static HookProbe AddTo(SceneObject obj, List<string> journal)
    {
        if (obj.IsTemplate)
        {
            var p = obj.AddComponent<HookProbe>();
            p.Sink = journal.Add;
            return p;
        }
        using (obj.Runtime!.BeginCreationBatch())
        {
            var probe = obj.AddComponent<HookProbe>();
            probe.Sink = journal.Add;
            return probe;
        }
    }

    private void Log(string hook) => Sink($"{Owner.Name}.{hook}@{Runtime.Clock.FrameCount}");

    protected override void OnCreate() => Log("create");
    protected override void OnEnable() => Log("enable");
    protected override void OnStart() => Log("start");
    protected override void OnPhysicsStep() => Log("physics");
    protected override void OnUpdate() => Log("update");
    protected override void OnLateUpdate() => Log("late");
    protected override void OnDisable() => Log("disable");
    protected override void OnDestroy() => Log("destroy");
}

/// <summary>Runs a routine body given by the test.</summary>
public sealed class RoutineProbe : Behaviour
{
    public Routine Run(IEnumerator<Wait> body) => StartRoutine(body);
}

/// <summary>Throws from its per-frame hook.</summary>
internal sealed class Thrower : Behaviour
{
    protected override void OnUpdate() => throw new InvalidOperationException("boom");
}

/// <summary>Holds references that a copy must re-point.</summary>
internal sealed class Linker : Behaviour
{
    public SceneObject? target;
    public Linker? partner;
    public Transform? point;
    public List<SceneObject> list = new();
    public int[] numbers = { 1, 2 };
    public readonly List<string> seen = new();
    public readonly Dictionary<string, int> counts = new();
}
