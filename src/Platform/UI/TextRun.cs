namespace Stackfort.Platform;

/// <summary>
/// A stretch of text in one style, as parsed from rich text. A null size or colour means the text's own; the
/// text may hold line breaks (the layout splits lines, the backend never sees them). The characters are a string
/// or a range of a label's own buffer (a number written without a new string), so they stay valid only until
/// the label's text changes.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, bool Bold, float? Size, Rgba? Color)
{
    public TextRun(string text, bool bold, float? size, Rgba? color) : this(text.AsMemory(), bold, size, color)
    {
    }

    /// <summary>The characters as a string: the run's own string when it is a whole one, else a copy.</summary>
    public string Text => Chars.ToString();
}
