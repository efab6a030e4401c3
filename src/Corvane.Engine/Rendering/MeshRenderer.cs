namespace Corvane.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material as set by content (may be shared with other renderers).</summary>
    public Material? sharedMaterial;

    /// <summary>False keeps the object out of shadow casting (effects, glass).</summary>
    public bool castShadows = true;

    private Material? _instance;
    private MeshFilter? _filter;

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

    internal override void OnCopied()
    {
        // A copy starts from the shared material again, as the original's did.
        if (_instance is not null) sharedMaterial = _instance;
        _instance = null;
        _filter = null;
    }
}
