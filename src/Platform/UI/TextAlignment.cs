namespace Stackfort.Platform;

/// <summary>Horizontal placement of text lines (and of layout children) inside their rectangle.</summary>
public enum TextAlignment
{
    Left,
    Centre,
    Right,
}
