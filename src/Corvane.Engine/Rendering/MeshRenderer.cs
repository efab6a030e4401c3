namespace Corvane.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material as set by content (may be shared with other renderers).</summary>
    [SceneField] private Material? sharedMaterial;

    /// <summary>False keeps the object out of shadow casting (effects, glass).</summary>
    public bool castShadows = true;

    /// <summary>True for scenery that never moves (buildings, ground, lamp posts): a renderer may merge such
    /// meshes with others of the same material into one draw. Default false. Moving, disabling or destroying a
    /// static object is still shown at once, but costs a rebuild of the merged meshes, and one that moves is
    /// drawn on its own from then on.</summary>
    public bool isStatic;

    private Material? _instance;
    private MeshFilter? _filter;
    private RenderWorld? _world;

    /// <summary>The material as set by content (shared). Setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? sharedMaterial;
        set
        {
            sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changes
    /// (colour, texture offset) reach no other renderer. Setting it swaps the material for this renderer.</summary>
    public Material? Material
    {
        get
        {
            if (_instance is null && sharedMaterial is not null) _instance = sharedMaterial.Clone();
            return _instance;
        }
        set
        {
            sharedMaterial = value;
            _instance = value?.Clone();
        }
    }

    /// <summary>The material to draw with right now: the own copy if one was made, else the shared one.</summary>
    public Material? DrawMaterial => _instance ?? sharedMaterial;

    /// <summary>The mesh filter on the same object (looked up once).</summary>
    public MeshFilter? Filter => _filter ??= OwnerOrNull?.GetComponent<MeshFilter>();

    /// <summary>The colour of this renderer's own material (makes the copy on first use; white without a material).</summary>
    public Color Color
    {
        get => DrawMaterial?.Color ?? Color.White;
        set
        {
            var m = Material;
            if (m is not null) m.Color = value;
        }
    }

    /// <summary>True when this renderer has made its own material copy.</summary>
    public bool HasOwnMaterial => _instance is not null;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _world?.Remove(this);

    internal override void OnCopied()
    {
        _world = null;
        // A copy of a renderer with its own material gets its own copy of that (never the same instance).
        _instance = _instance?.Clone();
        _filter = null;
    }
}
