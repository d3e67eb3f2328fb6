/*
 * Builds the geometry that the painting code fills, strokes or clips with; nothing here touches a
 * canvas. A builder returns a new SKPath that the caller owns and should dispose. The more complex
 * shapes rest on the simpler ones: Star, PlayTriangle and Gear compute corner points for Polygon,
 * Cross rotates a Plus, and Gear and PlayTriangle finish through Rounded. Chevron and Rounded turn
 * paint effects into plain outlines, so their results can be outlined and filled like any other
 * path.
 */
using SkiaSharp;

namespace Stackfort.AssetGen.Drawing;

/// <summary>Path builders for the shapes the sprites are made of. Coordinates are pixels, y down.</summary>
public static class Shapes
{
    public static SKPath Circle(float cx, float cy, float radius)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, radius);
        return path;
    }

    public static SKPath Oval(SKRect bounds)
    {
        var path = new SKPath();
        path.AddOval(bounds);
        return path;
    }

    /// <summary>
    /// The same radius serves both axes; a radius of 0 gives a plain rectangle, which
    /// IconStyle.Draw relies on for its shade band.
    /// </summary>
    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    /// <summary>An annulus; even-odd filling leaves the hole empty.</summary>
    public static SKPath Ring(float cx, float cy, float outerRadius, float innerRadius)
    {
        // Both circles are added in the same direction, so the default winding rule would fill the
        // hole as well.
        var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddCircle(cx, cy, outerRadius);
        path.AddCircle(cx, cy, innerRadius);
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    /// <summary>A star with its first tip pointing straight up.</summary>
    public static SKPath Star(float cx, float cy, float outerRadius, float innerRadius, int tips)
    {
        // Tips and inner notches alternate, so five tips need ten points, spaced 36 degrees apart.
        var points = new SKPoint[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? outerRadius : innerRadius;
            // With y pointing down, -90 degrees is straight up. For five tips, point 0 lies at -90
            // degrees on the outer radius and point 1 at -54 degrees on the inner one.
            float angle = -MathF.PI / 2f + i * MathF.PI / tips;
            points[i] = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
        }

        return Polygon(points);
    }

    /// <summary>A heart whose bounding box is about <paramref name="size"/> wide, centred on (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size / 2f;
        var path = new SKPath();
        // The outline starts at the bottom point, climbs the left side to the notch and comes down
        // the right. The last three curves mirror the first three in reverse order, so an edit to
        // one side needs its twin changed too. With size 100, s is 50: the bottom point sits 46
        // below cy and the notch 29 above it.
        path.MoveTo(cx, cy + s * 0.92f);
        path.CubicTo(cx - s * 0.55f, cy + s * 0.55f, cx - s * 1.02f, cy + s * 0.1f, cx - s * 1.0f, cy - s * 0.32f);
        path.CubicTo(cx - s * 0.98f, cy - s * 0.78f, cx - s * 0.55f, cy - s * 0.98f, cx - s * 0.3f, cy - s * 0.95f);
        path.CubicTo(cx - s * 0.12f, cy - s * 0.92f, cx, cy - s * 0.78f, cx, cy - s * 0.58f);
        path.CubicTo(cx, cy - s * 0.78f, cx + s * 0.12f, cy - s * 0.92f, cx + s * 0.3f, cy - s * 0.95f);
        path.CubicTo(cx + s * 0.55f, cy - s * 0.98f, cx + s * 0.98f, cy - s * 0.78f, cx + s * 1.0f, cy - s * 0.32f);
        path.CubicTo(cx + s * 1.02f, cy + s * 0.1f, cx + s * 0.55f, cy + s * 0.55f, cx, cy + s * 0.92f);
        path.Close();
        return path;
    }

    /// <summary>A "+" made of two rounded bars.</summary>
    public static SKPath Plus(float cx, float cy, float size, float thickness)
    {
        float half = size / 2f;
        float bar = thickness / 2f;
        float corner = bar * 0.6f;
        var horizontal = RoundRect(new SKRect(cx - half, cy - bar, cx + half, cy + bar), corner);
        var vertical = RoundRect(new SKRect(cx - bar, cy - half, cx + bar, cy + half), corner);
        // Merging the bars gives one contour, so a stroke does not trace their edges through the
        // middle. The union is a separate path, which is why both bars can be disposed afterwards.
        var union = horizontal.Op(vertical, SKPathOp.Union);
        horizontal.Dispose();
        vertical.Dispose();
        return union;
    }

    /// <summary>An "x": the plus turned by 45 degrees.</summary>
    public static SKPath Cross(float cx, float cy, float size, float thickness)
    {
        var path = Plus(cx, cy, size, thickness);
        // Rotates the new path in place. Size is measured along the arms before the turn, so the
        // upright bounds shrink: with size 100 and thickness 20, a square arm corner at (50, 10)
        // would reach only about 42 from the centre.
        path.Transform(SKMatrix.CreateRotationDegrees(45f, cx, cy));
        return path;
    }

    /// <summary>A "&gt;" chevron pointing right, as a closed outline of the given stroke thickness.</summary>
    public static SKPath Chevron(float cx, float cy, float width, float height, float thickness)
    {
        using var line = new SKPath();
        line.MoveTo(cx - width / 2f, cy - height / 2f);
        line.LineTo(cx + width / 2f, cy);
        line.LineTo(cx - width / 2f, cy + height / 2f);
        using var stroke = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = thickness,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        var outline = new SKPath();
        // Converts the open line's stroke into a closed area. The round caps and join reach half a
        // thickness beyond the line, so width 20 with thickness 6 spans about 26.
        stroke.GetFillPath(line, outline);
        // Simplify removes overlapping contours where the strokes meet; it returns null on
        // failure, and then the unsimplified outline is used.
        return outline.Simplify() ?? outline;
    }

    /// <summary>A rounded play triangle pointing right.</summary>
    public static SKPath PlayTriangle(float cx, float cy, float size, float cornerRadius)
    {
        float h = size / 2f;
        using var sharp = Polygon(
            new SKPoint(cx - h * 0.75f, cy - h),
            new SKPoint(cx + h * 0.95f, cy),
            new SKPoint(cx - h * 0.75f, cy + h));
        return Rounded(sharp, cornerRadius);
    }

    /// <summary>A gear outline with square-ish teeth, first tooth pointing right.</summary>
    public static SKPath Gear(float cx, float cy, float outerRadius, float innerRadius, int teeth)
    {
        var points = new List<SKPoint>();
        // One tooth with its gap, in radians. With 8 teeth it is 45 degrees: a tooth is 0.56 of a
        // step wide at its base (25.2 degrees) and 0.36 at its top (16.2 degrees), which slopes
        // the flanks.
        float step = MathF.PI * 2f / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            points.Add(Polar(cx, cy, innerRadius, a - step * 0.5f));
            points.Add(Polar(cx, cy, innerRadius, a - step * 0.28f));
            points.Add(Polar(cx, cy, outerRadius, a - step * 0.18f));
            points.Add(Polar(cx, cy, outerRadius, a + step * 0.18f));
            points.Add(Polar(cx, cy, innerRadius, a + step * 0.28f));
        }

        using var sharp = Polygon([.. points]);
        return Rounded(sharp, outerRadius * 0.06f);
    }

    /// <summary>The same outline with its corners rounded (corner path effect baked into geometry).</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        var rounded = new SKPath();
        // A fill-style paint still applies its path effect here, so the rounding becomes real
        // geometry. The input path is left to its owner.
        paint.GetFillPath(path, rounded);
        return rounded;
    }

    /// <summary>
    /// The angle is in radians: 0 points right, and positive angles turn clockwise on screen
    /// because y runs down.
    /// </summary>
    public static SKPoint Polar(float cx, float cy, float radius, float angle) =>
        new(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
}
