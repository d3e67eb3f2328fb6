namespace Stackfort.Platform;

/// <summary>
/// One thing to draw this frame, in world space. Sprites carry their placement; texts, meshes and particle
/// systems point back to their renderer, which the backend reads.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Renderer Renderer;
    public Sprite? Sprite;
    public Vec3 Position;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    /// <summary>World size of the drawn quad (sign flips it); for texts the world height of one canvas unit.</summary>
    public Vec2 Size;
    /// <summary>Pivot in 0..1 of the quad, y up.</summary>
    public Vec2 Pivot;
    public Rgba Color;
    public bool WhiteFlash;
    /// <summary>Drawn over the world (on a canvas).</summary>
    public bool Overlay;
    public int Order;

    /// <summary>The sorting order of the interface item's canvas: a higher canvas draws over a lower one.</summary>
    public int CanvasOrder;
    public int Sequence;
    /// <summary>Optional world-space clip rectangle (min x, min y, max x, max y); used by scroll views.</summary>
    public bool Clipped;
    public Vector4Rect Clip;
}

/// <summary>An axis-aligned world rectangle.</summary>
public readonly record struct Vector4Rect(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Contains(Vec2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
}
