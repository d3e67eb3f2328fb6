using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>
/// What hits and deaths show: the health bar's frame and fill, the shard of a death burst, and the tower core with
/// the cracks that spread over it as the tower loses health.
/// </summary>
public static class EffectAssets
{
    public static void Register(AssetRegistry registry)
    {
        // 0.8 x 0.15 units with the pivot at the left end, so the fill shrinks toward the left.
        registry.Sprite("Sprites/Juice/HealthBarBack", 64, 12, HealthBarBack, pixelsPerUnit: 80f, pivotX: 0f, pivotY: 0.5f);
        registry.Sprite("Sprites/Juice/HealthBarFill", 64, 12, HealthBarFill, pixelsPerUnit: 80f, pivotX: 0f, pivotY: 0.5f);
        // A small chip with a bright edge; the burst tints it.
        registry.Sprite("Sprites/Effects/Shard", 24, 24, Shard);
        // 2.3 x 2.5 units at 80 px per unit.
        registry.Sprite("Sprites/World/Core", 184, 200, Core, pixelsPerUnit: 80f);
        // Drawn with a negative height from the core's top edge, so it is mirrored: the cracks start at the
        // texture's bottom edge and run up it, which the player sees as cracks running down from the top.
        registry.Sprite("Sprites/World/CoreCracks", 184, 200, CoreCracks, pixelsPerUnit: 80f, pivotX: 0.5f, pivotY: 0f);
    }

    private static void HealthBarBack(SKCanvas canvas, float w, float h)
    {
        using var frame = Shapes.RoundRect(new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f), h / 2f);
        Painter.Fill(canvas, frame, new SKColor(0x0C, 0x0E, 0x1C));
        Painter.Stroke(canvas, frame, SKColors.White.WithAlpha(0.5f), 1.5f);
    }

    private static void HealthBarFill(SKCanvas canvas, float w, float h)
    {
        using var bar = Shapes.RoundRect(new SKRect(2f, 2f, w - 2f, h - 2f), (h - 4f) / 2f);
        Painter.Fill(canvas, bar, SKColors.White);
        using var shine = Shapes.RoundRect(new SKRect(3f, 2.5f, w - 3f, h / 2f), 2f);
        Painter.Inside(canvas, bar, shine, SKColors.White.WithAlpha(0.8f));
        using var shade = new SKPath();
        shade.AddRect(new SKRect(0, h * 0.62f, w, h));
        Painter.Inside(canvas, bar, shade, new SKColor(0xB8, 0xBE, 0xCC));
    }

    private static void Shard(SKCanvas canvas, float w, float h)
    {
        float c = w / 2f;
        using var chip = Shapes.Polygon(new SKPoint(c, 3f), new SKPoint(w - 4f, c - 1f), new SKPoint(c + 2f, h - 3f),
            new SKPoint(4f, c + 2f));
        Painter.SoftGlow(canvas, chip, SKColors.White.WithAlpha(0.6f), 2f);
        Painter.Fill(canvas, chip, SKColors.White);
        using var facet = Shapes.Polygon(new SKPoint(c, 3f), new SKPoint(w - 4f, c - 1f), new SKPoint(c, c));
        Painter.Fill(canvas, facet, new SKColor(0xD8, 0xDC, 0xE6));
    }

    // A stone plinth holding a glowing blue crystal: the tower's heart.
    private static void Core(SKCanvas canvas, float w, float h)
    {
        float c = w / 2f;
        // Plinth: a wide foot and a narrower neck.
        using var foot = Shapes.RoundRect(new SKRect(10f, h - 46f, w - 10f, h - 6f), 8f);
        Painter.OutlinedGradient(canvas, foot, Palette.StoneLight, Palette.StoneDark, Palette.StoneOutline, 3f);
        using var neck = Shapes.RoundRect(new SKRect(34f, h - 70f, w - 34f, h - 42f), 6f);
        Painter.OutlinedGradient(canvas, neck, Palette.Stone, Palette.StoneDark, Palette.StoneOutline, 3f);
        Painter.Line(canvas, new SKPoint(22f, h - 26f), new SKPoint(w - 22f, h - 26f), Palette.StoneSeam, 2f);

        // Crystal: a tall faceted gem with a halo.
        Painter.RadialGradient(canvas, c, 66f, 78f,
            [new SKColor(0x7C, 0xD8, 0xFF, 0x70), new SKColor(0x7C, 0xD8, 0xFF, 0)], null);
        using var gem = Shapes.Polygon(new SKPoint(c, 8f), new SKPoint(c + 34f, 52f), new SKPoint(c + 22f, h - 72f),
            new SKPoint(c - 22f, h - 72f), new SKPoint(c - 34f, 52f));
        Painter.OutlinedGradient(canvas, gem, new SKColor(0xC8, 0xF4, 0xFF), new SKColor(0x2E, 0x7E, 0xD0),
            new SKColor(0x10, 0x2A, 0x58), 3f);
        using var facetLeft = Shapes.Polygon(new SKPoint(c, 8f), new SKPoint(c - 34f, 52f), new SKPoint(c - 8f, 60f));
        Painter.Fill(canvas, facetLeft, SKColors.White.WithAlpha(0.45f));
        using var facetCentre = Shapes.Polygon(new SKPoint(c, 8f), new SKPoint(c - 8f, 60f), new SKPoint(c + 4f, h - 72f),
            new SKPoint(c + 10f, 58f));
        Painter.Fill(canvas, facetCentre, SKColors.White.WithAlpha(0.16f));
        using var spark = Shapes.Star(c - 12f, 36f, 8f, 2.5f, 4);
        Painter.Fill(canvas, spark, SKColors.White.WithAlpha(0.9f));
    }

    private static void CoreCracks(SKCanvas canvas, float w, float h)
    {
        var random = new DeterministicRandom(0xC0AC);
        SKColor dark = new(0x0A, 0x0C, 0x18, 0xE6);
        SKColor glow = new(0xFF, 0x6A, 0x3A, 0x90);
        // Five cracks from the bottom edge (the core's top once mirrored), each forking as it runs.
        for (int i = 0; i < 5; i++)
        {
            float x = w * (0.18f + 0.16f * i) + random.Range(-6f, 6f);
            Crack(canvas, random, new SKPoint(x, h - 2f), MathF.PI * 1.5f + random.Range(-0.35f, 0.35f), h * 0.95f, 5f, dark, glow, 0);
        }
    }

    private static void Crack(SKCanvas canvas, DeterministicRandom random, SKPoint start, float angle, float length,
        float width, SKColor dark, SKColor glow, int depth)
    {
        using var path = new SKPath();
        path.MoveTo(start);
        SKPoint p = start;
        int steps = 6;
        for (int s = 0; s < steps; s++)
        {
            angle += random.Range(-0.45f, 0.45f);
            float step = length / steps;
            p = new SKPoint(p.X + MathF.Cos(angle) * step, p.Y + MathF.Sin(angle) * step);
            path.LineTo(p);
            if (depth < 1 && s == 2)
            {
                Crack(canvas, random, p, angle + (random.NextDouble() < 0.5 ? -0.7f : 0.7f), length * 0.4f, width * 0.6f, dark, glow, depth + 1);
            }
        }

        Painter.SoftStroke(canvas, path, glow, width + 3f, 2.5f);
        using var stroke = Painter.StrokePaint(dark, width);
        stroke.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, stroke);
    }
}
