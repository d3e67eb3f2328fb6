namespace Stackfort.Platform;

/// <summary>The optional sidecar of a sprite ("X.sprite.json").</summary>
public sealed class SpriteSettings
{
    public float PixelsPerUnit { get; set; } = 128f;
    public float PivotX { get; set; } = 0.5f;
    public float PivotY { get; set; } = 0.5f;
}
