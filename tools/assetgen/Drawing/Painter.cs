using SkiaSharp;

namespace Stackfort.AssetGen.Drawing;

/// <summary>Shared drawing steps: fills, outlines, gradients, soft glows and rounded panels.</summary>
public static class Painter
{
    public static SKPaint FillPaint(SKColor color) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = color,
    };

    public static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var paint = FillPaint(color);
        canvas.DrawPath(path, paint);
    }

    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        canvas.DrawPath(path, paint);
    }

    public static void Line(SKCanvas canvas, SKPoint from, SKPoint to, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        canvas.DrawLine(from, to, paint);
    }

    /// <summary>Fills the shape with an outline of <paramref name="outlineWidth"/> lying outside it.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, SKColor outline, float outlineWidth)
    {
        Stroke(canvas, path, outline, outlineWidth * 2f);
        Fill(canvas, path, fill);
    }

    /// <summary>Like <see cref="Outlined"/> but with a top-to-bottom gradient across the shape's bounds.</summary>
    public static void OutlinedGradient(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom,
        SKColor outline, float outlineWidth)
    {
        Stroke(canvas, path, outline, outlineWidth * 2f);
        VerticalGradient(canvas, path, top, bottom);
    }

    public static void VerticalGradient(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom)
    {
        var bounds = path.Bounds;
        VerticalGradient(canvas, path, bounds.Top, bounds.Bottom, [top, bottom], null);
    }

    public static void VerticalGradient(SKCanvas canvas, SKPath path, float fromY, float toY,
        SKColor[] colors, float[]? positions)
    {
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, fromY), new SKPoint(0, toY), colors, positions, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
        canvas.DrawPath(path, paint);
    }

    public static void LinearGradient(SKCanvas canvas, SKPath path, SKPoint from, SKPoint to,
        SKColor[] colors, float[]? positions)
    {
        using var shader = SKShader.CreateLinearGradient(from, to, colors, positions, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A disc whose colour runs from the centre outward through the given stops.</summary>
    public static void RadialGradient(SKCanvas canvas, float cx, float cy, float radius,
        SKColor[] colors, float[]? positions)
    {
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(cx, cy), radius, colors, positions, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
        canvas.DrawCircle(cx, cy, radius, paint);
    }

    /// <summary>A blurred copy of the shape; draw it first to make whatever sits on top glow.</summary>
    public static void SoftGlow(SKCanvas canvas, SKPath path, SKColor color, float sigma)
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color, MaskFilter = blur };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A blurred stroke along the outline, for glowing rims and rings.</summary>
    public static void SoftStroke(SKCanvas canvas, SKPath path, SKColor color, float width, float sigma)
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var paint = StrokePaint(color, width);
        paint.MaskFilter = blur;
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A flat rounded panel with an inner border: the border lies wholly inside <paramref name="rect"/>,
    /// so the panel can be 9-sliced by its corner radius.
    /// </summary>
    public static void RoundedPanel(SKCanvas canvas, SKRect rect, float radius, SKColor fill,
        SKColor border, float borderWidth)
    {
        using var body = Shapes.RoundRect(rect, radius);
        Fill(canvas, body, fill);
        if (borderWidth <= 0f)
        {
            return;
        }

        var inset = rect;
        inset.Inflate(-borderWidth / 2f, -borderWidth / 2f);
        using var edge = Shapes.RoundRect(inset, Math.Max(0f, radius - borderWidth / 2f));
        using var paint = StrokePaint(border, borderWidth);
        canvas.DrawPath(edge, paint);
    }

    /// <summary>Paints <paramref name="shine"/> clipped to the shape: a highlight or shadow that stays inside it.</summary>
    public static void Inside(SKCanvas canvas, SKPath clip, SKPath shine, SKColor color)
    {
        canvas.Save();
        canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        Fill(canvas, shine, color);
        canvas.Restore();
    }

    /// <summary>Runs <paramref name="draw"/> with the canvas scaled about a centre point.</summary>
    public static void Scaled(SKCanvas canvas, float cx, float cy, float scale, Action draw)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(scale);
        canvas.Translate(-cx, -cy);
        draw();
        canvas.Restore();
    }
}
