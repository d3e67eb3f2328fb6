namespace Stackfort.Platform;

/// <summary>
/// A widget that takes the pointer over its rectangle and does nothing with it: a modal cover puts it on, so that
/// a press on the cover reaches neither the scene's world nor the interface behind.
/// </summary>
public sealed class PointerBlocker : UIWidget
{
    internal override bool HandsDragToScroll => false;
}
