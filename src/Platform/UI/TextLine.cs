namespace Stackfort.Platform;

/// <summary>
/// One laid-out line: its left edge and top in local units, its width and height, and the range of placements
/// that belong to it.
/// </summary>
public readonly record struct TextLine(float X, float Top, float Width, float Height, int FirstPlacement, int PlacementCount);
