namespace Stackfort.AssetGen.Core;

/// <summary>One PNG asset: its resource path, pixel size, placement data for the sidecar and the code that draws it.</summary>
public sealed record SpriteDefinition(
    string ResourcePath,
    int Width,
    int Height,
    float PixelsPerUnit,
    float PivotX,
    float PivotY,
    bool IsTile,
    SpritePainter Painter)
{
    public const float DefaultPixelsPerUnit = 128f;
    public const float DefaultPivot = 0.5f;

    /// <summary>The platform assumes 128 pixels per unit and a centred pivot when no sidecar exists.</summary>
    public bool NeedsSidecar =>
        PixelsPerUnit != DefaultPixelsPerUnit || PivotX != DefaultPivot || PivotY != DefaultPivot;
}
