namespace Stackfort.Platform;

/// <summary>
/// Marks a subtree as interface: it is drawn over the world. A canvas is an ordinary object, usually a child of the
/// camera, scaled so that its units map to world units (1080 units tall at 1/60 world unit each fills an
/// 18-unit-tall view).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher canvases are drawn over lower ones.</summary>
    public int SortingOrder { get; set; }
}
