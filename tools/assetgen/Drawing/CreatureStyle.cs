using SkiaSharp;

namespace Stackfort.AssetGen.Drawing;

/// <summary>
/// How enemies are drawn: near-white bodies (the game multiplies them by an evolution colour), a bold dark
/// outline, and only light grey shading so that every tint still reads.
/// </summary>
public static class CreatureStyle
{
    public const float OutlineWidth = 4.5f;

    /// <summary>A body part: white fill, dark outline, a grey shade on the lower right.</summary>
    public static void Body(SKCanvas canvas, SKPath shape, float outlineWidth = OutlineWidth)
    {
        Painter.Outlined(canvas, shape, Palette.EnemyWhite, Palette.EnemyOutline, outlineWidth);
        var b = shape.Bounds;
        using var shade = Shapes.Oval(new SKRect(b.Left + b.Width * 0.25f, b.Top + b.Height * 0.45f,
            b.Right + b.Width * 0.35f, b.Bottom + b.Height * 0.4f));
        Painter.Inside(canvas, shape, shade, Palette.EnemyShade);
        using var shine = Shapes.Oval(new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.1f,
            b.Left + b.Width * 0.42f, b.Top + b.Height * 0.3f));
        Painter.Inside(canvas, shape, shine, SKColors.White);
    }

    /// <summary>A limb drawn as a thick outlined stroke along a path.</summary>
    public static void Limb(SKCanvas canvas, SKPath path, float thickness)
    {
        Painter.Stroke(canvas, path, Palette.EnemyOutline, thickness + OutlineWidth * 2f);
        Painter.Stroke(canvas, path, Palette.EnemyShade, thickness);
        Painter.Stroke(canvas, path, Palette.EnemyWhite, thickness * 0.45f);
    }

    /// <summary>An eye: dark oval with a white glint; a non-zero <paramref name="browTilt"/> adds a slanted brow.</summary>
    public static void Eye(SKCanvas canvas, float cx, float cy, float rx, float ry, float browTilt = 0f)
    {
        using var eye = Shapes.Oval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Painter.Fill(canvas, eye, Palette.EnemyOutline);
        using var glint = Shapes.Circle(cx - rx * 0.3f, cy - ry * 0.35f, Math.Max(1.5f, rx * 0.32f));
        Painter.Fill(canvas, glint, SKColors.White);
        if (browTilt != 0f)
        {
            Painter.Line(canvas, new SKPoint(cx - rx * 1.4f, cy - ry * 1.3f - browTilt),
                new SKPoint(cx + rx * 1.4f, cy - ry * 1.3f + browTilt), Palette.EnemyOutline, Math.Max(3f, rx * 0.7f));
        }
    }
}
