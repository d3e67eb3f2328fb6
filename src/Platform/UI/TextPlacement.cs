namespace Stackfort.Platform;

/// <summary>
/// One piece of laid-out text, ready to draw: single-line text in one style. Offset is the top-left corner of the
/// piece's line box in the text object's local units (y up, origin at the object's position); Size is the
/// resolved font size in local units; Color null means the text's colour. Chars is a range of the run it came
/// from, valid until the text changes.
/// </summary>
public readonly record struct TextPlacement(ReadOnlyMemory<char> Chars, Vec2 Offset, float Size, bool Bold, Rgba? Color, float Width)
{
    /// <summary>The characters as a string (a copy unless they are a whole string): for tests and tools, not for drawing.</summary>
    public string Text => Chars.ToString();

    /// <summary>The colour to draw with: the run's own colour (faded with the text's alpha) or the text's colour.</summary>
    public Rgba ResolveColor(Rgba textColor) => Color is Rgba c ? c.WithAlpha(c.A * textColor.A) : textColor;
}
