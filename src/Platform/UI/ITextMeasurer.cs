namespace Stackfort.Platform;

/// <summary>Font metrics for text layout; the window hands in the real font's, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text at a font size, in the same units as the size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at a font size.</summary>
    float LineHeight(float fontSize);
}
