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
        if (Sprite == null) return;
        SceneObject o = Owner;
        Vec3 s = o.LossyScale;
        Vec2 size = Size * new Vec2(s.X, s.Y);
        if (FlipX) size.X = -size.X;
        if (FlipY) size.Y = -size.Y;
        Vec3 p = o.Position;
        if (!overlay && !list.IsVisible(p, MathF.Abs(size.X) + MathF.Abs(size.Y))) return;
        Material m = SharedMaterial;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Renderer = this,
            Sprite = Sprite,
            Position = p,
            Rotation = o.Rotation,
            Size = size,
            Pivot = Sprite.Pivot,
            Color = Color * m.Color,
            WhiteFlash = m.WhiteFlash,
            Overlay = overlay,
            Order = SortingOrder,
        });
    }
}
