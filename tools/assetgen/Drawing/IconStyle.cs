using SkiaSharp;

namespace Stackfort.AssetGen.Drawing;

/// <summary>The one look every interface icon shares: a bold fill, a dark outline and a soft lower shade.</summary>
public static class IconStyle
{
    public const float OutlineWidth = 5f;

    public static void Draw(SKCanvas canvas, SKPath shape, SKColor fill, SKColor? shade = null)
    {
        Painter.Outlined(canvas, shape, fill, Palette.IconOutline, OutlineWidth);
        var bounds = shape.Bounds;
        using var lower = Shapes.RoundRect(new SKRect(bounds.Left - 10, bounds.MidY + bounds.Height * 0.18f,
            bounds.Right + 10, bounds.Bottom + 10), 0);
        Painter.Inside(canvas, shape, lower, shade ?? SKColors.Black.WithAlpha(0.14f));
    }

    /// <summary>An icon in the default white.</summary>
    public static void White(SKCanvas canvas, SKPath shape) => Draw(canvas, shape, Palette.Icon);

    /// <summary>A light oval highlight at the top-left of a shape, inside it.</summary>
    public static void Shine(SKCanvas canvas, SKPath shape, float alpha = 0.35f)
    {
        var b = shape.Bounds;
        using var oval = Shapes.Oval(new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.06f,
            b.Left + b.Width * 0.55f, b.Top + b.Height * 0.38f));
        Painter.Inside(canvas, shape, oval, SKColors.White.WithAlpha(alpha));
    }
}
