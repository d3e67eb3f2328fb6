namespace Stackfort.Platform;

/// <summary>Draws a sprite at its object's placement, tinted by its colour and material.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite
    {
        get;
        set
        {
            if (field == value) return;
            bool had = field != null;
            field = value;
            if (had != (value != null)) DrawableChanged();
        }
    }

    private protected override bool HasContent => Sprite != null;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A size in local units that stretches the sprite (a negative height draws downward from the pivot).</summary>
    public Vec2? StretchedSize { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The drawn size in local units.</summary>
    public Vec2 Size => StretchedSize ?? Sprite?.Size ?? Vec2.Zero;

    internal override void Emit(DrawList list, bool overlay)
    {
        Sprite? sprite = Sprite;
        if (sprite == null) return;
        // Under an object whose whole reach is out of view, no sprite can be seen: it is left without being placed.
        if (!overlay && list.ReachOutOfView(Owner.ReachRoot)) return;
        // Most sprites are culled, and every one is read every frame: the placement is brought up to date once.
        Owner.GetWorldPlacement(out Vec3 p, out float rotation, out Vec3 s);
        Vec2 size = (StretchedSize ?? sprite.Size) * new Vec2(s.X, s.Y);
        if (FlipX) size.X = -size.X;
        if (FlipY) size.Y = -size.Y;
        if (!overlay && !list.IsVisible(p, MathF.Abs(size.X) + MathF.Abs(size.Y))) return;
        Material m = SharedMaterial;
        list.AddSprite(this, sprite, p, rotation, size, sprite.Pivot, Color * m.Color, m.WhiteFlash, overlay, SortingOrder);
    }
}
