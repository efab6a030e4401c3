namespace Corvane.Engine;

/// <summary>A text drawn in the world at its object's position (floating damage numbers), turned
/// to face the camera unless <see cref="faceCamera"/> is off.</summary>
public sealed class WorldText : Behaviour
{
    /// <summary>The text; "\n" breaks lines (empty by default).</summary>
    [SceneField] private string text = "";

    /// <summary>Height of one line in world units (0.5 by default), times the object's scale.</summary>
    public float size = 0.5f;

    /// <summary>Colour of the letters (white by default).</summary>
    public Color color = Color.White;

    /// <summary>How the text sits around its object's position (centred by default).</summary>
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>True (default) to turn the text towards the camera; false to lie in the object's X-Y plane.</summary>
    public bool faceCamera = true;

    private RenderWorld? _world;

    /// <summary>The text (null is taken as empty).</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _world?.Remove(this);
}
