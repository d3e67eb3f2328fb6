using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// How the content puts a text on an object: vertically centred, with its size, weight, alignment and colour.
/// Callers add what is their own (a rectangle before it, wrapping or a draw order after it).
/// </summary>
public static class TextObjects
{
    public static UIText AddText(SceneObject o, float fontSize, Rgba color, bool bold = true,
        TextAlignment alignment = TextAlignment.Centre, bool richText = false, string content = "")
    {
        UIText text = o.AddComponent<UIText>();
        text.Text = content;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.RichText = richText;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = color;
        return text;
    }
}
