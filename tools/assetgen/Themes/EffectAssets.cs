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

    // A squat block of tower stone with a glowing crystal set in its face: the tower's heart. It fills its box, so
    // the cracks, stretched over the box as health falls, always lie on stone.
    private static void Core(SKCanvas canvas, float w, float h)
    {
        float c = w / 2f;
        var blockRect = new SKRect(8f, 16f, w - 8f, h - 4f);
        using var block = Shapes.RoundRect(blockRect, 14f);
        Painter.OutlinedGradient(canvas, block, Palette.StoneLight, Palette.StoneDark, Palette.StoneOutline, 3f);
        // A cap stone along the top and courses of masonry below it.
        using var cap = Shapes.RoundRect(new SKRect(2f, 4f, w - 2f, 34f), 10f);
        Painter.OutlinedGradient(canvas, cap, Palette.StoneLight, Palette.Stone, Palette.StoneOutline, 3f);
        for (int row = 0; row < 4; row++)
        {
            float y = 70f + row * 32f;
            Painter.Line(canvas, new SKPoint(14f, y), new SKPoint(w - 14f, y), Palette.StoneSeam.WithAlpha(0.7f), 2f);
            float joint = row % 2 == 0 ? w * 0.3f : w * 0.7f;
            Painter.Line(canvas, new SKPoint(joint, y), new SKPoint(joint, y + 32f), Palette.StoneSeam.WithAlpha(0.55f), 2f);
        }

        // The crystal window: a dark recess with a faceted gem and its glow.
        float gy = h * 0.52f;
        using var recess = Shapes.Polygon(new SKPoint(c, gy - 62f), new SKPoint(c + 44f, gy), new SKPoint(c, gy + 62f),
            new SKPoint(c - 44f, gy));
        Painter.Outlined(canvas, recess, new SKColor(0x12, 0x18, 0x30), Palette.StoneOutline, 2f);
        Painter.RadialGradient(canvas, c, gy, 60f, [new SKColor(0x7C, 0xD8, 0xFF, 0x90), new SKColor(0x7C, 0xD8, 0xFF, 0)], null);
        using var gem = Shapes.Polygon(new SKPoint(c, gy - 50f), new SKPoint(c + 32f, gy), new SKPoint(c, gy + 50f),
            new SKPoint(c - 32f, gy));
        Painter.OutlinedGradient(canvas, gem, new SKColor(0xC8, 0xF4, 0xFF), new SKColor(0x2E, 0x7E, 0xD0),
            new SKColor(0x10, 0x2A, 0x58), 2f);
        using var facet = Shapes.Polygon(new SKPoint(c, gy - 50f), new SKPoint(c - 32f, gy), new SKPoint(c - 6f, gy - 4f));
        Painter.Fill(canvas, facet, SKColors.White.WithAlpha(0.45f));
        using var spark = Shapes.Star(c - 10f, gy - 22f, 8f, 2.5f, 4);
        Painter.Fill(canvas, spark, SKColors.White.WithAlpha(0.9f));
    }

    private static void CoreCracks(SKCanvas canvas, float w, float h)
    {
        var random = new DeterministicRandom(0xC0AC);
        SKColor dark = new(0x0A, 0x0C, 0x18, 0xE6);
        SKColor glow = new(0xFF, 0x6A, 0x3A, 0x90);
        // Four cracks from the bottom edge (the core's top once mirrored), zigzagging and forking as they run.
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.22f + 0.19f * i) + random.Range(-8f, 8f);
            float lean = (i < 2 ? -1f : 1f) * random.Range(0.1f, 0.3f);
            Crack(canvas, random, new SKPoint(x, h - 6f), MathF.PI * 1.5f + lean, h * random.Range(0.7f, 0.95f), 3.5f, dark, glow, 0);
        }
    }

    private static void Crack(SKCanvas canvas, DeterministicRandom random, SKPoint start, float heading, float length,
        float width, SKColor dark, SKColor glow, int depth)
    {
        using var path = new SKPath();
        path.MoveTo(start);
        SKPoint p = start;
        const int steps = 9;
        float step = length / steps;
        for (int s = 0; s < steps; s++)
        {
            // A zigzag about a steady heading, so the crack wanders but keeps going.
            float angle = heading + random.Range(-0.75f, 0.75f);
            // Kept on the block's face, clear of its rounded edges.
            p = new SKPoint(Math.Clamp(p.X + MathF.Cos(angle) * step, 20f, 164f), p.Y + MathF.Sin(angle) * step);
            path.LineTo(p);
            if (depth < 2 && (s == 2 || s == 5) && random.NextDouble() < 0.8)
            {
                float side = random.NextDouble() < 0.5 ? -1f : 1f;
                Crack(canvas, random, p, heading + side * random.Range(0.5f, 0.9f), length * 0.35f, width * 0.6f, dark, glow, depth + 1);
            }
        }

        Painter.SoftStroke(canvas, path, glow, width + 3f, 2.5f);
        using var stroke = Painter.StrokePaint(dark, width);
        stroke.StrokeJoin = SKStrokeJoin.Miter;
        canvas.DrawPath(path, stroke);
    }
}
