namespace Stackfort.Platform;

/// <summary>
/// The world placement of a trigger area: a circle (centre, radius) or a box (centre, unit x axis, half size),
/// with its world bounds grown by the touch tolerance so a bounds test never rejects a touching pair.
/// </summary>
internal struct AreaShape
{
    public bool IsBox;
    public bool Valid;
    public Vec2 Center;
    public float Radius;
    public Vec2 AxisX;
    public Vec2 Half;
    public Vec2 Min;
    public Vec2 Max;

    public readonly Vec2 AxisY => new(-AxisX.Y, AxisX.X);

    public static AreaShape Circle(Vec2 center, float radius)
    {
        var s = new AreaShape();
        s.SetCircle(center, radius);
        return s;
    }

    public static AreaShape Box(Vec2 center, Vec2 axisX, Vec2 half)
    {
        var s = new AreaShape();
        s.SetBox(center, axisX, half);
        return s;
    }

    /// <summary>Makes this a circle, every field written (areas rebuild their shape in place).</summary>
    public void SetCircle(Vec2 center, float radius)
    {
        IsBox = false;
        Center = center;
        Radius = radius;
        AxisX = Vec2.UnitX;
        Half = Vec2.Zero;
        FinishBounds(new Vec2(radius, radius));
    }

    /// <summary>Makes this a box, every field written.</summary>
    public void SetBox(Vec2 center, Vec2 axisX, Vec2 half)
    {
        IsBox = true;
        Center = center;
        Radius = 0;
        AxisX = axisX;
        Half = half;
        float ax = MathF.Abs(axisX.X), ay = MathF.Abs(axisX.Y);
        FinishBounds(new Vec2(half.X * ax + half.Y * ay, half.X * ay + half.Y * ax));
    }

    private void FinishBounds(Vec2 extent)
    {
        Vec2 e = extent + new Vec2(ShapeMath.Touch);
        Min = Center - e;
        Max = Center + e;
        // A shape at an infinite or undefined place, or of such a size, cannot go in the grid. x - x is 0 for
        // every finite x and NaN otherwise, so one test covers all four.
        Valid = float.IsFinite((Min.X - Min.X) + (Min.Y - Min.Y) + (Max.X - Max.X) + (Max.Y - Max.Y));
    }
}
