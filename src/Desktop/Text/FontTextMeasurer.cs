using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>Text layout metrics from the fonts the window really draws with.</summary>
public sealed class FontTextMeasurer(GameFonts fonts) : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => fonts.Face(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fonts.Regular.LineHeight(fontSize);
}
