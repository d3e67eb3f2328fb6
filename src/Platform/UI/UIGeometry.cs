/*
 * Stateless helpers that reduce shapes to axis-aligned rectangles. TryGetWorldBounds picks a
 * source by renderer type, and its sprite case goes through LocalToWorld, which transforms the
 * corners and hands them to Enclose.
 */
namespace Stackfort.Platform;

/// <summary>Small geometry shared by the widgets: enclosing rectangles and the world bounds of renderers.</summary>
internal static class UIGeometry
{
    public static Vector4Rect Enclose(ReadOnlySpan<Vec3> points)
    {
        // Starting inverted lets the first point set all four sides; with no points the infinities
        // are passed on as they are.
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            Vec3 p = points[i];
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        return new Vector4Rect(minX, minY, maxX, maxY);
    }

    /// <summary>The world rectangle around a local rectangle of an object.</summary>
    public static Vector4Rect LocalToWorld(SceneObject o, Vector4Rect local)
    {
        // All four corners are needed, since under rotation any of them can be the extreme: a unit
        // square turned 45 degrees needs a box about 1.41 wide.
        Span<Vec3> c = stackalloc Vec3[4];
        c[0] = o.TransformPoint(new Vec3(local.MinX, local.MinY, 0));
        c[1] = o.TransformPoint(new Vec3(local.MinX, local.MaxY, 0));
        c[2] = o.TransformPoint(new Vec3(local.MaxX, local.MaxY, 0));
        c[3] = o.TransformPoint(new Vec3(local.MaxX, local.MinY, 0));
        return Enclose(c);
    }

    /// <summary>
    /// Touching edges count as overlap, so 0..1 and 1..2 overlap on that axis.
    /// </summary>
    public static bool Overlaps(Vector4Rect a, Vector4Rect b)
        => a.MinX <= b.MaxX && a.MaxX >= b.MinX && a.MinY <= b.MaxY && a.MaxY >= b.MinY;

    /// <summary>The world rectangle a renderer covers, when it can be told; false for meshes, particles and the like.</summary>
    public static bool TryGetWorldBounds(Renderer r, out Vector4Rect bounds)
    {
        switch (r)
        {
            case UIText text:
                // Text and images answer for themselves; their false is final and does not fall
                // back to the UIRect below.
                return text.TryGetWorldBounds(out bounds);
            case UIImage image:
                return image.TryGetWorldBounds(out bounds);
            case SpriteRenderer sprite when sprite.Sprite != null:
            {
                Vec2 size = sprite.Size;
                Vec2 pivot = sprite.Sprite.Pivot;
                float minX = -pivot.X * size.X, minY = -pivot.Y * size.Y;
                // Min and Max keep the sides ordered when a size is negative: pivot 0.5 and width
                // -2 give 1 and -1, stored as -1..1.
                var local = new Vector4Rect(MathF.Min(minX, minX + size.X), MathF.Min(minY, minY + size.Y), MathF.Max(minX, minX + size.X), MathF.Max(minY, minY + size.Y));
                bounds = LocalToWorld(r.Owner, local);
                return true;
            }
        }
        // Other renderers, and a sprite renderer without a sprite, take the bounds of a UIRect on
        // the same object.
        UIRect? rect = r.Owner.GetComponent<UIRect>();
        if (rect != null)
        {
            bounds = rect.WorldBounds;
            return true;
        }
        bounds = default;
        return false;
    }
}
