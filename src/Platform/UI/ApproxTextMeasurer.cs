namespace Stackfort.Platform;

/// <summary>
/// A font-free estimate: every character is 0.55 of the size wide (bold 0.6) and a line is 1.2 sizes tall.
/// Good enough for headless layout and tests; the window replaces it with real metrics.
/// </summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float BoldCharWidth = 0.6f;
    public const float LineSpacing = 1.2f;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? BoldCharWidth : CharWidth);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
