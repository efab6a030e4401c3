namespace Corvane.Engine;

/// <summary>A text drawn in its rectangle. Texts let touches through unless <see cref="Graphic.catchesPointer"/> is set.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text; "\n" breaks lines (empty by default; null is drawn as empty).</summary>
    public string text = "";

    /// <summary>Letter height in canvas units (40 by default).</summary>
    public float fontSize = 40f;

    /// <summary>Where the text sits in its rectangle (top-left by default).</summary>
    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Line height as a multiple of the font size (1.2 by default).</summary>
    public float lineSpacing = 1.2f;

    /// <summary>A text element; it lets touches through.</summary>
    public Text() => catchesPointer = false;
}
