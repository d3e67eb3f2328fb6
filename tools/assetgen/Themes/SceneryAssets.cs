using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>Background pieces that move: the deep earth under the ground strip and the night clouds.</summary>
public static class SceneryAssets
{
    public static void Register(AssetRegistry registry)
    {
        // 16 x 8 units hung from its top edge under the ground strip; its top row matches the strip's bottom row.
        registry.Sprite("Sprites/World/Earth", 512, 256, Earth, pixelsPerUnit: 32f, pivotX: 0.5f, pivotY: 1f);
        // 4 x 1.5 units, a soft moonlit cloud.
        registry.Sprite("Sprites/World/Cloud", 256, 96, Cloud, pixelsPerUnit: 64f);
    }

    private static void Earth(SKCanvas canvas, float w, float h)
    {
        SKColor deep = new(0x16, 0x10, 0x16);
        using var body = Shapes.RoundRect(new SKRect(0, 0, w, h), 0);
        Painter.VerticalGradient(canvas, body, 0, h, [Palette.EarthBottom, deep], [0f, 0.7f]);

        var random = new DeterministicRandom(0xEA27);
        // Faint strata that wave across and fade with depth.
        for (int layer = 0; layer < 4; layer++)
        {
            float baseY = 30f + layer * 55f;
            using var band = new SKPath();
            band.MoveTo(0, baseY);
            for (float x = 0; x <= w; x += 8f)
            {
                band.LineTo(x, baseY + 5f * MathF.Sin(x / w * MathF.PI * 2f * (2 + layer) + layer * 1.3f));
            }

            Painter.Stroke(canvas, band, SKColors.Black.WithAlpha(0.22f - layer * 0.04f), 4f);
        }

        // Buried stones, fewer and darker further down.
        for (int i = 0; i < 36; i++)
        {
            float y = (float)(Math.Pow(random.NextDouble(), 1.4) * (h - 16f)) + 8f;
            float x = random.Range(8f, w - 8f);
            float rx = random.Range(3f, 8f);
            float ry = rx * random.Range(0.5f, 0.8f);
            float fade = 1f - y / h;
            using var stone = Shapes.Oval(new SKRect(x - rx, y - ry, x + rx, y + ry));
            Painter.Fill(canvas, stone, Palette.Pebble.WithAlpha(0.18f + 0.3f * fade));
        }

        // A few roots reaching down from the turf.
        for (int i = 0; i < 5; i++)
        {
            float x = random.Range(30f, w - 30f);
            using var root = new SKPath();
            root.MoveTo(x, 0);
            float y = 0;
            while (y < 70f)
            {
                y += random.Range(10f, 18f);
                x += random.Range(-8f, 8f);
                root.LineTo(x, y);
            }

            Painter.Stroke(canvas, root, new SKColor(0x4A, 0x33, 0x26, 0x90), 2f);
        }
    }

    private static void Cloud(SKCanvas canvas, float w, float h)
    {
        // Overlapping blurred puffs with a lit top edge.
        SKColor body = new(0x6A, 0x70, 0xB8);
        (float X, float Y, float R)[] puffs = [(0.22f, 0.62f, 0.2f), (0.4f, 0.45f, 0.27f), (0.6f, 0.5f, 0.24f), (0.78f, 0.63f, 0.18f)];
        using var shape = new SKPath();
        foreach (var (x, y, r) in puffs)
        {
            shape.AddCircle(w * x, h * y, h * r * 1.15f);
        }

        shape.AddRoundRect(new SKRect(w * 0.16f, h * 0.55f, w * 0.84f, h * 0.84f), h * 0.14f, h * 0.14f);
        Painter.SoftGlow(canvas, shape, body.WithAlpha(0.55f), 6f);
        Painter.VerticalGradient(canvas, shape, h * 0.15f, h * 0.85f,
            [new SKColor(0xB4, 0xB8, 0xF0, 0xC0), body.WithAlpha(0.7f), body.WithAlpha(0.35f)], [0f, 0.5f, 1f]);
    }
}
