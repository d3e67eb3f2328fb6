namespace Stackfort.Platform;

/// <summary>
/// A stretch of text in one style, as parsed from rich text. A null size or colour means the text's own; the
/// text may hold line breaks (the layout splits lines, the backend never sees them).
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, float? Size, Rgba? Color);
