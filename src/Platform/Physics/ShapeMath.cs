namespace Stackfort.Platform;

/// <summary>
/// Exact tests between world shapes: circle-circle, circle-box and box-box (separating axes), point containment
/// and the entry point of a ray. Touching counts as overlapping, within <see cref="Touch"/> for rounding.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Shapes this close (in world units) count as touching.</summary>
    public const float Touch = 1e-5f;

    public static bool Overlap(in AreaShape a, in AreaShape b)
    {
        if (!a.IsBox)
        {
            if (!b.IsBox)
            {
                float r = a.Radius + b.Radius + Touch;
                return Vec2.DistanceSquared(a.Center, b.Center) <= r * r;
            }
            return CircleBox(a.Center, a.Radius, b);
        }
        if (!b.IsBox) return CircleBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(Vec2 center, float radius, in AreaShape box)
    {
        Vec2 d = center - box.Center;
        float lx = Vec2.Dot(d, box.AxisX), ly = Vec2.Dot(d, box.AxisY);
        float qx = lx - Math.Clamp(lx, -box.Half.X, box.Half.X);
        float qy = ly - Math.Clamp(ly, -box.Half.Y, box.Half.Y);
        float r = radius + Touch;
        return qx * qx + qy * qy <= r * r;
    }

    private static bool BoxBox(in AreaShape a, in AreaShape b)
    {
        Vec2 d = b.Center - a.Center;
        Vec2 ax = a.AxisX, ay = a.AxisY, bx = b.AxisX, by = b.AxisY;
        // |cosines| between the axes of the two boxes give each box's reach along the other's axes.
        float xx = MathF.Abs(Vec2.Dot(ax, bx)), xy = MathF.Abs(Vec2.Dot(ax, by));
        float yx = MathF.Abs(Vec2.Dot(ay, bx)), yy = MathF.Abs(Vec2.Dot(ay, by));
        Vec2 ha = a.Half, hb = b.Half;
        if (MathF.Abs(Vec2.Dot(d, ax)) > ha.X + hb.X * xx + hb.Y * xy + Touch) return false;
        if (MathF.Abs(Vec2.Dot(d, ay)) > ha.Y + hb.X * yx + hb.Y * yy + Touch) return false;
        if (MathF.Abs(Vec2.Dot(d, bx)) > hb.X + ha.X * xx + ha.Y * yx + Touch) return false;
        if (MathF.Abs(Vec2.Dot(d, by)) > hb.Y + ha.X * xy + ha.Y * yy + Touch) return false;
        return true;
    }

    public static bool Contains(in AreaShape s, Vec2 p)
    {
        Vec2 d = p - s.Center;
        if (!s.IsBox)
        {
            float r = s.Radius + Touch;
            return d.LengthSquared() <= r * r;
        }
        return MathF.Abs(Vec2.Dot(d, s.AxisX)) <= s.Half.X + Touch && MathF.Abs(Vec2.Dot(d, s.AxisY)) <= s.Half.Y + Touch;
    }

    /// <summary>
    /// Where the ray origin + t * dir (dir of unit length, 0 &lt;= t &lt;= maxT) first meets the shape; t = 0 when
    /// the origin is inside.
    /// </summary>
    public static bool RayEntry(in AreaShape s, Vec2 origin, Vec2 dir, float maxT, out float t)
    {
        t = 0;
        Vec2 m = origin - s.Center;
        if (!s.IsBox)
        {
            float r = s.Radius + Touch;
            float c = m.LengthSquared() - r * r;
            if (c <= 0) return true;
            float b = Vec2.Dot(m, dir);
            if (b > 0) return false; // outside and heading away
            float disc = b * b - c;
            if (disc < 0) return false;
            t = MathF.Max(0, -b - MathF.Sqrt(disc));
            return t <= maxT;
        }
        Vec2 ax = s.AxisX, ay = s.AxisY;
        float tMin = 0, tMax = maxT;
        if (!Slab(Vec2.Dot(m, ax), Vec2.Dot(dir, ax), s.Half.X + Touch, ref tMin, ref tMax)) return false;
        if (!Slab(Vec2.Dot(m, ay), Vec2.Dot(dir, ay), s.Half.Y + Touch, ref tMin, ref tMax)) return false;
        t = tMin;
        return true;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
