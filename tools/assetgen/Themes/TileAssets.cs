/*
 * Draws the stone floor tiles and the green plus badge with vector shapes, and registers them as
 * tiles. The three floor pieces share FloorBlock, which differs only in which ends are finished;
 * Brick paints the repeated masonry for it. Painting runs from back to front inside a clip of the
 * block's outline, and the outline itself is stroked once the clip is gone. All positions are
 * fixed pixels or derive from Size, so the width and height passed to the callbacks are ignored.
 */
using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>The floor blocks (left, middle and right join into one bar three cells wide) and the plus badge.</summary>
public static class TileAssets
{
    private const float Size = AssetRegistry.TileSize;
    private const float OutlineWidth = 3f;
    private const float EndRadius = 16f;
    private const float LedgeBottom = 20f;
    private const float BrickSeamY = 72f;

    public static void Register(AssetRegistry registry)
    {
        registry.Tile("BaseBlockLeft", (canvas, _, _) => FloorBlock(canvas, leftEnd: true, rightEnd: false));
        registry.Tile("BaseBlockMiddle", (canvas, _, _) => FloorBlock(canvas, leftEnd: false, rightEnd: false));
        registry.Tile("BaseBlockRight", (canvas, _, _) => FloorBlock(canvas, leftEnd: false, rightEnd: true));
        registry.Tile("plus", (canvas, _, _) => PlusBadge(canvas));
    }

    private static void FloorBlock(SKCanvas canvas, bool leftEnd, bool rightEnd)
    {
        // Inner sides run past the cell so that neither the outline nor the rounding shows where pieces meet.
        float half = OutlineWidth / 2f;
        // Finished ends are inset by half the outline width (1.5 px), since a stroke is centred on
        // its path and its outer half would otherwise fall off the tile. Inner sides overshoot by
        // 20 px.
        var rect = new SKRect(leftEnd ? half : -20f, half, rightEnd ? Size - half : Size + 20f, Size - half);
        // SetRectRadii expects the corners in the order top left, top right, bottom right, bottom
        // left, so the first and last entries belong to the left end.
        var radii = new[]
        {
            new SKPoint(leftEnd ? EndRadius : 0f, leftEnd ? EndRadius : 0f),
            new SKPoint(rightEnd ? EndRadius : 0f, rightEnd ? EndRadius : 0f),
            new SKPoint(rightEnd ? EndRadius : 0f, rightEnd ? EndRadius : 0f),
            new SKPoint(leftEnd ? EndRadius : 0f, leftEnd ? EndRadius : 0f),
        };
        using var roundRect = new SKRoundRect();
        roundRect.SetRectRadii(rect, radii);
        using var shape = new SKPath();
        shape.AddRoundRect(roundRect);

        canvas.Save();
        // Everything until Restore is cut to the block's shape, which lets the layers below be
        // plain oversized rectangles and still follow the rounded ends.
        canvas.ClipPath(shape, SKClipOperation.Intersect, antialias: true);

        using var everything = Shapes.RoundRect(new SKRect(-40, -40, Size + 40, Size + 40), 0);
        Painter.VerticalGradient(canvas, everything, LedgeBottom, Size,
            [Palette.Stone, Palette.StoneDark], null);

        // Top ledge: the walkway of the floor, lit from above.
        using var ledge = Shapes.RoundRect(new SKRect(-40, 0, Size + 40, LedgeBottom), 0);
        Painter.VerticalGradient(canvas, ledge, 0, LedgeBottom, [Palette.StoneLight, Palette.Stone], null);
        Painter.Line(canvas, new SKPoint(-40, 5.5f), new SKPoint(Size + 40, 5.5f), new SKColor(0xC2, 0xD0, 0xEE), 2f);
        // A 4 px dark line under the ledge, from 20 to 24, which is where the upper course of
        // bricks begins.
        using var ledgeShadow = Shapes.RoundRect(new SKRect(-40, LedgeBottom, Size + 40, LedgeBottom + 4), 0);
        Painter.Fill(canvas, ledgeShadow, Palette.StoneSeam);

        // Two courses of bricks; the seams line up across the three pieces.
        float upperTop = LedgeBottom + 4f;
        float lowerBottom = Size - OutlineWidth;
        // The upper course is shifted by half a brick (64 px) against the lower one. The pattern
        // repeats every 128 px, so a tile meets its neighbour cleanly only while the cell width is
        // a multiple of 128; change these numbers together with Size.
        Brick(canvas, -64f, upperTop, 64f, BrickSeamY);
        Brick(canvas, 64f, upperTop, 192f, BrickSeamY);
        Brick(canvas, -128f, BrickSeamY, 0f, lowerBottom);
        Brick(canvas, 0f, BrickSeamY, 128f, lowerBottom);
        Brick(canvas, 128f, BrickSeamY, 256f, lowerBottom);

        // The outer ends are bevelled: a lit strip on the left end, a shaded strip on the right end.
        if (leftEnd)
        {
            // Drawn after the bricks so that the light tints ledge and masonry alike, fading to
            // nothing over 16 px.
            using var strip = Shapes.RoundRect(new SKRect(0, 0, 16, Size), 0);
            Painter.LinearGradient(canvas, strip, new SKPoint(0, 0), new SKPoint(16, 0),
                [Palette.StoneLight.WithAlpha(0.85f), Palette.StoneLight.WithAlpha(0f)], null);
        }

        if (rightEnd)
        {
            using var strip = Shapes.RoundRect(new SKRect(Size - 16, 0, Size, Size), 0);
            // The gradient runs from right to left, so the shade is strongest at the outer edge.
            Painter.LinearGradient(canvas, strip, new SKPoint(Size, 0), new SKPoint(Size - 16, 0),
                [Palette.StoneOutline.WithAlpha(0.6f), Palette.StoneOutline.WithAlpha(0f)], null);
        }

        canvas.Restore();
        // Must follow Restore: under the clip the outer half of the stroke would be cut away,
        // leaving the outline half as thick.
        Painter.Stroke(canvas, shape, Palette.StoneOutline, OutlineWidth);
    }

    /// <summary>
    /// Paints one brick and the mortar around it; the bounds are the centre lines of the seams, so
    /// neighbours pass the same edge value.
    /// </summary>
    private static void Brick(SKCanvas canvas, float left, float top, float right, float bottom)
    {
        const float gap = 3f;
        // The face is inset by half the gap, exactly where the seam stroke stops. For a brick from
        // 64 to 192 the face spans 65.5 to 190.5, so a neighbour's seam, drawn later, does not
        // cover it.
        var face = new SKRect(left + gap / 2f, top + gap / 2f, right - gap / 2f, bottom - gap / 2f);
        using var seam = Shapes.RoundRect(new SKRect(left, top, right, bottom), 0);
        Painter.Stroke(canvas, seam, Palette.StoneSeam, gap);
        using var brick = Shapes.RoundRect(face, 4f);
        Painter.VerticalGradient(canvas, brick, face.Top, face.Bottom,
            [new SKColor(0x68, 0x7D, 0xAE), Palette.Stone, new SKColor(0x4C, 0x5F, 0x8E)], [0f, 0.35f, 1f]);
        Painter.Line(canvas, new SKPoint(face.Left + 5, face.Top + 2.5f), new SKPoint(face.Right - 5, face.Top + 2.5f),
            Palette.StoneLight.WithAlpha(0.7f), 2f);
        Painter.Line(canvas, new SKPoint(face.Left + 5, face.Bottom - 2f), new SKPoint(face.Right - 5, face.Bottom - 2f),
            Palette.StoneDark.WithAlpha(0.8f), 2f);
    }

    private static void PlusBadge(SKCanvas canvas)
    {
        // The 10 px margin leaves room for the glow to spread before the tile edge cuts it.
        var badge = new SKRect(10, 10, Size - 10, Size - 10);
        using var glowShape = Shapes.RoundRect(badge, 26f);
        Painter.SoftGlow(canvas, glowShape, Palette.PlusGreen.WithAlpha(0.45f), 5f);
        Painter.RoundedPanel(canvas, badge, 26f, Palette.PlusBadge.WithAlpha(0.94f), Palette.PlusBorder, 5f);

        using var plus = Shapes.Plus(Size / 2f, Size / 2f, 62f, 20f);
        Painter.SoftGlow(canvas, plus, Palette.PlusGreen.WithAlpha(0.8f), 6f);
        Painter.Outlined(canvas, plus, Palette.PlusGreen, new SKColor(0x0C, 0x22, 0x14), 2.5f);
        // The band spans the full tile width and ends 3 px above the middle; Inside confines it to
        // the plus, lighting only its upper part.
        using var shine = Shapes.RoundRect(new SKRect(0, 0, Size, Size / 2f - 3f), 0);
        Painter.Inside(canvas, plus, shine, SKColors.White.WithAlpha(0.28f));
    }
}
