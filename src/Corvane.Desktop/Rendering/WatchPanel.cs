using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// The errors of a broken level document under <c>--watch</c>, over the running level: a dark band along the top of
/// the window with the validator's lines, wrapped to the window's width, so a designer sees what to mend without
/// looking away from the level. Drawn only while there are errors; the lines are wrapped once per change.
/// </summary>
internal sealed class WatchPanel
{
    private const int FontSize = 16, Margin = 8, Leading = 4, MaxLines = 16;
    private const string Heading = "the level document has errors; the level runs as it was:";

    private IReadOnlyList<string>? _wrappedFrom;
    private int _wrappedWidth;
    private readonly List<string> _lines = new();

    /// <summary>Draws <paramref name="errors"/> across a window <paramref name="width"/> pixels wide; nothing when
    /// there are none.</summary>
    public void Draw(IReadOnlyList<string> errors, int width)
    {
        if (errors.Count == 0) return;
        if (!ReferenceEquals(errors, _wrappedFrom) || width != _wrappedWidth) Wrap(errors, width);
        int shown = Math.Min(_lines.Count, MaxLines);
        Raylib.DrawRectangle(0, 0, width, (shown + 1) * (FontSize + Leading) + 2 * Margin, new Color(20, 10, 10, 225));
        Raylib.DrawText(Heading, Margin, Margin, FontSize, new Color(255, 200, 120, 255));
        for (int i = 0; i < shown; i++)
            Raylib.DrawText(_lines[i], Margin, Margin + (i + 1) * (FontSize + Leading), FontSize, new Color(255, 235, 220, 255));
    }

    private void Wrap(IReadOnlyList<string> errors, int width)
    {
        _wrappedFrom = errors;
        _wrappedWidth = width;
        _lines.Clear();
        int room = Math.Max(FontSize * 4, width - 2 * Margin);
        foreach (var error in errors)
        {
            var line = "";
            foreach (var word in error.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > room)
                {
                    _lines.Add(line);
                    line = "  " + word;
                }
                else line = longer;
            }
            _lines.Add(line);
        }
    }
}
