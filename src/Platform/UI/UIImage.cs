namespace Stackfort.Platform;

/// <summary>
/// An image stretched over its object's rectangle (or at the sprite's natural size without one). With no sprite
/// it is a plain colour, drawn with "Sprites/UI/White" when the game ships that sprite.
/// </summary>
public sealed class UIImage : Renderer
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image stops the pointer: it hides widgets behind it and counts for IsPointerOverUI.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A button's pressed or disabled tint, on top of the colour.</summary>
    internal Rgba StateTint = Rgba.White;

    private SiblingLookup<UIRect> _rect = new();

    public UIRect? Rect => _rect.Get(Owner);

    internal override void Register(World world)
    {
        base.Register(world);
        world.UI.AddImage(this);
    }

    internal override void Unregister(World world)
    {
        base.Unregister(world);
        world.UI.RemoveImage(this);
    }

    /// <summary>The drawn quad in local units: its pivot point and size, and the pivot inside the quad.</summary>
    private bool TryGetQuad(out Vec2 origin, out Vec2 size, out Vec2 pivot)
    {
        UIRect? rect = Rect;
        Sprite? sprite = Sprite;
        if (rect == null)
        {
            origin = Vec2.Zero;
            size = sprite?.Size ?? Vec2.Zero;
            pivot = sprite?.Pivot ?? new Vec2(0.5f, 0.5f);
            return sprite != null;
        }
        size = rect.Size;
        pivot = rect.Pivot;
        origin = Vec2.Zero;
        if (PreserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0 && size.X > 0 && size.Y > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            Vec2 fit = size.X / size.Y > aspect ? new Vec2(size.Y * aspect, size.Y) : new Vec2(size.X, size.X / aspect);
            Vector4Rect b = rect.LocalBounds;
            origin = new Vec2((b.MinX + b.MaxX) * 0.5f, (b.MinY + b.MaxY) * 0.5f);
            size = fit;
            pivot = new Vec2(0.5f, 0.5f);
        }
        return true;
    }

    /// <summary>The quad's local rectangle.</summary>
    internal bool TryGetLocalBounds(out Vector4Rect local)
    {
        if (!TryGetQuad(out Vec2 origin, out Vec2 size, out Vec2 pivot))
        {
            local = default;
            return false;
        }
        float minX = origin.X - pivot.X * size.X, minY = origin.Y - pivot.Y * size.Y;
        local = new Vector4Rect(minX, minY, minX + size.X, minY + size.Y);
        return true;
    }

    internal bool TryGetWorldBounds(out Vector4Rect bounds)
    {
        if (!TryGetLocalBounds(out Vector4Rect local))
        {
            bounds = default;
            return false;
        }
        bounds = UIGeometry.LocalToWorld(Owner, local);
        return true;
    }

    /// <summary>True when a world point lies on the drawn quad.</summary>
    internal bool ContainsWorldPoint(Vec2 world)
    {
        if (!TryGetLocalBounds(out Vector4Rect b)) return false;
        SceneObject o = Owner;
        Vec3 s = o.LossyScale;
        if (s.X == 0 || s.Y == 0) return false;
        Vec3 local = o.InverseTransformPoint(new Vec3(world.X, world.Y, o.Position.Z));
        return local.X >= b.MinX && local.X <= b.MaxX && local.Y >= b.MinY && local.Y <= b.MaxY;
    }

    internal override void Emit(DrawList list, bool overlay)
    {
        Sprite? sprite = Sprite ?? World.UI.WhiteSprite;
        if (sprite == null) return;
        if (!TryGetQuad(out Vec2 origin, out Vec2 size, out Vec2 pivot)) return;
        SceneObject o = Owner;
        Vec3 s = o.LossyScale;
        Vec3 p = origin == Vec2.Zero ? o.Position : o.TransformPoint(new Vec3(origin.X, origin.Y, 0));
        Vec2 worldSize = size * new Vec2(s.X, s.Y);
        if (!overlay && !list.IsVisible(p, MathF.Abs(worldSize.X) + MathF.Abs(worldSize.Y))) return;
        Material m = SharedMaterial;
        list.AddSprite(this, sprite, p, o.Rotation, worldSize, pivot, Color * StateTint * m.Color, m.WhiteFlash, overlay, SortingOrder);
    }
}
