namespace Corvane.Engine;

/// <summary>
/// A scene read and checked into inert objects (on any thread), ready to be built into a live
/// scene on the main thread. It may be built more than once; each build makes fresh copies.
/// </summary>
public sealed class PreparedScene
{
    private readonly SceneObject _holder;

    internal PreparedScene(string name, List<SceneObject> roots)
    {
        Name = name;
        // One holder so a single copy maps references between different roots.
        _holder = SceneObject.CreateTemplate("(scene " + name + ")");
        foreach (var root in roots) _holder.AttachChildRaw(root);
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's root objects as read (inert templates; do not change them).</summary>
    public IReadOnlyList<SceneObject> Roots => _holder.Children;

    /// <summary>Creates the scene's live objects as roots of <paramref name="scene"/>, on the main thread. Their
    /// creation hooks run when the outermost creation batch ends (this opens one of its own).</summary>
    public void Build(Scene scene, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(runtime);
        using (runtime.BeginCreationBatch())
        {
            var copy = ObjectCopier.Copy(_holder, runtime);
            var roots = copy.ChildList.ToArray();
            foreach (var root in roots)
            {
                root.Detach();
                scene.AddRoot(root);
                root.Transform.Invalidate();
                runtime.Lifecycle.ActivateCopy(root);
            }
        }
    }
}
