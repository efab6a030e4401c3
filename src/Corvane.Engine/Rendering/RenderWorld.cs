using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvane.Engine;

/// <summary>
/// Everything a renderer draws, kept up to date by the components themselves as they are enabled and
/// disabled: mesh renderers, particle effects, world texts, lamps, cameras, scene lighting and
/// interface canvases. A renderer reads these lists once per frame instead of walking the scene;
/// iterating them allocates nothing. It also steps the particle effects (after routines, in scaled time).
/// </summary>
/// <remarks>The spans are valid until the next frame starts; read them between frames or inside late hooks.</remarks>
public sealed class RenderWorld : IAnimationStage
{
    private readonly Registry<MeshRenderer> _renderers = new(ordered: false);
    private readonly Registry<ParticleEffect> _particles = new(ordered: false);
    private readonly Registry<WorldText> _texts = new(ordered: false);
    private readonly Registry<PointLight> _lights = new(ordered: false);
    private readonly Registry<Camera> _cameras = new(ordered: true);
    private readonly Registry<SceneLighting> _lightings = new(ordered: true);
    private readonly Registry<Canvas> _canvases = new(ordered: true);
    private readonly SceneLighting _defaultLighting = new();
    private readonly GameRuntime _runtime;
    private PhysicsWorld? _physics;

    private RenderWorld(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The render world of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new RenderWorld(r));

    /// <summary>The world matrix to draw <paramref name="transform"/> with this frame: its transform's, except that what
    /// moves with a dynamic body is drawn between the body's last two physics steps (see
    /// <see cref="PhysicsWorld.DrawMatrix"/>). Game code keeps reading the step's pose from transforms.</summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        _physics ??= _runtime.TryGetSystem<PhysicsWorld>();
        return _physics?.DrawMatrix(transform) ?? transform.LocalToWorld;
    }

    /// <summary>Enabled mesh renderers on active objects (no particular order).</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Enabled particle effects on active objects (no particular order).</summary>
    public ReadOnlySpan<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>Enabled world texts on active objects (no particular order).</summary>
    public ReadOnlySpan<WorldText> WorldTexts => _texts.Items;

    /// <summary>Enabled lamps on active objects (no particular order).</summary>
    public ReadOnlySpan<PointLight> Lights => _lights.Items;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => _cameras.Items;

    /// <summary>Enabled interface canvases on active objects, sorted by <see cref="Canvas.sortOrder"/> (drawn first to last),
    /// equal orders in the order they were enabled. Refreshed by the interface system every frame.</summary>
    public ReadOnlySpan<Canvas> Canvases => _canvases.Items;

    /// <summary>The lighting of the scene: the first enabled <see cref="SceneLighting"/>, else built-in defaults.</summary>
    public SceneLighting Lighting => _lightings.Count > 0 ? _lightings.Items[0] : _defaultLighting;

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cams = _cameras.Items;
            for (int i = 0; i < cams.Length; i++)
                if (cams[i].Owner.Tag == Camera.MainCameraTag) return cams[i];
            return null;
        }
    }

    /// <summary>The camera the world is drawn from: the main camera, unless an enabled camera of a greater
    /// <see cref="Camera.depth"/> takes the view over (the greatest wins; among equals, the first enabled). Null without a
    /// main camera. Game code that measures from the player's aim keeps to <see cref="MainCamera"/>.</summary>
    public Camera? ViewCamera
    {
        get
        {
            var view = MainCamera;
            if (view is null) return null;
            var cams = _cameras.Items;
            for (int i = 0; i < cams.Length; i++)
                if (cams[i].depth > view.depth) view = cams[i];
            return view;
        }
    }

    /// <summary>Steps every enabled particle effect that is alive.</summary>
    public void Animate(float deltaTime)
    {
        var effects = _particles.Items;
        for (int i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            if (e.IsRunning) e.Step(deltaTime);
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleEffect p) => _particles.Add(p);
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(WorldText t) => _texts.Add(t);
    internal void Remove(WorldText t) => _texts.Remove(t);
    internal void Add(PointLight l) => _lights.Add(l);
    internal void Remove(PointLight l) => _lights.Remove(l);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(SceneLighting s) => _lightings.Add(s);
    internal void Remove(SceneLighting s) => _lightings.Remove(s);
    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Keeps the canvases sorted by sort order (stable; insertion sort, no allocation).</summary>
    internal void SortCanvases() => _canvases.SortStable(static (a, b) => a.sortOrder.CompareTo(b.sortOrder));
}

/// <summary>A list of components with O(1) membership tests; unordered lists remove by swapping the last in.</summary>
internal sealed class Registry<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ordered;

    public Registry(bool ordered) => _ordered = ordered;

    public int Count => _items.Count;

    public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(_items);

    public bool Contains(T item) => _index.ContainsKey(item);

    public void Add(T item)
    {
        if (!_index.TryAdd(item, _items.Count)) return;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int at)) return;
        if (_ordered)
        {
            _items.RemoveAt(at);
            for (int i = at; i < _items.Count; i++) _index[_items[i]] = i;
            return;
        }
        int last = _items.Count - 1;
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }
        _items.RemoveAt(last);
    }

    public void SortStable(Comparison<T> compare)
    {
        bool changed = false;
        for (int i = 1; i < _items.Count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && compare(_items[j], x) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
                changed = true;
            }
            _items[j + 1] = x;
        }
        if (!changed) return;
        for (int i = 0; i < _items.Count; i++) _index[_items[i]] = i;
    }
}
