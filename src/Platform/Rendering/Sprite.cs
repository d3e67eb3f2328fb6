namespace Stackfort.Platform;

/// <summary>An image loaded by resource path, with its pivot and pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, float pixelsPerUnit = 128f, Vec2? pivot = null)
    {
        Path = path;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 128f : pixelsPerUnit;
        Pivot = pivot ?? new Vec2(0.5f, 0.5f);
        Size = new Vec2(Width / PixelsPerUnit, Height / PixelsPerUnit);
    }

    /// <summary>The resource path ("Sprites/UI/Cross").</summary>
    public string Path { get; }

    /// <summary>The last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot in 0..1 of the image, y up (0 = bottom edge).</summary>
    public Vec2 Pivot { get; }

    /// <summary>Natural size in world units (worked out once: every drawn sprite reads it every frame).</summary>
    public Vec2 Size { get; }

    /// <summary>Whatever the renderer backend keeps for this sprite (its atlas region).</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Path;
}
